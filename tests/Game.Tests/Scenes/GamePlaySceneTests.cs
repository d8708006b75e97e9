/*
 * Loads the mission scene for a chosen level and stored bike, and checks what stands there
 * afterwards: the one active bike, the briefing, the offender, or the error screen of a bad level
 * table. Tests go through Load, which fills an in-memory store, installs the game and steps two
 * frames. The level and the table's path are static, so both must be set before the scene loads,
 * and Dispose puts the path back.
 */
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;
using CityPatrol.Game.Mission;
using CityPatrol.Game.Scenes;

namespace CityPatrol.Game.Tests.Scenes;

public sealed class GamePlaySceneTests : FreshGameState
{
    public override void Dispose()
    {
        // The path is static and would outlast the test that points it at a temporary file,
        // leaving later loads to look for a deleted table.
        LevelTable.Path = LevelTableLoader.DefaultPath;
        base.Dispose();
    }

    private static (HeadlessHost Host, MemoryPreferences Prefs) Load(int level, int bike = 0, bool owned = true)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(GameConstants.VehicleSelected, bike);
        // Only bikes above 0 and inside the catalog get an ownership key, so a stored 8 or -1 has
        // none even with owned left true.
        if (owned && bike is > 0 and < BikeCatalog.Count)
        {
            prefs.SetInt(GameConstants.BikeKey(bike), 1);
        }

        var host = new HeadlessHost();
        GameSetup.Install(host.Runtime, GameServices.ForTests(prefs));
        GameConstants.levelSelected = level;
        host.LoadScene(GameConstants.GamePlayScene);
        host.Step(2);
        return (host, prefs);
    }

    /// <summary>
    /// 8 is the first number past the garage, as bike 7 is ridden in the next test; 5 is a real
    /// bike that fails only because its ownership key is missing.
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(-1, true)]
    [InlineData(1000, true)]
    [InlineData(int.MinValue, true)]
    [InlineData(5, false)]
    public void A_stored_bike_outside_the_garage_or_never_bought_rides_bike_0_with_one_warning(int stored, bool owned)
    {
        var (host, prefs) = Load(level: 3, bike: stored, owned);
        host.RunFor(0.6f);
        Assert.DoesNotContain(host.LogEntries, e => e.Level == LogLevel.Error);
        var controller = host.Get<LogicController>();
        Assert.Equal(0, controller.selectedBike);
        var bikes = controller.bikeManager!.Bikes;
        Assert.True(bikes[0].BikeGO!.ActiveSelf);
        // Together with the line before, this proves that bike 0 is active and no other is.
        Assert.Single(bikes, b => b.BikeGO!.ActiveSelf);
        Assert.True(host.FindRequired("BriefingPopup/Window").ActiveSelf);
        Assert.Single(host.LogEntries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"VehicleSelected\"", StringComparison.Ordinal));

        host.PressButton("BriefingPopup/Window/OK");
        host.RunFor(2f);
        Assert.DoesNotContain(host.LogEntries, e => e.Level == LogLevel.Error);
        Assert.True(controller.miniMapCircle!.ActiveSelf);
        // The fallback holds for the ride only: the stored choice stays as it was, even when it is
        // out of range.
        Assert.Equal(stored, prefs.GetInt(GameConstants.VehicleSelected, 0));
    }

    /// <summary>
    /// Load marks bikes 5 and 7 as owned, so these rows ride the stored bike and not the fallback.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(17, 5)]
    [InlineData(44, 7)]
    public void Every_kind_of_level_sets_up_its_briefing_bike_and_offender(int level, int bike)
    {
        var (host, _) = Load(level, bike);
        Assert.DoesNotContain(host.LogEntries, e => e.Level == LogLevel.Error);
        var controller = host.Get<LogicController>();
        Assert.Equal(level, controller.MissionNumber);
        host.RunFor(0.3f);
        Assert.True(host.FindRequired("BriefingPopup/Window").ActiveSelf);
        var bikes = controller.bikeManager!.Bikes;
        Assert.Single(bikes, b => b.BikeGO!.ActiveSelf);
        Assert.True(bikes[bike].BikeGO!.ActiveSelf);

        host.RunFor(0.3f);
        host.PressButton("BriefingPopup/Window/OK");
        host.RunFor(2f);
        // The offender belongs to the mission picked by the level's type, and is looked at only
        // after OK and two seconds of riding.
        var offender = controller.missionManager!.missions[controller.MissionTypeNumber].agent!;
        Assert.True(offender.GameObject.ActiveInHierarchy);
        Assert.True(controller.miniMapCircle!.ActiveSelf);
        Assert.DoesNotContain(host.LogEntries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_broken_level_table_shows_the_message_and_writes_nothing()
    {
        var file = Path.GetTempFileName();
        try
        {
            // Well-formed JSON with a bad value, so the failure comes from checking the row and
            // the message can name row, field and value.
            File.WriteAllText(file, """{ "_LevelsData": { "_Levels": [ { "missionNumber": 9, "spawnPoint": 0, "missionBreif": "x", "time": 5 } ] } }""");
            LevelTable.Path = file;
            var (host, prefs) = Load(0);
            // Counted after Load, so what the setup stored is left out; the comparison comes
            // before the Menu press, so the main menu's own writes cannot disturb it.
            var writes = prefs.WriteCount;
            var message = host.FindRequired("LevelTableError/Message").GetComponent<Engine.UI.Text>()!.Value;
            Assert.Contains("row 0, field \"missionNumber\": 9 names no mission", message, StringComparison.Ordinal);
            Assert.Contains(host.LogEntries, e => e.Level == LogLevel.Error && e.Message.Contains(file, StringComparison.Ordinal));
            host.RunFor(2f);
            Assert.Equal(writes, prefs.WriteCount);
            host.PressButton("LevelTableError/Menu");
            host.RunFor(1.5f);
            Assert.Equal(GameConstants.MainMenuScene, host.Runtime.Scenes.ActiveScene!.Name);
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary file is left behind.
            File.Delete(file);
        }
    }
}
