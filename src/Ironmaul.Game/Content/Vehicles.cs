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
        var hull = Shapes.Part(root.Transform, "Hull", MeshKind.Cube, new Vector3(0f, 0.95f, 0f), new Vector3(3.2f, 1.0f, 5.2f), TankGreen);
        var mark = hull.AddComponent<Change_Color>();
        mark.tank = true;
        Shapes.Part(root.Transform, "Skirt L", MeshKind.Cube, new Vector3(-1.65f, 0.55f, 0f), new Vector3(0.2f, 0.7f, 5.0f), TankDark);
        Shapes.Part(root.Transform, "Skirt R", MeshKind.Cube, new Vector3(1.65f, 0.55f, 0f), new Vector3(0.2f, 0.7f, 5.0f), TankDark);
        Shapes.Part(root.Transform, "Turret", MeshKind.Cube, new Vector3(0f, 1.85f, -0.3f), new Vector3(2.1f, 0.8f, 2.4f), TankGreen * 0.88f);
        Shapes.Part(root.Transform, "Hatch", MeshKind.Cylinder, new Vector3(0f, 2.3f, -0.6f), new Vector3(0.8f, 0.12f, 0.8f), TankDark);
        Shapes.Part(root.Transform, "Barrel", MeshKind.Cylinder, new Vector3(0f, 1.9f, 2.2f), new Vector3(0.3f, 1.5f, 0.3f), TankDark)
            .Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var muzzle = root.CreateChild("Muzzle", new Vector3(0f, 1.9f, 3.9f));
        var tyres = new List<Transform>();
        for (int i = 0; i < 6; i++)
        {
            float x = i % 2 == 0 ? -1.45f : 1.45f;
            float z = -1.7f + (i / 2) * 1.7f;
            tyres.Add(Wheel(root, "Tyre " + (i + 1), new Vector3(x, 0.5f, z), 0.9f, 0.5f));
        }

        var agent = root.AddComponent<NavAgent>();
        agent.Speed = TankSpeed;
        agent.Radius = 2.5f;
        agent.CellSize = 1f;
        agent.StoppingDistance = 6f;
        agent.AngularSpeed = 90f;
        agent.AreaMask = GameLayers.World & ~(1 << GameLayers.Vehicle);
        Gun(root, muzzle.Transform, fx, look: 36f, attack: 22f, interval: 2.2f);
        var ai = root.AddComponent<TankAI>();
        ai.tyres = tyres.ToArray();
        ai.Body = hull.GetComponent<MeshRenderer>();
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
        var cabin = Shapes.Part(root.Transform, "Cabin", MeshKind.Sphere, Vector3.Zero, new Vector3(2.4f, 2.2f, 3.8f), HeliGrey);
        var mark = cabin.AddComponent<Change_Color>();
        Shapes.Part(root.Transform, "Windscreen", MeshKind.Sphere, new Vector3(0f, 0.25f, 1.05f), new Vector3(1.7f, 1.3f, 1.7f), Glass);
        Shapes.Part(root.Transform, "Tail", MeshKind.Cube, new Vector3(0f, 0.3f, -3.3f), new Vector3(0.45f, 0.45f, 3.8f), HeliGrey);
        Shapes.Part(root.Transform, "Skid L", MeshKind.Cube, new Vector3(-0.9f, -1.25f, 0f), new Vector3(0.12f, 0.12f, 3.2f), Tyre);
        Shapes.Part(root.Transform, "Skid R", MeshKind.Cube, new Vector3(0.9f, -1.25f, 0f), new Vector3(0.12f, 0.12f, 3.2f), Tyre);
        var muzzle = root.CreateChild("Muzzle", new Vector3(0f, -0.9f, 2.2f));

        var wings = new List<Transform>();
        var rotor = Loose(root, "Rotor", new Vector3(0f, 1.3f, 0f), new Vector3(7.5f, 0.1f, 0.4f), mass: 1f);
        Shapes.Part(rotor.Transform, "Blade", MeshKind.Cube, Vector3.Zero, new Vector3(7.5f, 0.08f, 0.35f), Tyre);
        Shapes.Part(rotor.Transform, "Blade 2", MeshKind.Cube, Vector3.Zero, new Vector3(0.35f, 0.08f, 7.5f), Tyre);
        Shapes.Part(rotor.Transform, "Mast", MeshKind.Cylinder, new Vector3(0f, -0.2f, 0f), new Vector3(0.25f, 0.3f, 0.25f), HeliGrey);
        rotor.AddComponent<RotorSpin>();
        wings.Add(rotor.Transform);
        var fin = Loose(root, "Tail Fin", new Vector3(0f, 0.9f, -5.1f), new Vector3(0.15f, 1.4f, 0.9f), mass: 1f);
        Shapes.Part(fin.Transform, "Fin", MeshKind.Cube, Vector3.Zero, new Vector3(0.15f, 1.4f, 0.9f), HeliGrey * 0.8f);
        wings.Add(fin.Transform);
        foreach (var side in new[] { -1f, 1f })
        {
            var pod = Loose(root, side < 0 ? "Pod L" : "Pod R", new Vector3(1.5f * side, -0.5f, 0.3f), new Vector3(0.4f, 0.4f, 1.6f), mass: 1f);
            Shapes.Part(pod.Transform, "Pod", MeshKind.Cylinder, Vector3.Zero, new Vector3(0.4f, 0.8f, 0.4f), Tyre).Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            wings.Add(pod.Transform);
        }

        var body = root.GetComponent<RigidBody>()!;
        body.UseGravity = true;
        var rotorSound = root.GetComponent<AudioSource>()!;
        rotorSound.Clip = SoundBank.HelicopterRotor;
        rotorSound.Loop = true;
        rotorSound.PlayOnAwake = true;
        rotorSound.Volume = 0.35f;
        Gun(root, muzzle.Transform, fx, look: 34f, attack: 18f, interval: 1.8f);
        var ai = root.AddComponent<HeliAI>();
        ai.wings = wings.ToArray();
        ai.Body = cabin.GetComponent<MeshRenderer>();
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
        var c = CarColours[colour % CarColours.Length];
        var body = Shapes.Part(root.Transform, "Body", MeshKind.Cube, new Vector3(0f, 0.7f, 0f), new Vector3(1.9f, 0.7f, 4.2f), c);
        var mark = body.AddComponent<Change_Color>();
        mark.car = true;
        Shapes.Part(root.Transform, "Cabin", MeshKind.Cube, new Vector3(0f, 1.35f, -0.25f), new Vector3(1.7f, 0.6f, 2.2f), c * 0.85f);
        Shapes.Part(root.Transform, "Windows", MeshKind.Cube, new Vector3(0f, 1.35f, -0.25f), new Vector3(1.74f, 0.42f, 2.0f), Glass * 0.8f);
        Shapes.Part(root.Transform, "Lights", MeshKind.Cube, new Vector3(0f, 0.75f, 2.11f), new Vector3(1.5f, 0.18f, 0.04f), Color.FromHex("#fff3c4"));
        var tyres = new List<Transform>();
        int n = 0;
        foreach (var z in new[] { -1.35f, 1.35f })
            foreach (var x in new[] { -0.92f, 0.92f })
                tyres.Add(Wheel(root, "Tyre " + ++n, new Vector3(x, 0.36f, z), 0.72f, 0.32f));
        var engine = root.GetComponent<AudioSource>()!;
        engine.Clip = SoundBank.Explosion;
        var ai = root.AddComponent<vehicle_Trafic>();
        ai.tyres = tyres.ToArray();
        ai.Body = body.GetComponent<MeshRenderer>();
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
    static Transform Wheel(SceneObject root, string name, Vector3 at, float diameter, float width)
    {
        var t = Loose(root, name, at, new Vector3(width, diameter, diameter), mass: 2.5f);
        Shapes.Part(t.Transform, "Rim", MeshKind.Cylinder, Vector3.Zero, new Vector3(diameter, width, diameter), Tyre)
            .Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Shapes.Part(t.Transform, "Hub", MeshKind.Cylinder, Vector3.Zero, new Vector3(diameter * 0.45f, width * 1.05f, diameter * 0.45f), Color.FromHex("#8d939b"))
            .Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        return t.Transform;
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
