/*
 * Checks how a soldier's ShootingAI turns, times its shots and aims. Shooter builds the same
 * soldier for every test, with fixed ranges and shot interval, and a test varies the aim point,
 * the tag, the time scale or the Enabled flag. Results are read from the gun's shotTime, the count
 * of "Enemy Bullet" objects, the controller's facing and the animator's state.
 */
using System.Numerics;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class GunTests
{
    /// <summary>A shooter at the origin facing +z with the gun's default ranges, and the aim point at <paramref name="point"/>.</summary>
    static SoldierFixture Shooter(Vector3 point, string? tag = null) =>
        new(s => Soldiers.BuildShooter(s, Vector3.Zero), new Vector3(0f, -1.2f, 0f) + point, x =>
        {
            // The values are pinned here because the cases below sit exactly on them: look at 30,
            // attack at 10, half a second between shots.
            var gun = x.Soldier.Controller.GetComponent<ShootingAI>()!;
            gun.maximumLookDistance = 30f;
            gun.maximumAttackDistance = 10f;
            gun.shotInterval = 0.5f;
            if (tag != null) x.Soldier.Controller.Tag = tag;
        });

    static int Bullets(SoldierFixture f) => f.Count("Enemy Bullet");
    static ShootingAI Gun(SoldierFixture f) => f.Soldier.Controller.GetComponent<ShootingAI>()!;

    [Theory]
    [InlineData(31f, false, false)]
    [InlineData(30f, true, false)]   // exactly at look range: looked at
    [InlineData(20f, true, false)]   // between the ranges: turns without firing
    [InlineData(10f, true, true)]    // exactly at attack range: may fire
    public void Look_and_attack_ranges(float d, bool turns, bool fires)
    {
        var f = Shooter(new Vector3(d, 0f, 0f));
        f.Seconds(1.5f);
        // The aim point lies along +x and the soldier starts facing +z, so the product starts at
        // 0. Above 0.5 it has turned to within 60 degrees of the point.
        float facing = Vector3.Dot(f.Soldier.Controller.Transform.Forward, Vector3.UnitX);
        Assert.Equal(turns, facing > 0.5f);
        Assert.Equal(fires, Gun(f).shotTime > 0f);
        Assert.Equal(fires, Bullets(f) > 0);
    }

    /// <summary>
    /// At scale 0.2, 3 real seconds are 0.6 game seconds, enough for the shot at 0.5 and no second
    /// one.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.9f, 5)]   // shots at 0.5, 1, ... 2.5 s (the sixth, at 3 s, would sit on the window's edge)
    [InlineData(0.2f, 3f, 1)]   // game time runs five times slower, so does the gun
    [InlineData(0f, 3f, 0)]     // game time stands still: no shots
    public void Shots_come_once_per_interval_of_game_time(float timeScale, float realSeconds, int shots)
    {
        var f = Shooter(new Vector3(0f, 0f, 6f));
        f.Frames(1);
        f.Engine.Time.TimeScale = timeScale;
        int fired = 0;
        double last = 0;
        for (int i = 0; i < (int)(realSeconds / SoldierFixture.Dt); i++)
        {
            f.Frames(1);
            // A change of shotTime counts as a shot, so the result does not depend on how long
            // bullets stay in the scene.
            if (Gun(f).shotTime != last) { fired++; last = Gun(f).shotTime; }
        }
        Assert.Equal(shots, fired);
    }

    [Fact]
    public void The_turn_ignores_height_but_the_bullet_is_aimed_in_three_dimensions()
    {
        var f = Shooter(new Vector3(0f, 4f, 8f));
        f.Seconds(0.6f);
        Assert.Equal(0f, f.Soldier.Controller.Transform.Forward.Y, 4);
        Assert.Equal("Shoot", f.Animator.GetCurrentStateInfo(0).Name);
        var bullet = f.Engine.ActiveScene.AllObjects().First(o => o.Name == "Enemy Bullet" && o.ActiveInHierarchy);
        f.Frames(2);
        var v = bullet.GetComponent<RigidBody>()!.Velocity;
        // The direction is taken from where the bullet is now, after two frames of flight. A
        // product above 0.95 allows about 18 degrees of deviation.
        var towards = Vector3.Normalize(f.Point.Transform.Position - bullet.Transform.Position);
        Assert.True(v.Y > 1f, $"bullet velocity {v}");
        Assert.True(Vector3.Dot(Vector3.Normalize(v), towards) > 0.95f);
    }

    [Fact]
    public void A_tank_fires_in_range_without_turning()
    {
        var f = Shooter(new Vector3(6f, 0f, 0f), GameTags.Tank);
        f.Seconds(1f);
        // The point is off to the side at +x, so an unchanged facing shows that the tag suppresses
        // the turn but not the fire.
        Assert.Equal(Vector3.UnitZ, f.Soldier.Controller.Transform.Forward);
        Assert.True(Bullets(f) > 0);
        Assert.Equal("Locomotion", f.Animator.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void A_disabled_gun_does_nothing()
    {
        // At 6 the point is inside both ranges, so only the Enabled flag can explain the lack of
        // shots and turning.
        var f = Shooter(new Vector3(6f, 0f, 0f));
        Gun(f).Enabled = false;
        f.Seconds(1f);
        Assert.Equal(0, Bullets(f));
        Assert.Equal(Vector3.UnitZ, f.Soldier.Controller.Transform.Forward);
    }
}
