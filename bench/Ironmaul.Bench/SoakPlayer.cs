using System.Numerics;
using Ironmaul.Bots;
using Ironmaul.Game;
using Ironmaul.Platform;
using static Ironmaul.Bots.BotStick;

namespace Ironmaul.Bench;

/// <summary>
/// A restless but purposeful player for the soak: it plays every level it is given, as someone at the
/// controls would. On the mission intro it presses Play; in play it walks (sprinting when far) to the
/// nearest target the level counts (soldiers, tanks, cars, helicopters; any target when none counts),
/// faces it and strikes, kicks, slams and throws; it jumps out when stuck; now and then it pauses and
/// resumes, restarts, or picks the next level; some lives it stands and lets the soldiers win. On the
/// level-complete panel it presses Next (or Restart), on the failed panel Restart; menus it does not
/// know get a click on one of their buttons. It reads only what the screen shows and writes only the
/// controls and buttons a player has.
/// </summary>
sealed class SoakPlayer
{
    readonly Engine engine;
    readonly Random rng;
    readonly bool hasMainScene;
    int frame;
    int waitFrames;                 // a player takes a moment before pressing a dialog's button
    int sinceStrike, sinceThrow;
    Vector3 lastPosition;
    int stuckFrames, unstickFrames;
    Vector2 unstickStick;
    bool reckless;                  // this life, stand and let them come
    double levelStartedAt;
    int lives;

    // What happened, counted by the soak.
    public int Completions, Falls, Pauses, Restarts, LevelSkips, MenuClicks, Throws, Strikes;
    public readonly HashSet<int> LevelsPlayed = new(), LevelsCompleted = new();
    string lastDialog = "none";

    /// <summary>The longest a level is played before the player gives up and takes the next one (game seconds).</summary>
    public double LevelBudget = 180;

    public SoakPlayer(Engine engine, int seed)
    {
        this.engine = engine;
        rng = new Random(seed);
        hasMainScene = engine.Scenes.Catalogue.Resolve(GameScenes.MainScene) != null;
    }

    /// <summary>One frame of play: call before <see cref="Engine.Frame"/>.</summary>
    public void Tick()
    {
        frame++;
        var input = engine.Input;
        Stick(Vector2.Zero);
        input.SetButton("Sprint", false, InputSource.Script);
        input.SetAxis("Mouse X", 0f, InputSource.Script);

        var handler = GameHandler.handler.Exists() ? GameHandler.handler : null;
        string dialog = handler?.OpenDialog ?? "none";
        if (dialog != lastDialog)
        {
            if (dialog == "levelComplete" || dialog == "success")
            {
                Completions++;
                if (handler != null) LevelsCompleted.Add(handler.LevelOne);
            }
            lastDialog = dialog;
            waitFrames = 30 + rng.Next(60);
        }
        if (dialog != "none")
        {
            if (--waitFrames > 0) return;
            waitFrames = 60;
            AnswerDialog(dialog);
            return;
        }

        if (TryClick("Play"))
        {
            NewLife();
            return;
        }
        var hero = engine.FindWithTag(GameTags.Player)?.Transform;
        var cam = engine.FindWithTag(GameTags.MainCamera)?.Transform;
        if (hero == null || cam == null || engine.Time.TimeScale == 0f)
        {
            MenuStep();
            return;
        }
        menuFrames = 0;
        if (handler != null) LevelsPlayed.Add(handler.LevelOne);

        if (engine.Time.GameTime - levelStartedAt > LevelBudget && handler != null)
        {
            // Enough of this level: pause and take the next one, as a player would from the level list.
            engine.Settings.SetInt(GameKeys.SelectedLevel, (handler.LevelOne + 1) % GameKeys.LevelCount);
            LevelSkips++;
            input.PressKey(Key.Escape);
            pendingRestart = true;
            levelStartedAt = engine.Time.GameTime;
            return;
        }
        if (frame % 5400 == 2700)
        {
            input.PressKey(Key.Escape); // a short pause, then back to it
            return;
        }
        if (hero.Position.Y < -20f && !pendingRestart)
        {
            // Fell off the edge of the city: nothing brings the hero back, so start the level again.
            Falls++;
            input.PressKey(Key.Escape);
            pendingRestart = true;
            return;
        }
        if (reckless) return;
        Fight(hero, cam, handler);
    }

