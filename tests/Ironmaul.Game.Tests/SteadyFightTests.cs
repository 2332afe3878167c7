using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class SteadyFightTests
{
    /// <summary>
    /// The hammer's hit path, again and again: the swept head reaches a body part, the soldier takes the
    /// damage, plays the hit sound, is knocked down and sent sliding, the spark bursts and goes, the soldier
    /// stands up behind his dust — once the pools and lists have their fill, none of it allocates.
    /// </summary>
    [Fact]
    public void Hammer_hits_on_a_soldier_allocate_nothing_once_warm()
    {
        SceneObject hammer = null!;
        var f = SoldierFixture.Fighter(new Vector3(0f, 0f, 40f), x =>
        {
            x.AI.AlertArea = 0f;
            var s = x.Engine.ActiveScene;
            x.Health.HP = 1_000_000;
            hammer = s.CreateObject("Hammer Head");
            hammer.Tag = GameTags.Hammer;
            hammer.Transform.Position = new Vector3(3f, 1f, 0f);
            var rb = hammer.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            var c = hammer.AddComponent<SphereCollider>();
            c.Radius = 0.15f;
            c.IsTrigger = true;
            var giver = hammer.AddComponent<damageGiver>();
            giver.DamageToGive = 5;
            var spark = s.CreateObject("Spark");
            spark.SetActive(false);
            spark.IsTemplate = true;
            spark.AddComponent<ParticleEmitter>().MaxParticles = 32;
            spark.AddComponent<HeroBurst>().Life = 0.8f;
            s.Engine.KeepPooled(spark, 2);
            giver.HitFx = spark;
        });
        // A silent device that keeps no list of what played, as in a long run.
        f.Engine.Audio.Device = new NullSoundDevice { Records = false };
        f.Frames(2);
        var part = f.AI.Pelvis!.Owner.GetComponent<Collider>()!;
        var head = hammer.GetComponent<Collider>()!;
        int frame = 0;
        void Fight(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                // A blow every second and a half, as a player's strikes come.
                if (frame % 90 == 0) f.Engine.Physics.SendTriggerEntry(part, head);
                f.Engine.Frame(SoldierFixture.Dt);
            }
        }
        Fight(900);
        int hp = f.Health.hp;

        Assert.Equal(0, EngineSteps.SteadyAllocations(() => Fight(540)));
        Assert.True(f.Health.hp < hp, "the blows kept landing");
        Assert.Equal(0, f.Engine.ExceptionCount);
    }
}
