using System.Numerics;
using Ironmaul.Bots;
using Ironmaul.Platform;
using static Ironmaul.Bots.BotStick;

namespace Ironmaul.Game.Tests;

/// <summary>
/// A newcomer at the controls: it knows only what the screen shows (the targets on the minimap, where
/// the hero stands and faces), sees everything 0.3 s late, aims badly and mashes the strike button. It
/// walks the streets to the nearest target on the map, turns roughly towards it and strikes.
/// </summary>
sealed class ClumsyBot
{
    readonly Engine engine;
    readonly System.Random rng;
    public ClumsyBot(Engine engine, int seed)
    {
        this.engine = engine;
        rng = new System.Random(seed);
    }

    public const float ReactionSeconds = 0.3f;
    /// <summary>Largest error of the bot's aim either way, in degrees.</summary>
    public float AimNoise = 25f;
    public float StrikeRange = 2f;
    public float FacingTolerance = 20f;

    /// <summary>What the screen showed at one moment.</summary>
    readonly record struct Sight(double Time, Vector3 Hero, Vector3 Facing, Vector3[] Targets);
    readonly Queue<Sight> seen = new();
    float aimError;
    double nextStrike;

    public Transform? Hero => engine.FindWithTag(GameTags.Player)?.Transform;

    /// <summary>The minimap's targets: every shown marker that is not the hero's own.</summary>
    Vector3[] MapTargets(Transform hero) =>
        engine.Effects.Markers.Where(m => m.IsShown && !m.Transform.IsChildOf(hero)).Select(m => Flat(m.Transform.Position)).ToArray();

    public void Tick()
    {
        var hero = Hero;
        var cam = engine.FindWithTag(GameTags.MainCamera)?.Transform;
        double now = engine.Time.UnscaledTime;
        if (hero == null || cam == null) { Stick(Vector2.Zero); return; }
        seen.Enqueue(new Sight(now, Flat(hero.Position), Flat(hero.Forward), MapTargets(hero)));
        while (seen.Count > 1 && now - seen.Peek().Time > ReactionSeconds) seen.Dequeue();
        var s = seen.Peek();
        if (now - s.Time < ReactionSeconds - 0.02 || s.Targets.Length == 0) { Stick(Vector2.Zero); return; }

        var me = s.Hero;
        var at = s.Targets.OrderBy(t => Vector3.DistanceSquared(t, me)).First();
        if (Vector3.Distance(me, at) > StrikeRange)
        {
            Walk(cam, Streets.NextPoint(me, at) - me, 1f);
            return;
        }
        var aim = Vector3.Transform(MathX.NormalizedOrZero(at - me), Quaternion.CreateFromAxisAngle(Vector3.UnitY, aimError * MathX.Deg2Rad));
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(MathX.NormalizedOrZero(s.Facing), aim), -1f, 1f)) * MathX.Rad2Deg;
        if (off > FacingTolerance)
        {
            Walk(cam, aim, 0.3f);
            return;
        }
        Stick(Vector2.Zero);
        if (now >= nextStrike)
        {
            engine.Input.PressButton("hit2");
            // A newcomer mashes: two to three presses a second, and aims anew each time.
            nextStrike = now + 0.3 + rng.NextDouble() * 0.25;
            aimError = (float)(rng.NextDouble() * 2.0 - 1.0) * AimNoise;
        }
    }

    void Walk(Transform cam, Vector3 dir, float strength) => Stick(Toward(cam, dir, strength));

    void Stick(Vector2 v) => SetStick(engine.Input, v);
}

public class ClumsyBotTests
{
    const float Dt = 1f / 60f;

    sealed record Outcome(string Dialog, int Kills, float Hp, double Seconds);

    static Outcome Play(string scene, int level, int seed, float maxGameSeconds)
    {
        LevelFixture.ResetStatics();
        using var host = new HeadlessHost(new HeadlessHostOptions { Catalogue = GameCatalogue.Create(), Seed = seed, FrameTime = Dt });
        host.Engine.Settings.SetInt(GameKeys.SelectedLevel, level);
        host.Load(scene);
        Assert.True(host.StepUntil(() => host.Engine.UI.FindButton("Play") != null, 120), "the play button is offered");
        Assert.True(host.Engine.UI.ClickByText("Play"));
        var bot = new ClumsyBot(host.Engine, seed);
        var handler = GameHandler.handler!;
        double start = host.Time.GameTime;
        while (handler.OpenDialog == "none" && host.Time.GameTime - start < maxGameSeconds)
        {
            bot.Tick();
            host.Step();
        }
        var health = bot.Hero?.Owner.GetComponent<HealthManager>();
        return new Outcome(handler.OpenDialog, handler.EnemyKillCount, health?.hp ?? 0, host.Time.GameTime - start);
    }

    [Theory]
    [InlineData("Vark Scene")]
    [InlineData("Vark Scene 1")]
    public void A_clumsy_newcomer_wins_the_soldier_level_in_both_districts(string scene)
    {
        var o = Play(scene, 3, 11, 240f);
        Assert.True(o.Dialog == "levelComplete", $"{scene}: {o}");
        // Fair, not a close call: he finishes with a good part of his health left.
        Assert.True(o.Hp >= 30, $"{scene}: {o}");
    }
}
