using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Ironmaul.Game.Tests;

/// <summary>
/// A replay must give the same game in any process, not only twice in one: every process hashes objects
/// with its own random seed, and any of that reaching the game (the order contacts are solved in, say)
/// shows up only here. Each scene of the build runs twice, in two processes at once, with the same seed
/// and a minute of scripted fighting, and the state hashes of the two reports must match.
/// </summary>
public class ReplayAcrossProcessesTests(ITestOutputHelper output)
{
    /// <summary>A minute of play: Play on the mission intro, then walking each way in turn, strikes,
    /// kicks, throws and slams, so the hero meets the soldiers and the props.</summary>
    internal static string FightingMinute()
    {
        var sb = new StringBuilder("at 0.5 click \"Play\"\n");
        (string axis, int value)[] walks = [("Vertical", 1), ("Horizontal", 1), ("Vertical", -1), ("Horizontal", -1)];
        int round = 0;
        for (double t = 1; t < 58; t += 5, round++)
        {
            var (axis, value) = walks[round % walks.Length];
            sb.Append(CultureInfo.InvariantCulture, $"at {t} axis {axis} {value} 1.5\n");
            for (int k = 0; k < 6; k++) sb.Append(CultureInfo.InvariantCulture, $"at {t + 1.5 + k * 0.37:0.00} press hit2\n");
            if (round % 3 == 0) sb.Append(CultureInfo.InvariantCulture, $"at {t + 4} press Kick\n");
            if (round % 5 == 2) sb.Append(CultureInfo.InvariantCulture, $"at {t + 4.2} press JumpAttack\n");
            if (round % 4 == 1) sb.Append(CultureInfo.InvariantCulture, $"at {t + 4.4} press hit1\n");
        }
        return sb.ToString();
    }

    /// <summary>--record writes what a run's frames saw; replaying that with --script in another process
    /// reaches the same state, in a fight (presses, holds, axes, a click) and in every scene.</summary>
    [Fact]
    public async Task A_recorded_run_replays_to_the_same_state_hash()
    {
        string dir = ProgramRun.NewFolder("record");
        try
        {
            string script = Path.Combine(dir, "minute.txt"), recorded = Path.Combine(dir, "recorded.txt");
            File.WriteAllText(script, FightingMinute() + "at 20 hold Sprint 3\nat 25 axis \"Mouse X\" 0.25 2\n");
            var scenes = GameCatalogue.Create().Entries.Select(e => e.Name).ToList();
            foreach (string scene in scenes)
            {
                string[] common = ["--headless", "--scene", scene, "--seed", "11", "--frames", "1800"];
                var first = await ProgramRun.Start(dir, TimeSpan.FromMinutes(2),
                    [.. common, "--script", script, "--record", recorded, "--report", Path.Combine(dir, "a.json"), "--settings", Path.Combine(dir, "a-settings.json")]);
                Assert.True(first.ExitCode == 0, first.Stderr);
                var replay = await ProgramRun.Start(dir, TimeSpan.FromMinutes(2),
                    [.. common, "--script", recorded, "--report", Path.Combine(dir, "b.json"), "--settings", Path.Combine(dir, "b-settings.json")]);
                Assert.True(replay.ExitCode == 0, replay.Stderr);

                var a = ProgramRun.ReadReport(Path.Combine(dir, "a.json"));
                var b = ProgramRun.ReadReport(Path.Combine(dir, "b.json"));
                output.WriteLine($"{scene}: {a["stateHash"]} {b["stateHash"]} game {a["game"]?.ToJsonString()}");
                Assert.True(a["stateHash"]!.GetValue<string>() == b["stateHash"]!.GetValue<string>(),
                    $"\"{scene}\" replayed differently:\n{a["game"]?.ToJsonString()}\n{b["game"]?.ToJsonString()}");
                string text = File.ReadAllText(recorded);
                if (scene == scenes[0])
                    foreach (string verb in new[] { " press hit2", " hold Sprint ", " axis Vertical 1 ", " axis \"Mouse X\" 0.25 ", " click Play" })
                        Assert.Contains(verb, text);
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // Seeds and copies: a difference between processes shows in only some runs, so each scene runs
    // with two seeds, three processes each.
    static readonly int[] Seeds = [5, 9];
    const int Copies = 3;

    [Fact]
    public async Task The_same_seed_and_script_give_the_same_state_hash_in_separate_processes_in_every_scene()
    {
        string dir = ProgramRun.NewFolder("replay");
        try
        {
            string script = Path.Combine(dir, "minute.txt");
            File.WriteAllText(script, FightingMinute());
            var scenes = GameCatalogue.Create().Entries.Select(e => e.Name).ToList();
            using var slots = new SemaphoreSlim(Math.Max(2, Environment.ProcessorCount));

            async Task<JsonObject> Run(int scene, int seed, int copy)
            {
                string folder = Path.Combine(dir, $"{scene}-{seed}-{copy}");
                Directory.CreateDirectory(folder);
                string report = Path.Combine(folder, "report.json");
                await slots.WaitAsync();
                try
                {
                    var run = await ProgramRun.Start(folder, TimeSpan.FromMinutes(3),
                        "--headless", "--scene", scenes[scene], "--seed", seed.ToString(CultureInfo.InvariantCulture),
                        "--frames", "3600", "--script", script,
                        "--settings", Path.Combine(folder, "settings.json"), "--report", report);
                    Assert.True(run.ExitCode == 0, $"\"{scenes[scene]}\" exited {run.ExitCode}: {run.Stderr}");
                }
                finally { slots.Release(); }
                return ProgramRun.ReadReport(report);
            }

            var runs = (from scene in Enumerable.Range(0, scenes.Count)
                        from seed in Seeds
                        select (scene, seed, copies: Enumerable.Range(0, Copies).Select(c => Run(scene, seed, c)).ToList())).ToList();
            await Task.WhenAll(runs.SelectMany(r => r.copies));

            int fights = 0;
            foreach (var (scene, seed, copies) in runs)
            {
                var reports = new List<JsonObject>();
                foreach (var c in copies) reports.Add(await c);
                var hashes = reports.Select(r => r["stateHash"]!.GetValue<string>()).ToList();
                output.WriteLine($"{scenes[scene]} seed {seed}: {string.Join(' ', hashes)} game {reports[0]["game"]?.ToJsonString()}");
                Assert.True(hashes.Distinct().Count() == 1,
                    $"\"{scenes[scene]}\" with seed {seed} differs between processes:\n" +
                    string.Join('\n', reports.Select(r => r["game"]?.ToJsonString())));
                Assert.All(reports, r => Assert.Equal(0, r["exceptions"]!.GetValue<int>()));
                if (reports[0]["game"]?["kills"]?["enemies"]?.GetValue<int>() > 0) fights++;
            }
            // The minute must really come to blows somewhere, or contacts are not covered.
            Assert.True(fights > 0, "no scene's minute of play reached a soldier");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
