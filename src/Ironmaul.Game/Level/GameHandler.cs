using System.Text.Json.Nodes;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The level controller of a gameplay scene: turns the stored level index into a playable level, counts
/// destroyed targets, completes the level, unlocks the next one and offers next and restart.
/// Kills arrive through the counting contract: add 1 to a counter of <see cref="handler"/>, then call
/// <see cref="OnLevelSuccess"/>.
/// </summary>
public class GameHandler : Behaviour
{
    public static GameHandler? handler;

    public List<SceneObject> player = new();
    public SceneObject? levelCompletePanel;
    public SceneObject? controllerButton;
    public int LevelOne;
    public int no;
    public List<SceneObject> tanks = new();
    public List<SceneObject> helicopters = new();
    public List<SceneObject> Cars = new();
    public List<SceneObject> EnemyAI = new();
    public Label? Objective;
    public int TannkKillCount;
    public int EnemyKillCount;
    public int HelicopterKillCount;
    public int CarKillCount;
    public Label? CarKills, HeliKills, EnemyKills, Tankkills;
    public List<SceneObject> KillsShowObj = new();

    const string ReportKey = "game";
    Func<JsonNode?>? reportSection;

    string LevelNumber => (LevelOne + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnCreate()
    {
        handler = this;
        reportSection = Report;
        Engine.ReportSections[ReportKey] = reportSection;
    }

    protected override void OnDestroyed()
    {
        if (handler == this) handler = null;
        if (reportSection != null && Engine.ReportSections.TryGetValue(ReportKey, out var s) && s == reportSection)
            Engine.ReportSections.Remove(ReportKey);
    }

    protected override void OnFirstFrame()
    {
        no = Settings.GetInt(GameKeys.ActivePlayer);
        if (no >= 0 && no < player.Count) player[no]?.SetActive(true);
        else Log.Warning($"GameHandler: no hero for \"ActivePlayer\" {no}", Owner);
        LevelOne = Settings.GetInt(GameKeys.SelectedLevel);
        CustomAnalytics.logLevelStarted(Engine, "GamePlay Level", LevelNumber);
        Invoke(nameof(ActivateLevel), 0.5f);
        UpdateKills();
    }

    protected override void OnFrame()
    {
        if (!GameOptions.Of(Engine).DevKeys) return;
        if (Input.GetKeyDown(Key.F5)) { EnemyKillCount++; OnLevelSuccess(); }
        if (Input.GetKeyDown(Key.F6)) { CarKillCount++; OnLevelSuccess(); }
        if (Input.GetKeyDown(Key.F7)) { TannkKillCount++; OnLevelSuccess(); }
        if (Input.GetKeyDown(Key.F8)) { HelicopterKillCount++; OnLevelSuccess(); }
    }

    /// <summary>
    /// True while a level objective decides this scene: the level flow with a level index of the table. In the
    /// mission flow (or with an index outside the table) the missions decide and no level target is in play.
    /// </summary>
    public bool LevelInPlay => !PlayFlow.IsMissionFlow(Settings) && LevelTable.At(LevelOne) != null;

    /// <summary>Sets up the level of <see cref="LevelOne"/>; an unknown index, or the mission flow, does nothing.</summary>
    public void ActivateLevel()
    {
        if (!LevelInPlay)
        {
            ShowMissionObjective();
            return;
        }
        var row = LevelTable.At(LevelOne)!;
        if (Objective != null) Objective.Text = row.Objective;
        foreach (int p in row.Panels)
            if (p < KillsShowObj.Count) KillsShowObj[p]?.SetActive(true);
        foreach (var h in helicopters) ActivateTarget(h, row.Helicopters);
        foreach (var t in tanks) ActivateTarget(t, row.Tanks);
        if (row.CarsBeforeEnemies)
        {
            foreach (var c in Cars) ActivateTarget(c, row.Cars);
            ActivateGroup(row.EnemyGroup, row.EnemyChildren);
        }
        else
        {
            ActivateGroup(row.EnemyGroup, row.EnemyChildren);
            foreach (var c in Cars) ActivateTarget(c, row.Cars);
        }
    }

    /// <summary>In the mission flow the objective line names the mission being played.</summary>
    void ShowMissionObjective()
    {
        if (!PlayFlow.IsMissionFlow(Settings) || !Objective.Exists()) return;
        var list = MissionHandler.GetInstance(Engine)?.MissionList;
        int m = Settings.GetInt(GameKeys.CurrentMission, 1);
        if (list != null && m >= 1 && m <= list.Count) Objective!.Text = list[m - 1].name + ": " + list[m - 1].Description;
    }

    void ActivateGroup(int index, MarkerTreatment treatment)
    {
        if (index < 0 || index >= EnemyAI.Count || !EnemyAI[index].Exists()) return;
        var group = EnemyAI[index];
        group.SetActive(true);
        var t = group.Transform;
        for (int i = 0; i < t.ChildCount; i++) ActivateTarget(t.GetChild(i).Owner, treatment);
    }

    static void ActivateTarget(SceneObject? target, MarkerTreatment treatment)
    {
        if (!target.Exists()) return;
        target!.SetActive(true);
        if (treatment == MarkerTreatment.Kept) return;
        if (treatment == MarkerTreatment.HiddenOnIconItems && target.GetComponentInChildren<MinimapIconItem>(true) == null) return;
        var marker = target.GetComponentInChildren<MinimapMarker>(true);
        if (marker == null) return;
        if (treatment == MarkerTreatment.ComponentOff) marker.Enabled = false;
        else marker.Owner.SetActive(false);
    }

    /// <summary>Rewrites the four counter texts.</summary>
    public void UpdateKills()
    {
        if (HeliKills != null) HeliKills.Text = Counter(HelicopterKillCount, LevelTable.HeliTarget);
        if (CarKills != null) CarKills.Text = Counter(CarKillCount, LevelTable.CarTarget);
        if (Tankkills != null) Tankkills.Text = Counter(TannkKillCount, LevelTable.TankTarget);
        if (EnemyKills != null) EnemyKills.Text = Counter(EnemyKillCount, LevelTable.EnemyTarget);
    }

    /// <summary>"n / target", n held at the target: kills beyond it change nothing the player needs. Every
    /// text up to the target is made the first time a counter shows (the level's start), so a kill in play
    /// changes a counter without building its text.</summary>
    string Counter(int count, int target)
    {
        if (!counterTexts.TryGetValue(target, out var texts))
        {
            texts = new string[Math.Max(0, target) + 1];
            for (int n = 0; n < texts.Length; n++)
                texts[n] = n.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + target.ToString(System.Globalization.CultureInfo.InvariantCulture);
            counterTexts[target] = texts;
        }
        return texts[Math.Clamp(count, 0, texts.Length - 1)];
    }

    readonly Dictionary<int, string[]> counterTexts = new();

    /// <summary>The level check after every target kill.</summary>
    public void OnLevelSuccess()
    {
        UpdateKills();
        if (!LevelInPlay || !IsLevelComplete) return;
        Invoke(nameof(OnLevelCompleteObj), 2f);
        // A pause opened now would hold the completion back and leave a pause under the panel.
        CompletionPending = true;
        var d = GameDialogs.instance;
        if (d.Exists() && d!.PauseBtn.Exists()) d.PauseBtn!.SetActive(false);
    }

    /// <summary>The level's targets are met and its completion is on its way (or shown): no pausing.</summary>
    public bool CompletionPending { get; private set; }

    /// <summary>True when the current level's targets are all met.</summary>
    public bool IsLevelComplete => LevelTable.IsComplete(LevelOne, TannkKillCount, CarKillCount, HelicopterKillCount, EnemyKillCount);

    /// <summary>Completion, reached as the delayed call "OnLevelCompleteObj".</summary>
    public void OnLevelCompleteObj()
    {
        CustomAnalytics.logLevelStarted(Engine, "GamePlay_Success", LevelNumber);
        controllerButton?.SetActive(false);
        levelCompletePanel?.SetActive(true);
        Time.TimeScale = 0f;
        // Kills in the same frame (one slam wrecking two vehicles) each schedule a completion that the
        // stopped clock cannot hold apart: the level still opens only one more.
        if (unlockRaised) return;
        unlockRaised = true;
        int unlocked = Settings.GetInt(GameKeys.UnlockedLevel);
        if (unlocked <= LevelOne && unlocked <= GameKeys.LastUnlockRaise) Settings.SetInt(GameKeys.UnlockedLevel, unlocked + 1);
    }

    bool unlockRaised;

    /// <summary>Next button of the level-complete panel. After the last level there is no next one to set up:
    /// the main menu says all levels are beaten instead of reloading a level that could never complete.</summary>
    public void OnNext()
    {
        CustomAnalytics.logLevelStarted(Engine, "GamePlay_Next", LevelNumber);
        int next = Settings.GetInt(GameKeys.SelectedLevel) + 1;
        Settings.SetInt(GameKeys.SelectedLevel, next);
        if (next >= GameKeys.LevelCount && !PlayFlow.IsMissionFlow(Settings))
        {
            Settings.SetInt(GameKeys.AllLevelsDone, 1);
            Scenes.LoadScene(GameScenes.MainScene);
            return;
        }
        Scenes.LoadScene(Scenes.ActiveSceneName);
    }

    /// <summary>Restart button of the level-complete panel.</summary>
    public void OnRestart()
    {
        CustomAnalytics.logLevelStarted(Engine, "GamePlay_Restart", LevelNumber);
        Scenes.LoadScene(Scenes.ActiveSceneName);
    }

    /// <summary>Which dialog is open: none, paused, success, failed, rate or levelComplete.</summary>
    public string OpenDialog
    {
        get
        {
            if (levelCompletePanel.Exists() && levelCompletePanel!.ActiveInHierarchy) return "levelComplete";
            var d = GameDialogs.instance;
            if (d.Exists())
            {
                if (IsShown(d!.successPanel)) return "success";
                if (IsShown(d.failedPanel)) return "failed";
                if (IsShown(d.RateUsPanel)) return "rate";
                if (IsShown(d.pausedPanel)) return "paused";
            }
            return "none";
            static bool IsShown(SceneObject? o) => o.Exists() && o!.ActiveInHierarchy;
        }
    }

    JsonNode? Report() => new JsonObject
    {
        ["level"] = LevelOne,
        ["objective"] = Objective.Exists() ? Objective!.Text : "",
        ["kills"] = new JsonObject
        {
            ["tanks"] = TannkKillCount,
            ["cars"] = CarKillCount,
            ["helicopters"] = HelicopterKillCount,
            ["enemies"] = EnemyKillCount,
        },
        ["dialog"] = OpenDialog,
        ["timeScale"] = Time.TimeScale,
    };
}
