using System.Numerics;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

[Collection(AllocationChecks.Name)]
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

    /// <summary>
    /// A soldier's bullets, shot after shot: each flies past the listener (its whistle plays), strikes the
    /// player and goes back to rest, and the next shot takes it up again — body and all — allocating nothing.
    /// </summary>
    [Fact]
    public void Enemy_bullets_shot_again_and_again_allocate_nothing_once_warm()
    {
        SceneObject template = null!, player = null!;
        var e = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        e.LoadNow(new SceneEntry("Range", 0, s =>
        {
            player = s.CreateObject("Player");
            player.Tag = GameTags.Player;
            player.Transform.Position = new Vector3(0f, 0f, 14f);
            player.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);
            player.AddComponent<RigidBody>().IsKinematic = true;
            var ear = s.CreateObject("Ear");
            ear.Transform.Position = new Vector3(1f, 0f, 6f);
            ear.AddComponent<AudioListener>();
            template = Soldiers.TemplatesOf(s).Bullet;
        }));
        e.Audio.Device = new NullSoundDevice { Records = false };
        int shots = 0;
        void Shoot(int n)
        {
            for (int k = 0; k < n; k++)
            {
                // As a soldier's gun fires: spawned at the muzzle, pushed along its aim.
                var b = e.Instantiate(template, Vector3.Zero, Quaternion.Identity);
                b.GetComponent<RigidBody>()!.AddForce(b.Transform.Forward * Soldiers.BulletSpeed, ForceMode.Force);
                for (int i = 0; i < 90 && b.Exists(); i++) e.Frame(SoldierFixture.Dt);
                if (!b.Exists()) shots++;
            }
        }
        Shoot(4);
        Assert.Equal(4, shots);

        Assert.Equal(0, EngineSteps.SteadyAllocations(() => Shoot(4)));
        Assert.True(shots >= 8, "every bullet reached the player");
        Assert.Equal(0, e.ExceptionCount);
    }
}
