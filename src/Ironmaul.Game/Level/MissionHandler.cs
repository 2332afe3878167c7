using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Prepares a mission scene: spawns the day or night environment (alternating from one scene start to
/// the next), removes the mission intro, shows the play button and, when play begins, switches on the
/// enemies of the current mission and off those of every other mission.
/// </summary>
public class MissionHandler : Behaviour
{
    /// <summary>Cached singleton; found on first use, never registered on creation.</summary>
    public static MissionHandler? _instance;

    public List<Mission> MissionList = new();
    public Missions? missions;
    public SmoothFollow? Cam;
    public SceneObject? SkipBtn;
    public List<AIObject> AIsForTweening = new();
    public SceneObject? DayEnvoirnment;
    public SceneObject? NightEnvoirnment;

    /// <summary>The environment spawned on creation, if any.</summary>
    public SceneObject? SpawnedEnvironment { get; private set; }

    /// <summary>The scene's mission handler: the cached one while it exists, else the first in the scene.</summary>
    public static MissionHandler? GetInstance(Engine engine)
    {
        if (_instance.Exists() && _instance!.Engine == engine) return _instance;
        _instance = engine.FindComponent<MissionHandler>(includeInactive: true);
        return _instance;
    }

    /// <summary>The cached singleton, or null once it is gone.</summary>
    public static MissionHandler? instance => _instance.Exists() ? _instance : null;

    protected override void OnCreate()
    {
        int env = Settings.GetInt(GameKeys.Env);
        var template = env switch { 0 => DayEnvoirnment, 1 => NightEnvoirnment, _ => null };
        if (template.Exists()) SpawnedEnvironment = Instantiate(template!);
        missions = Engine.FindComponent<Missions>();
        Cam = Engine.FindComponent<SmoothFollow>();
    }

    protected override void OnFirstFrame() => StartSequence(IntroHandOver());

    System.Collections.IEnumerator IntroHandOver()
    {
        int env = Settings.GetInt(GameKeys.Env);
        if (env == 0) Settings.SetInt(GameKeys.Env, 1);
        else if (env == 1) Settings.SetInt(GameKeys.Env, 0);
        RemoveIntro();
        yield return null;
    }

    /// <summary>Steps shared by the first frame and the skip button: the intro goes and play is offered.</summary>
    void RemoveIntro()
    {
        if (SkipBtn.Exists()) Destroy(SkipBtn);
        if (Cam.Exists()) Destroy(Cam!.Owner);
        if (missions.Exists())
        {
            if (missions!.missionTextMesh.Exists()) Destroy(missions.missionTextMesh);
            Destroy(missions);
        }
        var gm = GameManager.instance;
        if (gm.Exists()) gm!.StartPlay();
        else Log.Warning("MissionHandler: no GameManager to hand play to", Owner);
    }

    protected override void OnFrame()
    {
        // A progress reset is a developer's key: a player pressing 1 must not lose his missions.
        if (GameOptions.Of(Engine).DevKeys && Input.GetKeyDown(Key.Alpha1))
        {
            Settings.SetInt(GameKeys.CurrentMission, 1);
            Settings.SetInt(GameKeys.RateSeen, 0);
        }
    }

    /// <summary>Bound to the skip button: stops the intro's sequences and hands over at once.</summary>
    public void Skip()
    {
        StopAllSequences();
        if (missions.Exists()) missions!.StopAllSequences();
        RemoveIntro();
    }

    /// <summary>Play begins: intro enemies off, the current mission's enemies on, every other mission's off.</summary>
    public void InitializeMission()
    {
        foreach (var ai in AIsForTweening)
        {
            if (ai == null || !ai.IsComplete) continue;
            ai.Controller!.SetActive(false);
            ai.Ragdol!.SetActive(false);
        }
        int current = Settings.GetInt(GameKeys.CurrentMission, 1);
        for (int i = 0; i < MissionList.Count; i++) ToggleAIs(i, i == current - 1);
    }

    /// <summary>Switches the enemies of mission <paramref name="index"/> (0-based) on or off.</summary>
    public void ToggleAIs(int index, bool state)
    {
        if (index < 0 || index >= MissionList.Count) return;
        foreach (var ai in MissionList[index].AIs)
        {
            if (ai == null || !ai.IsComplete) continue;
            ai.Controller!.SetActive(state);
            ai.Ragdol!.SetActive(state);
        }
    }

    public void EnableExtra(List<Transform> list)
    {
        foreach (var t in list) if (t.Exists()) t.Owner.SetActive(true);
    }

    public void DisableExtra(List<Transform> list)
    {
        foreach (var t in list) if (t.Exists()) Destroy(t.Owner);
    }
}
