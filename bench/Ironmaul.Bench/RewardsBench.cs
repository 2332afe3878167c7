using Ironmaul.Game;
using Ironmaul.Platform;

namespace Ironmaul.Bench;

/// <summary>
/// The rewards hall at its busiest: a pointer wheel spun again whenever it rests (spin, settle, pay-out,
/// balance count-ups) with its labels riding round. Headless: frame cost and allocations per frame.
/// `rewards [GAME] [idle]` picks the mini-game by its index (default 2, the diamond wheel; 0 is the fortune
/// wheel); with "idle" nothing is pressed, for the cost of a hall at rest.
/// </summary>
public sealed class RewardsBench : IBench
{
    public string Name => "rewards";

    public int Run(string[] args)
    {
        const int frames = 3000;
        const float dt = 1f / 60f;
        int game = args.Length > 0 && int.TryParse(args[0], out int g) ? g : 2;
        bool idle = args.Contains("idle");
        var engine = new Engine(new EngineOptions { Catalogue = GameCatalogue.Create(), Log = new Log { WriteToConsole = false } });
        engine.Settings.SetInt("first_time", 1);
        engine.Settings.SetInt("Coins", 1_000_000_000);
        Coins_manager.MiniGamesIndex = game;
        engine.LoadNow(GameScenes.RewardsScene);
        void Drive(int i)
        {
            if (idle) return;
            if (i % 30 == 0) engine.UI.ClickByText("SPIN");
            // The fortune wheel gives one try a load; the free turn keeps it going.
            if (game == 0 && i % 30 == 15) engine.UI.ClickByText("Free Turn");
        }
        for (int i = 0; i < 300; i++) { Drive(i); engine.Frame(dt); }

        var (times, allocated) = Stats.TimeFrames(engine, frames, dt, Drive);
        Console.WriteLine($"rewards_game: {game}");
        Console.WriteLine($"rewards_spins: {Coins_manager.instance!.FortuneWheelManager!.SpinCount}");
        Console.WriteLine($"rewards_frame_ms_median: {Stats.Median(times):0.0000} ms");
        Console.WriteLine($"rewards_alloc_bytes_per_frame: {allocated / frames} B");
        return 0;
    }
}
