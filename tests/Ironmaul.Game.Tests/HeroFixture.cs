using System.Numerics;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>A floor, the first robot at the origin facing north, its camera rig and controls, and a game manager.</summary>
sealed class HeroFixture
{
    // One physics step per frame at normal speed, so a button press always meets one.
    public const float Dt = 0.02f;
    public readonly Engine Engine;
    public SceneObject Hero = null!;
    public HeroRigRefs Rig = null!;
    public readonly List<SceneObject> Extras = new();

    public HeroFixture(Action<Scene>? extra = null, int robot = 0, bool withManager = true)
    {
        LevelFixture.ResetStatics();
        WeaponHandler.instance = null;
        Engine = new Engine(new EngineOptions { Log = new Log { Capture = true, WriteToConsole = false } });
        Engine.LoadNow(new SceneEntry("Hero Fixture", 3, scene =>
        {
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            Hero = Robots.BuildHero(scene, robot, Vector3.Zero);
            Rig = HeroRig.Build(scene, Hero);
            if (withManager) scene.CreateObject("Game Manager").AddComponent<GameManager>();
            extra?.Invoke(scene);
        }));
    }

    public Input Input => Engine.Input;
    public Animator Animator => Hero.GetComponent<Animator>()!;
    public RigidBody Body => Hero.GetComponent<RigidBody>()!;
    public MyThirdPersonCharacter Character => Hero.GetComponent<MyThirdPersonCharacter>()!;
    public MyThirdPersonUserControl UserControl => Hero.GetComponent<MyThirdPersonUserControl>()!;
    public MeleeWeaponHandler Melee => Hero.GetComponent<MeleeWeaponHandler>()!;
    public Custam_Attacks Specials => Hero.GetComponent<Custam_Attacks>()!;
    public HealthManager Health => Hero.GetComponent<HealthManager>()!;
    public string State => Animator.GetCurrentStateInfo(0).Name;
    public List<string> Logs => Engine.Log.Entries.Select(e => e.Text).ToList();

    public void Frames(int n = 1) => Engine.Frames(n, Dt);

    /// <summary>Runs frames until this many seconds of game time have passed.</summary>
    public void GameSeconds(float seconds) => Engine.GameSeconds(seconds, Dt);

    public bool FramesUntil(Func<bool> condition, int max)
    {
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Engine.Frame(Dt);
        }
        return condition();
    }

    /// <summary>Settles the hero on the floor (first frames, ground contact).</summary>
    public HeroFixture Settle()
    {
        Frames(30);
        return this;
    }

    /// <summary>A button pressed this frame and read by the next frames' steps.</summary>
    public void Press(string button) => Input.PressButton(button);

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