    bool pendingRestart;
    int menuFrames;

    /// <summary>
    /// A menu, an overlay or a scene without a hero: head for play (Play, a level, Next, Continue, OK),
    /// now and then wander to another button; a screen with no way on gets Escape, and after a long
    /// while the player starts the game again from its first scene.
    /// </summary>
    void MenuStep()
    {
        menuFrames++;
        if (menuFrames % 45 != 0) return;
        if (menuFrames > 60 * 60)
        {
            engine.Scenes.LoadScene(0);
            menuFrames = 0;
            return;
        }
        if (rng.NextDouble() < 0.15 && ClickAny()) return;
        string level = "Level " + (1 + rng.Next(GameKeys.LevelCount));
        foreach (string text in new[] { "Play", level, "Next", "Continue", "OK", "Resume" })
            if (TryClick(text)) return;
        if (!ClickAny() && menuFrames % 600 == 0) engine.Input.PressKey(Key.Escape);
    }

    void AnswerDialog(string dialog)
    {
        switch (dialog)
        {
            case "levelComplete":
                if (rng.NextDouble() < 0.8 ? TryClick("Next") : TryClick("Restart")) NewLife();
                break;
            case "success":
                if (TryClick(rng.NextDouble() < 0.8 ? "Next" : "Restart")) NewLife();
                break;
            case "failed":
                if (hasMainScene && rng.NextDouble() < 0.2 ? TryClick("Home") : TryClick("Restart")) { Restarts++; NewLife(); }
                break;
            case "paused":
                Pauses++;
                if (pendingRestart)
                {
                    pendingRestart = false;
                    if (TryClick("Restart")) { Restarts++; NewLife(); }
                }
                else if (hasMainScene && rng.NextDouble() < 0.05) TryClick("Home");
                else TryClick("Resume");
                break;
            default:
                ClickAny();
                break;
        }
    }

    void NewLife()
    {
        lives++;
        reckless = lives % 5 == 0;
        levelStartedAt = engine.Time.GameTime;
        stuckFrames = unstickFrames = 0;
    }

    void Fight(Transform hero, Transform cam, GameHandler? handler)
    {
        var input = engine.Input;
        var me = Flat(hero.Position);

        if (unstickFrames > 0)
        {
            unstickFrames--;
            Stick(unstickStick);
            if (unstickFrames % 40 == 0) input.PressButton("Jump");
            return;
        }

        var wanted = handler != null ? LevelTable.At(handler.LevelOne)?.Targets ?? LevelTargets.None : LevelTargets.None;
        var target = NearestTarget(me, wanted) ?? NearestTarget(me, LevelTargets.None);
        if (target == null)
        {
            // Nothing to fight: wander and look around.
            if (frame % 240 < 120) Stick(new Vector2(MathF.Sin(frame * 0.01f), 1f));
            input.SetAxis("Mouse X", 0.5f, InputSource.Script);
            return;
        }
        var (at, airborne) = target.Value;
        float distance = Vector3.Distance(me, at);

        // Stuck against a wall or a prop: a second or two of running another way, with a jump.
        if (frame % 60 == 0)
        {
            if (distance > 3f && Vector3.Distance(me, lastPosition) < 0.5f) stuckFrames += 60;
            else stuckFrames = 0;
            lastPosition = me;
            if (stuckFrames >= 180)
            {
                stuckFrames = 0;
                float angle = (float)(rng.NextDouble() * Math.PI * 2);
                unstickStick = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                unstickFrames = 90 + rng.Next(60);
                return;
            }
        }

        sinceStrike++;
        sinceThrow++;
        if (airborne || distance > 8f)
        {
            // A throw reaches what the hammer cannot: helicopters, and targets across the street.
            if (sinceThrow > 150 && distance < 25f && Facing(hero, at) < 20f)
            {
                input.PressButton("hit1");
                sinceThrow = 0;
                Throws++;
            }
        }
        float reach = airborne ? 10f : 2f;
        if (distance > reach)
        {
            var way = Streets.NextPoint(me, at) - me;
            Walk(cam, way, 1f);
            // Sprint runs straight along the camera's view, whatever the stick says: only when that is the way.
            bool ahead = Vector3.Dot(MathX.NormalizedOrZero(way), MathX.NormalizedOrZero(Flat(cam.Forward))) > 0.95f;
            input.SetButton("Sprint", ahead && Vector3.Distance(me, at) > 12f, InputSource.Script);
            return;
        }
        if (Facing(hero, at) > (airborne ? 25f : 12f))
        {
            Walk(cam, at - me, 0.3f);
            return;
        }
        if (airborne)
        {
            // A helicopter hangs above: leap at it with the slam, or throw the hammer up at it.
            if (sinceStrike >= 60)
            {
                sinceStrike = 0;
                Strikes++;
                input.PressButton(rng.NextDouble() < 0.7 ? "JumpAttack" : "hit1");
            }
            return;
        }
        if (sinceStrike >= 21)
        {
            sinceStrike = 0;
            Strikes++;
            double roll = rng.NextDouble();
            input.PressButton(roll < 0.7 ? "hit2" : roll < 0.85 ? "Kick" : roll < 0.95 ? "JumpAttack" : "hit3");
        }
    }

