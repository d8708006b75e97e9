/*
 * Checks the level table at three depths: the shipped file through LevelTableLoader.Load, JSON
 * text through LevelTableLoader.Parse, and the shared copy that LevelTable keeps for the game. The
 * parsing tests pass the mission and start point counts themselves, and these set which numbers a
 * row may hold. Broken pairs each bad text with a fragment the error must contain. LevelTable.Path
 * is static, so the test that changes it must put it back.
 */
using CityPatrol.Game.Core;
using CityPatrol.Game.Mission;

namespace CityPatrol.Game.Tests.Mission;

public class LevelTableTests
{
    /// <summary>
    /// Both rows sit on limits used below: with six missions and two start points, mission 5 and
    /// start point 1 are the highest allowed, and a time of 1 is the shortest.
    /// </summary>
    private const string Good = """
        { "gameTitle": "T", "_LevelsData": { "_Levels": [
          { "missionNumber": 0, "spawnPoint": 1, "missionBreif": "first", "time": 60 },
          { "missionNumber": 5, "spawnPoint": 0, "missionBreif": "second", "time": 1 }
        ] } }
        """;

    [Fact]
    public void The_shipped_table_has_fifteen_levels_per_mode_that_get_tighter()
    {
        var table = LevelTableLoader.Load(LevelTableLoader.DefaultPath, missionCount: 6, spawnPointCount: 8);
        var rows = table._LevelsData._Levels;
        Assert.Equal(45, rows.Count);
        Assert.Equal(6, rows.Select(r => r.missionNumber).Distinct().Count());
        Assert.All(rows, r => Assert.False(string.IsNullOrWhiteSpace(r.missionBreif)));
        // Modes are consecutive blocks of fifteen rows, so mode 1 averages rows 15 to 29. Only the
        // averages must fall from mode to mode; a single level may be longer than one before it.
        double Mean(int mode) => rows.Skip(mode * 15).Take(15).Average(r => r.time);
        Assert.True(Mean(0) > Mean(1) && Mean(1) > Mean(2));
        // The first six levels each teach one offence, in the order of the violation panel.
        Assert.Equal([0, 1, 2, 3, 4, 5], rows.Take(6).Select(r => r.missionNumber));
    }

