/*
 * Builds a small live scene for the soldier tests and steps it at a fixed 60 frames a second. The
 * constructor clears the shared singletons, loads floor, player, managers and soldier inside one
 * scene callback, then runs the caller's set-up, all before any frame has been stepped. Tests then
 * change the public objects directly and advance time through Frames, Seconds or Until. The
 * properties below look their components up again on each use, so they need the soldier's
 * controller to be still there.
 */
using System.Numerics;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>A floor, a player with its aim point, the two gameplay singletons and one soldier at the origin facing +z.</summary>
sealed class SoldierFixture
{
    public const float Dt = 1f / 60f;
    public readonly Engine Engine;
    public SceneObject Player = null!;
    public SceneObject Point = null!;
    public SoldierParts Soldier = null!;
    public GameManager Manager = null!;
    public GameHandler Handler = null!;

    public SoldierFixture(Func<Scene, SoldierParts> soldier, Vector3 player, Action<SoldierFixture>? beforeFirstFrame = null)
    {
        // Statics belong to the process and not to an engine, so whatever an earlier test left in
        // them would still be there while this scene is built.
        GameManager.instance = null;
        GameHandler.handler = null;
        MissionHandler._instance = null;
        Engine = new Engine(new EngineOptions { Log = new Log { Capture = true, WriteToConsole = false } });
        Engine.LoadNow(new SceneEntry("Soldier Fixture", 3, s =>
        {
            var floor = s.CreateObject("Floor");
            // The box is 1 thick and centred at -0.5, so its top lies at y = 0, where the soldier
            // stands.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
            Player = s.CreateObject("Player");
            Player.Tag = GameTags.Player;
            Player.Transform.Position = player;
            Point = Player.CreateChild("Point", new Vector3(0f, 1.2f, 0f));
            Point.Tag = GameTags.Point;
            Manager = s.CreateObject("Game Manager").AddComponent<GameManager>();
            Manager.GamePlayed = true;   // the soldiers fight in play, not under the intro
            Handler = s.CreateObject("Game Handler").AddComponent<GameHandler>();
            Soldier = soldier(s);
            beforeFirstFrame?.Invoke(this);
        }));
    }

    /// <summary>
    /// The set-up runs after the fighter is built, so it can change his fields before his first
    /// frame.
    /// </summary>
    public static SoldierFixture Fighter(Vector3 player, Action<SoldierFixture>? setup = null) =>
        new(s => Soldiers.BuildFighter(s, Vector3.Zero), player, setup);

    public SoldierController AI => Soldier.AI;
    public NavAgent Agent => Soldier.Controller.GetComponent<NavAgent>()!;
    public HealthManager Health => Soldier.Controller.GetComponent<HealthManager>()!;
    public Animator Animator => Soldier.AI.m_animator!;
    public SphereCollider HandCollider => Soldier.AI.Hand!.Owner.GetComponent<SphereCollider>()!;
    public IEnumerable<RigidBody> Limbs => Soldier.Ragdoll.GetComponentsInChildren<RigidBody>(true);

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Engine.Frame(Dt);
    }

    /// <summary>
    /// Rounds to the nearest whole frame: 0.5 s is 30 frames, and a plain cast could lose one to
    /// float error.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    /// <summary>Steps until the condition holds; false after the given seconds of game time.</summary>
    public bool Until(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < (int)(seconds / Dt); i++)
        {
            if (condition()) return true;
            Engine.Frame(Dt);
        }
        // The loop tests before each step, so the state after the last step still needs this final
        // look.
        return condition();
    }

    public int Count(string name) => Engine.ActiveScene.AllObjects().Count(o => o.Name == name && o.ActiveInHierarchy);
}
