using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Tests.Frontend;

/// <summary>The main menu says in one line when the saved game was damaged and set aside; otherwise it says nothing.</summary>
public sealed class StoreNoticeTests : FreshGameState
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cp-notice-").FullName;

    private HeadlessHost? _host;

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private Text? MenuLine(bool damaged)
    {
        if (damaged)
        {
            File.WriteAllText(Path.Combine(_dir, SqlitePreferences.FileName), "not a database at all, just some words");
        }

        var log = new Log();
        using var prefs = new SqlitePreferences(_dir, log);
        var host = new HeadlessHost(new Engine.GameRuntime(log));
        GameSetup.Install(host.Runtime, GameServices.ForTests(prefs));
        host.Runtime.SetService(StoreNotice.From(prefs));
        host.LoadScene(GameConstants.MainMenuScene);
        host.Step();
        _host = host;
        return host.Find(StoreNoticeLine.ObjectName)?.GetComponent<Text>();
    }

    [Fact]
    public void A_store_moved_aside_is_told_on_the_menu_in_one_line()
    {
        var line = MenuLine(damaged: true);
        Assert.NotNull(line);
        Assert.Equal(StoreNotice.MovedAsideLine, line.Value);
        Assert.DoesNotContain('\n', line.Value);

        // Readable over the city: on a dark backing that holds it, clear of the menu's buttons and the gift corner.
        var backing = line.Transform.Parent!.GameObject;
        Assert.Equal(StoreNoticeLine.BackingName, backing.Name);
        var image = backing.GetComponent<Image>()!;
        Assert.True(image.Enabled && image.Color.A >= 0.8f, $"the backing is {image.Color}");
        var area = RectTransform.Of(backing).ScreenRect;
        Assert.False(RectTransform.Of(line.GameObject).ScreenRect.Intersect(area).IsEmpty);
        foreach (var name in new[] { "DailyRewardButton", "Countdown", "Play", "Quit" })
        {
            var other = RectTransform.Of(_host!.FindRequired(name)).ScreenRect;
            Assert.True(area.Intersect(other).IsEmpty, $"the notice ({area}) overlaps {name} ({other})");
        }
    }

    [Fact]
    public void A_healthy_store_puts_no_line_on_the_menu() => Assert.Null(MenuLine(damaged: false));

    [Fact]
    public void A_store_kept_in_memory_says_changes_will_not_be_kept()
    {
        // A folder where the store file should be: nothing can be opened, values live in memory.
        Directory.CreateDirectory(Path.Combine(_dir, SqlitePreferences.FileName));
        using var prefs = new SqlitePreferences(_dir, new Log());
        Assert.Equal(StoreNotice.NotKeptLine, StoreNotice.From(prefs).Line);
    }
}
