using System.Numerics;
using Ironmaul.Game;
using Ironmaul.Platform;

namespace Ironmaul.Bench;

/// <summary>
/// Random input on every scene of the build: presses, holds, stick and look movement, clicks on whatever
/// button is on screen, now and then a reload. Reports exceptions, non-finite poses and how the object
/// count moved. `soak [minutes of game time per scene, default 2] [seed]`.
/// </summary>
public sealed class SoakBench : IBench
{
    public string Name => "soak";

    static readonly string[] Buttons = { "Jump", "Crouch", "Sprint", "hit1", "hit2", "hit3", "Kick", "JumpAttack", "Fire1" };
    static readonly Key[] Keys = { Key.Escape, Key.Enter, Key.Tab, Key.Alpha1, Key.Space };

    public int Run(string[] args)
    {
        float minutes = args.Length > 0 && float.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var m) ? m : 2f;
        int seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 7;
        var catalogue = GameCatalogue.Create();
        int failures = 0;
        foreach (var entry in catalogue.Entries)
        {
            var rng = new Random(seed);
            var log = new Log { WriteToConsole = false, Capture = true };
            var engine = new Engine(new EngineOptions { Seed = seed, Log = log, Catalogue = catalogue });
            engine.LoadNow(entry);
            int frames = (int)(minutes * 60f * 60f);
            int nonFinite = 0, minObjects = int.MaxValue, maxObjects = 0, settledObjects = 0;
            for (int f = 0; f < frames; f++)
            {
                Drive(engine, rng, f);
                engine.Frame(1f / 60f);
                if (f % 60 == 0)
                {
                    int n = 0;
                    foreach (var o in engine.ActiveScene.AllObjects())
                    {
                        n++;
                        if (!MathX.IsFinite(o.Transform.Position)) nonFinite++;
                    }
                    if (f == 600) settledObjects = n;
                    minObjects = Math.Min(minObjects, n);
                    maxObjects = Math.Max(maxObjects, n);
                }
                // Time stopped by a dialog ends nothing here: the random clicks resume or reload.
            }
            int exceptions = engine.ExceptionCount;
            Console.WriteLine($"{Slug(entry.Name)}_frames: {frames} frames");
            Console.WriteLine($"{Slug(entry.Name)}_exceptions: {exceptions} exceptions");
            Console.WriteLine($"{Slug(entry.Name)}_errors: {log.ErrorCount} errors");
            Console.WriteLine($"{Slug(entry.Name)}_nonfinite_poses: {nonFinite} poses");
            Console.WriteLine($"{Slug(entry.Name)}_objects: {minObjects}-{maxObjects} objects (at 10 s: {settledObjects})");
            Console.WriteLine($"{Slug(entry.Name)}_scene_loads: {engine.Scenes.LoadCount} loads");
            foreach (var e in log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text.Split('\n')[0]).Distinct().Take(5))
                Console.WriteLine($"  error: {e}");
            if (exceptions > 0 || nonFinite > 0) failures++;
        }
        return failures == 0 ? 0 : 1;
    }

    static string Slug(string name) => name.Replace(' ', '_').ToLowerInvariant();

    static void Drive(Engine engine, Random rng, int frame)
    {
        var input = engine.Input;
        if (frame % 30 == 0)
        {
            input.SetAxis("Horizontal", (float)(rng.NextDouble() * 2 - 1), InputSource.Script);
            input.SetAxis("Vertical", (float)(rng.NextDouble() * 2 - 1), InputSource.Script);
            input.SetButton("Sprint", rng.NextDouble() < 0.3, InputSource.Script);
            input.SetButton("Crouch", rng.NextDouble() < 0.1, InputSource.Script);
        }
        input.SetAxis("Mouse X", (float)(rng.NextDouble() * 2 - 1) * 2f, InputSource.Script);
        input.SetAxis("Mouse Y", (float)(rng.NextDouble() * 2 - 1) * 0.5f, InputSource.Script);
        if (rng.NextDouble() < 0.05) input.PressButton(Buttons[rng.Next(Buttons.Length)]);
        if (rng.NextDouble() < 0.002) input.PressKey(Keys[rng.Next(Keys.Length)]);
        if (frame % 90 == 45)
        {
            // Click a random usable button on screen, as a restless player would.
            var buttons = engine.ActiveScene.FindComponents<Button>().Where(b => b.IsUsable).ToList();
            if (buttons.Count > 0) engine.UI.Click(buttons[rng.Next(buttons.Count)]);
        }
        input.PointerPosition = new Vector2((float)rng.NextDouble() * 1280f, (float)rng.NextDouble() * 720f);
    }
}
