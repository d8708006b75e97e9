using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Rewards;

namespace CityPatrol.Game.Tests.Rewards;

/// <summary>
/// The gift panel as one designed window: everything inside it, nothing on top of anything else, and the lower
/// half balanced, its two halves mirrored about the window's middle, whether a gift waits or the countdown runs.
/// </summary>
public sealed class DailyRewardLayoutTests : IDisposable
{
    public void Dispose()
    {
        GameConstants.ResetProcessState();
        Game.Ads.AdsSetup.ResetForTests();
    }

    public static TheoryData<float, float, bool> Cases()
    {
        var cases = new TheoryData<float, float, bool>();
        foreach (var (width, height) in new[] { (1280f, 720f), (1920f, 1080f), (1024f, 768f) })
        {
            cases.Add(width, height, true);
            cases.Add(width, height, false);
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_panel_reads_as_one_window_with_a_balanced_lower_half(float width, float height, bool offered)
    {
        var menu = GiftMenu.Open(GiftMenu.Stored(2, TimeSpan.FromDays(1), lastClaimed: 2));
        menu.Host.Runtime.TryGetService<UiSystem>()!.ScreenSize = new Vector2(width, height);
        menu.Host.RunFor(0.5f);
        var host = menu.Host;
        if (!offered)
        {
            host.PressButton("Claim");
            host.RunFor(3f);
            Assert.True(host.FindRequired("NextRewardTime").ActiveInHierarchy, "No countdown after the claim.");
        }

        Assert.Equal(offered, host.FindRequired("Claim").ActiveInHierarchy);
        UiRect Rect(string name) => RectTransform.Of(host.FindRequired(name)).ScreenRect;
        var window = Rect("DailyRewardPanel/Window");
        var band = Rect("Today");

        // The halves: what today brings on the left, what to do or wait for on the right.
        var left = offered ? new[] { ("picture", Rect("RewardBigImage")), ("amount", Rect("GiftAmount")) } : [("note", Rect("WaitingNote"))];
        var right = offered ? ("claim button", Rect("Claim")) : ("countdown", Rect("NextRewardTime"));
        Assert.True(offered || host.FindRequired("WaitingNote").GetComponent<Text>()!.Enabled, "No note once the gift is taken.");

        var parts = new List<(string Name, UiRect Rect)> { ("days", Rect("Days")), ("title", Rect("DailyRewardPanel/Window/Title")), ("close", Rect("DailyRewardPanel/Window/Close")), ("balance", Rect("Balance")), right };
        parts.AddRange(offered ? [left[0], left[1]] : [left[0]]);
        foreach (var (name, rect) in parts)
        {
            Assert.True(Inside(rect, window), $"At {width}x{height} the {name} ({rect}) is not inside the window ({window}).");
        }

        for (var i = 0; i < parts.Count; i++)
        {
            for (var j = i + 1; j < parts.Count; j++)
            {
                Assert.True(parts[i].Rect.Intersect(parts[j].Rect).IsEmpty, $"At {width}x{height} the {parts[i].Name} overlaps the {parts[j].Name}.");
            }
        }

        // The lower half lies in its band, under the days, as wide as they are.
        Assert.True(band.Top >= Rect("Days").Bottom, "The band runs into the days.");
        Assert.Equal(Rect("Days").Width, band.Width, 1f);
        foreach (var (name, rect) in left.Append(right))
        {
            Assert.True(Inside(rect, band), $"At {width}x{height} the {name} ({rect}) is not inside the band ({band}).");
        }

        // Mirrored about the middle: each side's centre as far from the window's middle as the other's, and each
        // side centred on the band's height.
        var middle = window.Center.X;
        var leftBox = left.Select(p => p.Item2).Aggregate(Union);
        var tolerance = window.Width * 0.01f;
        Assert.True(leftBox.Right < middle && right.Item2.Left > middle, "The halves do not sit either side of the middle.");
        Assert.Equal(middle - leftBox.Center.X, right.Item2.Center.X - middle, tolerance);
        Assert.Equal(band.Center.Y, leftBox.Center.Y, band.Height * 0.06f);
        Assert.Equal(band.Center.Y, right.Item2.Center.Y, band.Height * 0.06f);
    }

    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.Left >= outer.Left - 0.5f && inner.Top >= outer.Top - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    private static UiRect Union(UiRect a, UiRect b)
    {
        var left = MathF.Min(a.Left, b.Left);
        var top = MathF.Min(a.Top, b.Top);
        return new UiRect(left, top, MathF.Max(a.Right, b.Right) - left, MathF.Max(a.Bottom, b.Bottom) - top);
    }
}
