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
public static class Vehicles
{
    public const float TankStopDistance = 25f;
    public const float TankSpeed = 4f;
    public const float HeliStopDistance = 30f;
    public const float HeliHoldDistance = 10f;
    public const float HeliSpeed = 7f;
    public const float CarSpeed = 6f;
    public const float WreckTime = 7f;

    static readonly Color TankGreen = Color.FromHex("#5b6b3a");
    static readonly Color TankDark = Color.FromHex("#3c4727");
    static readonly Color HeliGrey = Color.FromHex("#3d4a5c");
    static readonly Color Glass = Color.FromHex("#9fd3ef");
    static readonly Color Tyre = Color.FromHex("#1c1c1e");
    static readonly Color[] CarColours =
    {
        Color.FromHex("#e8c547"), Color.FromHex("#d9534f"), Color.FromHex("#5bc0de"),
        Color.FromHex("#f0f0f0"), Color.FromHex("#8e6cc4"), Color.FromHex("#5cb85c"),
    };

    static ModelPart M(string name, MeshKind shape, float x, float y, float z, float sx, float sy, float sz, Color c, string? parent = null) =>
        ModelPart.Mesh(name, shape, new Vector3(x, y, z), new Vector3(sx, sy, sz), c, parent);

    /// <summary>A tyre of a diameter and width: a joint that spins, with its rim and hub turned on their side.</summary>
    static IEnumerable<ModelPart> TyreRows(string name, Vector3 at, float diameter, float width) => new[]
    {
        ModelPart.Joint(name, at),
        M("Rim", MeshKind.Cylinder, 0f, 0f, 0f, diameter, width, diameter, Tyre, name).Turned(0f, 0f, 90f),
        M("Hub", MeshKind.Cylinder, 0f, 0f, 0f, diameter * 0.45f, width * 1.05f, diameter * 0.45f, Color.FromHex("#8d939b"), name).Turned(0f, 0f, 90f),
    };

    static readonly string[] TankTyres = Enumerable.Range(1, 6).Select(i => "Tyre " + i).ToArray();

    /// <summary>The tank: a hull (whose mesh turns black), skirts, a turret with hatch and barrel, six tyres.</summary>
    static readonly ModelPart[] TankTable = new[]
    {
        M("Hull", MeshKind.Cube, 0f, 0.95f, 0f, 3.2f, 1.0f, 5.2f, TankGreen),
        M("Skirt L", MeshKind.Cube, -1.65f, 0.55f, 0f, 0.2f, 0.7f, 5.0f, TankDark),
        M("Skirt R", MeshKind.Cube, 1.65f, 0.55f, 0f, 0.2f, 0.7f, 5.0f, TankDark),
        M("Turret", MeshKind.Cube, 0f, 1.85f, -0.3f, 2.1f, 0.8f, 2.4f, TankGreen * 0.88f),
        M("Hatch", MeshKind.Cylinder, 0f, 2.3f, -0.6f, 0.8f, 0.12f, 0.8f, TankDark),
        M("Barrel", MeshKind.Cylinder, 0f, 1.9f, 2.2f, 0.3f, 1.5f, 0.3f, TankDark).Turned(90f, 0f, 0f),
        ModelPart.Joint("Muzzle", new Vector3(0f, 1.9f, 3.9f)),
    }.Concat(Enumerable.Range(0, 6).SelectMany(i =>
        TyreRows(TankTyres[i], new Vector3(i % 2 == 0 ? -1.45f : 1.45f, 0.5f, -1.7f + (i / 2) * 1.7f), 0.9f, 0.5f))).ToArray();

    /// <summary>The parts a helicopter's wreck throws off, with the boxes they fly with.</summary>
    static readonly (string name, Vector3 box)[] HelicopterWings =
    {
        ("Rotor", new Vector3(7.5f, 0.1f, 0.4f)), ("Tail Fin", new Vector3(0.15f, 1.4f, 0.9f)),
        ("Pod L", new Vector3(0.4f, 0.4f, 1.6f)), ("Pod R", new Vector3(0.4f, 0.4f, 1.6f)),
    };

