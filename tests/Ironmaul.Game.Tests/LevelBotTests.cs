using System.Numerics;
using Ironmaul.Bots;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>
/// A player for every level: it reads off the screen what the level still asks for (the counters) and
/// where the targets are (the minimap), walks the streets to the nearest one and fights it with the
/// controls alone: the soldiers with the hammer (as <see cref="FightBot"/> does), the vehicles with the
/// ground slam once they are close enough to be caught by it.
/// </summary>
sealed class LevelBot
{
    readonly Engine engine;
    readonly FightBot fighter;
    public LevelBot(Engine engine)
    {
        this.engine = engine;
        fighter = new FightBot(engine) { GunmenFirst = true };
    }

    /// <summary>Within this flat distance of a ground vehicle the bot stands and slams.</summary>
    public float SlamRange = 7f;
    /// <summary>A helicopter comes down to the hero; under this flat distance it is within the slam.</summary>
    public float HeliSlamRange = 9f;
    // Not a whole number of physics steps, as for the strikes.
    public int SlamEveryFrames = 23;
    /// <summary>How much nearer than they are the soldiers count when the bot picks its next target.</summary>
    public float SquadFirst = 0.25f;
    int sinceSlam = 1000;

    enum Kind { Tank, Car, Helicopter, Soldier }

    public Transform? Hero => fighter.Hero;
    public string LastTarget = "";

    /// <summary>The vehicles still driving or flying of the kinds whose counter has not reached its target.</summary>
    IEnumerable<(Transform at, Kind kind)> Targets(GameHandler h)
    {
        var row = LevelTable.At(h.LevelOne)!;
        if (row.Targets.HasFlag(LevelTargets.Tanks) && h.TannkKillCount < LevelTable.TankTarget)
            foreach (var v in Alive(h.tanks)) yield return (v, Kind.Tank);
        if (row.Targets.HasFlag(LevelTargets.Cars) && h.CarKillCount < LevelTable.CarTarget)
            foreach (var v in Alive(h.Cars)) yield return (v, Kind.Car);
        if (row.Targets.HasFlag(LevelTargets.Helicopters) && h.HelicopterKillCount < LevelTable.HeliTarget)
            foreach (var v in Alive(h.helicopters)) yield return (v, Kind.Helicopter);
        if (row.Targets.HasFlag(LevelTargets.Enemies) && h.EnemyKillCount < LevelTable.EnemyTarget)
            foreach (var s in fighter.Soldiers()) yield return (s, Kind.Soldier);
        // Whatever hunts the hero is fought off first, wanted or not: its gun is on him.
        foreach (var v in Alive(h.helicopters))
            if (v.Owner.GetComponent<HeliAI>()!.isfollow) yield return (v, Kind.Helicopter);
        foreach (var v in Alive(h.tanks))
            if (v.Owner.GetComponent<TankAI>()!.isfollow) yield return (v, Kind.Tank);
    }

    static IEnumerable<Transform> Alive(List<SceneObject> vehicles) =>
        vehicles.Where(v => v.Exists() && v.ActiveInHierarchy && v.GetComponent<VehicleAI>() is { IsWrecked: false }).Select(v => v.Transform);

    public void Tick()
    {
        var hero = Hero;
        var cam = fighter.Camera;
        var h = GameHandler.handler;
        if (hero == null || cam == null || h == null) { Stick(Vector2.Zero); return; }
        var me = Flat(hero.Position);
        // The squad first, while the hero is fresh: its shooters hurt most. Vehicles that hunt him meanwhile are
        // fought off on the way.
        var (at, kind) = Targets(h).OrderBy(t => Vector3.Distance(Flat(t.at.Position), me) * (t.kind == Kind.Soldier ? SquadFirst : 1f)).FirstOrDefault();
        sinceSlam++;
        if (at == null) { Stick(Vector2.Zero); return; }
        LastTarget = $"{kind} {at.Owner.Name} {at.Position}";
        if (kind == Kind.Soldier) { Stick(Vector2.Zero); fighter.Tick(); return; }

        var goal = Flat(at.Position);
        float range = kind == Kind.Helicopter ? HeliSlamRange : SlamRange;
        var heli = kind == Kind.Helicopter ? at.Owner.GetComponent<HeliAI>() : null;
        var mover = at.Owner.GetComponent<PathMover>();
        bool patrolling = heli != null ? !heli.isfollow : kind == Kind.Car && mover is { IsPlaying: true };
        // A helicopter on patrol, or a car in its lane, is met where it is going, not chased from behind:
        // the helicopter notices a hero under its way and comes down; the car runs into him.
        if (patrolling && mover != null && mover.WaypointCount > 0 && (heli != null || Vector3.Distance(me, goal) > range))
        {
            var wp = Flat(mover.Waypoints[mover.CurrentWaypoint % mover.WaypointCount]);
            if (Vector3.Distance(me, wp) > 2f) Walk(cam, Streets.NextPoint(me, wp) - me);
            else Stick(Vector2.Zero);
            return;
        }
        if (Vector3.Distance(me, goal) > range)
        {
            Walk(cam, Streets.NextPoint(me, goal) - me);
            return;
        }
        Stick(Vector2.Zero);
        if (sinceSlam >= SlamEveryFrames)
        {
            engine.Input.PressButton("JumpAttack");
            sinceSlam = 0;
        }
    }

