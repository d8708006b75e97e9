using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Game.Ads;

namespace CityPatrol.Game.Mission;

/// <summary>
/// Play goes on (a pause or a result left): both banner slots are hidden at once, and again once every banner
/// request still waiting at that moment has gone up. The placement manager never cancels a waiting banner, so a
/// pause ad's medium rectangle asked for just before Resume would otherwise come up over the ride. The second
/// hide runs after the frame's routines, so a banner due in that frame is taken down before it is drawn. The
/// sweep outlives the scene, since leaving it is one of the ways out.
/// </summary>
public sealed class BannerSweep : Component
{
    // Past this much real time the placement manager's longest wait (0.2 s) is long over.
    private const float GiveUpAfter = 1f;

    private int _ticket;
    private double _started;

    /// <summary>Hides both slots now and starts a sweep for the banner requests waiting now; does nothing without ads.</summary>
    public static void Start(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (AdsWrapper.Instance is not { } ads)
        {
            return;
        }

        HideBoth(ads);
        if (!ads.IsBannerWaiting(ads.LastBannerTicket))
        {
            return;
        }

        var holder = runtime.CreateObject(nameof(BannerSweep));
        runtime.KeepAcrossLoads(holder);
        var sweep = holder.AddComponent<BannerSweep>();
        sweep._ticket = ads.LastBannerTicket;
        sweep._started = runtime.Time.UnscaledTotalTime;
    }

    protected override void LateUpdate()
    {
        var ads = AdsWrapper.Instance;
        if (ads is not null && ads.IsBannerWaiting(_ticket) && Time.UnscaledTotalTime - _started < GiveUpAfter)
        {
            return;
        }

        if (ads is not null)
        {
            HideBoth(ads);
        }

        Runtime.Destroy(GameObject);
    }

    // Both at once: the placement manager's hide of all banners takes the large slot down only 0.05 s later.
    private static void HideBoth(AdsWrapper ads)
    {
        ads.HideBanner();
        ads.HideBigBanner();
    }
}
