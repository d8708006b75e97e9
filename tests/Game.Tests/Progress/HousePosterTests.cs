/*
 * Checks the built-in house ads at two levels: the pictures themselves, read as raw pixels, and
 * the overlay that shows them. The first test looks up the art of each entry in HouseAd.Defaults
 * through HousePosters.Of and counts painted pixels and colours. The second starts an AdsRig,
 * presents one full-screen ad and two banners, steps the host and compares the sprites on screen
 * with the same lookups. Dispose resets AdsSetup after each test, since xUnit makes a new instance
 * of the class per test.
 */
using CityPatrol.Engine.UI;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Ads;
using CityPatrol.Game.Tests.Ads;

namespace CityPatrol.Game.Tests.Progress;

/// <summary>The house ads as posters of the game's own content: a picture, a headline and a line of text.</summary>
public sealed class HousePosterTests : IDisposable
{
    public void Dispose() => AdsSetup.ResetForTests();

    [Fact]
    public void The_house_ads_are_the_garage_the_city_at_night_and_the_daily_gift_each_with_a_headline_and_a_line()
    {
        Assert.Equal([PosterArt.GarageBike, PosterArt.CityAtNight, PosterArt.DailyGift], HouseAd.Defaults.Select(a => a.Art));
        foreach (var ad in HouseAd.Defaults)
        {
            Assert.False(string.IsNullOrWhiteSpace(ad.Title));
            Assert.False(string.IsNullOrWhiteSpace(ad.Body));
            var poster = HousePosters.Of(ad.Art);
            Assert.Equal((HousePosters.Width, HousePosters.Height), (poster.Width, poster.Height));
            // A second lookup must return the same object, which is what lets the next test
            // compare sprites by reference.
            Assert.Same(poster, HousePosters.Of(ad.Art));
        }

        // Three different pictures, none of them blank: most of each is painted, and in more than a few colours.
        var pictures = HouseAd.Defaults.Select(a => HousePosters.Of(a.Art).Pixels!).ToArray();
        foreach (var pixels in pictures)
        {
            var opaque = 0;
            var colours = new HashSet<int>();
            for (var i = 0; i < pixels.Length; i += 4)
            {
                // Four bytes make a pixel, with alpha last; only a full 255 counts as painted.
                opaque += pixels[i + 3] == 255 ? 1 : 0;
                // Packs the three colour bytes into one int, so the set counts distinct colours
                // and leaves alpha out.
                colours.Add((pixels[i] << 16) | (pixels[i + 1] << 8) | pixels[i + 2]);
            }

            Assert.True(opaque > pixels.Length / 4 * 0.95, "the poster is painted edge to edge");
            Assert.True(colours.Count > 200, $"only {colours.Count} colours");
        }

        // Arrays are compared element by element, so equal pictures in separate arrays would fail
        // here.
        Assert.NotEqual(pictures[0], pictures[1]);
        Assert.NotEqual(pictures[1], pictures[2]);
    }

    [Fact]
    public void A_full_screen_ad_shows_its_poster_headline_and_line_and_only_a_tall_banner_has_room_for_a_poster()
    {
        var rig = AdsRig.Start(AdsRig.Ready());
        var overlay = rig.Overlay;
        var ad = HouseAd.Defaults[2];
        Assert.True(overlay.Present(new FullScreenAd { Ad = ad, Network = "House", Kind = "Interstitial" }));
        rig.Host.Step();
        var poster = rig.Host.FindRequired("AdCard/AdPoster").GetComponent<Image>()!;
        Assert.Same(HousePosters.Of(PosterArt.DailyGift), poster.Sprite);
        Assert.Equal(ad.Title, rig.Host.FindRequired("AdCard/AdTitle").GetComponent<Text>()!.Value);
        Assert.Equal(ad.Body, rig.Host.FindRequired("AdCard/AdBody").GetComponent<Text>()!.Value);

        overlay.ShowBanner(AdSlot.Large, new AdSize(300, 250), AdPosition.TopLeft, HouseAd.Defaults[0]);
        overlay.ShowBanner(AdSlot.Standard, new AdSize(320, 50), AdPosition.Top, HouseAd.Defaults[1]);
        rig.Host.Step();
        var large = rig.Host.FindRequired(AdOverlay.LargeBannerSlotName + "/Poster").GetComponent<Image>()!;
        Assert.True(large.Enabled);
        Assert.Same(HousePosters.Of(PosterArt.GarageBike, banner: true), large.Sprite);
        // The small banner has a Poster object too; only its Image is switched off.
        Assert.False(rig.Host.FindRequired(AdOverlay.BannerSlotName + "/Poster").GetComponent<Image>()!.Enabled);
    }
}
