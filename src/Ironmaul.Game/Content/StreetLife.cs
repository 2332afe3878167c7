/*
 * Decorates a finished district with small moving props, all hung from one "Street Life" object.
 * Build finds roof units, buildings and lawns by object name, so it has to run after they exist,
 * and takes the street lamps from the city's own list. Props are assembled from static part
 * tables, and their moving joints are then looked up by name to receive a rotator. Lights are
 * driven by animation events instead, and the tram or sweeper by a path mover with a delayed
 * start. The harbour plan gets windmills and the sweeper; the other plans get the tram.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// What makes a district feel lived in, added after its streets and buildings stand: fans turning on
/// roof units, spinning signs and windmills in the parks, red aircraft lights blinking out of step on
/// the tallest towers, a few street lights in each group flickering at night, and a tram or a street
/// sweeper that sets off along its street a few seconds after the scene starts.
/// </summary>
public static class StreetLife
{
    /// <summary>
    /// Names both the clip and the state in FlickerController, as BlinkState does in
    /// BlinkController.
    /// </summary>
    public const string FlickerState = "Flicker";
    public const string BlinkState = "Blink";
    /// <summary>
    /// An upper limit: a district with fewer roof units simply gets fewer fans.
    /// </summary>
    const int FansPerDistrict = 10;
    const int LitTowers = 8;
    const int LampsPerGroup = 6;
    /// <summary>
    /// FlickerGroups takes every second lamp of a run, so the last index used is (3 - 1) * 2 = 4,
    /// which must stay below LampsPerGroup. A fourth lamp would be number 6, the first of the next
    /// run or past the end of the list.
    /// </summary>
    const int FlickeringPerGroup = 3;

    /// <summary>
    /// These colours must stay above the part tables. Static fields are initialised in textual
    /// order, so a table placed earlier would read them while still unset.
    /// </summary>
    static readonly Color Steel = Color.FromHex("#8c939b");
    static readonly Color Dark = Color.FromHex("#3d4148");
    static readonly Color Sailcloth = Color.FromHex("#fafafa");
    static readonly Color Stripe = Color.FromHex("#fdfdfd");

    // ---- the props as part tables ----
    static readonly ModelPart[] Fan =
    {
        ModelPart.Mesh("Hub", MeshKind.Cylinder, Vector3.Zero, new(0.35f, 0.2f, 0.35f), Dark),
        ModelPart.Mesh("Blade", MeshKind.Cube, new(0f, 0.05f, 0f), new(2.2f, 0.05f, 0.3f), Steel),
        ModelPart.Mesh("Blade", MeshKind.Cube, new(0f, 0.05f, 0f), new(0.3f, 0.05f, 2.2f), Steel),
    };

    /// <summary>A pole and a board that turns on top of it ("Sign").</summary>
    static ModelPart[] SignParts(Color board) =>
    [
        ModelPart.Mesh("Pole", MeshKind.Cylinder, new(0f, 2.5f, 0f), new(0.2f, 5f, 0.2f), Dark),
        ModelPart.Joint("Sign", new(0f, 5.6f, 0f)),
        ModelPart.Mesh("Board", MeshKind.Cube, Vector3.Zero, new(2.6f, 1.3f, 0.2f), board, "Sign"),
        ModelPart.Mesh("Stripe", MeshKind.Cube, new(0f, 0f, 0.11f), new(2.2f, 0.3f, 0.02f), Stripe, "Sign"),
        ModelPart.Mesh("Stripe", MeshKind.Cube, new(0f, 0f, -0.11f), new(2.2f, 0.3f, 0.02f), Stripe, "Sign"),
    ];

    /// <summary>A solid tower, its cap, and the sails ("Sails") on the south face.</summary>
    static readonly ModelPart[] WindmillParts =
    {
        ModelPart.Mesh("Tower", MeshKind.Cube, new(0f, 3.5f, 0f), new(1.6f, 7f, 1.6f), Color.FromHex("#f2ead8")) with { CastsShadow = true, Collider = PartCollider.Fitted },
        ModelPart.Mesh("Cap", MeshKind.Cone, new(0f, 7.6f, 0f), new(2.2f, 1.2f, 2.2f), Color.FromHex("#a0522d")),
        ModelPart.Joint("Sails", new(0f, 6.6f, -1f)),
        ModelPart.Mesh("Hub", MeshKind.Sphere, Vector3.Zero, new(0.5f, 0.5f, 0.5f), Dark, "Sails"),
        ModelPart.Mesh("Sail", MeshKind.Cube, Vector3.Zero, new(0.5f, 7f, 0.08f), Sailcloth, "Sails"),
        ModelPart.Mesh("Sail", MeshKind.Cube, Vector3.Zero, new(7f, 0.5f, 0.08f), Sailcloth, "Sails"),
    };

    /// <summary>
    /// TowerLights looks up "Lamp" by name and takes its mesh renderer, so that part must keep its
    /// name and remain a mesh.
    /// </summary>
    static readonly ModelPart[] AircraftLight =
    {
        ModelPart.Mesh("Mast", MeshKind.Cylinder, new(0f, 0.6f, 0f), new(0.1f, 1.2f, 0.1f), Dark),
        ModelPart.Mesh("Lamp", MeshKind.Sphere, new(0f, 1.3f, 0f), new(0.45f, 0.45f, 0.45f), BlinkingLight.Red * 0.45f),
    };

    /// <summary>
    /// The windows are 2.25 wide against the car's 2.2, so they stand 0.025 proud on each side and
    /// are not hidden inside the body.
    /// </summary>
    static readonly ModelPart[] TramParts =
    {
        ModelPart.Joint("Body", Vector3.Zero),
        ModelPart.Mesh("Car", MeshKind.Cube, new(0f, 1.7f, 0f), new(2.2f, 2.6f, 11f), Color.FromHex("#d64541"), "Body"),
        ModelPart.Mesh("Windows", MeshKind.Cube, new(0f, 2.2f, 0f), new(2.25f, 0.9f, 9.5f), Color.FromHex("#2c3e50"), "Body"),
        ModelPart.Mesh("Roof", MeshKind.Cube, new(0f, 3.1f, 0f), new(1.8f, 0.25f, 10f), Color.FromHex("#ecf0f1"), "Body"),
        ModelPart.Mesh("Pantograph", MeshKind.Cube, new(0f, 3.6f, 0f), new(0.1f, 0.9f, 1.4f), Dark, "Body").Turned(30f, 0f, 0f),
    };

    /// <summary>The sweeper and its two brushes ("Brush L", "Brush R") that turn against each other.</summary>
    static readonly ModelPart[] SweeperParts = SweeperTable().ToArray();

    /// <summary>
    /// An iterator rather than a plain table so that one loop can produce both brushes.
    /// SweeperParts runs it once, during static initialisation.
    /// </summary>
    static IEnumerable<ModelPart> SweeperTable()
    {
        yield return ModelPart.Joint("Body", Vector3.Zero);
        yield return ModelPart.Mesh("Cab", MeshKind.Cube, new(0f, 1.1f, 0.6f), new(1.5f, 1.6f, 1.4f), Color.FromHex("#f39c12"), "Body");
        yield return ModelPart.Mesh("Tank", MeshKind.Cube, new(0f, 0.9f, -0.9f), new(1.5f, 1.2f, 1.8f), Color.FromHex("#ecf0f1"), "Body");
        yield return ModelPart.Mesh("Beacon", MeshKind.Sphere, new(0f, 2f, 0.6f), new(0.3f, 0.3f, 0.3f), Color.FromHex("#ff9f1a"), "Body");
        // StreetSweeper finds the brushes by these names. They sit at z = 1.5, ahead of the cab,
        // whose front is at 0.6 + 0.7 = 1.3.
        foreach (var (name, side) in new[] { ("Brush L", -0.6f), ("Brush R", 0.6f) })
        {
            yield return ModelPart.Joint(name, new(side, 0.2f, 1.5f), "Body");
            yield return ModelPart.Mesh("Bristles", MeshKind.Cylinder, Vector3.Zero, new(0.8f, 0.15f, 0.8f), Color.FromHex("#5d6d7e"), name);
            // A plain cylinder looks the same at any angle, so this bar makes the turning visible.
            // Its top is at 0.1, just above the bristles' 0.075.
            yield return ModelPart.Mesh("Bristle Mark", MeshKind.Cube, new(0f, 0.05f, 0f), new(0.75f, 0.1f, 0.1f), Dark, name);
        }
    }

    public static void Build(Scene scene, CityPlan plan, CityInfo city, IReadOnlyList<Vector3> keepClear)
    {
        var root = scene.CreateObject("Street Life");
        // Copied to a list before any prop is added, because the filters below run lazily while
        // the helpers are creating new objects in the scene.
        var all = scene.AllObjects().ToList();
        RoofFans(root, all.Where(o => o.Name == "Roof Unit").Take(FansPerDistrict));
        // A building's vertical scale serves as its height, so sorting by it in descending order
        // puts the tallest first.
        TowerLights(root, all.Where(o => o.Name == "Building").OrderByDescending(o => o.Transform.LossyScale.Y).Take(LitTowers));
        bool harbour = plan == CityPlan.Harbour;
        foreach (var lawn in all.Where(o => o.Name == "Lawn"))
        {
            var c = lawn.Transform.Position;
            var s = lawn.Transform.LossyScale;
            Sign(root, new Vector3(c.X, 0.85f, c.Z), harbour ? "#2f80ed" : "#f2994a");
            // The offset is 0.3 of the lawn's full size, which keeps the mill clear of the sign at
            // the centre: on a lawn 20 by 20 it stands 6 units away along each axis.
            if (harbour) Windmill(root, new Vector3(c.X + s.X * 0.3f, 0.15f, c.Z - s.Z * 0.3f), keepClear);
        }
        FlickerGroups(root, city.Lamps);
        if (harbour) StreetSweeper(root);
        else Tram(root);
    }

    // ---- spinners ----
    static void RoofFans(SceneObject root, IEnumerable<SceneObject> units)
    {
        int n = 0;
        foreach (var unit in units)
        {
            // Half the unit's height reaches its top face, and the extra 0.1 is half the hub's
            // thickness, so the hub rests on the roof unit instead of sinking into it.
            var top = unit.Transform.Position + new Vector3(0f, unit.Transform.LossyScale.Y / 2f + 0.1f, 0f);
            // A child of the root, not of the roof unit, whose scale would otherwise stretch the
            // fan.
            var fan = root.CreateChild("Roof Fan");
            fan.Transform.Position = top;
            Model.Build(fan, Fan);
            var r = fan.AddComponent<rotator>();
            r.direction = new Vector3(0f, 120f, 0f);
            r.speed = 1f + (n++ % 3) * 0.5f;           // neighbouring fans turn at different rates
        }
    }

    static void Sign(SceneObject root, Vector3 foot, string colour)
    {
        var post = root.CreateChild("Sign Post");
        post.Transform.Position = foot;
        var model = Model.Build(post, SignParts(Color.FromHex(colour)));
        // Only the "Sign" joint turns, taking the board and both stripes with it; the pole hangs
        // outside that joint and stays still.
        var r = model["Sign"].AddComponent<rotator>();
        r.direction = new Vector3(0f, 45f, 0f);
        r.speed = 1f;
    }

    static void Windmill(SceneObject root, Vector3 foot, IReadOnlyList<Vector3> keepClear)
    {
        // Heights are zeroed so that only distance on the ground counts. A kept point closer than
        // 5 units means no mill on this lawn; one 3 units away along X and 4 along Z is at exactly
        // 5 and does not block it.
        if (keepClear.Any(p => Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(foot.X, 0f, foot.Z)) < 5f)) return;
        var mill = root.CreateChild("Windmill");
        mill.Transform.Position = foot;
        // The sails face south, so they turn about the world's north axis.
        var r = Model.Build(mill, WindmillParts)["Sails"].AddComponent<rotator>();
        r.direction = new Vector3(0f, 0f, 40f);
        r.speed = 1f;
    }

    // ---- blinking aircraft lights ----
    /// <summary>One second's loop: the light comes on briefly near its start. Each light's playback speed
    /// (1 or 2) is its own, so the towers blink out of step.</summary>
    public static AnimatorController BlinkController()
    {
        // At normal speed the lamp is lit from 0.05 to 0.3, a quarter of each second; at speed 2
        // both the flash and the gap are halved.
        var clip = new AnimationClip(BlinkState, 1f, loop: true)
            .AddEvent(0.05f, nameof(BlinkingLight.BlinkOn))
            .AddEvent(0.3f, nameof(BlinkingLight.BlinkOff));
        var blink = new AnimatorController("Aircraft Light");
        blink.AddState(BlinkState, clip);
        return blink;
    }

    static void TowerLights(SceneObject root, IEnumerable<SceneObject> towers)
    {
        var controller = BlinkController();
        foreach (var tower in towers)
        {
            var t = tower.Transform;
            var s = t.LossyScale;
            var roof = t.Position + new Vector3(0f, s.Y / 2f + 0.9f, 0f);
            // Two opposite corners, as fractions of the tower's size: on a tower 20 wide the masts
            // stand 8 from the centre, 2 in from the edge. The offsets follow the world axes and
            // take no account of a tower's rotation.
            foreach (var corner in new[] { new Vector3(-0.4f, 0f, -0.4f), new Vector3(0.4f, 0f, 0.4f) })
            {
                var at = roof + new Vector3(corner.X * s.X, 0f, corner.Z * s.Z);
                var mast = root.CreateChild("Aircraft Light");
                mast.Transform.Position = at;
                var lamp = Model.Build(mast, AircraftLight)["Lamp"];
                // BlinkingLight sits on the same object as the animator whose clip names its
                // BlinkOn and BlinkOff methods.
                var light = mast.AddComponent<BlinkingLight>();
                light.Lamp = lamp.GetComponent<MeshRenderer>();
                var anim = mast.AddComponent<Animator>();
                anim.Controller = controller;
                var led = mast.AddComponent<LedBLink>();
                // Going by the speeds of 1 or 2 given for BlinkController, the upper bound of 3 is
                // exclusive.
                led.minBlinkTime = 1;
                led.maxBlinkTime = 3;
            }
        }
    }

    // ---- flickering street lights ----
    /// <summary>A lamp rests steady; the trigger "On" plays a short stutter of off and on, then it rests again.</summary>
    public static AnimatorController FlickerController()
    {
        var clip = new AnimationClip(FlickerState, 0.9f, loop: false);
        // The times pair up as dark spells: 0.02 to 0.1, 0.22 to 0.34 and 0.5 to 0.8. The last
        // event has to be an "on", or the lamp would go back to Steady unlit.
        float[] offs = { 0.02f, 0.22f, 0.5f }, ons = { 0.1f, 0.34f, 0.8f };
        foreach (var t in offs) clip.AddEvent(t, nameof(FlickeringLamp.FlickerOff));
        foreach (var t in ons) clip.AddEvent(t, nameof(FlickeringLamp.FlickerOn));
        var flicker = new AnimatorController("Street Light Flicker");
        flicker.AddTrigger(StreetLightFlickerController.OnTrigger);
        // Steady has no clip, so it raises no events and the lamp keeps the state the stutter left
        // it in.
        var steady = flicker.AddState("Steady");
        var stutter = flicker.AddState(FlickerState, clip);
        steady.AddTransition(stutter).If(StreetLightFlickerController.OnTrigger).WithDuration(0f);
        // Exit time 1 lets the whole stutter play before returning; leaving sooner could skip the
        // final "on".
        stutter.AddTransition(steady).WithExitTime(1f).WithDuration(0f);
        return flicker;
    }

    /// <summary>Street lights in runs of <see cref="LampsPerGroup"/>; in each run a few can flicker, and a
    /// controller per run picks one of them every two to five seconds.</summary>
    static void FlickerGroups(SceneObject root, IReadOnlyList<StreetLamp> lamps)
    {
        var controller = FlickerController();
        int group = 0;
        // Only complete runs are used. With 20 lamps the runs start at 0, 6 and 12, and lamps 18
        // and 19 never flicker; with fewer than 6 there are no groups.
        for (int start = 0; start + LampsPerGroup <= lamps.Count; start += LampsPerGroup)
        {
            var list = new List<Animator>();
            for (int k = 0; k < FlickeringPerGroup; k++)
            {
                // Picks lamps 0, 2 and 4 of the run, so no two flickering lamps are next to each
                // other in the list.
                var lamp = lamps[start + k * 2];
                lamp.Owner.AddComponent<FlickeringLamp>();
                var anim = lamp.Owner.AddComponent<Animator>();
                anim.Controller = controller;
                list.Add(anim);
            }
            var c = root.CreateChild($"Flicker Group {++group}").AddComponent<StreetLightFlickerController>();
            c.flickerList = list;
            c.FlickerTimeMin = 2;
            c.flickertimeMax = 6;
        }
    }

    // ---- late starters ----
    static void Tram(SceneObject root)
    {
        // Down the middle of a north-south street, between the two traffic lanes, and back.
        float x = CityLayout.Streets[1];
        // Placed on its first waypoint, so it waits out the delay at the start of its route and
        // does not jump when it sets off.
        var tram = root.CreateChild("Tram");
        tram.Transform.Position = new Vector3(x, 0f, -CityLayout.HalfSize + 10f);
        Model.Build(tram, TramParts);
        Runner(tram, 6f, 3f, new Vector3(x, 0f, -CityLayout.HalfSize + 10f), new Vector3(x, 0f, CityLayout.HalfSize - 10f));
    }

    static void StreetSweeper(SceneObject root)
    {
        float z = CityLayout.Streets[3];
        var sweeper = root.CreateChild("Street Sweeper");
        sweeper.Transform.Position = new Vector3(-CityLayout.HalfSize + 10f, 0f, z);
        var model = Model.Build(sweeper, SweeperParts);
        // The opposite signs make the brushes turn against each other, and the names must match
        // the joints yielded by SweeperTable.
        foreach (var (name, turn) in new[] { ("Brush L", -360f), ("Brush R", 360f) })
        {
            var spin = model[name].AddComponent<rotator>();
            spin.direction = new Vector3(0f, turn, 0f);
            spin.speed = 1f;
        }
        Runner(sweeper, 3f, 5f, new Vector3(-CityLayout.HalfSize + 10f, 0f, z), new Vector3(CityLayout.HalfSize - 10f, 0f, z));
    }

    /// <summary>
    /// Shared by the tram and the sweeper. Callers place the object at "from" themselves, since
    /// nothing here moves it there.
    /// </summary>
    static void Runner(SceneObject o, float speed, float delay, Vector3 from, Vector3 to)
    {
        var mover = o.AddComponent<PathMover>();
        mover.Waypoints = new() { from, to };
        // Ping-pong sends the vehicle back along the same street from the far end, so the two
        // waypoints need no closing leg.
        mover.Loop = PathLoop.PingPong;
        mover.Speed = speed;
        mover.TurnSpeed = 90f;
        o.AddComponent<LateStart_PathRunner>().startTime = delay;
    }
}
