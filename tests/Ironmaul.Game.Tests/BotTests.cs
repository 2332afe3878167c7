using System.Numerics;
using Ironmaul.Bots;
using Ironmaul.Game.Content;
using Ironmaul.Platform;
using static Ironmaul.Bots.BotStick;

namespace Ironmaul.Game.Tests;

/// <summary>
/// A stand-in for a player. It has what a player has: the on-screen stick and the strike button, and
/// what the screen shows (where the hero and the soldiers stand, where the streets run). It walks to the
/// nearest soldier, turns to face him and strikes, again and again.
/// </summary>
sealed class FightBot
{
    readonly Engine engine;
    public FightBot(Engine engine) => this.engine = engine;

    /// <summary>Within this distance of a soldier the bot stops walking and fights.</summary>
    public float StrikeRange = 1.9f;
    /// <summary>The hammer is in the right hand: face this many degrees to the left of the soldier so
    /// the swings sweep through him.</summary>
    public float AimOffset = 15f;
    public float FacingTolerance = 10f;
    /// <summary>A light push of the stick: the hero turns with hardly a step.</summary>
    public float TurnStick = 0.3f;
    // Not a whole number of physics steps: a press in a frame without a step is lost, so presses
    // must not all land in the same phase of the step clock.
    public int StrikeEveryFrames = 21;
    int sinceStrike = 1000;

    /// <summary>Goes for the soldiers with guns before the nearer ones without.</summary>
    public bool GunmenFirst;

    static bool IsGunman(Transform s) => s.Owner.GetComponent<ShootingAI>() != null;

    public Transform? Hero => Tagged(ref hero, GameTags.Player);
    public Transform? Camera => Tagged(ref camera, GameTags.MainCamera);
    SceneObject? hero, camera;

    // A search by tag walks the scene: the hero and the camera are looked up again only once they are gone.
    Transform? Tagged(ref SceneObject? found, string tag)
    {
        if (!(found.Exists() && found!.ActiveInHierarchy)) found = engine.FindWithTag(tag);
        return found?.Transform;
    }

    /// <summary>Every soldier standing or lying in the streets.</summary>
    public List<Transform> Soldiers()
    {
        // A scan of the whole district costs about as much as a frame of play: the roster (active or not) is
        // taken once a second, and who is out in the streets is read from it every frame.
        if (roster == null || rosterScene != engine.ActiveScene || ++rosterAge >= RosterFrames)
        {
            roster = engine.ActiveScene.FindComponents<SoldierController>(includeInactive: true);
            rosterScene = engine.ActiveScene;
            rosterAge = 0;
        }
        var list = new List<Transform>();
        foreach (var s in roster)
            if (s.Owner.Exists() && s.Owner.ActiveInHierarchy) list.Add(s.Transform);
        return list;
    }

    const int RosterFrames = 60;
    List<SoldierController>? roster;
    Scene? rosterScene;
    int rosterAge;

    /// <summary>One frame of play: sets the stick and maybe presses the strike button.</summary>
    public void Tick()
    {
        var hero = Hero;
        var cam = Camera;
        if (hero == null || cam == null) { Stick(Vector2.Zero); return; }
        var me = Flat(hero.Position);
        var target = Soldiers().OrderBy(s => Vector3.Distance(Flat(s.Position), me) * (GunmenFirst && IsGunman(s) ? 0.5f : 1f)).FirstOrDefault();
        if (target == null) { Stick(Vector2.Zero); return; }
        var at = Flat(target.Position);

        if (Vector3.Distance(me, at) > StrikeRange)
        {
            Walk(cam, Streets.NextPoint(me, at) - me, 1f);
            return;
        }
        var aim = Vector3.Transform(MathX.NormalizedOrZero(at - me), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -AimOffset * MathX.Deg2Rad));
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(MathX.NormalizedOrZero(Flat(hero.Forward)), aim), -1f, 1f)) * MathX.Rad2Deg;
        if (off > FacingTolerance)
        {
            Walk(cam, aim, TurnStick);
            return;
        }
        Stick(Vector2.Zero);
        if (++sinceStrike >= StrikeEveryFrames)
        {
            engine.Input.PressButton("hit2");
            sinceStrike = 0;
        }
    }

    /// <summary>The stick that moves the hero along a world direction, for the camera's current view.</summary>
    void Walk(Transform cam, Vector3 dir, float strength) => Stick(Toward(cam, dir, strength));

    void Stick(Vector2 v) => SetStick(engine.Input, v);
}

