/*
 * Ties the keys paragraph of README.md to the bindings the game installs, by building each phrase
 * from fresh bindings and searching the text for it.
 */
using CityPatrol.Engine.Input;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.Core;

public sealed class ReadmeKeysTests
{
    public static TheoryData<string, string> DefaultKeys() => new()
    {
        // action, what README says it does right after its keys
        { GameActions.Throttle, "throttle" },
        { GameActions.Brake, "brake" },
        { GameActions.SteerLeft, "steer left" },
        { GameActions.SteerRight, "steer right" },
        { GameActions.Handbrake, "handbrake" },
        { GameActions.Reset, "reset" },
        { GameActions.Pause, "pause" },
    };

    [Theory]
    [MemberData(nameof(DefaultKeys))]
    public void The_readme_keys_paragraph_names_the_default_bindings(string action, string words)
    {
        var bindings = new InputBindings();
        GameActions.Install(bindings);
        var paragraph = KeysParagraph();
        Assert.Contains(GameActions.Describe(bindings, action) + " " + words, paragraph, StringComparison.Ordinal);
        // An action without bound buttons has no second phrase to look for.
        if (bindings.ButtonsOf(action).Count > 0)
        {
            Assert.Contains(GameActions.DescribeButtons(bindings, action) + " " + words, paragraph, StringComparison.Ordinal);
        }
    }

    private static string KeysParagraph()
    {
        // The search climbs from the test's output folder to the nearest folder holding README.md;
        // above the root Parent is null, which ends the loop and fails the assertion.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "README.md")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        var text = File.ReadAllText(Path.Combine(dir.FullName, "README.md")).Replace("\r", "", StringComparison.Ordinal);
        var start = text.IndexOf("Keys (the defaults", StringComparison.Ordinal);
        Assert.True(start >= 0, "README has no keys paragraph");
        // The paragraph runs to the next blank line or the end of the text. Its line breaks become
        // spaces so that a phrase wrapped over two lines still matches.
        var end = text.IndexOf("\n\n", start, StringComparison.Ordinal);
        return text[start..(end < 0 ? text.Length : end)].Replace("\n", " ", StringComparison.Ordinal);
    }
}