    /// <summary>Turns the view (the mouse) towards the way to go and runs once it looks that way.</summary>
    void Walk(Transform cam, Vector3 dir)
    {
        var f = MathX.NormalizedOrZero(Flat(cam.Forward));
        var r = MathX.NormalizedOrZero(Flat(cam.Right));
        dir = MathX.NormalizedOrZero(dir);
        float off = MathF.Atan2(Vector3.Dot(dir, r), Vector3.Dot(dir, f)) * MathX.Rad2Deg;
        engine.Input.SetAxis("Mouse X", Math.Clamp(off / 3f, -6f, 6f), InputSource.Script);
        engine.Input.SetButton("Sprint", MathF.Abs(off) < 15f);
        Stick(new Vector2(Vector3.Dot(dir, r), Vector3.Dot(dir, f)));
    }

    void Stick(Vector2 v)
    {
        if (v == Vector2.Zero)
        {
            engine.Input.SetAxis("Mouse X", 0f, InputSource.Script);
            engine.Input.SetButton("Sprint", false);
        }
        engine.Input.SetAxis("Horizontal", v.X, InputSource.Script);
        engine.Input.SetAxis("Vertical", v.Y, InputSource.Script);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

public class LevelBotTests
{
    const float Dt = 1f / 60f;
    const float MaxGameSeconds = 600f;

    public static TheoryData<string, int> EveryLevel()
    {
        var d = new TheoryData<string, int>();
        foreach (var scene in new[] { GameScenes.VarkScene, GameScenes.VarkScene1 })
            for (int level = 0; level < LevelTable.Levels.Length; level++) d.Add(scene, level);
        return d;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void A_bot_on_the_controls_alone_wins_the_level_from_a_fresh_start(string scene, int level)
    {
        LevelFixture.ResetStatics();
        using var host = new HeadlessHost(new HeadlessHostOptions { Catalogue = GameCatalogue.Create(), Seed = 11, FrameTime = Dt });
        host.Engine.Settings.SetInt(GameKeys.SelectedLevel, level);
        host.Load(scene);
        Assert.True(host.StepUntil(() => host.Engine.UI.FindButton("Play") != null, 120), "the play button is offered");
        Assert.True(host.Engine.UI.ClickByText("Play"));

        var bot = new LevelBot(host.Engine);
        var trace = new List<string>();
        var handler = GameHandler.handler!;
        while (handler.OpenDialog == "none" && host.Time.GameTime < MaxGameSeconds && host.Frames < MaxGameSeconds * 2f / Dt)
        {
            bot.Tick();
            host.Step();
            // Every five seconds, what the bot was after: the story of a lost level.
            if (host.Frames % 300 == 0)
            {
                var hp = bot.Hero?.Owner.GetComponent<HealthManager>()?.hp;
                trace.Add($"{host.Time.GameTime:0} hp {hp} at {bot.Hero?.Position} -> {bot.LastTarget} T{handler.TannkKillCount} C{handler.CarKillCount} H{handler.HelicopterKillCount} E{handler.EnemyKillCount}");
            }
        }
        var counts = $"tanks {handler.TannkKillCount}, cars {handler.CarKillCount}, helicopters {handler.HelicopterKillCount}, enemies {handler.EnemyKillCount} after {host.Time.GameTime:0} s";
        Assert.True(handler.OpenDialog == "levelComplete", $"dialog \"{handler.OpenDialog}\"; {counts}\n" + string.Join("\n", trace));
        Assert.True(handler.levelCompletePanel!.ActiveInHierarchy, "the completion panel shows");
        // A fresh start has only the first level open; any win opens one more.
        Assert.Equal(1, host.Engine.Settings.GetInt(GameKeys.UnlockedLevel));
        Assert.True(bot.Hero?.Owner.GetComponent<HealthManager>()?.IsAlive == true, $"the hero is alive; {counts}");
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