public class BotTests
{
    const float Dt = 1f / 60f;

    sealed record Outcome(string Dialog, float TimeScale, int Unlocked, int Kills, int Frames, bool HeroAlive, int Exceptions);

    /// <summary>A fresh start of the soldier level, played by the bot until a dialog opens or time runs out.</summary>
    static Outcome PlaySoldierLevel(float maxGameSeconds)
    {
        LevelFixture.ResetStatics();
        using var host = new HeadlessHost(new HeadlessHostOptions { Catalogue = GameCatalogue.Create(), Seed = 7, FrameTime = Dt });
        host.Engine.Settings.SetInt(GameKeys.SelectedLevel, 3);
        host.Load(GameScenes.VarkScene);
        Assert.True(host.StepUntil(() => host.Engine.UI.FindButton("Play") != null, 120), "the play button is offered");
        Assert.True(host.Engine.UI.ClickByText("Play"));

        var bot = new FightBot(host.Engine);
        var handler = GameHandler.handler!;
        Assert.Equal("Find and Destory Any 3 Enemies In Enviornment", LevelTable.At(3)!.Objective);
        while (handler.OpenDialog == "none" && host.Time.GameTime < maxGameSeconds && host.Frames < maxGameSeconds * 2f / Dt)
        {
            bot.Tick();
            host.Step();
        }
        return new Outcome(handler.OpenDialog, host.Time.TimeScale, host.Engine.Settings.GetInt(GameKeys.UnlockedLevel),
            handler.EnemyKillCount, host.Frames, bot.Hero?.Owner.GetComponent<MyThirdPersonCharacter>() != null, host.Engine.ExceptionCount);
    }

    [Fact]
    public void A_bot_on_the_controls_alone_wins_the_soldier_level_the_same_way_every_time()
    {
        var first = PlaySoldierLevel(180f);
        Assert.Equal("levelComplete", first.Dialog);
        Assert.Equal(0f, first.TimeScale);
        Assert.Equal(1, first.Unlocked);
        Assert.True(first.Kills >= 3);
        Assert.True(first.HeroAlive);
        Assert.Equal(0, first.Exceptions);

        Assert.Equal(first, PlaySoldierLevel(180f));
    }

    [Fact]
    public void A_fighter_that_chases_a_standing_hero_closes_in_and_strikes_him()
    {
        SoldierParts? s = null;
        var f = new HeroFixture(scene => s = Soldiers.BuildFighter(scene, new Vector3(0f, 0f, 8f), heading: 180f)).Settle();
        var ai = s!.AI;
        bool struck = f.FramesUntil(() => f.Health.hp < Robots.HeroHP, (int)(6f / HeroFixture.Dt));
        Assert.True(struck, $"no strike: the soldier waits {Vector3.Distance(ai.Transform.Position, f.Hero.Transform.Position):0.000} m away, stopping distance {Soldiers.StoppingDistance}");
        Assert.Equal(Robots.HeroHP - Soldiers.HandDamage, f.Health.hp);
    }

    // A mission gangster shares the streets with the level's soldiers. While a level objective is in
    // play his death is one more kill, not a mission win that would stop the clock under the level.
    [Theory]
    [InlineData(3, "none", 1f)]
    [InlineData(10, "success", 0f)]   // no level in play: the mission decides
    public void A_mission_gangster_killed_during_a_level_leaves_the_level_running(int level, string dialog, float timeScale)
    {
        var fx = new LevelFixture(st => st.SetInt(GameKeys.SelectedLevel, level)).Load();
        fx.Frames(5);
        Assert.True(fx.Engine.UI.ClickByText("Play"));
        fx.GameSeconds(0.6f);
        var gangster = fx.Missions.MissionList[0].AIs[0].Controller!;
        Assert.True(gangster.ActiveInHierarchy);

        gangster.GetComponent<HealthManager>()!.OnHit(Soldiers.SoldierHP);
        // Long enough for the death effect and for a mission win's slow motion and dialog.
        fx.RealSeconds(14f);
        Assert.Equal(1, fx.Handler.EnemyKillCount);
        Assert.Equal(dialog, fx.Handler.OpenDialog);
        Assert.Equal(timeScale, fx.Engine.Time.TimeScale);
    }
}
