/*
 * Assembles tanks, helicopters and traffic cars from the part tables and a Route, and returns a
 * VehicleParts for each. The builders share one path: Root makes the posed kinematic body, Wreck
 * adds the switched-off effect, Model.Build hangs the meshes, then come the loose parts, the AI,
 * the sounds and Path. Wreck must run before anything else adds a child, because its effect has to
 * be the first one. TemplatesOf and BuildVehicleCamera come before the builders, which take their
 * results as arguments.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>What a built vehicle offers its district: the object the level controller switches on.</summary>
public sealed record VehicleParts(SceneObject Root, VehicleAI AI, Change_Color Mark);

/// <summary>
/// The vehicles of the gameplay districts, built from primitives: tanks (hull, turret with barrel, tyres
/// that spin and fly off), helicopters (body, tail, turning rotor, parts thrown off), traffic cars in
/// several colours, each with its wreck effect (smoke, fire and a bang, built once and switched on),
/// and the vehicle camera that shows a wreck in a corner of the screen.
/// </summary>
public static partial class Vehicles
{
    /// <summary>
    /// Each stop distance lies between the two gun ranges set in its builder: 22 &lt; 25 &lt; 36
    /// for the tank and 18 &lt; 30 &lt; 34 for the helicopter. Check the Gun call when changing
    /// either.
    /// </summary>
    public const float TankStopDistance = 25f;
    public const float TankSpeed = 4f;
    public const float HeliStopDistance = 30f;
    public const float HeliHoldDistance = 10f;
    public const float HeliSpeed = 7f;
    public const float CarSpeed = 6f;
    public const float WreckTime = 7f;

    static readonly Color[] CarColours =
    {
        Color.FromHex("#e8c547"), Color.FromHex("#d9534f"), Color.FromHex("#5bc0de"),
        Color.FromHex("#f0f0f0"), Color.FromHex("#8e6cc4"), Color.FromHex("#5cb85c"),
    };

    /// <summary>The vehicle camera: inactive until a wreck switches it on; drawn over the main view.</summary>
    public static SceneObject BuildVehicleCamera(Scene scene)
    {
        var cam = scene.CreateObject("Vehicle Camera");
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 50f;
        c.Depth = 2f;
        c.Far = 400f;
        c.Viewport = new Vector4(0.5f, 0.1f, 0.3f, 0.3f);
        var follow = cam.AddComponent<SmoothFollow>();
        follow.distance = 14f;
        follow.height = 7f;
        // Switched off only once it is fully set up. The builders store this object as the AI's
        // VehicleCam, so a wreck can reach it while it is inactive.
        cam.SetActive(false);
        return cam;
    }

    // ---- tank ----
    public static VehicleParts BuildTank(Transform parent, string name, Route route, SceneObject vehicleCam, Templates fx)
    {
        var root = Root(parent, name, route, GameTags.Tank, mass: 4f);
        root.AddComponent<BoxCollider>().Size = new Vector3(3.4f, 2.4f, 5.4f);
        // Half the box's height, so its underside is at y = 0: the tank's origin is on the ground,
        // where its route's points lie.
        root.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 1.2f, 0f);
        Wreck(root, big: true);
        var model = Model.Build(root, TankModel);
        // Parts are found by their names in the table, so renaming "Hull" or "Muzzle" there means
        // changing it here too.
        var hull = model["Hull"];
        var mark = hull.AddComponent<Change_Color>();
        mark.tank = true;
        var muzzle = model["Muzzle"];
        var tyres = Wheels(root, TankWheels);

        var agent = root.AddComponent<NavAgent>();
        // The same speed goes to the path mover below, so the tank is as fast under the agent as
        // on its patrol.
        agent.Speed = TankSpeed;
        agent.Radius = 2.5f;
        agent.CellSize = 1f;
        agent.StoppingDistance = 6f;
        agent.AngularSpeed = 90f;
        // World is a layer mask; clearing the vehicle layer's bit keeps this tank's own body and
        // its tyres, which are on that layer, out of what the agent considers.
        agent.AreaMask = GameLayers.World & ~(1 << GameLayers.Vehicle);
        Gun(root, muzzle.Transform, fx, look: 36f, attack: 22f, interval: 3f);
        var ai = root.AddComponent<TankAI>();
        Engine(root, ai, SoundBank.TankEngine, 0.45f);
        ai.tyres = tyres;
        ai.Body = hull.GetComponent<MeshRenderer>();
        ai.VehicleCam = vehicleCam;
        ai.pathrunnerStopDistance = TankStopDistance;
        ai.afterAttackDestroyTime = WreckTime;
        Path(root, route, TankSpeed);
        MinimapIcons.Mark(root, MinimapIcon.Tank);
        return new VehicleParts(root, ai, mark);
    }

    // ---- helicopter ----
    public static VehicleParts BuildHelicopter(Transform parent, string name, Route route, SceneObject vehicleCam, Templates fx)
    {
        var root = Root(parent, name, route, "Untagged", mass: 3f);
        // A sensing box while it flies (it passes over roofs and through nothing); solid once marked destroyed.
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.6f, 2.4f, 7.5f);
        box.Center = new Vector3(0f, 0f, -1.2f);
        box.IsTrigger = true;
        Wreck(root, big: true);
        var model = Model.Build(root, HelicopterModel);
        var cabin = model["Cabin"];
        var mark = cabin.AddComponent<Change_Color>();
        var muzzle = model["Muzzle"];

        // What the wreck throws off: the rotor (which spins while it flies), the tail fin and the pods.
        var wings = new List<Transform>();
        foreach (var piece in HelicopterLoosePieces)
        {
            // The pieces are children of the root, so they travel with it, yet each has a body of
            // its own that can be let go separately.
            var o = Loose(root, piece.Name, piece.Position, piece.Box, mass: 1f);
            Model.Build(o, piece.Parts);
            // Matched by the table's name: a renamed rotor would still be built and thrown off,
            // but would not spin.
            if (piece.Name == "Rotor") o.AddComponent<RotorSpin>();
            wings.Add(o.Transform);
        }

        var body = root.GetComponent<RigidBody>()!;
        // Has no effect while the body is kinematic; it makes the helicopter fall once that is
        // lifted.
        body.UseGravity = true;
        // Takes over the source Root made for the crunch, replacing its clip with the rotor loop.
        // That is why the AI is given the wreck sound separately below, and why no Engine child is
        // added.
        var rotorSound = root.GetComponent<AudioSource>()!;
        rotorSound.Clip = SoundBank.HelicopterRotor;
        rotorSound.Loop = true;
        rotorSound.PlayOnAwake = true;
        rotorSound.Volume = 0.35f;
        Gun(root, muzzle.Transform, fx, look: 34f, attack: 18f, interval: 2.8f);
        var ai = root.AddComponent<HeliAI>();
        ai.wings = wings.ToArray();
        ai.Body = cabin.GetComponent<MeshRenderer>();
        ai.VehicleCam = vehicleCam;
        ai.pathrunnerStopDistance = HeliStopDistance;
        ai.MimumMoveToPlayerDistance = HeliHoldDistance;
        ai.afterAttackDestroyTime = WreckTime;
        ai.destroySound = SoundBank.Wreck;
        ai.playerAttackSound = SoundBank.MetalClang;
        Path(root, route, HeliSpeed);
        MinimapIcons.Mark(root, MinimapIcon.Helicopter);
        return new VehicleParts(root, ai, mark);
    }

    // ---- traffic car ----
    public static VehicleParts BuildCar(Transform parent, string name, Route route, int colour, SceneObject vehicleCam, Templates fx)
    {
        var root = Root(parent, name, route, GameTags.Traffic, mass: 3f);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.0f, 1.6f, 4.3f);
        // Leaves the underside at 0.85 - 0.8 = 0.05, just clear of the road.
        box.Center = new Vector3(0f, 0.85f, 0f);
        Wreck(root, big: false);
        // Wraps round the paints: with six of them, 7 gives entry 1. The index must not be
        // negative, since % keeps the sign and the lookup would throw.
        var c = CarColours[colour % CarColours.Length];
        var body = Model.Build(root, CarModel(c))["Body"];
        var mark = body.AddComponent<Change_Color>();
        mark.car = true;
        var tyres = Wheels(root, CarWheels);
        var ai = root.AddComponent<vehicle_Trafic>();
        Engine(root, ai, SoundBank.EngineHum, 0.3f);
        ai.tyres = tyres;
        ai.Body = body.GetComponent<MeshRenderer>();
        ai.VehicleCam = vehicleCam;
        ai.afterAttackDestroyTime = WreckTime;
        Path(root, route, CarSpeed);
        MinimapIcons.Mark(root, MinimapIcon.Car);
        return new VehicleParts(root, ai, mark);
    }

    // ---- pieces ----
    /// <summary>The engine's loop on a child of its own, rising with speed until the vehicle is destroyed.</summary>
    static void Engine(SceneObject root, VehicleAI ai, AudioClip clip, float volume)
    {
        // A separate source, because the root's own holds the crunch. The AI must exist before
        // this is called, as the sound follows it.
        var o = root.CreateChild("Engine Sound");
        var a = o.AddComponent<AudioSource>();
        a.Clip = clip;
        a.Loop = true;
        a.Volume = volume;
        a.SpatialBlend = 1f;
        a.MinDistance = 6f;
        a.PlayOnAwake = true;
        var e = o.AddComponent<EngineSound>();
        e.Source = a;
        e.Vehicle = ai;
    }

    static SceneObject Root(Transform parent, string name, Route route, string tag, float mass)
    {
        var root = parent.Owner.CreateChild(name);
        root.Tag = tag;
        root.Layer = GameLayers.Vehicle;
        // With no waypoints the vehicle faces +Z from its start.
        var first = route.Waypoints.Length > 0 ? route.Waypoints[0] : route.Start + Vector3.UnitZ;
        var look = first - route.Start;
        // Flattened so the vehicle stands level even if the waypoint is higher or lower. A start
        // on top of the first waypoint leaves no direction, and the check below then uses no
        // rotation. A helicopter starting at (20, 20, -40) for (0, 20, -40) looks along (-20, 0,
        // 0).
        look.Y = 0f;
        root.Transform.SetPositionAndRotation(route.Start, look.LengthSquared() > 1e-6f ? MathX.LookRotation(look, Vector3.UnitY) : Quaternion.Identity);
        var rb = root.AddComponent<RigidBody>();
        rb.Mass = mass;
        // The path moves the vehicle, not the solver; mass and drag only matter once the body is
        // set loose.
        rb.IsKinematic = true;
        rb.AngularDrag = 0.5f;
        // The crunch of the hammer's hit; the wreck's own effect brings the bang.
        var a = root.AddComponent<AudioSource>();
        a.Clip = SoundBank.Wreck;
        a.SpatialBlend = 1f;
        a.MinDistance = 8f;
        root.AddComponent<ImpactSound>().Clip = SoundBank.Wreck;
        return root;
    }

    /// <summary>The first child: smoke, fire and a bang, off until the wreck switches it on.</summary>
    static void Wreck(SceneObject root, bool big)
    {
        var w = root.CreateChild("Wreck Fx", new Vector3(0f, big ? 1.8f : 1.2f, 0f));
        var smoke = w.AddComponent<ParticleEmitter>();
        smoke.Looping = true;
        smoke.Rate = big ? 14f : 9f;
        smoke.Lifetime = 2.4f;
        smoke.LifetimeVariation = 0.4f;
        smoke.StartSpeed = 2.2f;
        smoke.SpeedVariation = 0.4f;
        smoke.StartSize = big ? 0.9f : 0.6f;
        smoke.EndSizeScale = 3f;
        smoke.ConeAngle = 18f;
        smoke.GravityModifier = -0.15f;
        smoke.StartColor = Color.FromHex("#3b3b3b").WithAlpha(0.85f);
        smoke.EndColor = Color.FromHex("#7a7a7a").WithAlpha(0f);
        // Leaves room for the steady count, rate times lifetime: 14 * 2.4 is about 34 for a big
        // wreck. Raising either means checking this cap.
        smoke.MaxParticles = 48;
        var fire = w.CreateChild("Fire").AddComponent<ParticleEmitter>();
        fire.Looping = true;
        fire.Rate = 22f;
        fire.Lifetime = 0.6f;
        fire.StartSpeed = 2.5f;
        fire.SpeedVariation = 0.5f;
        fire.StartSize = big ? 0.7f : 0.5f;
        fire.EndSizeScale = 0.3f;
        fire.ConeAngle = 25f;
        fire.StartColor = Color.FromHex("#ffd45a");
        fire.EndColor = Color.FromHex("#ff4a1c").WithAlpha(0f);
        fire.Additive = true;
        fire.MaxParticles = 24;
        var bang = w.CreateChild("Bang").AddComponent<ParticleEmitter>();
        bang.Looping = false;
        bang.Duration = 0.1f;
        // 400 a second for 0.1 seconds makes 40 particles, exactly the cap below, so the burst
        // comes out nearly at once.
        bang.Rate = 400f;
        bang.Shape = EmitterShape.Sphere;
        bang.Lifetime = 0.7f;
        bang.StartSpeed = big ? 9f : 6f;
        bang.SpeedVariation = 0.5f;
        bang.StartSize = 0.5f;
        bang.EndSizeScale = 2.5f;
        bang.Drag = 2.5f;
        bang.StartColor = Color.FromHex("#fff0a0");
        bang.EndColor = Color.FromHex("#ff5a1c").WithAlpha(0f);
        bang.Additive = true;
        bang.MaxParticles = 40;
        var sound = w.AddComponent<AudioSource>();
        sound.Clip = SoundBank.Explosion;
        sound.SpatialBlend = 1f;
        sound.MinDistance = 10f;
        sound.PlayOnAwake = true;
        // Must stay in this method: left active, the looping smoke and the explosion sound would
        // start with the vehicle instead of with its wreck.
        w.SetActive(false);
    }

    /// <summary>Tyres: each its own body, kinematic and sensing until the wreck launch throws it off.</summary>
    static Transform[] Wheels(SceneObject root, WheelSet set)
    {
        // Keeps the order of the set's positions, so tyres[0] is "Tyre 1".
        var tyres = new Transform[set.Positions.Length];
        for (int i = 0; i < tyres.Length; i++)
        {
            // The axle runs along x, matching the turned cylinder of WheelModel, so width comes
            // first: a tank tyre's box is 0.5 by 0.9 by 0.9.
            var t = Loose(root, "Tyre " + (i + 1), set.Positions[i], new Vector3(set.Width, set.Diameter, set.Diameter), mass: 2.5f);
            Model.Build(t, WheelModel(set.Diameter, set.Width));
            tyres[i] = t.Transform;
        }
        return tyres;
    }

    /// <summary>A part with its own kinematic body and a trigger box until it is thrown off.</summary>
    static SceneObject Loose(SceneObject root, string name, Vector3 at, Vector3 box, float mass)
    {
        var part = root.CreateChild(name, at);
        part.Layer = GameLayers.Vehicle;
        var rb = part.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.IsKinematic = true;
        var col = part.AddComponent<BoxCollider>();
        col.Size = box;
        // As a trigger the part cannot push against the vehicle's own box, which it overlaps or
        // touches while attached.
        col.IsTrigger = true;
        return part;
    }

    static void Gun(SceneObject root, Transform muzzle, Templates fx, float look, float attack, float interval)
    {
        var gun = root.AddComponent<ShootingAI>();
        // These are the shared templates themselves, not copies, so a change to one shows in the
        // shots of every gun built from it.
        gun.projectile = fx.Bullet.Transform;
        gun.shootParticle = fx.MuzzleFlash.Transform;
        gun.bulletRef = muzzle;
        gun.bulletSpeed = Soldiers.BulletSpeed;
        gun.maximumLookDistance = look;
        gun.maximumAttackDistance = attack;
        gun.shotInterval = interval;
    }

    static void Path(SceneObject root, Route route, float speed)
    {
        var mover = root.AddComponent<PathMover>();
        // A list of its own for each mover, because the route's array may belong to the static
        // tables that other districts read too.
        mover.Waypoints = route.Waypoints.ToList();
        mover.Loop = route.PingPong ? PathLoop.PingPong : PathLoop.Loop;
        mover.Speed = speed;
        mover.TurnSpeed = 120f;
        // Hands over the route's delay, which differs between routes so that vehicles do not all
        // set off together.
        root.AddComponent<LateStart_PathRunner>().startTime = route.StartDelay;
    }

    /// <summary>The helicopters' guns and the tanks' share the soldiers' bullets and flash; nothing is made per shot but the shot.</summary>
    public sealed record Templates(SceneObject Bullet, SceneObject MuzzleFlash);

    public static Templates TemplatesOf(Scene scene)
    {
        var s = Soldiers.TemplatesOf(scene);
        // Applies to the whole physics world and to both layers, so soldiers' bullets pass through
        // vehicles as well. The helicopter needs it: its muzzle at (0, -0.9, 2.2) lies inside its
        // own box, which reaches z = 2.55.
        scene.Engine.Physics.IgnoreLayerCollision(GameLayers.Bullet, GameLayers.Vehicle);
        return new Templates(s.Bullet, s.MuzzleFlash);
    }
}
