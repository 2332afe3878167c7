/*
 * Checks when bullets, short-lived objects and the laser line change, in small scenes built in
 * code without the game's content. Load runs a builder delegate on an empty scene, and the test
 * then drives the engine itself with frames of Dt, so time advances as far as the test steps it.
 * Wall, Rail and Bullet place the colliders on the X axis along which the bullets fly.
 * ContactCounter sits on a bullet beside DestroyBullet and tells the test that a touch really took
 * place.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class BulletTests
{
    const float Dt = 1f / 60f;

    static Engine Load(Action<Scene> build)
    {
        var e = new Engine(new EngineOptions { Log = new Log { Capture = true, WriteToConsole = false } });
        e.LoadNow(new SceneEntry("Bullets", 0, build));
        return e;
    }

    /// <summary>
    /// The box is 0.2 thick along X and 4 by 4 across, so a bullet on the X axis meets it head on.
    /// Its near face lies 0.1 before the given position.
    /// </summary>
    static SceneObject Wall(Scene s, string name, Vector3 at, string tag = "Untagged")
    {
        var o = s.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 4f, 4f);
        return o;
    }

    /// <summary>A wall along the bullets' line whose face they brush as they pass.</summary>
    static void Rail(Scene s, string name, float fromX, float toX)
    {
        // The face towards the bullets lies at z = 0.25 - 0.1 = 0.15. A bullet of radius 0.1
        // flying at z = 0.06 reaches z = 0.16, so it overlaps by 0.01: enough to touch, too little
        // to be stopped. Moving either number can turn the graze into a miss.
        var o = s.CreateObject(name);
        o.Transform.Position = new Vector3((fromX + toX) / 2f, 0f, 0.25f);
        o.AddComponent<BoxCollider>().Size = new Vector3(toX - fromX, 4f, 0.2f);
    }

    static SceneObject Bullet(Scene s, Vector3 at, Vector3 velocity)
    {
        var b = s.CreateObject("Bullet");
        b.Transform.Position = at;
        b.AddComponent<SphereCollider>().Radius = 0.1f;
        var rb = b.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Velocity = velocity;
        b.AddComponent<DestroyBullet>();
        return b;
    }

    static void Run(Engine e, float seconds)
    {
        // Rounding keeps a frame that float division could lose: 0.15 s is meant to be 9 frames,
        // and a quotient just under 9 would be cut to 8.
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) e.Frame(Dt);
    }

    [Fact]
    public void A_bullet_goes_the_moment_it_touches_the_player()
    {
        SceneObject bullet = null!;
        var e = Load(s =>
        {
            Wall(s, "Player", new Vector3(2f, 0f, 0f), GameTags.Player).AddComponent<RigidBody>().IsKinematic = true;
            bullet = Bullet(s, Vector3.Zero, new Vector3(20f, 0f, 0f));
        });
        // The bullet's front has 1.8 units to go at 20 a second, so contact comes at about 0.09 s.
        // The 30 frames merely end the loop if the bullet stays.
        for (int i = 0; i < 30 && bullet.Exists(); i++) e.Frame(Dt);
        Assert.False(bullet.Exists());
        Assert.True(e.Time.GameTime < 0.2f, $"gone at {e.Time.GameTime}");
    }

    [Fact]
    public void A_bullet_that_grazed_a_wall_still_goes_at_the_player_contact()
    {
        SceneObject bullet = null!;
        var e = Load(s =>
        {
            Rail(s, "Wall", 0.3f, 1.5f);
            Wall(s, "Player", new Vector3(6f, 0f, 0f), GameTags.Player).AddComponent<RigidBody>().IsKinematic = true;
            bullet = Bullet(s, new Vector3(0f, 0f, 0.06f), new Vector3(12f, 0f, 0f));
        });
        var probe = bullet.AddComponent<ContactCounter>();
        // In 9 frames at 12 units a second the bullet covers up to 1.8 units, past the rail's end
        // at 1.5 and well short of the player at 6.
        Run(e, 0.15f);
        Assert.True(probe.Count > 0, "it grazed the wall");
        Assert.True(bullet.Exists(), "a wall leaves it for three seconds");
        for (int i = 0; i < 90 && bullet.Exists(); i++) e.Frame(Dt);
        Assert.False(bullet.Exists());
        // The player is reached at about 0.5 s. A limit of 1.5 s rules out that the bullet went
        // because of the wait begun by the graze.
        Assert.True(e.Time.GameTime < 1.5f);
    }

    [Fact]
    public void After_several_non_player_contacts_the_bullet_goes_three_seconds_after_the_first()
    {
        SceneObject bullet = null!;
        var e = Load(s =>
        {
            Rail(s, "Wall A", 0.3f, 1.2f);
            Rail(s, "Wall B", 2f, 3f);
            Wall(s, "Wall C", new Vector3(5f, 0f, 0f));
            bullet = Bullet(s, new Vector3(0f, 0f, 0.06f), new Vector3(12f, 0f, 0f));
        });
        double first = -1;
        int contacts = 0;
        var probe = bullet.AddComponent<ContactCounter>();
        while (bullet.Exists() && e.Time.GameTime < 5f)
        {
            e.Frame(Dt);
            // The time is taken once, at the end of the frame with the first contact; -1 marks
            // that none has come yet.
            if (first < 0f && probe.Count > 0) first = e.Time.GameTime;
            contacts = probe.Count;
        }
        Assert.True(contacts >= 2, $"only {contacts} contacts");
        Assert.False(bullet.Exists());
        // Both sides are compared to one decimal. Wall C is met roughly 0.4 s after the first
        // rail, so a wait that began again at a later contact would show here.
        Assert.Equal(first + DestroyBullet.AfterContact, e.Time.GameTime, 1);
    }

    [Fact]
    public void A_short_lived_object_goes_its_delay_after_its_first_frame()
    {
        SceneObject fx = null!;
        var e = Load(s =>
        {
            fx = s.CreateObject("Puff");
            fx.AddComponent<DestroyParticle>().delay = 0.5f;
        });
        // The two runs stop at 27 and 33 frames, 0.45 s and 0.55 s, on either side of the 0.5 s
        // delay with three frames to spare.
        Run(e, 0.45f);
        Assert.True(fx.Exists());
        Run(e, 0.1f);
        Assert.False(fx.Exists());
    }

    [Fact]
    public void The_laser_line_follows_both_ends_in_the_same_frame()
    {
        SceneObject origin = null!, end = null!, beam = null!;
        var e = Load(s =>
        {
            origin = s.CreateObject("Origin");
            end = s.CreateObject("End");
            end.Transform.Position = new Vector3(0f, 0f, 5f);
            beam = s.CreateObject("Beam");
            beam.AddComponent<LineRenderer>().PositionCount = 2;
            var laser = s.CreateObject("Laser").AddComponent<LaserBeam>();
            laser.LaserOrigin = origin.Transform;
            laser.LaserEnd = end.Transform;
            laser.laserBeam = beam;
        });
        e.Frame(Dt);
        var line = beam.GetComponent<LineRenderer>()!;
        Assert.Equal(new Vector3(0f, 0f, 5f), line.GetPosition(1));
        // Both ends move after a frame has already set the line. A line that lagged one frame
        // behind would still hold the old points after the next one.
        end.Transform.Position = new Vector3(3f, 1f, 2f);
        origin.Transform.Position = new Vector3(-1f, 0f, 0f);
        e.Frame(Dt);
        Assert.Equal(new Vector3(3f, 1f, 2f), line.GetPosition(1));
        Assert.Equal(new Vector3(-1f, 0f, 0f), line.GetPosition(0));
    }
}

/// <summary>
/// Counts the calls of OnContactBegin on its own object, independently of what DestroyBullet does
/// with the same contacts.
/// </summary>
public class ContactCounter : Behaviour
{
    public int Count;
    protected override void OnContactBegin(Contact contact) => Count++;
}
