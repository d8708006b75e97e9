/*
 * Pins the texts, key formats and starting values that the rest of the game shares. The texts are
 * compared with literals, so a changed constant fails here, and the process state is changed first
 * and then reset to show that the reset works.
 */
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.Core;

public class GameConstantsTests
{
    /// <summary>
    /// Several of these name stored preferences, such as Coins; a changed spelling would read as an
    /// absent key, and so as zero, in an existing save.
    /// </summary>
    [Theory]
    [InlineData(GameConstants.MainMenuScene, "Menu")]
    [InlineData(GameConstants.GamePlayScene, "GamePlay")]
    [InlineData(GameConstants.BikeSelectionScene, "BikeSelection")]
    [InlineData(GameConstants.LevelsUnlocked, "LevelsUnlocked")]
    [InlineData(GameConstants.Coins, "Coins")]
    [InlineData(GameConstants.VehicleSelected, "VehicleSelected")]
    [InlineData(GameConstants.DontOpenBike, "DontOpenBike")]
    [InlineData(GameConstants.MTime, "M_time")]
    [InlineData(GameConstants.MDay, "M_Day")]
    [InlineData(GameConstants.ClaimedOnce, "ClaimedOnce")]
    [InlineData(GameConstants.SetConsent, "setConsent")]
    [InlineData(GameConstants.PlayerTag, "Bike")]
    [InlineData(GameConstants.PlayerTagCompared, "Player")]
    [InlineData(GameConstants.UserHasRatedBefore, "UserRated")]
    [InlineData(GameConstants.CheckpointCounter, "CheckPointNumber")]
    [InlineData(GameConstants.LevelCompleteReward, "LevelCompleteCoins")]
    [InlineData(GameConstants.ItemButtonCloneName, "Item[Button](Clone)")]
    public void Shared_texts_are_exact(string actual, string expected) => Assert.Equal(expected, actual);

    /// <summary>
    /// The index is written without padding and counts from zero: 7 gives Bikes7, not Bikes07.
    /// </summary>
    [Theory]
    [InlineData(0, "Bikes0")]
    [InlineData(7, "Bikes7")]
    [InlineData(12, "Bikes12")]
    public void Bike_ownership_keys_are_prefix_and_plain_index(int index, string key) => Assert.Equal(key, GameConstants.BikeKey(index));

    /// <summary>
    /// The tag is one ahead of the index, so level index 5 carries Mission6; mixing up the two
    /// would pick the neighbouring mission.
    /// </summary>
    [Theory]
    [InlineData(0, "Mission1")]
    [InlineData(5, "Mission6")]
    public void Mission_tags_count_from_one(int levelIndex, string tag) => Assert.Equal(tag, GameConstants.MissionTag(levelIndex));

    [Fact]
    public void Process_state_starts_and_resets_to_its_initial_values()
    {
        // Values other than the initial ones, so the checks below cannot pass unless the reset
        // really writes.
        GameConstants.levelSelected = 9;
        GameConstants.isSelectionScene = true;
        GameConstants.levelTime = 3;
        GameConstants.ResetProcessState();
        Assert.Equal(0, GameConstants.levelSelected);
        Assert.False(GameConstants.isSelectionScene);
        Assert.Equal(10, GameConstants.NumberOfLevels);
        Assert.Equal(180.0f, GameConstants.levelTime);
        Assert.Equal(TimeSpan.Zero, GameConstants.difference);
    }

    /// <summary>
    /// A new player has none of these keys; zero must therefore be a valid start for each of them.
    /// </summary>
    [Theory]
    [InlineData(GameConstants.LevelsUnlocked, 0)]
    [InlineData(GameConstants.Coins, 0)]
    [InlineData(GameConstants.VehicleSelected, 0)]
    [InlineData("Bikes0", 0)]
    public void Absent_keys_read_as_zero(string key, int expected)
    {
        using var prefs = new MemoryPreferences();
        Assert.Equal(expected, prefs.GetInt(key));
    }
}
