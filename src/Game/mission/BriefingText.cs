using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Mission;

/// <summary>
/// Puts a level's briefing into the briefing popup's text, cut at a word with an ellipsis when it is longer
/// than the popup can show, so an oversized briefing neither spills out of its window nor takes seconds to lay
/// out.
/// </summary>
public static class BriefingText
{
    /// <summary>No briefing is laid out beyond this many characters, whatever the popup's size.</summary>
    public const int MaxCharacters = 1000;

    public const string Ellipsis = "…";

    public static void Show(Text text, string brief)
    {
        ArgumentNullException.ThrowIfNull(text);
        brief ??= "";
        if (brief.Length > MaxCharacters)
        {
            brief = Cut(brief, MaxCharacters);
        }

        text.Value = brief;
        if (!CanMeasure(text) || Fits(text))
        {
            return;
        }

        // The longest cut that still fits: a handful of layouts of at most MaxCharacters each.
        var low = 0;
        var high = brief.Length;
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            text.Value = Cut(brief, mid);
            if (Fits(text))
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }

        text.Value = Cut(brief, low);
    }

    /// <summary>The first <paramref name="length"/> characters, taken back to the last space when there is one near, and an ellipsis.</summary>
    internal static string Cut(string brief, int length)
    {
        var cut = brief[..Math.Min(length, brief.Length)];
        if (length < brief.Length && char.IsLowSurrogate(brief[length]) && cut.Length > 0)
        {
            cut = cut[..^1];
        }

        var space = cut.LastIndexOf(' ');
        if (space > 0 && space >= cut.Length - 20)
        {
            cut = cut[..space];
        }

        return cut.TrimEnd() + Ellipsis;
    }

    private static bool CanMeasure(Text text)
    {
        var size = text.RectTransform.Size;
        return size.X > 0 && size.Y > 0 && text.Runtime.TryGetService<UiSystem>()?.TextMeasurer is not null;
    }

    private static bool Fits(Text text)
    {
        var size = text.RectTransform.Size;
        var wanted = text.PreferredSize;
        return text.Wrap ? wanted.Y <= size.Y + 0.5f : wanted.X <= size.X + 0.5f;
    }
}
