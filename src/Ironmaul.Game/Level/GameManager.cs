using System.Globalization;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The gameplay state of a scene: start of play after the intro, pause and resume, restart, home, next
/// scene, the failure sequence after the hero's death and the mission win with its slow motion and the
/// occasional rating prompt. Drives the time scale; everything visible goes through <see cref="GameDialogs"/>.
/// </summary>
public class GameManager : Behaviour
{
    public static GameManager? instance;

    public SceneObject? PlayButton;
    public SceneObject? CAdd;
    public bool GamePlayed;
    public SceneObject? GameControls;
    public SceneObject? MobileControls;
    /// <summary>Enemies that died in this scene; raised by the enemy death handlers.</summary>
    public int CountDeadAI;
    public Label? Failed;
    public Label? MC;

    /// <summary>Seconds after play starts at which the <see cref="MC"/> text goes.</summary>
    public const float MCLifetime = 10f;

    protected override void OnCreate()
    {
        instance = this;
        CountDeadAI = 0;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame()
    {
        Engine.FindWithTag(GameTags.MainCamera)?.GetComponent<AudioSource>()?.Stop();
        Time.TimeScale = 1f;
    }

    protected override void OnQuit() => Settings.SetInt(GameKeys.InventoryStoredToLoad, 1);

    string LevelNumber => (Settings.GetInt(GameKeys.SelectedLevel) + 1).ToString(CultureInfo.InvariantCulture);
    GameDialogs? Dialogs => GameDialogs.instance.Exists() ? GameDialogs.instance : null;
    int MissionCount => MissionHandler.GetInstance(Engine)?.MissionList.Count ?? 0;

    /// <summary>The intro is over: offer the play button.</summary>
    public void StartPlay()
    {
        if (PlayButton.Exists()) PlayButton!.SetActive(true);
    }

    /// <summary>Bound to the play button.</summary>
    public void StartGame() => StartTheGamePlay();

    void StartTheGamePlay()
    {
        if (MC.Exists())
        {
            Destroy(MC, MCLifetime);
            // It fades away before it goes, rather than vanishing mid-sentence.
            var fade = MC!.Owner.AddComponent<LabelFade>();
            (fade.HoldSeconds, fade.FadeSeconds) = (MCLifetime - 4f, 3f);
        }
        Time.TimeScale = 1f;
        Dialogs?.ShowUI();
        GamePlayed = true;
        MissionHandler.GetInstance(Engine)?.InitializeMission();
    }

    /// <summary>Judges the current mission after enemy deaths: won once as many enemies died as it lists.</summary>
    public void OnDeadAI()
    {
        int m = Settings.GetInt(GameKeys.CurrentMission, 1);
        var list = MissionHandler.GetInstance(Engine)?.MissionList;
        // A mission number outside the list cannot be judged.
        if (list == null || m < 1 || m > list.Count) return;
        if (CountDeadAI < list[m - 1].AIs.Count) return;
        // Further deaths after the win must not queue a second success (which would skip a mission).
        if (missionWon) return;
        missionWon = true;
        Time.TimeScale = 0.2f;
        Invoke(nameof(ResetTime), 2f);
        bool rate = (m == 3 || m == 8) && Settings.GetInt(GameKeys.RateSeen, 0) <= 1 && Settings.GetInt(GameKeys.Rated, 0) != 1;
        Invoke(rate ? nameof(OnRate) : nameof(OnSuccess), 5f);
    }

    bool missionWon;

    public void ResetTime() => Time.TimeScale = 1f;

    /// <summary>Advances "CurrentMission", capped at the mission count; true when it was advanced.</summary>
    bool AdvanceMission(out int stored)
    {
        int m = Settings.GetInt(GameKeys.CurrentMission, 1);
        int count = MissionCount;
        bool advanced = m < count;
        stored = advanced ? m + 1 : count;
        Settings.SetInt(GameKeys.CurrentMission, stored);
        return advanced;
    }

    public void OnSuccess()
    {
        AdvanceMission(out int stored);
        Log.Info("fb add: level-" + stored + "-Success ");
        Dialogs?.Dia_Success();
    }

    public void OnRate()
    {
        bool advanced = AdvanceMission(out int stored);
        Log.Info((advanced ? "b: " : "a: ") + stored);
        Dialogs?.Dia_Rate();
    }

    /// <summary>Rating panel: rate now.</summary>
    public void OnRated()
    {
        Time.TimeScale = 1f;
        var d = Dialogs;
        if (d == null) return;
        if (d.RateUsPanel.Exists()) d.RateUsPanel!.SetActive(false);
        if (d.successPanel.Exists()) d.successPanel!.SetActive(true);
    }

    /// <summary>Rating panel: later (postpones the prompt once more).</summary>
    public void OnLater()
    {
        OnRated();
        Settings.SetInt(GameKeys.RateSeen, Settings.GetInt(GameKeys.RateSeen, 0) + 1);
    }

    /// <summary>The hero died: write the summary line and open the failure dialog after <paramref name="time"/> seconds.</summary>
    public void OnFailAfter(float time)
    {
        if (Failed.Exists())
            Failed!.Text = CountDeadAI != 0 ? "You killed " + CountDeadAI + " Enemies" : "Well! You Tried";
        Invoke(nameof(OnFail), time);
    }

    public void OnFail() => Dialogs?.Dia_Failed();

    public void OnTapPause()
    {
        // Not under the level-complete panel, nor while its completion is on its way.
        if (GameHandler.handler.Exists() && GameHandler.handler!.CompletionPending) return;
        if (GameControls.Exists()) GameControls!.SetActive(false);
        if (MobileControls.Exists()) MobileControls!.SetActive(false);
        Time.TimeScale = 0f;
        Dialogs?.Dia_Paused();
    }

    public void OnTapResume()
    {
        CustomAnalytics.logLevelStarted(Engine, "GamePlay_Resume", LevelNumber);
        Time.TimeScale = 1f;
        Dialogs?.Dia_Resume();
    }

    public void OnTapRestart()
    {
        CustomAnalytics.logLevelStarted(Engine, "GamePlay_Restart", LevelNumber);
        Time.TimeScale = 1f;
        Dialogs?.Btn_Restart();
        Scenes.LoadSceneAsync(Scenes.ActiveSceneName);
    }

    public void OnTapMain()
    {
        CustomAnalytics.logLevelStarted(Engine, "GamePlay_Home", LevelNumber);
        Dialogs?.Btn_Main();
        Scenes.LoadScene(GameScenes.MainScene);
    }

    public void OnTapNext()
    {
        Dialogs?.Btn_Next();
        Scenes.LoadScene(GameScenes.VarkScene);
    }

    /// <summary>Close button of the <see cref="CAdd"/> overlay: back to play.</summary>
    public void closeCAdds()
    {
        var d = Dialogs;
        if (d != null && d.mobileControls.Exists()) d.mobileControls!.SetActive(true);
        if (GameControls.Exists()) GameControls!.SetActive(true);
        if (CAdd.Exists()) CAdd!.SetActive(false);
        if (d != null && d.PauseBtn.Exists()) d.PauseBtn!.SetActive(true);
        Time.TimeScale = 1f;
    }
}
