using System.Globalization;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The level selection screen: one button per level, the unlocked ones usable, the chosen level stored
/// as "SelectedLevel"; next goes on to the character selection once a level was picked.
/// </summary>
public class LevelSelection : Behaviour
{
    public List<Button> levelButton = new();
    public int unlockLevel;
    public Button? next;
    public SceneObject? Loading;

    protected override void OnFirstFrame()
    {
        CustomAnalytics.logLevelStarted(Engine, "Select", "Level Selection");
        Time.TimeScale = 1f;
        unlockLevel = Settings.GetInt(GameKeys.UnlockedLevel, 0);
        if (next.Exists()) next!.Interactable = false;
        // The first level is always open, even when a damaged file holds a negative value.
        int last = Math.Max(0, unlockLevel);
        for (int i = 0; i <= last && i < levelButton.Count; i++)
            if (levelButton[i].Exists()) levelButton[i].Interactable = true;
    }

    /// <summary>A level button: <paramref name="level"/> is its level index.</summary>
    public void OnLevelClick(int level)
    {
        CustomAnalytics.logLevelStarted(Engine, "Level No Clicked", (level + 1).ToString(CultureInfo.InvariantCulture));
        Settings.SetInt(GameKeys.SelectedLevel, level);
        if (next.Exists()) next!.Interactable = true;
    }

    public void OnNext()
    {
        CustomAnalytics.logLevelStarted(Engine, "Play", "Level Selection");
        if (Loading.Exists()) Loading!.SetActive(true);
        Scenes.LoadScene(GameScenes.CharaterSelection);
    }

    public void OnBack()
    {
        CustomAnalytics.logLevelStarted(Engine, "Level Selection", "Back");
        if (Loading.Exists()) Loading!.SetActive(true);
        Scenes.LoadScene(GameScenes.MainScene);
    }
}
