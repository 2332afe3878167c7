/*
 * Checks the physics world on small scenes: contacts, triggers, layer rules, ray and overlap
 * queries, forces, kinematic bodies, joints and 2D contacts. A test builds its scene in the
 * callback given to Load, keeps the objects it needs in captured locals, and moves time on through
 * Run or Frame. PhysicsProbe components are added after loading and record what their object is
 * told, to be read once the steps are done. Each engine is built anew, and the expected numbers
 * follow from the sizes and positions in the scene and from one physics step per frame of 0.02 s.
 */
using System.Numerics;

namespace Ironmaul.Platform.Tests;

/// <summary>Counts the physics calls an object receives.</summary>
sealed class PhysicsProbe : Behaviour
{
    public readonly List<Contact> Contacts = new();
    public readonly List<Collider> Triggers = new();
    public readonly List<Collider2D> Contacts2D = new();
    /// <summary>
    /// Stores a copy taken during the call, so that a test run many steps later still sees the
    /// point, normal and velocity of the moment the contact began.
    /// </summary>
    protected internal override void OnContactBegin(Contact contact) => Contacts.Add(contact.Copy());
    protected internal override void OnTriggerEnter(Collider other) => Triggers.Add(other);
    protected internal override void OnContactBegin2D(Collider2D other) => Contacts2D.Add(other);
}

public class PhysicsTests
{
    /// <summary>
    /// The build callback must have run by the time LoadNow returns, because the tests use the
    /// objects it assigns to their locals straight away.
    /// </summary>
    static Engine Load(Action<Scene> build)
    {
        var e = new Engine();
        e.LoadNow(new SceneEntry("t", 0, build));
        return e;
    }

    static void Run(Engine e, int steps) { for (int i = 0; i < steps; i++) e.Frame(0.02f); }

    /// <summary>
    /// Has a collider but no RigidBody, which makes it static. The box is 1 m thick, so its centre
    /// lies half a metre below the wanted top.
    /// </summary>
    static SceneObject Floor(Scene s, float top = 0f)
    {
        var f = s.CreateObject("floor");
        f.Transform.Position = new Vector3(0, top - 0.5f, 0);
        f.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return f;
    }

    static SceneObject Box(Scene s, string name, Vector3 at, float size = 1f, bool kinematic = false)
    {
        var o = s.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = kinematic;
        return o;
    }

    [Fact]
    public void Box_lands_rests_on_the_floor_and_reports_one_contact_with_an_upward_normal()
    {
        SceneObject box = null!, floor = null!;
        var e = Load(s => { floor = Floor(s); box = Box(s, "box", new Vector3(0, 3, 0)); });
        var boxProbe = box.AddComponent<PhysicsProbe>();
        var floorProbe = floor.AddComponent<PhysicsProbe>();
        // The box falls 2.5 m, which takes about 0.7 s or 36 steps at 9.81 m/s²; the rest of the 4
        // s lets it settle, and also lets a contact that flickers show up as a second entry.
        Run(e, 200);
        var p = box.Transform.Position;
        Assert.InRange(p.Y, 0.45f, 0.52f);
        Assert.InRange(MathF.Abs(p.X) + MathF.Abs(p.Z), 0f, 0.01f);
        Assert.True(box.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f);
        var c = Assert.Single(boxProbe.Contacts);
        Assert.Same(floor, c.Other);
        Assert.True(c.Normal.Y > 0.9f, $"normal {c.Normal}");
        Assert.InRange(c.Point.Y, -0.1f, 0.1f);
        // Seen from the box the floor comes up at it, so the relative velocity is positive in y
        // although the box moves down. The fall gives about 7 m/s; 3 leaves ample margin. The
        // floor is told of the same contact with the normal turned round.
        Assert.True(c.RelativeVelocity.Y > 3f, $"relative velocity {c.RelativeVelocity}");
        Assert.Single(floorProbe.Contacts);
        Assert.True(floorProbe.Contacts[0].Normal.Y < -0.9f);
    }

