using CityPatrol.Engine.Core;
using CityPatrol.Game.AdPlugin;

namespace CityPatrol.Game.Ads;

/// <summary>
/// The game's door to advertising: what gameplay and the scene utilities call when a mission ends, the game
/// pauses or the player leaves a mission. Each operation forwards to the placement manager in service and
/// does nothing without one. The first one created becomes <see cref="Instance"/> and outlives scene loads;
/// a later copy stays in its own scene, untouched, without becoming the instance.
/// </summary>
public sealed class AdsMaster : Component
{
    public string NOAdsString = "";

    public RewardedVideoType rewardedVideoType = RewardedVideoType.None;

    public static AdsMaster? Instance { get; private set; }

    internal static void ResetInstance() => Instance = null;

    public void ShowInterstitia() => AdsWrapper.Instance?.ShowInterstitial();

    /// <summary>A standard-size banner at the top, through the large slot.</summary>
    public void ShowBanner() => AdsWrapper.Instance?.ShowBigBanner(AdSize.Banner, AdPosition.Top);

    /// <summary>A medium rectangle at the top left.</summary>
    public void ShowBigBanner() => AdsWrapper.Instance?.ShowBigBanner(AdSize.MediumRectangle, AdPosition.TopLeft);

    /// <summary>Both slots hidden at once (the placement manager's own HideAllBanner hides the large one later).</summary>
    public void HideAllBanner()
    {
        var wrapper = AdsWrapper.Instance;
        if (wrapper is null)
        {
            return;
        }

        wrapper.HideBanner();
        wrapper.HideBigBanner();
    }

    public void ShowReward()
    {
    }

    public void GiveReward()
    {
    }

    protected override void Awake()
    {
        if (Instance is not null)
        {
            return;
        }

        Instance = this;
        Runtime.KeepAcrossLoads(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
