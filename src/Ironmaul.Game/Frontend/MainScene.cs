using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The main menu's controller: play into level selection, the play panel with continue and new game, the
/// exit confirmation, the privacy sub-panel, the store links and the spin-games and showcase entries.
/// The click sound is the audio source of the object named "ButtonClickSound", looked up at each press.
/// </summary>
public class MainScene : Behaviour
{
    public SceneObject? loading;
    public SceneObject? PlayPanel;
    public SceneObject? ExitPanel;
    public SceneObject? PrivacySubPanel;
    public Button? ContinueBtn;
    public SceneObject? Playbtn, RateBtn, Morebtn, ExitBtn, PrivacyBtn;

    /// <summary>The object whose audio source is the click sound.</summary>
    public const string ClickSoundObject = "ButtonClickSound";
    /// <summary>Seconds after continue or new game at which "waitloading" comes.</summary>
    public const float LoadingWait = 10f;

    protected override void OnFirstFrame() => Time.TimeScale = 1f;

    void Report(string level, string levelNo) => CustomAnalytics.logLevelStarted(Engine, level, levelNo);

    void ClickSound() => Engine.Find(ClickSoundObject)?.GetComponent<AudioSource>()?.Play();

    static void Show(SceneObject? o, bool on)
    {
        if (o.Exists()) o!.SetActive(on);
    }

    public void OnPlay()
    {
        Report("Play ", "MainMenu");
        Show(loading, true);
        Scenes.LoadScene(GameScenes.LevelSelection);
    }

    /// <summary>Opens the play panel; continue is usable once a mission has been won.</summary>
    public void OnPlayButtonClicked()
    {
        if (ContinueBtn.Exists()) ContinueBtn!.Interactable = Settings.GetInt(GameKeys.CurrentMission, 1) >= 2;
        Show(PlayPanel, true);
        ClickSound();
    }

    public void OnClickContinue()
    {
        Show(loading, true);
        Show(PlayPanel, false);
        ClickSound();
        Invoke(nameof(waitloading), LoadingWait);
    }

    public void OnClickNewGame()
    {
        // The mission is reset before anything else, so whatever the loading screen starts sees mission 1.
        Settings.SetInt(GameKeys.CurrentMission, 1);
        Show(loading, true);
        Show(PlayPanel, false);
        ClickSound();
        Invoke(nameof(waitloading), LoadingWait);
    }

    /// <summary>The end of the loading wait; nothing is left to do by then.</summary>
    public void waitloading() { }

    public void onloading()
    {
        Show(loading, true);
        Show(PlayPanel, false);
    }

    public void OnExit()
    {
        Report("Exit ", "MainMenu");
        Show(ExitPanel, true);
    }

    public void OnClickYes()
    {
        ClickSound();
        Report("Exit_Yes", "MainMenu");
        App.Quit();
    }

    public void OnClickNo()
    {
        ClickSound();
        Report("Exit_No", "MainMenu");
        Show(ExitPanel, false);
    }

    public void OnClickPrivacy()
    {
        Show(PrivacySubPanel, true);
        ShowMainButtons(false);
    }

    public void OnClickCross()
    {
        Show(PrivacySubPanel, false);
        ShowMainButtons(true);
    }

    void ShowMainButtons(bool on)
    {
        Show(RateBtn, on);
        Show(Morebtn, on);
        Show(PrivacyBtn, on);
        Show(ExitBtn, on);
        Show(Playbtn, on);
    }

    public void OnSpinGames()
    {
        Report("Spin ", "1");
        Scenes.LoadScene(1);
    }

    public void startScene() => Scenes.LoadScene(2);

    public void OnMoreApps()
    {
        Report("More ", "MainMenu");
        OrvaneAds.MoreApps(Engine);
    }

    public void OnRateUs()
    {
        Report("Rate ", "MainMenu");
        OrvaneAds.RateUs(Engine);
    }

    public void OnRateButtonClicked() => ClickSound();
    public void OnMoreButtonClicked() => ClickSound();
}
