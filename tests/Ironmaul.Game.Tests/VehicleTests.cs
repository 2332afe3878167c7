using System.Numerics;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class VehicleTests
{
    const float Dt = VehicleFixture.Dt;

    /// <summary>A vehicle brain on a bare object at the origin with a path mover that is playing but goes nowhere.</summary>
    static (T ai, PathMover mover) Bare<T>(VehicleFixture f) where T : VehicleAI, new()
    {
        var o = f.Scene.CreateObject(typeof(T).Name);
        var mover = o.AddComponent<PathMover>();
        mover.StartMoving();
        return (o.AddComponent<T>(), mover);
    }

    // The hero walks in from afar, then is moved to each distance in turn; one frame decides each time.
    [Theory]
    [InlineData(new[] { 25.01f }, false)]
    [InlineData(new[] { 25f }, true)]                 // exactly the stop distance starts the chase
    [InlineData(new[] { 25f, 44.99f }, true)]
    [InlineData(new[] { 25f, 45f }, false)]           // exactly 20 m further ends it
    public void A_tank_chases_from_the_stop_distance_until_the_hero_is_twenty_metres_further(float[] distances, bool chasing)
    {
        TankAI tank = null!;
        PathMover mover = null!;
        var f = new VehicleFixture(new Vector3(0f, 0f, 60f), fx =>
        {
            (tank, mover) = Bare<TankAI>(fx);
            tank.pathrunnerStopDistance = 25f;
        });
        f.Frames(2);
        foreach (var d in distances)
        {
            f.Player.Transform.Position = new Vector3(0f, 0f, d);
            f.Frames();
        }
        Assert.Equal(chasing, tank.isfollow);
        Assert.Equal(chasing, mover.IsPaused);
        Assert.Equal(!chasing, mover.IsPlaying);
    }

    [Theory]
    [InlineData(34f, true)]
    [InlineData(35f, false)]
    public void A_helicopter_gives_up_the_chase_only_thirty_five_metres_beyond_its_stop_distance(float beyond, bool chasing)
    {
        HeliAI heli = null!;
        PathMover mover = null!;
        var f = new VehicleFixture(new Vector3(0f, 0f, 20f), fx =>
        {
            (heli, mover) = Bare<HeliAI>(fx);
            heli.pathrunnerStopDistance = 30f;
        }, pointHeight: 0f);
        f.Frames(2);
        Assert.True(heli.isfollow);
        f.Player.Transform.Position = heli.Transform.Position + new Vector3(0f, 0f, 30f + beyond);
        f.Frames();
        Assert.Equal(chasing, heli.isfollow);
        Assert.Equal(!chasing, mover.IsPlaying);
    }

    // The aim point is level with the helicopter, so its own axes are the world's: forward is +z, down is -y.
    // The hero's body stands 10 m under the aim point; the band is 9 to 10.5 m above the body.
    [Theory]
    [InlineData(0f, 20f, true, 8f, 0f)]         // approach inside the band: no height change
    [InlineData(1f, 20f, true, 8f, -13f)]       // approach above the band descends at 13
    [InlineData(-2f, 20f, true, 8f, 22f)]       // below the band it always climbs at 22
    [InlineData(1f, 5f, true, -42f, -22f)]      // retreat from a hero on the ground descends at 22
    [InlineData(-2f, 5f, true, -42f, 22f)]
    [InlineData(1f, 5f, false, 0f, 0f)]         // a hero in the air is not fled from, however close
    [InlineData(1f, 9.5f, true, 0f, 0f)]        // the hold band: it only turns to face him
    public void A_chasing_helicopter_closes_in_backs_off_and_holds_its_height_band(float aboveBand, float distance, bool grounded, float forward, float up)
    {
        HeliAI heli = null!;
        var f = new VehicleFixture(Vector3.Zero, fx =>
        {
            (heli, _) = Bare<HeliAI>(fx);
            heli.MimumMoveToPlayerDistance = 10f;
            heli.pathrunnerStopDistance = 30f;
        }, pointHeight: 0f);
        f.Frames(1);
        // The hero's body at y 0, his aim point raised to the helicopter's height, straight ahead of it.
        float h = 9.75f + aboveBand;
        if (aboveBand > 0f) h = 10.5f + aboveBand;
        f.Point.Transform.LocalPosition = new Vector3(0f, h, distance);
        heli.Transform.SetPositionAndRotation(new Vector3(0f, h, 0f), Quaternion.Identity);
        heli.isfollow = true;
        f.Player.GetComponent<Animator>()!.Play(grounded ? "Grounded" : "Airborne");
        f.Frames(1);

        var moved = heli.Transform.Position - new Vector3(0f, h, 0f);
        Assert.Equal(forward * Dt, moved.Z, 4);
        Assert.Equal(up * Dt, moved.Y, 4);
        Assert.Equal(0f, moved.X, 4);
    }

    [Theory]
    [InlineData("tank", false, new[] { "Hammer Attack" })]
    [InlineData("tank", true, new[] { "Hammer Attack" })]
    [InlineData("car", false, new[] { "Hammer Attack" })]
    [InlineData("car", true, new[] { "Hammer Trigger", "Hammer Attack" })]
    [InlineData("helicopter", true, new[] { "Hammer Attack" })]
    public void A_hammer_blow_by_contact_or_trigger_writes_the_hit_lines_and_wrecks_the_vehicle(string kind, bool trigger, string[] lines)
    {
        VehicleParts v = null!;
        // Parked on its path, so the dropped hammer head cannot miss it.
        var f = new VehicleFixture(new Vector3(60f, 0f, 0f), fx => v = Build(fx, kind, Vector3.Zero, parked: true));
        f.Frames(2);
        int before = f.Logs.Count;
        if (trigger) f.TriggerBy(GameTags.Hammer, v.Root.GetComponent<BoxCollider>()!);
        else
        {
            // A hammer head dropped on the roof: a contact, not a trigger.
            var head = f.Scene.CreateObject("Hammer Head");
            head.Tag = GameTags.Hammer;
            head.Transform.Position = new Vector3(0f, 4f, 0f);
            head.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
            head.AddComponent<RigidBody>().Mass = 5f;
            f.Frames(60);
        }
        var hits = f.Logs.Skip(before).Where(l => l.StartsWith("Hammer", StringComparison.Ordinal)).ToArray();
        Assert.Equal(lines, hits.Take(lines.Length));
        Assert.True(v.AI.IsWrecked);
        Assert.False(v.AI.Enabled);
        Assert.False(v.Root.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(v.Root.GetComponent<PathMover>()!.IsStopped);
    }

    static VehicleParts Build(VehicleFixture f, string kind, Vector3 at, bool parked = false)
    {
        if (kind == "helicopter") at += new Vector3(0f, 12f, 0f);
        var path = parked ? new[] { at } : Array.Empty<Vector3>();
        return kind switch
        {
            "tank" => f.Tank(at, path),
            "car" => f.Car(at, path),
            _ => f.Helicopter(at, path),
        };
    }

    // The wreck of each kind on its timeline: camera and smoke at once, the destroyed mark at 1 s and the
    // count one frame after it, the camera off at 5 s and the vehicle gone at its destroy time.
    [Theory]
    [InlineData("tank")]
    [InlineData("car")]
    [InlineData("helicopter")]
    public void A_wreck_is_shown_marked_counted_once_blackened_and_removed_on_time(string kind)
    {
        VehicleParts v = null!;
        var f = new VehicleFixture(new Vector3(60f, 0f, 0f), fx => v = Build(fx, kind, Vector3.Zero));
        f.Frames(2);
        double struck = f.Engine.Time.GameTime;
        f.TriggerBy(GameTags.Hammer, v.Root.GetComponent<BoxCollider>()!);
        f.Frames(1);
        Assert.True(f.Camera.ActiveSelf);
        Assert.Same(v.Root.Transform, f.Camera.GetComponent<SmoothFollow>()!.target);
        Assert.True(v.Root.Transform.GetChild(0).Owner.ActiveSelf, "smoke and fire are on");
        foreach (var t in Parts(v)) Assert.False(t.Owner.GetComponent<RigidBody>()!.IsKinematic);

        // Until the mark nothing is counted; the frame that sets it does not count either.
        int Count() => v.Mark.VehicleKind switch
        {
            Change_Color.Kind.Car => f.Handler.CarKillCount,
            Change_Color.Kind.Tank => f.Handler.TannkKillCount,
            _ => f.Handler.HelicopterKillCount,
        };
        while (!v.Mark.isDestroy) { Assert.Equal(0, Count()); f.Frames(); }
        Assert.Equal(0, Count());
        f.Frames();
        Assert.Equal(1, Count());
        Assert.Equal(Color.Black, v.Mark.GetComponent<MeshRenderer>()!.Material.GetColor("_Color"));
        v.Mark.isDestroy = true;   // marked again: still one
        f.Frames(3);
        Assert.Equal(1, Count());

        f.Seconds((float)(struck + 4.9 - f.Engine.Time.GameTime));
        Assert.True(f.Camera.ActiveSelf);
        f.Seconds(0.2f);
        Assert.False(f.Camera.ActiveSelf);
        Assert.True(v.Root.ActiveSelf);
        f.Seconds((float)(struck + Vehicles.WreckTime + 0.1 - f.Engine.Time.GameTime));
        Assert.False(v.Root.ActiveSelf);
        var list = new List<SceneObject> { v.Root };
        Assert.Equal((0, 1, 1), VehicleReport.Count(list));
    }

    static IEnumerable<Transform> Parts(VehicleParts v) => v.AI switch
    {
        TankAI t => t.tyres,
        HeliAI h => h.wings,
        vehicle_Trafic c => c.tyres,
        _ => Array.Empty<Transform>(),
    };

    [Fact]
    public void A_vehicle_switched_off_before_its_destroyed_mark_is_never_counted()
    {
        VehicleParts v = null!;
        var f = new VehicleFixture(new Vector3(60f, 0f, 0f), fx => v = fx.Tank(Vector3.Zero));
        v.AI.afterAttackDestroyTime = 0.5f;
        f.Frames(2);
        f.TriggerBy(GameTags.Hammer, v.Root.GetComponent<BoxCollider>()!);
        f.Seconds(3f);
        Assert.False(v.Root.ActiveSelf);
        Assert.Equal(0, f.Handler.TannkKillCount);
    }

    [Fact]
    public void Switching_off_a_driving_vehicle_runs_its_destruction()
    {
        VehicleParts v = null!;
        var f = new VehicleFixture(new Vector3(60f, 0f, 0f), fx => v = fx.Car(Vector3.Zero));
        f.Frames(2);
        v.Root.SetActive(false);
        Assert.True(v.AI.IsWrecked);
        Assert.True(f.Camera.ActiveSelf);
        Assert.Same(v.Root.Transform, f.Camera.GetComponent<SmoothFollow>()!.target);
    }

    [Theory]
    [InlineData("helicopter", true)]
    [InlineData("tank", false)]
    [InlineData("car", false)]
    public void The_jump_attack_volume_strikes_helicopters_only(string kind, bool wrecked)
    {
        VehicleParts v = null!;
        var f = new VehicleFixture(new Vector3(60f, 0f, 0f), fx => v = Build(fx, kind, Vector3.Zero));
        f.Frames(2);
        f.TriggerBy(GameTags.HammerJump, v.Root.GetComponent<BoxCollider>()!);
        f.Frames(2);
        Assert.Equal(wrecked, v.AI.IsWrecked);
    }

    // Cars on their paths ride kinematic and pass through each other; one the hero has stopped lies loose
    // in the lane, and the next car that runs into it stops too, both for good.
    [Fact]
    public void A_traffic_car_running_into_a_stopped_one_stops_for_good_and_falls_loose()
    {
        VehicleParts stopped = null!, next = null!;
        var f = new VehicleFixture(new Vector3(60f, 0f, 0f), fx =>
        {
            stopped = fx.Car(new Vector3(0f, 0f, 8f), new Vector3(0f, 0f, 8f));
            next = fx.Car(new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 30f));
        });
        f.Frames(2);
        f.TriggerBy(GameTags.Player, stopped.Root.GetComponent<BoxCollider>()!);
        Assert.False(stopped.Root.GetComponent<RigidBody>()!.IsKinematic);
        f.Seconds(4f);
        foreach (var car in new[] { stopped, next })
        {
            Assert.True(car.Root.GetComponent<PathMover>()!.IsStopped, car.Root.Name + " stopped");
            Assert.False(car.Root.GetComponent<RigidBody>()!.IsKinematic);
            Assert.False(car.AI.IsWrecked);
            Assert.True(car.AI.Enabled, "its tyres still turn");
        }
        Assert.True(next.Root.Transform.Position.Z < 4f, "the second car stopped at the first");
    }

    [Fact]
    public void An_upward_blast_stops_and_wrecks_the_vehicle_it_catches_and_the_kill_counts()
    {
        VehicleParts v = null!;
        var f = new VehicleFixture(new Vector3(60f, 0f, 0f), fx => v = fx.Car(Vector3.Zero));
        f.Frames(2);
        var blast = f.Scene.CreateObject("Blast");
        blast.Transform.Position = new Vector3(3f, 0f, 0f);
        var e = blast.AddComponent<Explosion>();
        e.forceDirection = Explosion.forceDirections.Up;
        e.Radius = 6f;
        e.pushForce = 20f;
        f.Frames(2);
        var mover = v.Root.GetComponent<PathMover>()!;
        Assert.True(mover.IsStopped);
        Assert.False(mover.Enabled);
        Assert.True(v.AI.IsWrecked);
        Assert.Contains(f.Logs, l => l == "explosion: Car Vehicles");
        // No hammer: no hit line and no launch camera call of its own, but the same wreck and count.
        Assert.DoesNotContain(f.Logs, l => l == "Hammer Attack");
        f.Seconds(1.2f);
        Assert.Equal(1, f.Handler.CarKillCount);
    }

    // An upward blast between two crates in the air: the one tagged "probs" is thrown far harder than a plain one.
    [Fact]
    public void An_upward_blast_throws_a_probs_crate_far_harder_than_a_plain_one()
    {
        RigidBody plain = null!, probs = null!;
        var f = new VehicleFixture(new Vector3(60f, 0f, 60f), fx =>
        {
            RigidBody Crate(string tag, float x)
            {
                var c = fx.Scene.CreateObject("Crate " + tag);
                c.Tag = tag;
                c.Transform.Position = new Vector3(x, 3f, 2f);
                c.AddComponent<BoxCollider>();
                var rb = c.AddComponent<RigidBody>();
                rb.IsKinematic = true;
                rb.UseGravity = false;
                return rb;
            }
            plain = Crate("Untagged", -1f);
            probs = Crate(GameTags.Probs, 1f);
            var e = fx.Scene.CreateObject("Blast").AddComponent<Explosion>();
            e.forceDirection = Explosion.forceDirections.Up;
            e.Radius = 6f;
            e.pushForce = 2f;
            e.Transform.Position = new Vector3(0f, 3f, 0f);
        });
        f.Frames(3);
        Assert.False(plain.IsKinematic);
        Assert.False(probs.IsKinematic);
        // Same distance, same mass: 350 times the force, whatever the lift.
        Assert.InRange(probs.Velocity.Length() / plain.Velocity.Length(), 300f, 400f);
    }

    // A big body whose centre lies outside the sphere while its box reaches in: k < 0, pushed back.
    [Theory]
    [InlineData(Explosion.forceDirections.Forward)]
    [InlineData(Explosion.forceDirections.Forward_Up)]
    public void A_body_reaching_in_from_beyond_the_radius_is_pulled_towards_the_blast(Explosion.forceDirections mode)
    {
        RigidBody body = null!;
        var f = new VehicleFixture(new Vector3(60f, 0f, 60f), fx =>
        {
            var crate = fx.Scene.CreateObject("Crate");
            crate.Transform.Position = new Vector3(0f, 5f, 7f);
            crate.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 6f);
            body = crate.AddComponent<RigidBody>();
            body.UseGravity = false;
            var blast = fx.Scene.CreateObject("Blast");
            blast.Transform.Position = new Vector3(0f, 5f, 0f);
            var e = blast.AddComponent<Explosion>();
            e.forceDirection = mode;
            e.Radius = 5f;
            e.pushForce = 500f;
        });
        f.Frames(3);
        Assert.True(body.Velocity.Z < -0.01f, $"velocity {body.Velocity}");
        if (mode == Explosion.forceDirections.Forward_Up) Assert.True(body.Velocity.Y < -0.001f, $"velocity {body.Velocity}");
    }

    [Fact]
    public void A_soldier_caught_with_all_his_hit_boxes_takes_the_fifty_damage_once()
    {
        var f = SoldierFixture.Fighter(new Vector3(0f, 0f, 40f));
        f.Frames(10);
        var boxes = f.Soldier.Ragdoll.GetComponentsInChildren<HitBox>(true).Count;
        Assert.True(boxes > 1);
        var blast = f.Engine.ActiveScene.CreateObject("Blast");
        blast.Transform.Position = f.Soldier.Controller.Transform.Position + new Vector3(1f, 0f, 0f);
        var e = blast.AddComponent<Explosion>();
        e.Radius = 4f;
        e.pushForce = 50f;
        f.Frames(2);
        Assert.True(f.Engine.Log.Entries.Count(l => l.Text.StartsWith("disable Anim: ", StringComparison.Ordinal)) > 1);
        Assert.Equal(Soldiers.SoldierHP - Explosion.Damage, f.Health.hp);
    }

    [Theory]
    [InlineData(GameTags.Tree, GameTags.Player, ProbAI.TreeForce)]
    [InlineData(GameTags.Probs, GameTags.HammerJump, ProbAI.PropForce)]
    [InlineData(GameTags.Probs, "Untagged", 0f)]
    public void A_prop_touched_by_the_hero_or_his_slam_flies_off_with_a_knock(string tag, string by, float force)
    {
        RigidBody body = null!;
        ProbAI prop = null!;
        var f = new VehicleFixture(new Vector3(60f, 0f, 60f), fx =>
        {
            var bin = fx.Scene.CreateObject("Bin");
            bin.Tag = tag;
            bin.Transform.Position = new Vector3(0f, 0.5f, 0f);
            var box = bin.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            body = bin.AddComponent<RigidBody>();
            body.IsKinematic = true;
            bin.AddComponent<AudioSource>().Clip = SoundBank.MetalClang;
            prop = bin.AddComponent<ProbAI>();
        });
        f.Frames(2);
        f.TriggerBy(by, prop.GetComponent<BoxCollider>()!);
        f.Seconds(0.2f);
        Assert.Equal(force == 0f, body.IsKinematic);
        if (force > 0f) Assert.Equal(force, prop.force);
        Assert.Equal(force > 0f ? 1 : 0, f.Engine.Audio.Recorder!.Played.Count(p => p.Clip == SoundBank.MetalClang.Name));
    }
}
