using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>The privacy panel's switch for local analytics: its label says the state, a click flips it.</summary>
public class AnalyticsToggle : Behaviour
{
    Button? button;

    public static bool IsOn(SettingsStore settings) => settings.GetInt(GameKeys.LocalAnalytics, 1) != 0;

    protected override void OnCreate()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(Toggle);
    }

    protected override void OnFirstFrame() => ShowState();

    public void Toggle()
    {
        Settings.SetInt(GameKeys.LocalAnalytics, IsOn(Settings) ? 0 : 1);
        ShowState();
    }

    void ShowState()
    {
        if (button.Exists()) button!.Text = Label(IsOn(Settings));
    }

    /// <summary>The switch's text for a state.</summary>
    public static string Label(bool on) => on ? "Local analytics: On" : "Local analytics: Off";
}

/// <summary>After the last level's Next the main menu says all levels are beaten, once.</summary>
public class AllLevelsNotice : Behaviour
{
    /// <summary>The notice, shown by switching it on (it carries a <see cref="PopUp"/>).</summary>
    public SceneObject? Notice;

    protected override void OnFirstFrame()
    {
        if (Settings.GetInt(GameKeys.AllLevelsDone) != 1) return;
        Settings.SetInt(GameKeys.AllLevelsDone, 0);
        if (Notice.Exists()) Notice!.SetActive(true);
    }
}

/// <summary>
/// One line over the menu when the saved settings could not be used as they were (the backup or the
/// defaults took over, or another copy of the game holds them), so a player whose progress looks gone
/// knows why. Hidden when all is well.
/// </summary>
public class SettingsNoticeLine : Behaviour
{
    public Label? Line;

    protected override void OnFirstFrame()
    {
        string? notice = Settings.Notice;
        if (Line.Exists()) Line!.Text = notice ?? "";
        Line?.Owner.SetActive(notice != null);
    }
}
