using System.Text.RegularExpressions;

namespace CityPatrol.Game.Tests.Architecture;

/// <summary>
/// The freeze hold owns the time scale: the game and its tests freeze and resume through it, so a test cannot
/// reach a frozen state that the game itself never reaches (time stopped with nothing holding it).
/// </summary>
public sealed partial class FreezeOwnerTests
{
    [Fact]
    public void Only_the_freeze_hold_writes_the_time_scale()
    {
        var root = Directory.GetParent(LayeringTests.SourceRoot())!.Parent!.FullName;
        var writers = new List<string>();
        foreach (var folder in new[] { "src/Game", "src/Game.Bot", "tests/Game.Tests", "tests/Monkey" })
        {
            foreach (var path in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                if (Path.GetFileName(path) == "GameFreeze.cs" || path.Contains("/obj/", StringComparison.Ordinal) || path.Contains("/bin/", StringComparison.Ordinal))
                {
                    continue;
                }

                var lines = File.ReadAllLines(path);
                for (var i = 0; i < lines.Length; i++)
                {
                    if (TimeScaleWrite().IsMatch(lines[i]))
                    {
                        writers.Add($"{Path.GetRelativePath(root, path)}:{i + 1}: {lines[i].Trim()}");
                    }
                }
            }
        }

        Assert.True(writers.Count == 0, "The time scale written past GameFreeze:\n" + string.Join("\n", writers));
    }

    [GeneratedRegex(@"\bTimeScale\s*(=[^=>]|\+=|-=|\*=|/=)")]
    private static partial Regex TimeScaleWrite();
}
