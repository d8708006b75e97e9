/*
 * Fills a memory store through the game's own record methods, opens the main menu on it and reads
 * the star total and the career page as text. The host and the store are shared by the helpers and
 * the test, and results must be recorded before OpenMenu, because the menu is checked as soon as
 * it has loaded. A separate theory checks the distance and duration texts without any scene.
 */
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Scenes;

namespace CityPatrol.Game.Tests.Progress;

/// <summary>The menu's star total and the career page, read from the store as the results left it.</summary>
public sealed class CareerPageTests : FreshGameState
{
    private readonly MemoryPreferences _prefs = new();
    private readonly HeadlessHost _host = new();

    private void OpenMenu()
    {
        // Both entries go into the store before the scene loads, and Install comes before
        // LoadScene because it registers the scenes.
        _prefs.SetInt(GameConstants.SetConsent, 0);
        Rewards.GiftTaken.Today(_prefs);
        GameSetup.Install(_host.Runtime, GameServices.ForTests(_prefs));
        _host.LoadScene(GameConstants.MainMenuScene);
        _host.Step();
    }

    private string TextOf(string path) => _host.FindRequired(path).GetComponent<Text>()!.Value;

    [Fact]
    public void The_career_page_shows_every_count_of_a_played_career_and_escape_brings_the_hub_back()
    {
        // Two results through the game's own record: an arrest on level 3 and an escape on level 9.
        CareerRecord.RecordResult(_prefs, 3, won: true, metres: 1850, seconds: 75, coins: 1000);
        CareerRecord.RecordResult(_prefs, 9, won: false, metres: 400, seconds: 3600, coins: 0);
        CareerRecord.RecordGift(_prefs, 250);
        LevelRecords.RecordWin(_prefs, 3, 500, 141);
        OpenMenu();
        Assert.Equal("2 / 135", TextOf(MenuScene.StarTextName));

        _host.PressButton(MenuScene.CareerButtonName);
        var page = CareerPage.PageName + "/Window/";
        // Level 3 counts under Overspeeding and level 9 under Other, so each result must land in
        // its own row and column.
        Assert.Equal("1", TextOf(page + "Offences/RowOverspeeding/Caught"));
        Assert.Equal("0", TextOf(page + "Offences/RowOverspeeding/Escaped"));
        Assert.Equal("1", TextOf(page + "Offences/RowOther/Escaped"));
        Assert.Equal("0", TextOf(page + "Offences/RowHitAndRun/Caught"));
        Assert.Equal("2", TextOf(page + "Missions/Value"));
        // 1,850 + 400 is 2,250 m, shown as 2.2 km and not 2.3.
        Assert.Equal("2.2 km", TextOf(page + "Distance/Value"));
        // 75 + 3,600 is 3,675 s; from an hour up the odd 15 seconds are dropped and the minutes
        // take two digits.
        Assert.Equal("1 h 01 min", TextOf(page + "Ridden/Value"));
        Assert.Equal("1,000", TextOf(page + "MissionCoins/Value"));
        Assert.Equal("250", TextOf(page + "GiftCoins/Value"));
        // The win on level 3 makes a run of one, which the later escape ends without lowering the
        // longest.
        Assert.Equal("1", TextOf(page + "LongestRun/Value"));
        Assert.Equal("2 / 135", TextOf(page + "Stars/Value"));
        Assert.False(_host.FindRequired(MenuScene.HubName).ActiveSelf);

        _host.TapKey(Key.Escape);
        Assert.False(_host.FindRequired(CareerPage.PageName).ActiveSelf);
        Assert.True(_host.FindRequired(MenuScene.HubName).ActiveSelf);
    }

    /// <summary>
    /// The rows sit on the changes of unit: 999 m against 1.0 km, 59 s against a full minute, and
    /// 3,599 s as the last time without hours.
    /// </summary>
    [Theory]
    [InlineData(0, "0 m", 0, "0 min 00 s")]
    [InlineData(999, "999 m", 59, "0 min 59 s")]
    [InlineData(1000, "1.0 km", 65, "1 min 05 s")]
    [InlineData(41234, "41.2 km", 3599, "59 min 59 s")]
    [InlineData(1_000_000, "1000.0 km", 7380, "2 h 03 min")]
    public void Distances_and_times_read_as_a_player_says_them(int metres, string distance, int seconds, string time)
    {
        Assert.Equal(distance, CareerRecord.DistanceText(metres));
        Assert.Equal(time, CareerRecord.DurationText(seconds));
    }
}
