using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>
/// A bare showcase: the flag holder, a camera that glides between eleven stations ten metres apart along
/// x, and whatever weapons a test sets down in front of them. Station k is station index k.
/// </summary>
sealed class ShowcaseFixture
{
    public const float Dt = 1f / 60f;

    public readonly Engine Engine;
    public waypoints Cam = null!;
    public WeaponsController Flags = null!;
    public readonly Transform[] Stations = new Transform[waypoints.StationCount];
    public static readonly AudioClip Loop = new("fire loop", new short[800], 8000);
    public static readonly AudioClip Stop = new("fire stop", new short[800], 8000);

    public ShowcaseFixture(Action<ShowcaseFixture, Scene>? weapons = null, float speed = 1f)
    {
        Engine = new Engine(new EngineOptions { Log = new Log { Capture = true, WriteToConsole = false } });
        Engine.LoadNow(new SceneEntry("Showcase", 0, s =>
        {
            Flags = s.CreateObject("Weapons").AddComponent<WeaponsController>();
            for (int k = 0; k < Stations.Length; k++)
            {
                Stations[k] = s.CreateObject($"Station {k + 1}").Transform;
                Stations[k].Position = StationAt(k);
            }
            var cam = s.CreateObject("Showcase Camera");
            cam.Tag = GameTags.MainCamera;
            cam.Transform.Position = new Vector3(-20f, 2f, 0f);
            cam.AddComponent<Camera>();
            Cam = cam.AddComponent<waypoints>();
            Cam.positions = Stations;
            Cam.speed = speed;
            weapons?.Invoke(this, s);
        }));
        Engine.Frame(Dt);
    }

    public static Vector3 StationAt(int k) => new(k * 10f, 2f, 0f);

    /// <summary>Where a weapon of station k stands: eight metres ahead of the camera's rest point.</summary>
    public static Vector3 WeaponAt(int k) => StationAt(k) + new Vector3(0f, -1f, 8f);

    /// <summary>A weapon body with a collider (so the pointer's ray finds it), an animator and an audio source.</summary>
    public static SceneObject Body(Scene s, string name, int station, params string[] parameters)
    {
        var o = s.CreateObject(name);
        o.Transform.Position = WeaponAt(station);
        o.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        o.AddComponent<AudioSource>();
        Animated(o, name, parameters);
        return o;
    }

    public static Animator Animated(SceneObject o, string name, params string[] parameters)
    {
        var c = new AnimatorController(name);
        foreach (var p in parameters)
        {
            if (p is ShowcaseMoves.Firing or ShowcaseMoves.Patrol or ShowcaseMoves.RaiseMissileRack) c.AddBool(p);
            else c.AddTrigger(p);
        }
        var a = o.AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    public void Frames(int n) => Engine.Frames(n, Dt);
    public void Seconds(float s) => Engine.GameSeconds(s, Dt);

    /// <summary>Asks for a station (0-based) and waits until the camera rests there.</summary>
    public void Visit(int station)
    {
        Cam.GoTo(station);
        for (int guard = 0; guard < 600 && (Cam.CameraIsMoving || !waypoints.Flag(Flags, station)); guard++) Engine.Frame(Dt);
        Assert.True(waypoints.Flag(Flags, station), $"the camera never came to rest at station {station + 1}");
    }

    public void PressFire() => Engine.Input.PressKey(ShowcaseMoves.FireKey);
    public void HoldFire(bool held) => Engine.Input.SetKey(ShowcaseMoves.FireKey, held);

    public int FlagsUp() => Enumerable.Range(0, waypoints.StationCount).Count(k => waypoints.Flag(Flags, k));

    public IReadOnlyList<PlayedSound> Played => Engine.Audio.Recorder!.Played;
}
