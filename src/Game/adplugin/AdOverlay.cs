using System.Collections;
using System.Globalization;
using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scheduling;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.AdPlugin;

/// <summary>
/// Draws the plug-in's advertisements over the game on a persistent canvas of its own: the two banner
/// slots at their size and position, and one full-screen ad at a time with a close button that appears
/// after a second. While a full-screen ad is up the game is frozen, gets no input and plays no sound; once
/// the close button shows, the button (read from the raw pointer, <see cref="OverlayClick"/>), Escape, Enter
/// or the pad's B button close the ad. Game input comes back at the end of the frame that closed it, so the
/// key that closed an ad does nothing else (Escape does not also open the quit prompt). Everything runs on
/// real time, so ads work over a frozen game.
/// </summary>
public sealed class AdOverlay : Component
{
    public const string CanvasName = "AdCanvas";
    public const string BannerSlotName = "BannerSlot";
    public const string LargeBannerSlotName = "LargeBannerSlot";
    public const string FullScreenName = "FullScreenAd";
    public const string CloseButtonName = "CloseAd";

    private static readonly Color Backdrop = Theme.Backdrop.WithAlpha(0.97f);

    public AdPluginSettings Settings = new();

    private BannerPanel? _standard;
    private BannerPanel? _large;
    private GameObject? _fullScreen;
    private Image? _card;
    private Image? _poster;
    private Text? _title;
    private Text? _body;
    private Text? _kind;
    private Text? _status;
    private GameObject? _statusBand;
    private Button? _close;
    private FullScreenAd? _current;
    private double _shownAt;
    private bool _rewardEarned;
    private int _statusSeconds = -1;
    private int _nextHouseAd;
    private double? _lastInterstitialAt;
    private bool _inputReleasePending;

    /// <summary>The full-screen ad up now, if any.</summary>
    public FullScreenAd? Current => _current;

    public bool IsShowingFullScreen => _current is not null;

    public bool CloseButtonShown => _close is { GameObject.ActiveSelf: true };

    /// <summary>
    /// Whether an interstitial went up less than the settings' cap ago; the clients then answer that they
    /// have none to show.
    /// </summary>
    public bool InterstitialCapped =>
        _lastInterstitialAt is { } shownAt && Time.UnscaledTotalTime - shownAt < Settings.InterstitialCapSeconds;

    /// <summary>Builds the canvas and its hidden elements as a root object; the caller keeps it across loads.</summary>
    public static AdOverlay Create(GameRuntime runtime, AdPluginSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        var canvas = UiBuilder.CreateCanvas(runtime, CanvasName, CanvasLayers.Ads);
        var overlay = canvas.GameObject.AddComponent<AdOverlay>();
        overlay.Settings = settings;
        overlay.Build();
        return overlay;
    }

    /// <summary>The next house ad in turn; banners and videos cycle through the list.</summary>
    public HouseAd NextHouseAd()
    {
        var ads = Settings.HouseAds;
        if (ads.Count == 0)
        {
            return HouseAd.Defaults[0];
        }

        var ad = ads[_nextHouseAd % ads.Count];
        _nextHouseAd = (_nextHouseAd + 1) % ads.Count;
        return ad;
    }

    public bool IsBannerShown(AdSlot slot) => Panel(slot).Root.ActiveSelf;