    /// <summary>The helicopter: a cabin (whose mesh turns black) with windscreen, tail, skids, a rotor that
    /// turns, a tail fin and two pods.</summary>
    static readonly ModelPart[] HelicopterTable =
    {
        M("Cabin", MeshKind.Sphere, 0f, 0f, 0f, 2.4f, 2.2f, 3.8f, HeliGrey),
        M("Windscreen", MeshKind.Sphere, 0f, 0.25f, 1.05f, 1.7f, 1.3f, 1.7f, Glass),
        M("Tail", MeshKind.Cube, 0f, 0.3f, -3.3f, 0.45f, 0.45f, 3.8f, HeliGrey),
        M("Skid L", MeshKind.Cube, -0.9f, -1.25f, 0f, 0.12f, 0.12f, 3.2f, Tyre),
        M("Skid R", MeshKind.Cube, 0.9f, -1.25f, 0f, 0.12f, 0.12f, 3.2f, Tyre),
        ModelPart.Joint("Muzzle", new Vector3(0f, -0.9f, 2.2f)),
        ModelPart.Joint("Rotor", new Vector3(0f, 1.3f, 0f)),
        M("Blade", MeshKind.Cube, 0f, 0f, 0f, 7.5f, 0.08f, 0.35f, Tyre, "Rotor"),
        M("Blade 2", MeshKind.Cube, 0f, 0f, 0f, 0.35f, 0.08f, 7.5f, Tyre, "Rotor"),
        M("Mast", MeshKind.Cylinder, 0f, -0.2f, 0f, 0.25f, 0.3f, 0.25f, HeliGrey, "Rotor"),
        ModelPart.Joint("Tail Fin", new Vector3(0f, 0.9f, -5.1f)),
        M("Fin", MeshKind.Cube, 0f, 0f, 0f, 0.15f, 1.4f, 0.9f, HeliGrey * 0.8f, "Tail Fin"),
        ModelPart.Joint("Pod L", new Vector3(-1.5f, -0.5f, 0.3f)),
        M("Pod", MeshKind.Cylinder, 0f, 0f, 0f, 0.4f, 0.8f, 0.4f, Tyre, "Pod L").Turned(90f, 0f, 0f),
        ModelPart.Joint("Pod R", new Vector3(1.5f, -0.5f, 0.3f)),
        M("Pod", MeshKind.Cylinder, 0f, 0f, 0f, 0.4f, 0.8f, 0.4f, Tyre, "Pod R").Turned(90f, 0f, 0f),
    };

    static readonly string[] CarTyres = { "Tyre 1", "Tyre 2", "Tyre 3", "Tyre 4" };

    /// <summary>A traffic car in a colour: body (whose mesh turns black), cabin with windows, lights, four tyres.</summary>
    static IEnumerable<ModelPart> CarTable(Color c) => new[]
    {
        M("Body", MeshKind.Cube, 0f, 0.7f, 0f, 1.9f, 0.7f, 4.2f, c),
        M("Cabin", MeshKind.Cube, 0f, 1.35f, -0.25f, 1.7f, 0.6f, 2.2f, c * 0.85f),
        M("Windows", MeshKind.Cube, 0f, 1.35f, -0.25f, 1.74f, 0.42f, 2.0f, Glass * 0.8f),
        M("Lights", MeshKind.Cube, 0f, 0.75f, 2.11f, 1.5f, 0.18f, 0.04f, Color.FromHex("#fff3c4")),
    }.Concat(Enumerable.Range(0, 4).SelectMany(i =>
        TyreRows(CarTyres[i], new Vector3(i % 2 == 0 ? -0.92f : 0.92f, 0.36f, i < 2 ? -1.35f : 1.35f), 0.72f, 0.32f)));

