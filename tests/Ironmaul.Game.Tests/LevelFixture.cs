using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>An engine with the game's catalogue, fresh singletons and helpers to step game time.</summary>
sealed class LevelFixture
{
    public readonly Engine Engine;
    public const float Dt = 1f / 60f;

    public LevelFixture(Action<SettingsStore>? settings = null)
    {
        ResetStatics();
        Engine = new Engine(new EngineOptions
        {
            Catalogue = GameCatalogue.Create(),
            Log = new Log { Capture = true, WriteToConsole = false },
        });
        settings?.Invoke(Engine.Settings);
    }

    public static void ResetStatics()
    {
        GameHandler.handler = null;
        GameManager.instance = null;
        GameDialogs.instance = null;
        MissionHandler._instance = null;
        CustomAnalytics.ConsentValue = -1;
        Coins_manager.instance = null;
        Coins_manager.MiniGamesIndex = -1;
        ExchangeCoins.IsExchangeCoins = false;
        PlayerPrefManager._instance = null;
        MainMenu.ads = false;
    }

    public SettingsStore Settings => Engine.Settings;
    public GameHandler Handler => GameHandler.handler!;
    public GameManager Manager => GameManager.instance!;
    public GameDialogs Dialogs => GameDialogs.instance!;
    public MissionHandler Missions => MissionHandler.GetInstance(Engine)!;
    public List<string> Events => ((AnalyticsRecorder)Engine.Analytics).Events;
    public NullSoundDevice Sound => Engine.Audio.Recorder!;

    public LevelFixture Load(string scene = "Vark Scene")
    {
        Assert.True(Engine.LoadNow(scene));
        return this;
    }

    public LevelFixture Load(Action<Scene> build)
    {
        Engine.LoadNow(new SceneEntry("Fixture", 3, build));
        return this;
    }

    public void Frames(int n = 1) => Engine.Frames(n, Dt);

    /// <summary>Runs frames until this many seconds of game time have passed (needs a running clock).</summary>
    public void GameSeconds(float seconds) => Engine.GameSeconds(seconds, Dt);

    /// <summary>Runs frames for this many seconds of real time, whatever the time scale.</summary>
    public void RealSeconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    public int Count(string clip) => Sound.Played.Count(p => p.Clip == clip);
}