    [Fact]
    public void The_table_is_read_once_and_a_new_path_afresh()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, Good);
            LevelTable.Path = file;
            var first = LevelTable.Get();
            Assert.Equal(2, LevelTable.Count);

            // Everything that asks later gets the same rows, even if the file changed underneath.
            File.WriteAllText(file, Good.Replace("""{ "missionNumber": 5""", """{ "missionNumber": 1, "spawnPoint": 0, "missionBreif": "x", "time": 5 }, { "missionNumber": 5""", StringComparison.Ordinal));
            // The file now holds three rows, so getting the same object back shows that it was not
            // read again.
            Assert.Same(first, LevelTable.Get());

            // Assigning the path drops the kept table even when the value is the same, so the next
            // read finds the row inserted before mission 5 and counts three.
            LevelTable.Path = file;
            Assert.Equal(3, LevelTable.Count);
        }
        finally
        {
            // Runs even when an assertion fails; otherwise later tests would look for their levels
            // in a deleted temporary file.
            LevelTable.Path = LevelTableLoader.DefaultPath;
            File.Delete(file);
        }
    }

    [Fact]
    public void A_row_may_name_every_offender_the_mission_scene_builds()
    {
        // A row may name any offender set-up the mission scene builds, and no other.
        Assert.Equal(LevelTable.MissionCount, Game.Scenes.OffenderSetups.Count);
    }

    [Fact]
    public void Rows_read_in_order_with_every_field()
    {
        var rows = LevelTableLoader.Parse(Good, "test.json", 6, 2)._LevelsData._Levels;
        Assert.Equal(2, rows.Count);
        Assert.Equal((0, 1, "first", 60), (rows[0].missionNumber, rows[0].spawnPoint, rows[0].missionBreif, rows[0].time));
        Assert.Equal(1, rows[1].time);
    }

    /// <summary>
    /// Each entry is a JSON text and part of the message it must cause. Rows count from 0, while
    /// line and position count from 1: in the two-line text, two spaces, the 13-character quoted
    /// name, a colon and a space put the stray x at position 18. Mission 6 is the first number out
    /// of range, as six missions are numbered 0 to 5.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "{ not json", "not valid JSON (line 1" },
        { """{ "_LevelsData": { } }""", "missing the list" },
        { """{ "_LevelsData": { "_Levels": [] } }""", "there are no levels" },
        { """{ "_LevelsData": { "_Levels": [ { "spawnPoint": 0, "missionBreif": "x", "time": 5 } ] } }""", "row 0, field \"missionNumber\": missing" },
        { """{ "_LevelsData": { "_Levels": [ { "missionNumber": 0, "spawnPoint": 0, "missionBreif": "x", "time": "5" } ] } }""", "row 0, field \"time\": expected a whole number, found a text" },
        { """{ "_LevelsData": { "_Levels": [ { "missionNumber": 0, "spawnPoint": 0, "missionBreif": "x", "time": 2.5 } ] } }""", "row 0, field \"time\": expected a whole number" },
        { """{ "_LevelsData": { "_Levels": [ { "missionNumber": 0, "spawnPoint": 0, "missionBreif": 7, "time": 5 } ] } }""", "row 0, field \"missionBreif\": expected a text" },
        { """{ "_LevelsData": { "_Levels": [ { "missionNumber": 0, "spawnPoint": 0, "missionBreif": "x", "time": 5 }, { "missionNumber": 6, "spawnPoint": 0, "missionBreif": "x", "time": 5 } ] } }""", "row 1, field \"missionNumber\": 6 names no mission" },
        { """{ "_LevelsData": { "_Levels": [ { "missionNumber": 0, "spawnPoint": -1, "missionBreif": "x", "time": 5 } ] } }""", "row 0, field \"spawnPoint\": -1 names no start point" },
        { Row("0"), "row 0, field \"time\": 0 is not a countdown of 1 to 3600 seconds" },
        { Row("-5"), "row 0, field \"time\": -5 is not a countdown" },
        { Row("3601"), "row 0, field \"time\": 3601 is not a countdown" },
        { Row("-2147483648"), "row 0, field \"time\": -2147483648 is not a countdown" },
        { "{\n  \"_LevelsData\": x }", "not valid JSON (line 2, position 18)" },
        { "{ \"_LevelsData\": { \"_Levels\": [ { \"time\": 5, } ] }", "not valid JSON (line 1, position " },
    };

    /// <summary>
    /// The time is inserted as a bare JSON token, so it is read as a number, not a text. With two
    /// dollar signs only doubled braces are filled in, and the single ones stay as JSON.
    /// </summary>
    private static string Row(string time) =>
        $$"""{ "_LevelsData": { "_Levels": [ { "missionNumber": 0, "spawnPoint": 0, "missionBreif": "x", "time": {{time}} } ] } }""";

    /// <summary>
    /// These are the two ends of the allowed range; Broken holds their outside neighbours, 0 and
    /// 3601.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3600)]
    public void Countdowns_from_one_second_to_an_hour_are_accepted(int time) =>
        Assert.Equal(time, LevelTableLoader.Parse(Row(time.ToString(System.Globalization.CultureInfo.InvariantCulture)), "levels.json", 6, 2)._LevelsData._Levels[0].time);

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_table_is_reported_with_the_file_row_and_field(string json, string expected)
    {
        var error = Assert.Throws<LevelTableException>(() => LevelTableLoader.Parse(json, "levels.json", 6, 2));
        // The name is only a label handed to Parse along with the text, and it must come back in
        // the message so the reader knows which file to mend.
        Assert.Contains("levels.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }
}
