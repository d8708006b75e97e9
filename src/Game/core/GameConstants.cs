namespace CityPatrol.Game.Core;

/// <summary>
/// The names every part of the game shares: scenes, tags, object names and preference keys, and the
/// little process-wide state that survives scene loads (never saved). Several texts are declared for
/// completeness and read by nothing.
/// </summary>
public static class GameConstants
{
    // Scenes loaded by name.
    public const string MainMenuScene = "Menu";
    public const string GamePlayScene = "GamePlay";
    public const string BikeSelectionScene = "BikeSelection";
    public const string LevelScene = "Level";
    public const string LoadingScreenScene = "LoadingScreen";
    public const string SplashScene = "Splash";
    public const string ChaseScene = "Chase";
    public const string ShowcaseScene = "Showcase";
    public const string DailyRewardScene = "DailyReward";
    public const string CityScene = "City";
    public const string BikeTestScene = "BikeTest";

    /// <summary>How many police bikes the garage has (numbered 0 to 7).</summary>
    public const int BikeCount = 8;

    // Tags and object names the components search for.
    public const string PlayerTagCompared = "Player";
    public const string DestinationTag = "Destination";
    public const string BackgroundSoundName = "BackgroundSound";
    public const string ItemButtonCloneName = "Item[Button](Clone)";

    /// <summary>The mission clean-up tag for a level index 0..5: "Mission1".."Mission6".</summary>
    public static string MissionTag(int levelIndex) => "Mission" + (levelIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Declared, read by nothing. The player tag the code compares is "Player", not PlayerTag.
    public const string MapTag = "MapCanvas";
    public const string PlayerTag = "Bike";
    public const string BunnyHop = "bunnyhop";
    public const string BackFlip360 = "backflip360";
    public const string BikeRiderTag = "Rider";
    public const string MapCamera = "MapCamera";
    public const string RollingIn = "LevelCardRollingIn";
    public const string RollingOut = "LevelCardRollingOut";

    // Preference keys.
    public const string LevelsUnlocked = "LevelsUnlocked";
    public const string Coins = "Coins";
    public const string VehicleSelected = "VehicleSelected";
    public const string Bikes = "Bikes";
    public const string DontOpenBike = "DontOpenBike";
    public const string MTime = "M_time";
    public const string MDay = "M_Day";
    public const string ClaimedOnce = "ClaimedOnce";
    public const string SetConsent = "setConsent";

    /// <summary>The ownership key of a bike: the prefix and the index in decimal, nothing between ("Bikes0").</summary>
    public static string BikeKey(int index) => Bikes + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Declared keys no operation reads or writes.
    public const string RateUsCounter = "RateUsCounter";
    public const string UserHasRatedBefore = "UserRated";
    public const string RateUs = "RateUs";
    public const string Sound = "Sound";
    public const string Music = "Music";
    public const string Mode = "Mode";
    public const string PX = "PosX";
    public const string PY = "PosY";
    public const string PZ = "PosZ";
    public const string EX = "EulerX";
    public const string EY = "EulerY";
    public const string EZ = "EulerZ";
    public const string CheckpointCounter = "CheckPointNumber";
    public const string Vehicle01 = "Vehicle01";
    public const string Vehicle02 = "Vehicle02";
    public const string Vehicle03 = "Vehicle03";
    public const string Vehicle04 = "Vehicle04";
    public const string Vehicle05 = "Vehicle05";
    public const string Vehicle06 = "Vehicle06";
    public const string Vehicle07 = "Vehicle07";
    public const string MainMenuReward = "MainMenuCoins";
    public const string DailyRewardCoins = "DailyRewardCoins";
    public const string LevelCompleteReward = "LevelCompleteCoins";

    // Process-wide state: lives for the process, survives scene loads, never saved.

    /// <summary>Whether Next goes through the garage; set once a win comes with stored progress of 1 or more.</summary>
    public static bool isSelectionScene;

    /// <summary>Index of the chosen level row, 0 for the first.</summary>
    public static int levelSelected;

    public static int NumberOfLevels = 10;
    public static int playedLevelsCounter;
    public static bool sceneTransition;
    public static float levelTime = 180.0f;
    public static bool adjustTimer;
    public static long gameStartTime;
    public static TimeSpan difference = TimeSpan.Zero;

    /// <summary>Puts the process-wide state back to its initial values (a new process, or a test).</summary>
    public static void ResetProcessState()
    {
        isSelectionScene = false;
        levelSelected = 0;
        NumberOfLevels = 10;
        playedLevelsCounter = 0;
        sceneTransition = false;
        levelTime = 180.0f;
        adjustTimer = false;
        gameStartTime = 0;
        difference = TimeSpan.Zero;
    }
}
