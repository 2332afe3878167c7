using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Shows and hides the in-game panels (success, failure, pause, rating) and the play controls around
/// them, plays the result sounds and music and stops or restarts time with them. Only the first result
/// dialog of a scene opens (<see cref="diaCalled"/>).
/// </summary>
public class GameDialogs : Behaviour
{
    public static GameDialogs? instance;

    public SceneObject? successPanel;
    public SceneObject? failedPanel;
    public SceneObject? pausedPanel;
    public SceneObject? RateUsPanel;
    public SceneObject? GameControls;
    public SceneObject? PauseBtn;
    public SceneObject? mobileControls;
    public AudioClip? lvlComplete;
    public AudioClip? lvlFail;
    public AudioClip? buttonSound;
    public bool diaCalled;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame() => diaCalled = false;

    void OneShot(AudioClip? clip)
    {
        if (clip == null) return;
        GetComponent<AudioSource>()?.PlayOneShot(clip);
    }

    /// <summary>The main camera's audio source, which plays the result music; null when it has none.</summary>
    AudioSource? Music => Engine.FindWithTag(GameTags.MainCamera)?.GetComponent<AudioSource>();

    static void Show(SceneObject? o, bool on)
    {
        if (o.Exists()) o!.SetActive(on);
    }

    public void ClearUI()
    {
        Show(mobileControls, false);
        Show(PauseBtn, false);
        Show(GameControls, false);
    }

    public void ShowUI()
    {
        Show(mobileControls, true);
        Show(PauseBtn, true);
        Show(GameControls, true);
    }

    void PlayResultMusic()
    {
        var music = Music;
        if (music == null) return;
        music.Clip = lvlComplete;
        music.Play();
    }

    public void Dia_Success()
    {
        if (diaCalled) return;
        diaCalled = true;
        ClearUI();
        OneShot(lvlComplete);
        Show(successPanel, true);
        PlayResultMusic();
        int buildIndex = Scenes.ActiveSceneBuildIndex;
        if (Settings.GetInt(GameKeys.LevelOpen) < buildIndex + 1) Settings.SetInt(GameKeys.LevelOpen, buildIndex);
        Show(PauseBtn, false);
        Time.TimeScale = 0f;
    }

    public void Dia_Rate()
    {
        if (diaCalled) return;
        diaCalled = true;
        ClearUI();
        Show(RateUsPanel, true);
        PlayResultMusic();
        Show(PauseBtn, false);
        Time.TimeScale = 0f;
    }

    public void Dia_Failed()
    {
        Music?.Stop();
        Settings.SetInt(GameKeys.InventoryStoredToLoad, 0);
        if (diaCalled) return;
        diaCalled = true;
        OneShot(lvlFail);
        Show(GameControls, false);
        ClearUI();
        Show(failedPanel, true);
        int fails = Settings.GetInt(GameKeys.OnFail, 0);
        Settings.SetInt(GameKeys.OnFail, fails < 4 ? fails + 1 : 0);
        Show(PauseBtn, false);
        Time.TimeScale = 0f;
    }

    public void Dia_Paused()
    {
        OneShot(buttonSound);
        Music?.Stop();
        Time.TimeScale = 0f;
        Show(GameControls, false);
        Show(pausedPanel, true);
        ClearUI();
    }

    /// <summary>Closes the pause dialog; the caller restores the time scale.</summary>
    public void Dia_Resume()
    {
        OneShot(buttonSound);
        Show(PauseBtn, true);
        ShowUI();
        Show(GameControls, true);
        Show(pausedPanel, false);
    }

    /// <summary>A scene's time limit ran out: the failure panel, without sound and without the guard.</summary>
    public void Dia_TimesUp()
    {
        Settings.SetInt(GameKeys.InventoryStoredToLoad, 0);
        StopAllSequences();
        Time.TimeScale = 0f;
        Show(GameControls, false);
        Show(PauseBtn, false);
        ClearUI();
        Show(failedPanel, true);
    }

    public void Btn_Main() => OneShot(buttonSound);

    public void Btn_Restart()
    {
        Settings.SetInt(GameKeys.InventoryStoredToLoad, 0);
        OneShot(buttonSound);
        Time.TimeScale = 1f;
    }

    public void Btn_Next() => OneShot(buttonSound);

    public void Btn_Resume()
    {
        OneShot(buttonSound);
        Show(PauseBtn, true);
        Time.TimeScale = 1f;
        ShowUI();
        var music = Music;
        if (music != null) { music.Stop(); music.Play(); }
    }
}