    [Fact]
    public void Contact_begins_again_after_separating_and_reaches_disabled_behaviours_not_inactive_objects()
    {
        SceneObject box = null!, bystander = null!;
        var e = Load(s => { Floor(s); box = Box(s, "box", new Vector3(0, 1, 0)); bystander = Box(s, "far", new Vector3(10, 1, 0)); });
        var probe = box.AddComponent<PhysicsProbe>();
        probe.Enabled = false;
        var hidden = bystander.AddComponent<PhysicsProbe>();
        Run(e, 60);
        Assert.Single(probe.Contacts);
        // The bystander has landed by now and may have heard its own contact, so the later check
        // compares with this count and not with zero.
        int heardBefore = hidden.Contacts.Count;
        bystander.SetActive(false);
        // Thrown up at 5 m/s the box is back after about 1 s, some 51 steps, so 120 steps hold one
        // separation and one new landing: two contacts in all. The probe hears both though its
        // Enabled is false.
        box.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 5, 0);
        Run(e, 120);
        Assert.Equal(2, probe.Contacts.Count);
        Assert.Equal(heardBefore, hidden.Contacts.Count);
    }

    [Fact]
    public void Body_falling_through_a_trigger_enters_once_both_sides_told()
    {
        SceneObject ball = null!, zone = null!;
        var e = Load(s =>
        {
            Floor(s);
            zone = s.CreateObject("zone");
            zone.Transform.Position = new Vector3(0, 5, 0);
            var z = zone.AddComponent<BoxCollider>();
            z.Size = new Vector3(2, 2, 2);
            z.IsTrigger = true;
            ball = s.CreateObject("ball");
            ball.Transform.Position = new Vector3(0, 9, 0);
            ball.AddComponent<SphereCollider>().Radius = 0.3f;
            ball.AddComponent<RigidBody>();
        });
        var zoneProbe = zone.AddComponent<PhysicsProbe>();
        var ballProbe = ball.AddComponent<PhysicsProbe>();
        // The zone spans y from 4 to 6 and the ball starts at 9, so it enters, crosses and leaves
        // on its way down. Ending at its radius of 0.3 above the floor shows that the trigger did
        // not hold it up.
        Run(e, 250);
        Assert.Same(ball.GetComponent<Collider>(), Assert.Single(zoneProbe.Triggers));
        Assert.Same(zone.GetComponent<Collider>(), Assert.Single(ballProbe.Triggers));
        Assert.Empty(zoneProbe.Contacts);
        Assert.InRange(ball.Transform.Position.Y, 0.25f, 0.32f);
    }

    [Fact]
    public void A_trigger_entry_sent_by_a_check_of_its_own_reaches_only_the_entered_object_and_not_when_inactive()
    {
        SceneObject part = null!, blade = null!;
        var e = Load(s =>
        {
            part = s.CreateObject("part");
            part.AddComponent<BoxCollider>();
            blade = s.CreateObject("blade");
            blade.Transform.Position = new Vector3(5, 0, 0);
            blade.AddComponent<SphereCollider>().IsTrigger = true;
        });
        var partProbe = part.AddComponent<PhysicsProbe>();
        var bladeProbe = blade.AddComponent<PhysicsProbe>();
        var bladeCollider = blade.GetComponent<Collider>()!;
        // The first argument is the collider that was entered and gets the call; the second is the
        // one passed to it. No frame is run, so the entry is delivered directly and the list can
        // be read at once.
        e.Physics.SendTriggerEntry(part.GetComponent<Collider>()!, bladeCollider);
        Assert.Same(bladeCollider, Assert.Single(partProbe.Triggers));
        Assert.Empty(bladeProbe.Triggers);
        part.SetActive(false);
        // The inactive part must not be told, so its list still holds only the entry from before.
        e.Physics.SendTriggerEntry(part.GetComponent<Collider>()!, bladeCollider);
        Assert.Single(partProbe.Triggers);
    }

    [Fact]
    public void Ignored_layers_pass_through_and_collide_again_when_restored()
    {
        SceneObject a = null!, b = null!;
        var e = Load(s =>
        {
            Floor(s);
            a = Box(s, "lower", new Vector3(0, 0.5f, 0));
            a.Layer = 8;
            b = Box(s, "upper", new Vector3(0, 2.5f, 0));
            b.Layer = 9;
        });
        e.Physics.IgnoreLayerCollision(8, 9, true);
        // Asks with the layers swapped: ignoring a pair holds for both orders.
        Assert.True(e.Physics.GetIgnoreLayerCollision(9, 8));
        Run(e, 150);
        // With the pair ignored, the upper box sinks through the lower one and rests on the floor
        // at 0.5, in the same place as the other.
        Assert.InRange(b.Transform.Position.Y, 0.4f, 0.55f);

        e.Physics.IgnoreLayerCollision(8, 9, false);
        // The upper box is lifted clear before the next step, so the two do not start colliding
        // while one sits inside the other. This time it must land on the lower box, with its
        // centre at 1 + 0.5 = 1.5.
        b.Transform.Position = new Vector3(0, 2.5f, 0);
        Run(e, 150);
        Assert.InRange(b.Transform.Position.Y, 1.4f, 1.55f);
    }

    [Fact]
    public void Rays_take_the_nearest_hit_skip_layer_two_and_triggers_unless_asked()
    {
        var e = Load(s =>
        {
            // Each wall is 0.2 m thick, so a ray along x from the origin meets its near face 0.1 m
            // before its centre: the one at 4 is hit at 3.9.
            void Wall(string name, float x, int layer, bool trigger)
            {
                var w = s.CreateObject(name);
                w.Layer = layer;
                w.Transform.Position = new Vector3(x, 1, 0);
                var c = w.AddComponent<BoxCollider>();
                c.Size = new Vector3(0.2f, 4, 4);
                c.IsTrigger = trigger;
            }
            Wall("trigger", 2, 0, true);
            Wall("ignored", 3, LayerMask.IgnoreRaycast, false);
            Wall("glass", 4, 3, false);
            Wall("wall", 6, 0, false);
        });
        Run(e, 1);
        var o = new Vector3(0, 1, 0);
        // Masking out layer 3 removes "glass" and lets the ray reach "wall" at 5.9, which a limit
        // of 5 then cuts off. The last case names the ignored layer in the mask and still expects
        // no hit, so a mask does not bring that layer back for rays.
        var cases = new (int mask, QueryTriggers triggers, float max, string? expect, float dist)[]
        {
            (PhysicsWorld.AllLayers, QueryTriggers.Ignore, 100, "glass", 3.9f),
            (PhysicsWorld.AllLayers, QueryTriggers.Collide, 100, "trigger", 1.9f),
            (~LayerMask.GetMask(3), QueryTriggers.Ignore, 100, "wall", 5.9f),
            (~LayerMask.GetMask(3), QueryTriggers.Ignore, 5, null, 0),
            (LayerMask.GetMask(LayerMask.IgnoreRaycast), QueryTriggers.Ignore, 100, null, 0),
        };
        foreach (var (mask, triggers, max, expect, dist) in cases)
        {
            bool hit = e.Physics.Raycast(o, Vector3.UnitX, max, out var h, mask, triggers);
            Assert.Equal(expect != null, hit);
            if (expect == null) continue;
            Assert.Equal(expect, h.Collider.Name);
            Assert.Equal(dist, h.Distance, 3);
            Assert.Equal(-Vector3.UnitX, h.Normal);
        }
        // The hits are expected from near to far. The trigger is in because it was asked for; the
        // wall on the ignored layer stays out even with all layers in the mask.
        var all = e.Physics.RaycastAll(o, Vector3.UnitX, 100, PhysicsWorld.AllLayers, QueryTriggers.Collide);
        Assert.Equal(new[] { "trigger", "glass", "wall" }, all.Select(h => h.Collider.Name));

        Assert.True(e.Physics.SphereCast(o, 0.5f, Vector3.UnitX, out var sh, 100, ~LayerMask.GetMask(3)));
        Assert.Equal("wall", sh.Collider.Name);
        // The distance is how far the sphere's centre travels before it touches: the face at 5.9
        // less the radius of 0.5.
        Assert.Equal(5.4f, sh.Distance, 2);

        // The sphere spans x from 1.95 to 4.05 and so touches three walls. The trigger is left out
        // by default, while the layer that rays ignore is found here. The names are sorted as the
        // test relies on no order from the query.
        var near = e.Physics.OverlapSphere(new Vector3(3, 1, 0), 1.05f);
        Assert.Equal(new[] { "glass", "ignored" }, near.Select(c => c.Name).OrderBy(n => n));
    }

    [Fact]
    public void Ray_starting_inside_a_collider_ignores_it_and_finds_the_ground()
    {
        SceneObject hero = null!;
        var e = Load(s =>
        {
            Floor(s);
            hero = s.CreateObject("hero");
            hero.Transform.Position = new Vector3(0, 0.05f, 0);
            var cap = hero.AddComponent<CapsuleCollider>();
            cap.Height = 1.8f;
            cap.Radius = 0.3f;
            cap.Center = new Vector3(0, 0.9f, 0);
            hero.AddComponent<RigidBody>().Constraints = BodyConstraints.FreezeRotation;
        });
        Run(e, 5);
        // The ray starts 0.1 m above the feet, which is 0.2 m below the centre of the capsule's
        // bottom cap of radius 0.3 and so inside the hero's own collider. This is the usual ground
        // check, and it must report the floor and not the hero.
        Assert.True(e.Physics.Raycast(hero.Transform.Position + Vector3.UnitY * 0.1f, -Vector3.UnitY, 0.5f, out var hit));
        Assert.Equal("floor", hit.Collider.Name);
        Assert.True(hit.Normal.Y > 0.9999f);
    }

    [Fact]
    public void Explosion_falls_off_linearly_to_nothing_at_the_radius_and_lifts_by_the_upward_modifier()
    {
        // (distance from the centre, expected speed) for strength 10 N·s, radius 5, mass 1, as impulses.
        var cases = new (float dist, float speed)[] { (0.5f, 9f), (2.5f, 5f), (4.99f, 0.02f), (5f, 0f), (7f, 0f) };
        foreach (var (dist, speed) in cases)
        {
            SceneObject box = null!;
            var e = Load(s => box = Box(s, "b", new Vector3(dist, 0, 0)));
            var rb = box.GetComponent<RigidBody>()!;
            rb.UseGravity = false;
            rb.Drag = 0;
            rb.AddExplosionForce(10f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
            Run(e, 1);
            Assert.Equal(speed, rb.Velocity.Length(), 1);
            // Rounded to one decimal 0.02 equals 0, so it is this check that shows a push remains
            // at 4.99 m. It must also point straight away from the centre.
            if (speed > 0) Assert.True(rb.Velocity.X > 0 && MathF.Abs(rb.Velocity.Y) < 1e-3f);
        }

        SceneObject lifted = null!;
        var e2 = Load(s => lifted = Box(s, "b", new Vector3(2, 0, 0)));
        var body = lifted.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        // The upward modifier lowers only the point the push comes from. The falloff still uses
        // the true distance of 2 m, giving 10 * (1 - 2 / 5) = 6; measured from the lowered point,
        // 2.83 m away, it would be 4.3.
        body.AddExplosionForce(10f, Vector3.Zero, 5f, 2f, ForceMode.Impulse);
        Run(e2, 1);
        // Pushed from (0,-2,0): a 45 degree lift at 6 m/s.
        Assert.Equal(body.Velocity.X, body.Velocity.Y, 2);
        Assert.Equal(6f, body.Velocity.Length(), 1);
    }

    [Fact]
    public void Force_modes_take_effect_in_the_step_they_are_added()
    {
        // With mass 2 and one step of 0.02 s the speeds are 0.1, 0.2, 5 and 10. Force and Impulse
        // divide by the mass, Acceleration and VelocityChange do not; Force and Acceleration are
        // spread over the step, the other two act in full.
        var cases = new (ForceMode mode, float expect)[]
        {
            (ForceMode.Force, 10f * 0.02f / 2f),
            (ForceMode.Acceleration, 10f * 0.02f),
            (ForceMode.Impulse, 10f / 2f),
            (ForceMode.VelocityChange, 10f),
        };
        foreach (var (mode, expect) in cases)
        {
            SceneObject box = null!;
            var e = Load(s => box = Box(s, "b", Vector3.Zero));
            var rb = box.GetComponent<RigidBody>()!;
            rb.UseGravity = false;
            rb.Mass = 2f;
            rb.AddForce(new Vector3(10, 0, 0), mode);
            Run(e, 1);
            Assert.Equal(expect, rb.Velocity.X, 3);
        }
    }

    [Fact]
    public void Kinematic_made_dynamic_keeps_the_pose_its_transform_shows_and_starts_at_rest()
    {
        SceneObject prop = null!;
        var e = Load(s => { Floor(s); prop = Box(s, "prop", new Vector3(0, 3, 0), kinematic: true); });
        var rb = prop.GetComponent<RigidBody>()!;
        Run(e, 30);
        Assert.Equal(3f, prop.Transform.Position.Y, 4);
        prop.Transform.Position = new Vector3(1, 4, 0);
        prop.Transform.Rotation = MathX.Euler(0, 30, 0);
        Run(e, 1);
        rb.IsKinematic = false;
        // Read before any further step, so the switch itself must leave the body at the
        // transform's pose. The jump of 1.4 m in the step before would amount to 70 m/s, and none
        // of it may remain as velocity.
        Assert.Equal(new Vector3(1, 4, 0), rb.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Run(e, 1);
        // One step of free fall from rest is about 4 mm, so the lower bound allows gravity and no
        // more.
        Assert.InRange(prop.Transform.Position.Y, 3.99f, 4.0001f);
        Assert.InRange(MathF.Abs(prop.Transform.Position.X - 1), 0f, 1e-4f);
        Assert.Equal(30f, prop.Transform.EulerAngles.Y, 1);
        Run(e, 200);
        Assert.InRange(prop.Transform.Position.Y, 0.45f, 0.52f);
    }

    // Two bodies that cannot touch (a kinematic crate on the static floor) are kept out of the broad phase's
    // pairs: once the crate turns simulated it must find the floor at once, not sink into it first.
    [Fact]
    public void A_kinematic_crate_resting_on_the_floor_made_dynamic_stays_on_it()
    {
        SceneObject crate = null!;
        var e = Load(s => { Floor(s); crate = Box(s, "crate", new Vector3(0, 0.5f, 0), kinematic: true); });
        Run(e, 30);
        crate.GetComponent<RigidBody>()!.IsKinematic = false;
        float lowest = float.MaxValue;
        // The lowest point is taken after every single step, because a crate that sank in and was
        // pushed out again would look right at the end.
        for (int i = 0; i < 30; i++)
        {
            Run(e, 1);
            lowest = MathF.Min(lowest, crate.Transform.Position.Y);
        }
        Assert.True(lowest > 0.48f, $"the crate sank to {lowest}");
    }

    [Fact]
    public void Capsule_with_frozen_rotation_is_pushed_but_does_not_tip()
    {
        SceneObject hero = null!, ram = null!;
        var e = Load(s =>
        {
            Floor(s);
            hero = s.CreateObject("hero");
            var cap = hero.AddComponent<CapsuleCollider>();
            cap.Height = 1.8f;
            cap.Radius = 0.4f;
            cap.Center = new Vector3(0, 0.9f, 0);
            var rb = hero.AddComponent<RigidBody>();
            rb.Mass = 80;
            rb.Constraints = BodyConstraints.FreezeRotation;
            // The ram flies without gravity at y = 1.6, well above the hero's middle at 0.9, so
            // the hit would tip a free capsule; the torque added below tries the same directly.
            // Only the rotation is frozen, so the hero must still be moved along x.
            ram = Box(s, "ram", new Vector3(-3, 1.6f, 0), 0.5f);
            ram.GetComponent<RigidBody>()!.Mass = 40;
            ram.GetComponent<RigidBody>()!.UseGravity = false;
        });
        Run(e, 10);
        ram.GetComponent<RigidBody>()!.Velocity = new Vector3(10, 0, 0);
        hero.GetComponent<RigidBody>()!.AddTorque(new Vector3(0, 0, 500), ForceMode.Impulse);
        Run(e, 100);
        Assert.True(hero.Transform.Position.X > 0.3f, $"hero at {hero.Transform.Position}");
        Assert.True(Vector3.Dot(hero.Transform.Up, Vector3.UnitY) > 0.999f, $"up {hero.Transform.Up}");
    }

    [Fact]
    public void Kinematic_body_moved_by_MovePosition_pushes_a_dynamic_box()
    {
        SceneObject pusher = null!, box = null!;
        var e = Load(s =>
        {
            Floor(s);
            pusher = Box(s, "pusher", new Vector3(-2, 0.5f, 0), 1f, kinematic: true);
            box = Box(s, "box", new Vector3(0, 0.5f, 0));
        });
        var rb = pusher.GetComponent<RigidBody>()!;
        for (int i = 0; i < 50; i++)
        {
            // Each step asks for 0.04 m more, a speed of 2 m/s, and must be set before the frame
            // that carries it out. The faces are 1 m apart, so they meet after about 25 steps; the
            // pusher ends at x = 0 with the box pushed to about 1.
            rb.MovePosition(new Vector3(-2 + 0.04f * (i + 1), 0.5f, 0));
            e.Frame(0.02f);
        }
        Assert.Equal(0f, pusher.Transform.Position.X, 2);
        Assert.True(box.Transform.Position.X > 0.9f, $"box at {box.Transform.Position}");
        Assert.True(box.Transform.Position.X - pusher.Transform.Position.X > 0.95f, "the box was pushed, not overlapped");
    }

    [Fact]
    public void Compound_child_collider_belongs_to_the_body_above_and_the_body_object_hears_contacts()
    {
        SceneObject car = null!, wheel = null!;
        var e = Load(s =>
        {
            Floor(s);
            car = s.CreateObject("car");
            car.Transform.Position = new Vector3(0, 2, 0);
            car.AddComponent<RigidBody>();
            wheel = car.CreateChild("wheel", new Vector3(0, -0.5f, 0));
            wheel.AddComponent<SphereCollider>().Radius = 0.5f;
        });
        var carProbe = car.AddComponent<PhysicsProbe>();
        var wheelProbe = wheel.AddComponent<PhysicsProbe>();
        // The car has a body but no collider, the wheel a collider but no body: the wheel's
        // collider goes to the nearest body above it. This holds as soon as the scene is loaded,
        // before any step.
        Assert.Same(car.GetComponent<RigidBody>(), wheel.GetComponent<Collider>()!.AttachedRigidBody);
        Run(e, 150);
        Assert.InRange(wheel.Transform.Position.Y, 0.45f, 0.52f);
        // One landing is told once to the object with the body and once to the object with the
        // collider, though they are different objects.
        Assert.Single(carProbe.Contacts);
        Assert.Single(wheelProbe.Contacts);
        Assert.Same(car.GetComponent<RigidBody>(), e.Physics.OverlapSphere(wheel.Transform.Position, 0.1f).Single(c => c.Name == "wheel").AttachedRigidBody);
    }

    [Fact]
    public void Rays_meet_shapes_turned_or_offset_within_their_body_at_the_true_surface()
    {
        var e = Load(s =>
        {
            // A long bar on a child turned a quarter about y: it runs along z, not x.
            var car = s.CreateObject("car");
            car.Transform.Position = new Vector3(0, 1, 0);
            car.AddComponent<RigidBody>().IsKinematic = true;
            var bar = car.CreateChild("bar", new Vector3(0, 0, 10));
            bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            bar.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 1);
            // A capsule lying along x, lifted by its centre.
            var pipe = s.CreateObject("pipe");
            pipe.Transform.Position = new Vector3(20, 0, 0);
            var cap = pipe.AddComponent<CapsuleCollider>();
            cap.Direction = 0;
            cap.Radius = 0.5f;
            cap.Height = 3f;
            cap.Center = new Vector3(0, 2, 0);
            // A ball pushed forward of its body by its centre.
            var ball = s.CreateObject("ball");
            ball.Transform.Position = new Vector3(-20, 1, 0);
            ball.AddComponent<RigidBody>().IsKinematic = true;
            ball.AddComponent<SphereCollider>().Center = new Vector3(0, 0, 2);
        });
        Run(e, 1);
        // The bar's 4 m run along z from 8 to 12, so the first ray meets it at 8; without the turn
        // it would be 9.5. The pipe reaches from x = 18.5 to 21.5 with its top at 2.5, and the
        // ball's centre at z = 2 less a radius of 0.5 gives 1.5, which is 11.5 from the start.
        var cases = new (Vector3 from, Vector3 dir, string name, float dist, Vector3 normal)[]
        {
            (new(0, 1, 0), Vector3.UnitZ, "bar", 8f, -Vector3.UnitZ),
            (new(-10, 1, 10.3f), Vector3.UnitX, "bar", 9.5f, -Vector3.UnitX),
            (new(10, 2, 0), Vector3.UnitX, "pipe", 8.5f, -Vector3.UnitX),
            (new(20.9f, 10, 0), -Vector3.UnitY, "pipe", 7.5f, Vector3.UnitY),
            (new(-20, 1, -10), Vector3.UnitZ, "ball", 11.5f, -Vector3.UnitZ),
        };
        foreach (var (from, dir, name, dist, normal) in cases)
        {
            Assert.True(e.Physics.Raycast(from, dir, 50, out var hit), $"{name} from {from}");
            Assert.Equal(name, hit.Collider.Name);
            Assert.Equal(dist, hit.Distance, 3);
            Assert.True(Vector3.Dot(hit.Normal, normal) > 0.999f, $"{name} normal {hit.Normal}");
            Assert.True(Vector3.Distance(from + dir * dist, hit.Point) < 1e-3f, $"{name} point {hit.Point}");
        }
    }

    [Fact]
    public void What_the_game_moves_between_steps_is_where_the_next_step_finds_it()
    {
        SceneObject wall = null!, crate = null!, car = null!, mirror = null!, pushed = null!;
        var e = Load(s =>
        {
            Floor(s);
            wall = s.CreateObject("wall");
            wall.Transform.Position = new Vector3(5, 1, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 2, 2);
            crate = Box(s, "crate", new Vector3(-5, 0.5f, 0));
            car = Box(s, "car", new Vector3(0, 0.5f, 8));
            mirror = car.CreateChild("mirror", new Vector3(1, 1, 0));
            mirror.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
            pushed = Box(s, "pushed", new Vector3(0, 0.5f, -8));
        });
        Run(e, 150);
        // The crate has to be asleep for the move below to test anything more: a sleeping body
        // must follow its transform too.
        Assert.True(crate.GetComponent<RigidBody>()!.IsSleeping);

        // Four ways of moving something between steps: a static collider, a sleeping body, a child
        // collider shifted within its body, and MovePosition on a dynamic body. One step has to be
        // enough for queries to find them all.
        wall.Transform.Position = new Vector3(8, 1, 0);
        crate.Transform.Position = new Vector3(-5, 0.5f, 4);
        mirror.Transform.LocalPosition = new Vector3(-1, 1, 0);
        pushed.GetComponent<RigidBody>()!.MovePosition(new Vector3(3, 0.5f, -8));
        Run(e, 1);

        // The wall's near face is at 7.9 and the tops of crate and pushed box at 1, 4 m below the
        // ray's start. The mirror sits at (-1, 1.5, 8) with its top at 1.6, beside the car and not
        // above it, so the ray cannot hit the car instead.
        var cases = new (Vector3 from, Vector3 dir, string name, float dist)[]
        {
            (new(0, 1, 0), Vector3.UnitX, "wall", 7.9f),
            (new(-5, 5, 4), -Vector3.UnitY, "crate", 4f),
            (new(-1, 5, 8), -Vector3.UnitY, "mirror", 3.4f),
            (new(3, 5, -8), -Vector3.UnitY, "pushed", 4f),
        };
        foreach (var (from, dir, name, dist) in cases)
        {
            Assert.True(e.Physics.Raycast(from, dir, 20, out var hit), name);
            Assert.Equal(name, hit.Collider.Name);
            Assert.Equal(dist, hit.Distance, 1);
        }
        Assert.Equal(3f, pushed.Transform.Position.X, 2);
    }

    [Fact]
    public void Capsule_height_changes_at_run_time()
    {
        SceneObject pillar = null!;
        var e = Load(s =>
        {
            pillar = s.CreateObject("pillar");
            var c = pillar.AddComponent<CapsuleCollider>();
            c.Height = 2f;
            c.Radius = 0.5f;
            c.Center = new Vector3(0, 1, 0);
        });
        Run(e, 1);
        Assert.True(e.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out var tall));
        Assert.Equal(3f, tall.Distance, 2);
        var cap = pillar.GetComponent<CapsuleCollider>()!;
        cap.Height = 1f;
        // The centre is lowered along with the height so that the foot stays at y = 0. The top
        // drops from 2 to 1, and the ray from y = 5 goes 4 m instead of 3.
        cap.Center = new Vector3(0, 0.5f, 0);
        Run(e, 1);
        Assert.True(e.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out var low));
        Assert.Equal(4f, low.Distance, 2);
        Assert.Equal(1f, cap.WorldBounds.Max.Y, 3);
    }

    [Fact]
    public void Two_limb_ragdoll_follows_its_transforms_while_kinematic_then_falls_joined()
    {
        SceneObject root = null!, upper = null!, lower = null!;
        var e = Load(s =>
        {
            Floor(s);
            root = s.CreateObject("ragdoll");
            root.Transform.Position = new Vector3(0, 2, 0);
            upper = root.CreateChild("upper", new Vector3(0, 0.5f, 0));
            var c1 = upper.AddComponent<CapsuleCollider>();
            c1.Radius = 0.1f; c1.Height = 0.6f;
            upper.AddComponent<RigidBody>().IsKinematic = true;
            lower = upper.CreateChild("lower", new Vector3(0, -0.6f, 0));
            var c2 = lower.AddComponent<CapsuleCollider>();
            c2.Radius = 0.1f; c2.Height = 0.6f;
            lower.AddComponent<RigidBody>().IsKinematic = true;
            var j = lower.AddComponent<Joint>();
            j.ConnectedBody = upper.GetComponent<RigidBody>();
            j.Kind = JointKind.Hinge;
            // The anchor is in the lower limb's space: 0.3 m above its centre, which is also 0.3 m
            // below the upper limb's, so the hinge sits where the two meet.
            j.Anchor = new Vector3(0, 0.3f, 0);
            j.Axis = Vector3.UnitX;
            j.MinAngle = -120; j.MaxAngle = 0;
        });
        Run(e, 5);
        // Posed by the game while kinematic: the bodies follow.
        root.Transform.Position = new Vector3(1, 3, 0);
        Run(e, 2);
        // The root rose from y = 2 to 3 and moved 1 m along x; the limbs hang at +0.5 and, from
        // there, -0.6, hence 3.5 and 2.9. Only the root was moved, so the bodies must follow the
        // transforms of their parents.
        Assert.Equal(new Vector3(1, 3.5f, 0), upper.GetComponent<RigidBody>()!.Position);
        Assert.Equal(new Vector3(1, 2.9f, 0), lower.GetComponent<RigidBody>()!.Position);

        upper.GetComponent<RigidBody>()!.IsKinematic = false;
        lower.GetComponent<RigidBody>()!.IsKinematic = false;
        // Only the upper limb is pushed, so the joint has to drag the lower one along. The widest
        // opening is kept over all 250 steps, since a joint that tore open in the fall could have
        // closed again by the end.
        upper.GetComponent<RigidBody>()!.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        var joint = lower.GetComponent<Joint>()!;
        float worst = 0;
        for (int i = 0; i < 250; i++)
        {
            e.Frame(0.02f);
            worst = MathF.Max(worst, joint.Error);
        }
        Assert.True(joint.IsBuilt);
        Assert.True(worst < 0.05f, $"joint opened {worst}");
        foreach (var o in new[] { upper, lower })
        {
            Assert.True(MathX.IsFinite(o.Transform.Position));
            Assert.InRange(o.Transform.Position.Y, 0f, 0.5f);
        }
    }

    [Fact]
    public void Wheel_pointer_touches_each_segment_once_as_it_passes()
    {
        SceneObject pointer = null!;
        var segments = new List<SceneObject>();
        var e = Load(s =>
        {
            var wheel = s.CreateObject("wheel");
            wheel.AddComponent<RigidBody2D>();
            for (int i = 0; i < 4; i++)
            {
                var seg = wheel.CreateChild("seg" + i, new Vector3(i * 2f, 0, 0));
                seg.Tag = i % 2 == 0 ? "Coins" : "Empty";
                // Segments 1.9 m wide at a spacing of 2 m leave gaps of 0.1 m. The pointer is 0.04
                // m across, so it fits in a gap and cannot touch two segments at once.
                seg.AddComponent<BoxCollider2D>().Size = new Vector2(1.9f, 1f);
                segments.Add(seg);
            }
            pointer = s.CreateObject("pointer");
            pointer.Transform.Position = new Vector3(-3, 0, 0);
            pointer.AddComponent<CircleCollider2D>().Radius = 0.02f;
        });
        var probe = pointer.AddComponent<PhysicsProbe>();
        var segProbe = segments[1].AddComponent<PhysicsProbe>();
        for (int i = 0; i < 120; i++)
        {
            // Goes from x = -3 to 9 in steps of 0.1 m, past the last segment's end at 6.95. The
            // pointer has no body and is moved by its transform alone; the wheel carries the
            // RigidBody2D.
            pointer.Transform.Position += new Vector3(0.1f, 0, 0);
            e.Frame(0.02f);
        }
        // Exactly four entries in path order: one for each segment, with no repeat while the
        // pointer stays inside it.
        Assert.Equal(new[] { "Coins", "Empty", "Coins", "Empty" }, probe.Contacts2D.Select(c => c.Tag));
        Assert.Same(pointer.GetComponent<Collider2D>(), Assert.Single(segProbe.Contacts2D));
    }
}