    /// <summary>The vehicle camera: inactive until a wreck switches it on; drawn over the main view.</summary>
    public static SceneObject BuildVehicleCamera(Scene scene)
    {
        var cam = scene.CreateObject("Vehicle Camera");
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 50f;
        c.Depth = 2f;
        c.Far = 400f;
        c.Viewport = new Vector4(0.68f, 0.14f, 0.3f, 0.3f);
        var follow = cam.AddComponent<SmoothFollow>();
        follow.distance = 14f;
        follow.height = 7f;
        cam.SetActive(false);
        return cam;
    }

    // ---- tank ----
    public static VehicleParts BuildTank(Transform parent, string name, Route route, SceneObject vehicleCam, Templates fx)
    {
        var root = Root(parent, name, route, GameTags.Tank, mass: 4f);
        root.AddComponent<BoxCollider>().Size = new Vector3(3.4f, 2.4f, 5.4f);
        root.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 1.2f, 0f);
        Wreck(root, big: true);
        var model = Model.Build(root, TankTable);
        var mark = model["Hull"].AddComponent<Change_Color>();
        mark.tank = true;
        var muzzle = model["Muzzle"];
        var tyres = TankTyres.Select(n => Wheel(model[n])).ToList();

        var agent = root.AddComponent<NavAgent>();
        agent.Speed = TankSpeed;
        agent.Radius = 2.5f;
        agent.CellSize = 1f;
        agent.StoppingDistance = 6f;
        agent.AngularSpeed = 90f;
        agent.AreaMask = GameLayers.World & ~(1 << GameLayers.Vehicle);
        Gun(root, muzzle.Transform, fx, look: 36f, attack: 22f, interval: 3f);
        var ai = root.AddComponent<TankAI>();
        ai.tyres = tyres.ToArray();
        ai.Body = model["Hull"].GetComponent<MeshRenderer>();
        ai.VehicleCam = vehicleCam;
        ai.pathrunnerStopDistance = TankStopDistance;
        ai.afterAttackDestroyTime = WreckTime;
        Path(root, route, TankSpeed);
        Marker(root, MinimapIcon.Tank, Color.FromHex("#9acd32"));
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
        var model = Model.Build(root, HelicopterTable);
        var mark = model["Cabin"].AddComponent<Change_Color>();
        var muzzle = model["Muzzle"];
        model["Rotor"].AddComponent<RotorSpin>();
        var wings = HelicopterWings.Select(w => Loose(model[w.name], w.box, mass: 1f).Transform).ToList();