    /// <summary>Whether a banner up now lies over any part of <paramref name="screenRect"/> (in pixels).</summary>
    public bool BannerCovers(UiRect screenRect)
    {
        foreach (var panel in (ReadOnlySpan<BannerPanel?>)[_standard, _large])
        {
            if (panel is null)
            {
                continue;
            }

            if (panel.Root.ActiveInHierarchy && !panel.Image.RectTransform.ScreenRect.Intersect(screenRect).IsEmpty)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// While true, banners stay out of sight: a screen that fills the window (the settings) is open and a
    /// banner would cover its controls. Banners put up meanwhile wait; set back to false, they show as asked.
    /// </summary>
    public bool BannersCovered
    {
        get => _bannersCovered;
        set
        {
            if (_bannersCovered == value)
            {
                return;
            }

            _bannersCovered = value;
            foreach (var slot in new[] { AdSlot.Standard, AdSlot.Large })
            {
                var panel = Panel(slot);
                if (value && panel.Root.ActiveSelf)
                {
                    _coveredSlots.Add(slot);
                    panel.Root.SetActive(false);
                }
                else if (!value && _coveredSlots.Remove(slot))
                {
                    panel.Root.SetActive(true);
                }
            }
        }
    }

    [NonSerialized]
    private readonly HashSet<AdSlot> _coveredSlots = [];

    [NonSerialized]
    private bool _bannersCovered;

    /// <summary>Puts a banner up in a slot (replacing what it showed), at a size in interface units.</summary>
    public void ShowBanner(AdSlot slot, AdSize size, AdPosition position, HouseAd ad)
    {
        ArgumentNullException.ThrowIfNull(size);
        ArgumentNullException.ThrowIfNull(ad);
        var panel = Panel(slot);
        UiBuilder.Place(panel.Image.RectTransform, AnchorOf(position), new Vector2(size.Width, size.Height));
        panel.Image.Color = ad.Background;
        panel.Title.Value = ad.Title;
        panel.Body.Value = ad.Body;

        // A thin banner has room for the headline only; a rectangle shows its poster over the headline and the text.
        var tall = size.Height >= 120;
        panel.Title.FontSize = tall ? 22f : 20f;
        panel.Title.Color = tall ? Theme.Accent : Theme.TextPrimary;
        if (tall)
        {
            var posterHeight = MathF.Min(HousePosters.BannerHeight, size.Height * 0.48f);
            panel.Poster.Sprite = HousePosters.Of(ad.Art, banner: true);
            UiBuilder.Place(panel.Poster.RectTransform, UiAnchor.Top, new Vector2(size.Width, posterHeight));
            UiBuilder.Place(panel.Title.RectTransform, UiAnchor.Top, new Vector2(size.Width - 24f, 34f), new Vector2(0f, -posterHeight - 6f));
            UiBuilder.Place(panel.Body.RectTransform, UiAnchor.Top, new Vector2(size.Width - 28f, size.Height - posterHeight - 46f), new Vector2(0f, -posterHeight - 40f));
            panel.Body.FontSize = 17f;
        }
        else
        {
            UiBuilder.Place(panel.Title.RectTransform, UiAnchor.Stretch, new Vector2(-24f, 0f));
        }

        // Its graphic is switched, not its object, so it never rises over the banner's badge.
        panel.Poster.Enabled = tall;
        panel.Body.GameObject.SetActive(tall);
        if (_bannersCovered)
        {
            _coveredSlots.Add(slot);
            return;
        }

        panel.Root.SetActive(true);

        // Switched on later, the banner would draw over a full-screen ad that is up; the ad goes back on top.
        if (_current is not null)
        {
            _fullScreen!.SetActive(false);
            _fullScreen.SetActive(true);
        }
    }

    public void HideBanner(AdSlot slot)
    {
        _coveredSlots.Remove(slot);
        Panel(slot).Root.SetActive(false);
    }

    /// <summary>Shows a full-screen ad; false (and nothing shown) when one is already up.</summary>
    public bool Present(FullScreenAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        if (_current is not null || _fullScreen is null)
        {
            return false;
        }

        _current = ad;
        _shownAt = Time.UnscaledTotalTime;
        if (ad.IsInterstitial)
        {
            _lastInterstitialAt = _shownAt;
        }

        _rewardEarned = false;
        _statusSeconds = -1;
        _card!.Color = ad.Ad.Background;
        _poster!.Sprite = HousePosters.Of(ad.Ad.Art);
        _title!.Value = ad.Ad.Title;
        _body!.Value = ad.Ad.Body;
        _kind!.Value = ad.Kind + " - City Patrol";
        _close!.GameObject.SetActive(false);
        UpdateStatus(0.0);
        _fullScreen.SetActive(true);
        var guard = OverlayGuard.For(Runtime);
        guard.BlockInput();
        guard.Mute();
        GameFreeze.Of(Runtime).Hold(FreezeReasons.FullScreenAd);
        Log.Info($"KelvraAds: {ad.Network} shows {ad.Kind.ToLowerInvariant()} \"{ad.Ad.Title}\"");
        return true;
    }

    /// <summary>Closes the full-screen ad as its close button does (only once the button is shown).</summary>
    public void CloseFullScreen()
    {
        if (_current is null || !CloseButtonShown)
        {
            return;
        }

        var ad = _current;
        _current = null;
        _fullScreen!.SetActive(false);
        var guard = OverlayGuard.For(Runtime);
        guard.Unmute();
        GameFreeze.Of(Runtime).Release(FreezeReasons.FullScreenAd);
        _inputReleasePending = true;
        StartRoutine(ReleaseInputAtEndOfFrame());
        ad.Closed?.Invoke(_rewardEarned);
    }

    // The press that closed the ad belongs to the ad: the game sees input again only from the next frame.
    private IEnumerator ReleaseInputAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        _inputReleasePending = false;
        OverlayGuard.For(Runtime).ReleaseInput();
    }

    protected override void Update()
    {
        if (_current is not { } ad)
        {
            return;
        }

        var elapsed = Time.UnscaledTotalTime - _shownAt;
        if (ad.RewardSeconds > 0f && !_rewardEarned && elapsed >= ad.RewardSeconds)
        {
            _rewardEarned = true;
            ad.Rewarded?.Invoke();
        }

        if (!CloseButtonShown && elapsed >= Settings.CloseButtonDelaySeconds)
        {
            _close!.GameObject.SetActive(true);
        }

        UpdateStatus(elapsed);
        var raw = Input.Raw;
        if (CloseButtonShown && (raw.BackPressed || raw.GetKeyDown(Key.Enter)))
        {
            CloseFullScreen();
        }
    }

    protected override void OnDestroy()
    {
        if (_inputReleasePending)
        {
            _inputReleasePending = false;
            OverlayGuard.For(Runtime).ReleaseInput();
        }

        if (_current is not null)
        {
            _current = null;
            var guard = OverlayGuard.For(Runtime);
            guard.ReleaseInput();
            guard.Unmute();
            GameFreeze.Of(Runtime).Release(FreezeReasons.FullScreenAd);
        }
    }

    // The countdown line; rewritten only when its whole second changes.
    private void UpdateStatus(double elapsed)
    {
        var ad = _current!;
        var rewardLeft = ad.RewardSeconds - elapsed;
        var closeLeft = Settings.CloseButtonDelaySeconds - elapsed;
        int seconds;
        string? line;
        if (ad.PaysOnClose)
        {
            // This video pays however it ends, so it says so instead of counting down to a reward.
            seconds = closeLeft > 0 ? (int)Math.Ceiling(closeLeft) : 0;
            line = "Your reward is paid when this video closes";
        }
        else if (ad.RewardSeconds > 0f)
        {
            seconds = rewardLeft > 0 ? (int)Math.Ceiling(rewardLeft) : 0;
            line = seconds > 0 ? null : "Reward earned";
        }
        else
        {
            seconds = closeLeft > 0 ? (int)Math.Ceiling(closeLeft) : 0;
            line = seconds > 0 ? null : "";
        }

        if (seconds == _statusSeconds)
        {
            return;
        }

        _statusSeconds = seconds;
        var count = seconds.ToString(CultureInfo.InvariantCulture);
        _status!.Value = line ?? (ad.RewardSeconds > 0f ? $"Reward in {count} s" : $"You can close this in {count} s");

        // The band behind the line goes with it: an empty band reads as a bar still to fill.
        _statusBand!.SetActive(_status.Value.Length > 0);
    }

    private BannerPanel Panel(AdSlot slot) =>
        (slot == AdSlot.Standard ? _standard : _large) ?? throw new InvalidOperationException("The ad overlay is not built.");

    private void Build()
    {
        _standard = BannerPanel.Create(GameObject, BannerSlotName);
        _large = BannerPanel.Create(GameObject, LargeBannerSlotName);

        // Built after the slots, so a full-screen ad covers any banner put up while it shows.
        var blocker = UiBuilder.CreateBlocker(GameObject, FullScreenName, Backdrop);
        _fullScreen = blocker.GameObject;
        // A poster of the game's own content on the left, the headline and its line on the right.
        _card = Theme.Panel(_fullScreen, "AdCard", UiAnchor.Center, new Vector2(880f, 430f), default, Color.Gray);
        _poster = UiBuilder.CreatePanel(_card.GameObject, "AdPoster", UiAnchor.Left, new Vector2(HousePosters.Width, HousePosters.Height), Color.White, new Vector2(34f, 0f));
        _poster.CornerRadius = Theme.ButtonRadius;
        _poster.RaycastTarget = false;
        var badge = Theme.Inset(_poster.GameObject, "AdBadgeBack", UiAnchor.TopLeft, new Vector2(38f, 22f), new Vector2(10f, -10f), Theme.Accent, 6f);
        badge.RaycastTarget = false;
        UiBuilder.CreateText(badge.GameObject, "AdBadge", "Ad", UiAnchor.Stretch, Vector2.Zero, 15f, Theme.Backdrop, TextHorizontalAlignment.Center, default, Theme.BoldFont);
        _title = UiBuilder.CreateText(_card.GameObject, "AdTitle", "", UiAnchor.TopRight, new Vector2(430f, 110f), 38f, Theme.Accent, TextHorizontalAlignment.Left, new Vector2(-34f, -50f), Theme.BoldFont);
        _title.Wrap = true;
        var stripe = Theme.Inset(_card.GameObject, "AdStripe", UiAnchor.TopRight, new Vector2(72f, 5f), new Vector2(-392f, -170f), Theme.Primary, 2.5f);
        stripe.RaycastTarget = false;
        _body = UiBuilder.CreateText(_card.GameObject, "AdBody", "", UiAnchor.TopRight, new Vector2(430f, 120f), 24f, Theme.TextPrimary, TextHorizontalAlignment.Left, new Vector2(-34f, -190f));
        _body.Wrap = true;
        var statusBand = Theme.Inset(_card.GameObject, "AdStatusBand", UiAnchor.BottomRight, new Vector2(430f, 48f), new Vector2(-34f, 34f), new Color(0f, 0f, 0f, 0.28f), 24f);
        statusBand.RaycastTarget = false;
        _statusBand = statusBand.GameObject;
        _status = UiBuilder.CreateText(_card.GameObject, "AdStatus", "", UiAnchor.BottomRight, new Vector2(430f, 48f), Theme.BodySize, Theme.TextPrimary, offset: new Vector2(-34f, 34f));
        _kind = Theme.Small(_fullScreen, "AdKind", "", UiAnchor.TopLeft, new Vector2(520f, 40f), new Vector2(24f, -20f), TextHorizontalAlignment.Left);
        _close = Theme.Button(_fullScreen, CloseButtonName, "Close", UiAnchor.TopRight, new Vector2(150f, 56f), new Vector2(-24f, -20f), CloseFullScreen, ButtonStyle.Secondary);
        _close.GameObject.AddComponent<OverlayClick>();
        _close.GameObject.SetActive(false);

        // Keys reach the ad only through its close button, once that shows.
        UiScreen.Mark(_fullScreen, CloseFullScreen).OverInputBlock = true;
        _fullScreen.SetActive(false);
    }

    private static UiAnchor AnchorOf(AdPosition position) => position switch
    {
        AdPosition.Top => UiAnchor.Top,
        AdPosition.Bottom => UiAnchor.Bottom,
        AdPosition.TopLeft => UiAnchor.TopLeft,
        AdPosition.TopRight => UiAnchor.TopRight,
        AdPosition.BottomLeft => UiAnchor.BottomLeft,
        AdPosition.BottomRight => UiAnchor.BottomRight,
        _ => UiAnchor.Center,
    };

    private sealed record BannerPanel(GameObject Root, Image Image, Image Poster, Text Title, Text Body)
    {
        private const float BannerRadius = 10f;

        public static BannerPanel Create(GameObject canvas, string name)
        {
            var image = UiBuilder.CreatePanel(canvas, name, UiAnchor.Top, new Vector2(320f, 50f), Color.Gray);
            image.CornerRadius = BannerRadius;
            image.Shadow = Theme.ButtonShadow;
            var poster = UiBuilder.CreatePanel(image.GameObject, "Poster", UiAnchor.Top, new Vector2(300f, 120f), Color.White);
            poster.CornerRadius = BannerRadius;
            poster.RaycastTarget = false;
            poster.Enabled = false;
            var title = UiBuilder.CreateText(image.GameObject, "Title", "", UiAnchor.Stretch, new Vector2(-24f, 0f), 20f, Theme.TextPrimary, TextHorizontalAlignment.Center, default, Theme.BoldFont);
            title.Wrap = true;
            var body = UiBuilder.CreateText(image.GameObject, "Body", "", UiAnchor.Bottom, new Vector2(270f, 110f), 20f, Theme.TextPrimary, offset: new Vector2(0f, 12f));
            body.Wrap = true;
            var badge = Theme.Inset(image.GameObject, "AdBadgeBack", UiAnchor.TopLeft, new Vector2(30f, 18f), new Vector2(6f, -6f), Theme.Accent, 6f);
            badge.RaycastTarget = false;
            UiBuilder.CreateText(badge.GameObject, "AdBadge", "Ad", UiAnchor.Stretch, Vector2.Zero, 13f, Theme.Backdrop, TextHorizontalAlignment.Center, default, Theme.BoldFont);
            image.GameObject.SetActive(false);
            return new BannerPanel(image.GameObject, image, poster, title, body);
        }
    }
}
