using System.Numerics;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>
/// A floor, a stand-in player (tagged "Player", an animator with a grounded and an airborne state, its aim
/// point "Point" with a sound source), the level controller, the vehicle camera and whatever vehicles a
/// test adds, built as the districts build them.
/// </summary>
sealed class VehicleFixture
{
    public const float Dt = 1f / 60f;
    public readonly Engine Engine;
    public SceneObject Player = null!;
    public SceneObject Point = null!;
    public SceneObject Camera = null!;
    public GameHandler Handler = null!;
    Vehicles.Templates fx = null!;
    Scene scene = null!;

    public VehicleFixture(Vector3 player, Action<VehicleFixture>? build = null, float pointHeight = 1.2f)
    {
        LevelFixture.ResetStatics();
        Engine = new Engine(new EngineOptions { Log = new Log { Capture = true, WriteToConsole = false } });
        Engine.LoadNow(new SceneEntry("Vehicle Fixture", 3, s =>
        {
            scene = s;
            var floor = s.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(300f, 1f, 300f);
            Player = s.CreateObject("Player");
            Player.Tag = GameTags.Player;
            Player.Transform.Position = player;
            var c = new AnimatorController("Stand-in");
            c.AddState("Grounded");
            c.AddState("Airborne");
            Player.AddComponent<Animator>().Controller = c;
            Point = Player.CreateChild("Point", new Vector3(0f, pointHeight, 0f));
            Point.Tag = GameTags.Point;
            Point.AddComponent<AudioSource>();
            Handler = s.CreateObject("Game Handler").AddComponent<GameHandler>();
            Camera = Vehicles.BuildVehicleCamera(s);
            fx = Vehicles.TemplatesOf(s);
            build?.Invoke(this);
        }));
    }

    public Scene Scene => scene;
    public Transform Root => scene.CreateObject("Vehicles").Transform;
    public List<string> Logs => Engine.Log.Entries.Select(e => e.Text).ToList();

    public VehicleParts Tank(Vector3 at, params Vector3[] path) => Vehicles.BuildTank(Root, "Tank", Route(at, path), Camera, fx);
    public VehicleParts Helicopter(Vector3 at, params Vector3[] path) => Vehicles.BuildHelicopter(Root, "Helicopter", Route(at, path), Camera, fx);
    public VehicleParts Car(Vector3 at, params Vector3[] path) => Vehicles.BuildCar(Root, "Car", Route(at, path), 0, Camera, fx);

    static Route Route(Vector3 at, Vector3[] path) => new(at, path.Length > 0 ? path : new[] { at + new Vector3(0f, 0f, 30f) }, false, 0f);

    public void Frames(int n = 1) => Engine.Frames(n, Dt);

    public void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    /// <summary>A hammer (or jump-attack volume) touching the collider through a trigger entry.</summary>
    public void TriggerBy(string tag, Collider target)
    {
        var hammer = scene.CreateObject(tag + " Volume");
        hammer.Tag = tag;
        // Out of the way, so the physics step adds no overlap of its own.
        hammer.Transform.Position = new Vector3(0f, -100f, 0f);
        var box = hammer.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        Engine.Physics.SendTriggerEntry(target, box);
    }
}