        var body = root.GetComponent<RigidBody>()!;
        body.UseGravity = true;
        var rotorSound = root.GetComponent<AudioSource>()!;
        rotorSound.Clip = SoundBank.HelicopterRotor;
        rotorSound.Loop = true;
        rotorSound.PlayOnAwake = true;
        rotorSound.Volume = 0.35f;
        Gun(root, muzzle.Transform, fx, look: 34f, attack: 18f, interval: 2.8f);
        var ai = root.AddComponent<HeliAI>();
        ai.wings = wings.ToArray();
        ai.Body = model["Cabin"].GetComponent<MeshRenderer>();
        ai.VehicleCam = vehicleCam;
        ai.pathrunnerStopDistance = HeliStopDistance;
        ai.MimumMoveToPlayerDistance = HeliHoldDistance;
        ai.afterAttackDestroyTime = WreckTime;
        ai.destroySound = SoundBank.Explosion;
        ai.playerAttackSound = SoundBank.MetalClang;
        Path(root, route, HeliSpeed);
        Marker(root, MinimapIcon.Helicopter, Color.FromHex("#ff6f3c"));
        return new VehicleParts(root, ai, mark);
    }

    // ---- traffic car ----
    public static VehicleParts BuildCar(Transform parent, string name, Route route, int colour, SceneObject vehicleCam, Templates fx)
    {
        var root = Root(parent, name, route, GameTags.Traffic, mass: 3f);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.0f, 1.6f, 4.3f);
        box.Center = new Vector3(0f, 0.85f, 0f);
        Wreck(root, big: false);
        var model = Model.Build(root, CarTable(CarColours[colour % CarColours.Length]));
        var mark = model["Body"].AddComponent<Change_Color>();
        mark.car = true;
        var tyres = CarTyres.Select(n => Wheel(model[n])).ToList();
        var engine = root.GetComponent<AudioSource>()!;
        engine.Clip = SoundBank.Explosion;
        var ai = root.AddComponent<vehicle_Trafic>();
        ai.tyres = tyres.ToArray();
        ai.Body = model["Body"].GetComponent<MeshRenderer>();
        ai.VehicleCam = vehicleCam;
        ai.afterAttackDestroyTime = WreckTime;
        Path(root, route, CarSpeed);
        Marker(root, MinimapIcon.Car, Color.FromHex("#4fc3f7"));
        return new VehicleParts(root, ai, mark);
    }

    // ---- pieces ----
    static SceneObject Root(Transform parent, string name, Route route, string tag, float mass)
    {
        var root = parent.Owner.CreateChild(name);
        root.Tag = tag;
        root.Layer = GameLayers.Vehicle;
        var first = route.Waypoints.Length > 0 ? route.Waypoints[0] : route.Start + Vector3.UnitZ;
        var look = first - route.Start;
        look.Y = 0f;
        root.Transform.SetPositionAndRotation(route.Start, look.LengthSquared() > 1e-6f ? MathX.LookRotation(look, Vector3.UnitY) : Quaternion.Identity);
        var rb = root.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.IsKinematic = true;
        rb.AngularDrag = 0.5f;
        var a = root.AddComponent<AudioSource>();
        a.Clip = SoundBank.Explosion;
        a.SpatialBlend = 1f;
        a.MinDistance = 8f;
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
        w.SetActive(false);
    }

    /// <summary>A tyre: its own body, kinematic and sensing until the wreck launch throws it off.</summary>
    static Transform Wheel(SceneObject tyre)
    {
        var rim = tyre.Transform.GetChild(0).LocalScale;
        return Loose(tyre, new Vector3(rim.Y, rim.X, rim.Z), mass: 2.5f).Transform;
    }

    /// <summary>Gives a part its own kinematic body and a trigger box until it is thrown off.</summary>
    static SceneObject Loose(SceneObject part, Vector3 box, float mass)
    {
        part.Layer = GameLayers.Vehicle;
        var rb = part.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.IsKinematic = true;
        var col = part.AddComponent<BoxCollider>();
        col.Size = box;
        col.IsTrigger = true;
        return part;
    }

    static void Gun(SceneObject root, Transform muzzle, Templates fx, float look, float attack, float interval)
    {
        var gun = root.AddComponent<ShootingAI>();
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
        mover.Waypoints = route.Waypoints.ToList();
        mover.Loop = route.PingPong ? PathLoop.PingPong : PathLoop.Loop;
        mover.Speed = speed;
        mover.TurnSpeed = 120f;
        root.AddComponent<LateStart_PathRunner>().startTime = route.StartDelay;
    }

    static void Marker(SceneObject target, MinimapIcon icon, Color colour)
    {
        var m = target.CreateChild("Minimap Marker", new Vector3(0f, 0.1f, 0f)).AddComponent<MinimapMarker>();
        m.Icon = icon;
        m.Color = colour;
    }

    /// <summary>The helicopters' guns and the tanks' share the soldiers' bullets and flash; nothing is made per shot but the shot.</summary>
    public sealed record Templates(SceneObject Bullet, SceneObject MuzzleFlash);

    public static Templates TemplatesOf(Scene scene)
    {
        var s = Soldiers.TemplatesOf(scene);
        scene.Engine.Physics.IgnoreLayerCollision(GameLayers.Bullet, GameLayers.Vehicle);
        return new Templates(s.Bullet, s.MuzzleFlash);
    }
}

/// <summary>Turns a helicopter's rotor while the helicopter flies.</summary>
public class RotorSpin : Behaviour
{
    public float DegreesPerSecond = 900f;
    VehicleAI? vehicle;

    protected override void OnFirstFrame() => vehicle = GetComponentInParent<VehicleAI>();

    protected override void OnFrame()
    {
        if (vehicle != null && !vehicle.Enabled) return;
        Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime, Space.Self);
    }
}
