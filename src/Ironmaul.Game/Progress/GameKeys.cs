namespace Ironmaul.Game;

/// <summary>Settings-store keys of the game's progress. Every reader and writer uses these names.</summary>
public static class GameKeys
{
    /// <summary>Level index to play, 0 to 9 (users see index + 1). Not bounded above.</summary>
    public const string SelectedLevel = "SelectedLevel";
    /// <summary>Highest unlocked level index; never raised past 9.</summary>
    public const string UnlockedLevel = "unlockedlevel";
    /// <summary>Which hero of the scene's player list is played (0 or 1).</summary>
    public const string ActivePlayer = "ActivePlayer";
    public const string Player1 = "player1";
    public const string Coins = "Coins";
    /// <summary>1-based number of the current mission; absent reads as 1.</summary>
    public const string CurrentMission = "CurrentMission";
    public const string RateSeen = "RateSeen";
    public const string Rated = "Rated";
    /// <summary>0 day, 1 night; flipped on every mission scene start.</summary>
    public const string Env = "env";
    public const string LevelOpen = "LevelOpen";
    public const string InventoryStoredToLoad = "InventoryStoredToLoad";
    /// <summary>Failure counter cycling 0..4.</summary>
    public const string OnFail = "onfail";
    public const string ConsentAd = "ConsentAd";
    public const string ConsentValue = "ConsentValue";
    public const string GameId = "GameId";
    public const string FirstTime = "FirstTime";
    public const string FirstTimeRewards = "first_time";
    public const string Diamonds = "Diamonds";
    public const string Gems = "Gems";

    // Keys of our own (not read by anything above):
    /// <summary>Which flow a gameplay scene runs: 0 (absent) the level flow, 1 the mission flow.</summary>
    public const string FlowMode = "FlowMode";
    /// <summary>1 (absent) writes analytics events to the local file; 0 keeps them off the disk.</summary>
    public const string LocalAnalytics = "LocalAnalytics";
    /// <summary>1 once the last level was won and Next was pressed: the main menu says so once and clears it.</summary>
    public const string AllLevelsDone = "AllLevelsDone";
    /// <summary>1 once the first-play controls card was followed (moved, looked, struck): it never shows again.</summary>
    public const string ControlsHintSeen = "ControlsHintSeen";

    /// <summary>Number of levels; indices run 0 to <c>LevelCount - 1</c>.</summary>
    public const int LevelCount = 10;
    /// <summary>"unlockedlevel" is only raised while it is at most this.</summary>
    public const int LastUnlockRaise = 8;
}

/// <summary>Names of the scenes the game loads.</summary>
public static class GameScenes
{
    public const string MainScene = "MainScene";
    public const string LevelSelection = "LevelSelection";
    public const string CharaterSelection = "CharaterSelection";
    public const string VarkScene = "Vark Scene";
    public const string VarkScene1 = "Vark Scene 1";
    public const string Sandbox = "Sandbox";
    public const string RewardsScene = "RewardsScene";
    public const string WeaponShowcase = "WeaponShowcase";
    public const string DesignTest = "DesignTest";
    public const string DesignTest2 = "designTest2";
}
