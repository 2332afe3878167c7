/*
 * Plays scenes one after another and turns what was watched into printed figures and an exit code.
 * Run reads the arguments and calls Soak for each chosen scene; Soak builds a new engine, log and
 * temporary settings folder, and reports whether the scene passed. Inside its loop the player sets
 * the controls, the engine steps, and only then are the counters read, so they describe the frame
 * just played. Series and Slug shape the values and keys for printing.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ironmaul.Game;
using Ironmaul.Platform;

namespace Ironmaul.Bench;

/// <summary>
/// Hours of play on every scene of the build by a goal-seeking player (<see cref="SoakPlayer"/>): fights,
/// deaths, completions, pauses, restarts, the next level and the menus, with the settings store on disk.
/// Prints, per scene, what the play reached (deaths, kills, completions, levels, scene loads, how far the
/// hero went, how much of the time stood still) and what must stay at zero or flat (exceptions, errors,
/// non-finite poses, the object count and the managed heap over time, peak memory).
/// `soak [game minutes per scene, default 2] [seed, default 7] [scene name or build index: only that one]`.
/// Exit 1 when any scene had an exception, an error or a non-finite pose.
/// </summary>
public sealed class SoakBench : IBench
{
    public string Name => "soak";

    const float Dt = 1f / 60f;

    public int Run(string[] args)
    {
        // Text that does not parse falls back to the default instead of stopping the run. The
        // invariant culture makes "0.5" half a minute on every machine.
        double minutes = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : 2;
        int seed = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var s) ? s : 7;
        var catalogue = GameCatalogue.Create();
        var entries = args.Length > 2 ? new[] { catalogue.Resolve(args[2]) ?? throw new ArgumentException($"no scene \"{args[2]}\"") }
            : catalogue.Entries.ToArray();
        int failures = 0;
        // A failed scene is only counted, so the scenes after it are still played and reported.
        foreach (var entry in entries)
            if (!Soak(entry, catalogue, minutes, seed)) failures++;
        // The peak belongs to the whole process, so it covers all scenes played and is printed
        // once.
        Console.WriteLine($"soak_peak_working_set: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
        return failures == 0 ? 0 : 1;
    }

    static bool Soak(SceneEntry entry, SceneCatalogue catalogue, double minutes, int seed)
    {
        // The process id and build index keep runs side by side, and the scenes within one run,
        // from sharing a settings file.
        string dir = Path.Combine(Path.GetTempPath(), $"ironmaul-soak-{Environment.ProcessId}-{entry.BuildIndex}");
        Directory.CreateDirectory(dir);
        var log = new Log { WriteToConsole = false, Capture = true };
        var options = new EngineOptions { Seed = seed, Log = log, Catalogue = catalogue, SettingsPath = Path.Combine(dir, "settings.json") };
        options.Services.Add(new GameOptions());
        var engine = new Engine(options);
        // A saved game with every level open, so the level list offers all ten; Next still walks them in order.
        engine.Settings.SetInt(GameKeys.UnlockedLevel, GameKeys.LevelCount - 1);
        engine.LoadNow(entry);
        var player = new SoakPlayer(engine, seed);

        double gameSeconds = minutes * 60;
        // Twice the frames that running time would need: 2 minutes are 120 game seconds, about
        // 7200 frames, so play ends after about 14400 at the latest.
        long maxFrames = (long)(gameSeconds / Dt * 2); // time stands still in dialogs; never run forever
        int deaths = 0, kills = 0, nonFinite = 0;
        long frames = 0, stillFrames = 0;
        HealthManager? heroHealth = null;
        // Holds from the counted death until another health component turns up, so a hero lying
        // dead for many frames is one death.
        bool heroDead = false;
        GameHandler? lastHandler = null;
        int lastKills = 0;
        var objectCounts = new List<int>();
        var heapMB = new List<double>();
        var cells = new HashSet<(int, int)>();
        var scenes = new SortedSet<string>(StringComparer.Ordinal);
        // Starting at the opposite extremes lets the first hero position replace both. Without a
        // hero they keep these values, which is why the range is printed only when a cell was
        // visited.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        double nextSample = 0;
        var watch = Stopwatch.StartNew();

        while (engine.Time.GameTime < gameSeconds && frames < maxFrames)
        {
            // The player must act first: the controls it sets are the ones this step reads.
            player.Tick();
            engine.Frame(Dt);
            frames++;
            if (engine.Time.TimeScale == 0f) stillFrames++;
            scenes.Add(engine.ActiveScene.Name);

            var hero = engine.FindWithTag(GameTags.Player);
            if (hero != null)
            {
                var health = hero.GetComponent<HealthManager>();
                if (!ReferenceEquals(health, heroHealth)) { heroHealth = health; heroDead = false; }
                if (health != null && !heroDead && health.hp <= 0 && engine.Time.GameTime > 1) { deaths++; heroDead = true; }
                var p = hero.Transform.Position;
                // The ground plane is X and Z, so the Y of these vectors holds world Z.
                min = Vector2.Min(min, new(p.X, p.Z));
                max = Vector2.Max(max, new(p.X, p.Z));
                // Floor, not a bare cast: X of -3 falls in cell -1 and 3 in cell 0, where a cast
                // would put both in 0.
                cells.Add(((int)MathF.Floor(p.X / 10f), (int)MathF.Floor(p.Z / 10f)));
            }
            var handler = GameHandler.handler.Exists() ? GameHandler.handler : null;
            // Another handler counts on its own, so the baseline returns to zero. With an old
            // baseline of 5, a new handler's first kill would give 1 - 5 and be lost in the Max
            // below.
            if (!ReferenceEquals(handler, lastHandler)) { lastHandler = handler; lastKills = 0; }
            if (handler != null)
            {
                int total = handler.TannkKillCount + handler.CarKillCount + handler.HelicopterKillCount + handler.EnemyKillCount;
                kills += Math.Max(0, total - lastKills);
                lastKills = total;
            }

            // Checked once in 60 frames to keep the walk over all objects cheap. The sum counts
            // sightings, not objects: one that stays non-finite for ten checks adds ten.
            if (frames % 60 == 0)
                foreach (var o in engine.ActiveScene.AllObjects())
                    if (!MathX.IsFinite(o.Transform.Position) || !IsFinite(o.Transform.Rotation)) nonFinite++;
            if (engine.Time.GameTime >= nextSample)
            {
                nextSample += 60;
                objectCounts.Add(engine.ActiveScene.AllObjects().Count());
                // Passing false forces no collection, so the figure includes garbage not yet
                // collected; look at the trend rather than at single values.
                heapMB.Add(GC.GetTotalMemory(false) / (1024.0 * 1024.0));
            }
        }
        // Shut down before the figures are read, so errors logged while closing count against the
        // scene too. The wall time below includes this step.
        engine.Shutdown();

        string n = Slug(entry.Name);
        double wall = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"{n}_game_time: {engine.Time.GameTime / 60:0.0} min");
        Console.WriteLine($"{n}_frames: {frames} frames ({wall:0} s wall, {wall * 1000 / Math.Max(1, frames):0.00} ms per frame)");
        Console.WriteLine($"{n}_exceptions: {engine.ExceptionCount} exceptions");
        Console.WriteLine($"{n}_errors: {log.ErrorCount} errors");
        Console.WriteLine($"{n}_warnings: {log.WarningCount} warnings");
        Console.WriteLine($"{n}_nonfinite_poses: {nonFinite} poses");
        Console.WriteLine($"{n}_deaths: {deaths} deaths");
        Console.WriteLine($"{n}_kills: {kills} kills");
        Console.WriteLine($"{n}_completions: {player.Completions} completions");
        // Levels are stored from 0 and printed from 1.
        Console.WriteLine($"{n}_levels_played: {string.Join(",", player.LevelsPlayed.Order().Select(l => l + 1))} levels");
        Console.WriteLine($"{n}_levels_completed: {string.Join(",", player.LevelsCompleted.Order().Select(l => l + 1))} levels");
        Console.WriteLine($"{n}_scene_loads: {engine.Scenes.LoadCount} loads of {scenes.Count} scenes ({string.Join(", ", scenes)})");
        Console.WriteLine($"{n}_pauses: {player.Pauses} pauses, {player.Restarts} restarts, {player.LevelSkips} levels given up, {player.Falls} falls off the city, {player.MenuClicks} clicks");
        Console.WriteLine($"{n}_attacks: {player.Strikes} strikes, {player.Throws} throws");
        Console.WriteLine($"{n}_still_time: {100.0 * stillFrames / Math.Max(1, frames):0.0} % of frames");
        if (cells.Count > 0)
            Console.WriteLine($"{n}_hero_range: {max.X - min.X:0} x {max.Y - min.Y:0} m, {cells.Count} cells of 10 m visited");
        Console.WriteLine($"{n}_objects: {Series(objectCounts, "0")} objects (per game minute: first, quarter medians, last)");
        Console.WriteLine($"{n}_heap: {Series(heapMB, "0.0")} MB (same)");
        Console.WriteLine($"{n}_settings_written: {engine.Settings.WriteCount} writes, file {(File.Exists(engine.Settings.Path) ? "present" : "missing")}");
        // Only the first line of each text is compared, so the same message with different lines
        // below it is listed once.
        foreach (var e in log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text.Split('\n')[0]).Distinct().Take(5))
            Console.WriteLine($"  error: {e}");
        foreach (var e in log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text.Split('\n')[0]).Distinct().Take(3))
            Console.WriteLine($"  warning: {e}");
        log.Dispose();
        // A folder that cannot be deleted stays behind without changing the result.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        // Deaths, warnings, object counts and heap are for the reader to judge and do not decide
        // the result.
        return engine.ExceptionCount == 0 && log.ErrorCount == 0 && nonFinite == 0;
    }

    static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>First value, the medians of the four quarters, last value: a growing count shows at a glance.</summary>
    static string Series<T>(List<T> xs, string format) where T : IConvertible
    {
        if (xs.Count == 0) return "none";
        var d = xs.Select(x => x.ToDouble(CultureInfo.InvariantCulture)).ToList();
        // With 10 values each part holds 10 / 4 = 2, starting at 0, 2, 5 and 7. With fewer than
        // four, Max keeps one value in each part, so parts may repeat a value but none is empty.
        var quarters = Enumerable.Range(0, 4).Select(q => d.Skip(q * d.Count / 4).Take(Math.Max(1, d.Count / 4)).ToList())
            .Select(part => Stats.Median(part).ToString(format, CultureInfo.InvariantCulture));
        return $"{d[0].ToString(format, CultureInfo.InvariantCulture)} | {string.Join(" ", quarters)} | {d[^1].ToString(format, CultureInfo.InvariantCulture)}";
    }

    static string Slug(string name) => name.Replace(' ', '_').ToLowerInvariant();
}