    /// <summary>The nearest target of the kinds asked for (any kind for None), with whether it flies.</summary>
    (Vector3 At, bool Airborne)? NearestTarget(Vector3 me, LevelTargets kinds)
    {
        bool any = kinds == LevelTargets.None;
        (Vector3, bool)? best = null;
        float bestDistance = float.MaxValue;
        void Consider(Vector3 p, bool airborne)
        {
            float d = Vector3.DistanceSquared(Flat(p), me);
            if (d < bestDistance) { bestDistance = d; best = (Flat(p), airborne); }
        }
        if (any || kinds.HasFlag(LevelTargets.Enemies))
            foreach (var s in engine.ActiveScene.FindComponents<SoldierController>())
            {
                if (!s.Owner.ActiveInHierarchy) continue;
                var health = s.GetComponent<HealthManager>();
                if (health != null && !health.IsAlive) continue;
                Consider(s.Transform.Position, false);
            }
        foreach (var v in engine.ActiveScene.FindComponents<VehicleAI>())
        {
            if (!v.Owner.ActiveInHierarchy || !v.Enabled || v.IsWrecked || v.IsMarkedDestroyed) continue;
            bool wanted = any || v switch
            {
                TankAI => kinds.HasFlag(LevelTargets.Tanks),
                HeliAI => kinds.HasFlag(LevelTargets.Helicopters),
                _ => kinds.HasFlag(LevelTargets.Cars),
            };
            if (wanted) Consider(v.Transform.Position, v is HeliAI);
        }
        return best;
    }

    static float Facing(Transform hero, Vector3 at)
    {
        var to = MathX.NormalizedOrZero(at - Flat(hero.Position));
        var forward = MathX.NormalizedOrZero(Flat(hero.Forward));
        return MathF.Acos(Math.Clamp(Vector3.Dot(forward, to), -1f, 1f)) * MathX.Rad2Deg;
    }

    bool TryClick(string text)
    {
        if (!engine.UI.ClickByText(text)) return false;
        MenuClicks++;
        return true;
    }

    // Quitting ends the session, not the soak: a player who stays never presses these.
    static readonly string[] Leaving = { "Exit", "Yes" };

    /// <summary>Clicks one usable button on screen; never Home when there is no main menu to go to.</summary>
    bool ClickAny()
    {
        var buttons = engine.ActiveScene.FindComponents<Button>()
            .Where(b => b.IsUsable && (hasMainScene || b.Text != "Home") && !Leaving.Contains(b.Text)).ToList();
        if (buttons.Count == 0) return false;
        if (!engine.UI.Click(buttons[rng.Next(buttons.Count)])) return false;
        MenuClicks++;
        return true;
    }

    void Walk(Transform cam, Vector3 direction, float strength) => Stick(Toward(cam, direction, strength));

    void Stick(Vector2 v) => SetStick(engine.Input, v);
}
