/*
 * Checks that a soldier's body parts pass a hammer's damage and hit effect on to his health. Setup
 * builds the soldier and a hammer parked away from him; each test then moves the hammer onto a
 * body part and runs a few frames. With a trigger hammer the touch is an entry at the hammer's
 * position, with a solid one it is a collision with a contact point. Spark finds the spawned
 * effect.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class HitBoxTests
{
    const int Damage = 25;

    /// <summary>A far soldier (posed, kinematic limbs) and a hammer-like object placed over its pelvis.</summary>
    static (SoldierFixture f, SceneObject hammer) Setup(string tag, bool giver, bool fx, bool owner, bool trigger, float radius = 0.15f)
    {
        // Filled in by the callback while the scene is built, so it is set by the time Setup
        // returns it.
        SceneObject hammer = null!;
        var f = SoldierFixture.Fighter(new Vector3(0f, 0f, 40f), x =>
        {
            x.AI.AlertArea = 0f;
            var s = x.Engine.ActiveScene;
            hammer = s.CreateObject("Hammer Head");
            hammer.Tag = tag;
            // Parked 2 m to the side so nothing touches until a test moves it. The 45 degree turn
            // lets a later check tell a copied rotation from a default one.
            hammer.Transform.Position = new Vector3(2f, 1f, 0f);
            hammer.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
            var rb = hammer.AddComponent<RigidBody>();
            // A trigger hammer is placed by hand and must not drift. A solid one has to be a
            // moving body so that it can be thrown and collide.
            rb.IsKinematic = trigger;
            rb.UseGravity = false;
            var c = hammer.AddComponent<SphereCollider>();
            c.Radius = radius;
            c.IsTrigger = trigger;
            if (giver)
            {
                var g = hammer.AddComponent<damageGiver>();
                g.DamageToGive = Damage;
                if (fx)
                {
                    var spark = s.CreateObject("Spark");
                    spark.IsTemplate = true;
                    // The template stays inactive, so it can never be mistaken for a spawned
                    // effect.
                    spark.SetActive(false);
                    g.HitFx = spark;
                }
            }
            if (!owner)
                foreach (var hb in x.Soldier.Ragdoll.GetComponentsInChildren<HitBox>(true)) hb.AI = null;
        });
        f.Frames(2);
        return (f, hammer);
    }

    /// <summary>
    /// Returns null while no effect exists: the template shares the name but is inactive, so only a
    /// spawned copy matches.
    /// </summary>
    static SceneObject? Spark(SoldierFixture f) =>
        f.Engine.ActiveScene.AllObjects().FirstOrDefault(o => o.Name == "Spark" && o.ActiveInHierarchy);

    [Theory]
    [InlineData(GameTags.Hammer, true, true, true, Damage, true)]
    [InlineData(GameTags.Hammer, true, false, true, Damage, false)]  // no hit effect: damage only
    [InlineData("Untagged", true, true, true, 0, false)]            // a damaging object that is not the hammer
    [InlineData(GameTags.Hammer, false, false, true, 0, false)]     // a hammer without a damage value
    [InlineData(GameTags.Hammer, true, true, false, 0, false)]      // a body part that belongs to nobody
    public void A_trigger_touch_forwards_the_hammer_damage_and_effect(string tag, bool giver, bool fx, bool owner, int damage, bool spark)
    {
        var (f, hammer) = Setup(tag, giver, fx, owner, trigger: true);
        int hp = f.Health.hp;
        var pelvis = f.AI.Pelvis!.Position;
        hammer.Transform.Position = pelvis + new Vector3(0.2f, 0f, 0f);
        f.Frames(3);
        Assert.Equal(hp - damage, f.Health.hp);
        // A soldier who was hurt stops following his agent, and one who was not hurt keeps
        // following it.
        Assert.Equal(damage > 0, !f.AI.followAgent);
        var s = Spark(f);
        Assert.Equal(spark, s != null);
        if (s != null)
        {
            // On trigger entry the effect goes at the hammer's own position, turned like the hammer.
            Assert.Equal(hammer.Transform.Position, s.Transform.Position);
            Assert.True(MathX.Angle(hammer.Transform.Rotation, s.Transform.Rotation) < 0.5f);
        }
    }

    [Fact]
    public void A_contact_puts_the_effect_at_the_contact_point()
    {
        var (f, hammer) = Setup(GameTags.Hammer, true, true, true, trigger: false);
        int hp = f.Health.hp;
        var chest = f.Soldier.Ragdoll.Transform.FindDeep("Chest")!.Position;
        hammer.Transform.Position = chest + new Vector3(0.6f, 0.25f, 0f);
        // At 8 m/s the ball needs under a tenth of a second to cross the 0.6 m, well inside the
        // half second allowed.
        hammer.GetComponent<RigidBody>()!.Velocity = new Vector3(-8f, 0f, 0f);
        Assert.True(f.Until(() => Spark(f) != null, 0.5f));
        Assert.Equal(hp - Damage, f.Health.hp);
        var at = Spark(f)!.Transform.Position;
        // The range lies between the body's middle and the ball's start 0.6 m out, where the two
        // surfaces meet.
        Assert.InRange(at.X, 0.1f, 0.45f);
        Assert.InRange(at.Y, chest.Y, chest.Y + 0.6f);
    }

    [Fact]
    public void A_swing_across_several_parts_in_one_step_hurts_once()
    {
        // A radius of 0.6 m covers several body parts at once, so each of them reports a touch in
        // the same step, yet only one 25 may be taken.
        var (f, hammer) = Setup(GameTags.Hammer, true, false, true, trigger: true, radius: 0.6f);
        int hp = f.Health.hp;
        hammer.Transform.Position = f.AI.Pelvis!.Position;
        f.Frames(3);
        Assert.Equal(hp - Damage, f.Health.hp);
    }
}
