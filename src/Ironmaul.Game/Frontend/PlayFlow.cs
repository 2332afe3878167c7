using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Which flow a gameplay scene runs, kept under "FlowMode": the level flow (levels with objectives and
/// the level-complete panel; mission wins are not judged) or the mission flow (the missions with their
/// success dialog and rating prompt; no level objective is in play). The way in decides: character
/// selection's play starts the level flow, the play panel's continue and new game the mission flow.
/// A scene started directly (from the command line) runs the level flow unless the store says otherwise.
/// </summary>
public static class PlayFlow
{
    public const int Levels = 0;
    public const int Missions = 1;

    public static bool IsMissionFlow(SettingsStore settings) => settings.GetInt(GameKeys.FlowMode, Levels) == Missions;

    public static void Set(SettingsStore settings, int flow) => settings.SetInt(GameKeys.FlowMode, flow);
}

/// <summary>
/// Starts a flow from a menu button, next to the button's own operation: the level flow just before
/// character selection starts a district, the mission flow from the play panel's continue and new game.
/// </summary>
public class FlowStart : Behaviour
{
    /// <summary>The district the mission flow plays in (the success dialog's next leads there too).</summary>
    public string MissionScene = GameScenes.VarkScene;

    /// <summary>Marks the coming gameplay scene as the level flow.</summary>
    public void StartLevels() => PlayFlow.Set(Settings, PlayFlow.Levels);

    /// <summary>Marks the mission flow and loads its district while the loading screen shows.</summary>
    public void StartMissions()
    {
        PlayFlow.Set(Settings, PlayFlow.Missions);
        Scenes.LoadSceneAsync(MissionScene);
    }
}
