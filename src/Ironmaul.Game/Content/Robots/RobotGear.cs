/*
 * Assembles the hero's weapons as scene objects: physics body, colliders, damage, effects and
 * finally the visible model from the part tables. Hammer and axe are returned for the caller to
 * place, while the hook is attached to the hero and the left hand here. Both striking weapons
 * start kinematic with their colliders off, so they do no harm until other code switches them on.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>The hero's weapons: the hammer in the right hand, the axe in the left, the grappling hook on the left wrist.</summary>
public static partial class Robots
{
    /// <summary>
    /// The hammer has two colliders for two uses: a trigger on the hammer itself for swings and a
    /// solid box on a child for the throw. Each has its own damageGiver with the same damage and
    /// spark.
    /// </summary>
    static SceneObject BuildHammer(Scene scene, RobotDesign design)
    {
        var hammer = scene.CreateObject("Hammer");
        hammer.Tag = GameTags.Hammer;
        hammer.Layer = GameLayers.Hammer;
        var rb = hammer.AddComponent<RigidBody>();
        // Mass and drag have no effect while the body is kinematic; they count once it is released
        // to fly.
        rb.Mass = HammerMass;
        rb.Drag = HammerDrag;
        rb.AngularDrag = 2f;
        rb.UseGravity = false;
        rb.IsKinematic = true;
        var col = hammer.AddComponent<MeshCollider>();
        col.Boxes = new List<(Vector3, Vector3)>
        {
            (new Vector3(0f, 0.36f, 0f), new Vector3(0.1f, 0.84f, 0.1f)),
            (new Vector3(0f, 0.82f, 0f), new Vector3(0.56f, 0.32f, 0.32f)),
        };
        // A sensing volume in the hand: the soldiers' limbs are kinematic and only notice a trigger.
        col.IsTrigger = true;
        col.Enabled = false;
        var spark = SparkTemplate(scene);
        var giver = hammer.AddComponent<damageGiver>();
        giver.DamageToGive = HammerDamage;
        giver.HitFx = spark;
        hammer.AddComponent<MeleeWeapon>();
        // A solid head for the flight, so a thrown hammer stops at walls and knocks into what it meets.
        var flight = hammer.CreateChild("Hammer Flight", new Vector3(0f, 0.82f, 0f));
        flight.Tag = GameTags.Hammer;
        flight.Layer = GameLayers.Hammer;
        var head = flight.AddComponent<BoxCollider>();
        // Same size and height as the second box of the swing collider, so a change to the head
        // belongs in both.
        head.Size = new Vector3(0.56f, 0.32f, 0.32f);
        head.Enabled = false;
        var flightGiver = flight.AddComponent<damageGiver>();
        flightGiver.DamageToGive = HammerDamage;
        flightGiver.HitFx = spark;
        var flightFx = hammer.AddComponent<HammerFlight>();
        flightFx.solid = head;
        flightFx.WallMask = GameLayers.World;
        // A bright streak behind the flying head, so the throw reads at a glance.
        var trail = flight.AddComponent<LineRenderer>();
        trail.StartWidth = 0.22f;
        trail.EndWidth = 0.02f;
        trail.StartColor = Color.FromHex("#fff3b0");
        trail.EndColor = Color.FromHex("#ffb238").WithAlpha(0f);
        // With no points the streak is not drawn while the hammer is held.
        trail.PositionCount = 0;
        flightFx.trail = trail;
        Model.Build(hammer, design.Hammer);
        return hammer;
    }

    static SceneObject BuildAxe(Scene scene, RobotPaint paint)
    {
        var axe = scene.CreateObject("Axe");
        // The axe shares the hammer's tag and layer, so checks on either treat both weapons alike.
        axe.Tag = GameTags.Hammer;
        axe.Layer = GameLayers.Hammer;
        var rb = axe.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var col = axe.AddComponent<MeshCollider>();
        col.Boxes = new List<(Vector3, Vector3)> { (new Vector3(0f, 0.3f, 0f), new Vector3(0.3f, 0.7f, 0.1f)) };
        col.IsTrigger = true;
        col.Enabled = false;
        axe.AddComponent<damageGiver>().DamageToGive = AxeDamage;
        Model.Build(axe, Axe(paint));
        return axe;
    }

    /// <summary>
    /// The hook hangs from the hand and follows the arm, but its aim point and handler are children
    /// of the hero, so arm animation does not swing the aim.
    /// </summary>
    static void BuildHook(SceneObject hero, Transform handL)
    {
        var rope = hero.Scene.CreateObject("Grapple Hook");
        rope.Layer = GameLayers.Hammer;
        var rb = rope.AddComponent<RigidBody>();
        rb.Mass = 1f;
        rb.IsKinematic = true;
        rope.AddComponent<SphereCollider>().Radius = 0.15f;
        Model.Build(rope, Hook);
        rope.Transform.SetParent(handL, false);
        // Set after parenting, so the offset is measured from the hand.
        rope.Transform.LocalPosition = new Vector3(0f, 0.05f, -0.12f);

        var shoot = hero.CreateChild("Hook Aim", new Vector3(-0.4f, 1.6f, 0.4f));
        shoot.Transform.LocalRotation = MathX.Euler(-20f, 0f, 0f);
        var handler = hero.CreateChild("Grappling Hook").AddComponent<WeaponHandler>();
        handler.RopeObj = rope.Transform;
        handler.ShootPoint = shoot.Transform;

        var line = handler.Owner.AddComponent<LineRenderer>();
        line.Width = 0.04f;
        line.Color = Color.FromHex("#2b2b2b");
        line.PositionCount = 0;
        var drawer = handler.Owner.AddComponent<HookRope>();
        // The drawer gets the handler, the hand and the line, the three things it needs to draw
        // the rope.
        drawer.hook = handler;
        drawer.hand = handL;
        drawer.line = line;
    }
}
