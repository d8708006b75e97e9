using System.Text.RegularExpressions;

namespace CityPatrol.Game.Tests.Architecture;

/// <summary>Every canvas of the game takes its sort order from the one table, so the stacking is read in one place.</summary>
public sealed partial class CanvasLayerTests
{
    [Fact]
    public void Every_canvas_the_game_makes_names_its_layer()
    {
        var loose = new List<string>();
        foreach (var path in Directory.EnumerateFiles(LayeringTests.SourceRoot(), "*.cs", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(path);
            foreach (Match call in CanvasCall().Matches(text))
            {
                if (!call.Groups[1].Value.StartsWith("CanvasLayers.", StringComparison.Ordinal))
                {
                    loose.Add($"{Path.GetFileName(path)}: {call.Value}");
                }
            }

            foreach (Match set in SortOrderWrite().Matches(text))
            {
                loose.Add($"{Path.GetFileName(path)}: {set.Value}");
            }
        }

        Assert.True(loose.Count == 0, "Canvases without a layer from CanvasLayers:\n" + string.Join("\n", loose));
    }

    // CreateCanvas(runtime, name[, order, ...]): the order is the third argument, empty when left out.
    [GeneratedRegex(@"CreateCanvas\([^,()]+(?:\([^()]*\))?,\s*[^,()]+(?:\([^()]*\))?\s*(?:,\s*(?:sortOrder:\s*)?([^,()]+))?\)")]
    private static partial Regex CanvasCall();

    [GeneratedRegex(@"\.SortOrder\s*=[^=][^;]*;")]
    private static partial Regex SortOrderWrite();
}
