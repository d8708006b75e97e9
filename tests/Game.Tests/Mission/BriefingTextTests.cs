/*
 * Checks how a briefing is fitted into its text box, with wrapping, where height is the limit, and
 * without it, where width is. BriefingBox builds a real text element in a headless scene,
 * BriefingText.Show fills it, and the tests read back the value and measured size. The last test
 * calls BriefingText.Cut directly, with no scene.
 */
using System.Numerics;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Mission;

namespace CityPatrol.Game.Tests.Mission;

/// <summary>A briefing longer than its popup is cut at a word with an ellipsis; one that fits is shown whole.</summary>
public sealed class BriefingTextTests
{
    /// <summary>
    /// The box is 620 by 200 with 26-point text. Wrap is set while the scene is built, so it is in
    /// place before Show measures anything.
    /// </summary>
    private static Text BriefingBox(bool wrap)
    {
        var host = new HeadlessHost();
        GameSetup.Install(host.Runtime, GameServices.ForTests());
        host.Runtime.Scenes.Register("Box", ctx =>
        {
            var canvas = UiBuilder.CreateCanvas(ctx.Runtime, "Canvas").GameObject;
            var text = UiBuilder.CreateText(canvas, "MissionText", "", UiAnchor.Center, new Vector2(620, 200), 26f, Color.White);
            text.Wrap = wrap;
        });
        host.LoadScene("Box");
        return host.FindRequired("MissionText").GetComponent<Text>()!;
    }

    /// <summary>
    /// Words(3) gives "word0 word1 word2"; the numbering makes each prefix of the text unique.
    /// </summary>
    private static string Words(int count) => string.Join(' ', Enumerable.Range(0, count).Select(i => "word" + i));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_briefing_that_fits_is_shown_whole(bool wrap)
    {
        var text = BriefingBox(wrap);
        BriefingText.Show(text, "Catch the red car before it reaches the bridge.");
        Assert.Equal("Catch the red car before it reaches the bridge.", text.Value);
    }

    [Theory]
    [InlineData(true, 200)]
    [InlineData(true, 40_000)]
    [InlineData(false, 40)]
    public void A_briefing_too_long_for_its_box_is_cut_at_a_word_with_an_ellipsis(bool wrap, int words)
    {
        var text = BriefingBox(wrap);
        var brief = Words(words);
        BriefingText.Show(text, brief);

        Assert.EndsWith("…", text.Value, StringComparison.Ordinal);
        var shown = text.Value[..^1];
        Assert.StartsWith(shown, brief, StringComparison.Ordinal);
        // The character after the kept text must be the space itself, so the cut falls between
        // words and leaves no trailing space before the ellipsis.
        Assert.Equal(' ', brief[shown.Length]);
        Assert.True(shown.Length > 20, $"only '{shown}' was kept");
        var box = text.RectTransform.Size;
        // Half a unit of tolerance absorbs rounding in the measured size.
        Assert.True(wrap ? text.PreferredSize.Y <= box.Y + 0.5f : text.PreferredSize.X <= box.X + 0.5f);

        // One more word would not have fitted.
        var next = brief.IndexOf(' ', shown.Length + 1);
        // The search starts past the space at the cut, so next is the end of exactly one further
        // word. Measuring that longer text shows the cut was not made too early.
        text.Value = brief[..next] + "…";
        Assert.False(wrap ? text.PreferredSize.Y <= box.Y + 0.5f : text.PreferredSize.X <= box.X + 0.5f);
    }

    [Fact]
    public void A_cut_never_splits_a_surrogate_pair()
    {
        // The emoji takes two chars, at indexes 10 and 11, so a cut at 11 would keep only its
        // first half. The expected result steps back to the ten letters before it.
        var brief = new string('a', 10) + "\U0001F6A8" + new string('b', 10);
        Assert.Equal(new string('a', 10) + "…", BriefingText.Cut(brief, 11));
    }
}
