using System.Numerics;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>A standing soldier anywhere in the front half-circle, within arm's reach, is hit by every strike.</summary>
public class HammerReachTests
{
    public static TheoryData<int, int, float, float> Placements()
    {
        var data = new TheoryData<int, int, float, float>();
        foreach (int robot in new[] { 0, 1 })
        {
            foreach (int clip in new[] { 1, 2, 3 })
                foreach (float angle in new[] { -40f, -20f, 0f, 20f, 40f })
                    foreach (float dist in new[] { 1.0f, 1.2f, 1.5f })
                        data.Add(robot, clip, angle, dist);
            // The spin also reaches straight out to both sides.
            foreach (float angle in new[] { -90f, 90f })
                foreach (float dist in new[] { 1.0f, 1.2f, 1.5f })
                    data.Add(robot, 3, angle, dist);
        }
        return data;
    }

    /// <summary>A seed whose next strike pick is the wanted clip.</summary>
    static int SeedFor(int clip)
    {
        for (int s = 0; ; s++)
            if (new System.Random(s).Next(1, 4) == clip) return s;
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_strike_hits_a_soldier_in_front(int robot, int clip, float angle, float distance)
    {
        SoldierParts soldier = null!;
        float rad = angle * MathF.PI / 180f;
        var at = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * distance;
        var f = new HeroFixture(scene =>
        {
            // Facing the hero, and too calm to walk in or strike back.
            soldier = Soldiers.BuildFighter(scene, at, heading: angle + 180f);
            soldier.AI.AlertArea = 0f;
        }, robot).Settle();
        var health = soldier.Controller.GetComponent<HealthManager>()!;
        int hp = health.hp;

        f.Engine.Random.Reseed(SeedFor(clip));
        f.Press("hit2");
        Assert.True(f.FramesUntil(() => f.State.StartsWith("Melee"), 10));
        Assert.Equal("Melee " + clip, f.State);
        Assert.True(f.FramesUntil(() => f.State == "Grounded", 120));

        Assert.Equal(hp - Robots.HammerDamage, health.hp);
    }

    /// <summary>
    /// A thin post on the spin's path while the game runs at 25 frames a second: the head jumps a long way
    /// between poses, so mostly only the path in between touches the post. It counts once for the swing.
    /// </summary>
    [Theory]
    [InlineData(-150f)]
    [InlineData(-120f)]
    [InlineData(-90f)]
    [InlineData(-60f)]
    [InlineData(60f)]
    [InlineData(90f)]
    [InlineData(120f)]
    [InlineData(150f)]
    public void The_path_between_steps_reaches_a_thin_part(float angle)
    {
        SoldierParts soldier = null!;
        float rad = angle * MathF.PI / 180f;
        var f = new HeroFixture(scene =>
        {
            soldier = Soldiers.BuildFighter(scene, new Vector3(0f, 0f, 40f));
            soldier.AI.AlertArea = 0f;
            var post = scene.CreateObject("Post");
            post.Transform.Position = new Vector3(MathF.Sin(rad) * 1.8f, 1.35f, MathF.Cos(rad) * 1.8f);
            var rb = post.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            post.AddComponent<SphereCollider>().Radius = 0.03f;
            post.AddComponent<HitBox>().AI = (CharacterAI)soldier.AI;
        }).Settle();
        var health = soldier.Controller.GetComponent<HealthManager>()!;
        int hp = health.hp;

        f.Engine.Random.Reseed(SeedFor(3));
        f.Press("hit2");
        Assert.True(f.FramesUntil(() => f.State == "Melee 3", 10));
        for (int i = 0; i < 40 && f.State != "Grounded"; i++) f.Engine.Frame(SlowFrame);
        Assert.Equal("Grounded", f.State);

        Assert.Equal(hp - Robots.HammerDamage, health.hp);
    }

    const float SlowFrame = 0.04f;
}
