using System.Globalization;
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Rewards;

/// <summary>
/// Builds the daily gift into the menu's empty daily reward panel: a window with the seven day cards, the large
/// picture of the gift on offer, the claim button, the countdown block, the balance that counts up and the
/// flying coins; and the <see cref="DailyRewared"/> controller on an object of its own that stays active while
/// the panel opens and closes, so it is enabled once when the menu loads.
/// </summary>
public static class DailyRewardPanel
{
    /// <summary>Each day's gift, day 1 first: rising through the week, day 7 the largest.</summary>
    public static readonly IReadOnlyList<int> DayAmounts = [100, 150, 200, 250, 300, 500, 1000];

    public static readonly Vector2 WindowSize = new(1100, 580);
    public static readonly Vector2 CardSize = new(132, 184);
    public const float CardGap = 14f;

    /// <summary>
    /// The lower half: one sunken band as wide as the row of days, split down the middle. Its left half shows what
    /// today brings (the gift's picture and amount, or the note once it is taken), its right half what to do or
    /// wait for (the claim button, or the countdown).
    /// </summary>
    public static readonly Vector2 TodaySize = new((7 * CardSize.X) + (6 * CardGap), 234);
    public const float TodayBottom = 24f;

    // Each half's centre, across from the window's centre and up from its bottom edge.
    private static readonly float HalfX = TodaySize.X / 4f;
    private static readonly float TodayMiddle = TodayBottom + (TodaySize.Y / 2f);
    private const float PictureSize = 140f;

    private static readonly Color InsetColor = Theme.SurfaceSunken;
    private static readonly Color Accent = Theme.Accent;
    private static readonly Color TextColor = Theme.TextPrimary;
    private static readonly Color ClaimColor = Theme.Success;

    /// <summary>
    /// Fills <paramref name="panel"/> (stretched over its parent) and adds the controller, wired to
    /// <paramref name="mmc"/> for the gift button's shake, the menu's coin counters and opening and closing.
    /// </summary>
    public static DailyRewared Build(GameObject panel, ButtonsChecker mmc)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(mmc);
        UiBuilder.Place(RectTransform.Of(panel), UiAnchor.Stretch, Vector2.Zero);
        mmc.dailyRewardPanel = panel;

        var holder = panel.Runtime.CreateObject("DailyReward");
        holder.SetActive(false);
        var reward = holder.AddComponent<DailyRewared>();
        reward.mmc = mmc;
        reward.Coins = [.. DayAmounts];

        UiBuilder.CreateBlocker(panel, "Overlay", Theme.Overlay);
        var window = Theme.Panel(panel, "Window", UiAnchor.Center, WindowSize).GameObject;
        Theme.Title(window, "Title", "DAILY GIFT", UiAnchor.Top, new Vector2(500, 56), new Vector2(0, -22));
        Theme.Small(window, "Subtitle", "A gift every day; the longer the streak, the bigger it gets.", UiAnchor.Top, new Vector2(760, 30), new Vector2(0, -76));
        Theme.Button(window, "Close", "X", UiAnchor.TopRight, new Vector2(52, 52), new Vector2(-18, -18), mmc.DailyRewardBackButton, ButtonStyle.Secondary, 26f);

        // The balance the count-up shows, with the coin the flight ends on.
        var balance = UiBuilder.CreateRect(window, "Balance", UiAnchor.TopLeft, new Vector2(240, 52), new Vector2(22, -18));
        Theme.CoinIcon(balance.GameObject, "CoinIcon", UiAnchor.Left, 40f, new Vector2(6, 0));
        reward.txt_rewaredquantity = UiBuilder.CreateText(balance.GameObject, "Amount", CoinBalance(panel), UiAnchor.Left, new Vector2(180, 44), 30f, TextColor, TextHorizontalAlignment.Left, new Vector2(56, 0), Theme.BoldFont);

        BuildDays(window, reward);
        BuildToday(window);
        BuildGift(window, reward);
        BuildCountdown(window, reward);
        BuildFlight(window, reward, balance);
        AddButtonCaption(mmc, reward);

        var view = window.AddComponent<DailyRewardPanelView>();
        view.reward = reward;
        view.frame = window.FindChild("Days/OfferFrame")?.GetComponent<Image>();
        view.giftAmount = window.FindChild("RewardBigImage/GiftAmount")?.GetComponent<Text>();
        view.waitingNote = window.FindChild("WaitingNote")?.GetComponent<Text>();

        holder.SetActive(true);
        return reward;
    }

    private static void BuildDays(GameObject window, DailyRewared reward)
    {
        var width = (7 * CardSize.X) + (6 * CardGap);
        var row = UiBuilder.CreateRect(window, "Days", UiAnchor.Top, new Vector2(width, CardSize.Y), new Vector2(0, -118)).GameObject;

        // Behind the cards, so it reads as a gold border round the day on offer.
        var frame = UiBuilder.CreatePanel(row, "OfferFrame", UiAnchor.Left, CardSize + new Vector2(10, 10), Accent);
        frame.CornerRadius = Theme.ButtonRadius + 4f;
        frame.RaycastTarget = false;
        frame.Enabled = false;

        // Day cards draw nothing clickable: the claim button claims. Their looks do not change with the
        // interactable flag, which the track sets and clears.
        var steady = new ButtonColors(Color.White, Color.White, Color.White, Color.White);
        for (var i = 0; i < 7; i++)
        {
            var day = i + 1;
            var card = Theme.Inset(row, "Day" + day.ToString(CultureInfo.InvariantCulture), UiAnchor.Left, CardSize, new Vector2(i * (CardSize.X + CardGap), 0), Theme.SurfaceRaised);
            var button = card.GameObject.AddComponent<Button>();
            button.TargetGraphic = card;
            button.Colors = steady;
            button.Interactable = false;
            var go = card.GameObject;

            // Child 0: the claimed mark, a green wash and a tick in the corner clear of the other children.
            var claimed = UiBuilder.CreatePanel(go, "Claimed", UiAnchor.Stretch, Vector2.Zero, ClaimColor.WithAlpha(0.35f));
            claimed.CornerRadius = Theme.ButtonRadius;
            claimed.RaycastTarget = false;
            Icon(claimed.GameObject, "Tick", UiAnchor.TopRight, 30f, new Vector2(-5, -5), DailyRewardArt.Tick);
            claimed.GameObject.SetActive(false);

            // Child 1: the day's number.
            UiBuilder.CreateText(go, "DayLabel", "DAY " + day.ToString(CultureInfo.InvariantCulture), UiAnchor.Top, new Vector2(84, 32), 20f, TextColor, offset: new Vector2(0, -6), font: Theme.BoldFont);

            // Child 2: a "first gift" tag over day 1, shown only by the marks reset.
            var first = UiBuilder.CreatePanel(go, "FirstGift", UiAnchor.Left, new Vector2(58, 22), Accent, new Vector2(4, 12));
            first.CornerRadius = 6f;
            first.RaycastTarget = false;
            UiBuilder.CreateText(first.GameObject, "Label", "FIRST", UiAnchor.Stretch, Vector2.Zero, 14f, InsetColor, font: Theme.BoldFont);
            first.GameObject.SetActive(false);

            // Child 3: the picture.
            Icon(go, "Picture", UiAnchor.Center, 88f, new Vector2(0, 4), DailyRewardArt.Day(day));

            // Child 4: a second tag, likewise shown only by the marks reset.
            var bonus = UiBuilder.CreatePanel(go, "Bonus", UiAnchor.Right, new Vector2(58, 22), ClaimColor, new Vector2(-4, 12));
            bonus.CornerRadius = 6f;
            bonus.RaycastTarget = false;
            UiBuilder.CreateText(bonus.GameObject, "Label", "BONUS", UiAnchor.Stretch, Vector2.Zero, 14f, TextColor, font: Theme.BoldFont);
            bonus.GameObject.SetActive(false);

            // Child 5: the amount, with a small coin.
            var amount = UiBuilder.CreateRect(go, "Amount", UiAnchor.Bottom, new Vector2(CardSize.X - 12, 32), new Vector2(0, 8)).GameObject;
            Theme.CoinIcon(amount, "Coin", UiAnchor.Left, 22f, new Vector2(6, 0));
            UiBuilder.CreateText(amount, "Value", DayAmounts[i].ToString(CultureInfo.InvariantCulture), UiAnchor.Right, new Vector2(84, 32), 22f, Accent, TextHorizontalAlignment.Center, new Vector2(-6, 0), Theme.BoldFont);

            reward._dailyPanels.Add(card.Transform);
            reward.rewardBigImages.Add(DailyRewardArt.Day(day));
        }
    }

    // The band behind the lower half, with a thin rule between its halves; both draw below what they hold.
    private static void BuildToday(GameObject window)
    {
        var band = Theme.Inset(window, "Today", UiAnchor.Bottom, TodaySize, new Vector2(0, TodayBottom), InsetColor);
        band.RaycastTarget = false;
        var rule = Theme.Inset(band.GameObject, "Divider", UiAnchor.Center, new Vector2(2, TodaySize.Y - 60), Vector2.Zero, Theme.Secondary.WithAlpha(0.6f), 1f);
        rule.RaycastTarget = false;
    }

    private static void BuildGift(GameObject window, DailyRewared reward)
    {
        // Left half: the picture with its amount under it, the pair centred in the half.
        var big = Icon(window, "RewardBigImage", UiAnchor.Bottom, PictureSize, new Vector2(-HalfX, TodayMiddle - (PictureSize / 2f) + 18f), DailyRewardArt.Day(1));
        reward.rewardBigImage = big;
        UiBuilder.CreateText(big.GameObject, "GiftAmount", string.Empty, UiAnchor.Bottom, new Vector2(360, 30), 24f, Accent, offset: new Vector2(0, -36), font: Theme.BoldFont);
        var note = Theme.Body(window, "WaitingNote", "Today's gift is in your wallet. Come back tomorrow for the next one!", UiAnchor.Bottom, new Vector2(400, 110), new Vector2(-HalfX, TodayMiddle - 55f));
        note.Enabled = false;

        // Right half: the claim button.
        var claim = Theme.Button(window, "Claim", "CLAIM", UiAnchor.Bottom, new Vector2(280, 84), new Vector2(HalfX, TodayMiddle - 42f), reward.ClaimRewared, ButtonStyle.Success, 32f);
        claim.GameObject.SetActive(false);
        reward.Claimbtn = claim.GameObject;

        // The keys land on the claim button when the panel opens with a gift; Escape closes the panel.
        var screen = window.Parent?.GetComponent<UiScreen>() ?? UiScreen.Mark(window.Parent!, reward.mmc!.DailyRewardBackButton);
        screen.DefaultFocus = claim;
    }

    private static void BuildCountdown(GameObject window, DailyRewared reward)
    {
        // Right half, where the claim button was: raised, so it reads as a block on the band.
        var block = Theme.Inset(window, "NextRewardTime", UiAnchor.Bottom, new Vector2(360, 170), new Vector2(HalfX, TodayMiddle - 85f), Theme.SurfaceRaised);
        Theme.Small(block.GameObject, "Caption", "NEXT GIFT IN", UiAnchor.Top, new Vector2(320, 34), new Vector2(0, -18));
        reward.remainingTimetxt = UiBuilder.CreateText(block.GameObject, "Time", "--:--:--", UiAnchor.Center, new Vector2(320, 70), 54f, TextColor, offset: new Vector2(0, -14), font: Theme.BoldFont);
        block.GameObject.SetActive(false);
        reward.nextRewardTime = block.GameObject;
    }

    private static void BuildFlight(GameObject window, DailyRewared reward, RectTransform balance)
    {
        // Start and end points are centre-anchored markers in the window, like the coins, so anchored
        // positions mean the same place for all of them.
        // The flight starts at the large picture's centre.
        var pictureCentre = TodayMiddle + 18f - (WindowSize.Y / 2f);
        var start = UiBuilder.CreateRect(window, "CoinsStart", UiAnchor.Center, new Vector2(10, 10), new Vector2(-HalfX, pictureCentre));
        var coinIcon = balance.AnchoredPosition + new Vector2(26, -26);
        var end = UiBuilder.CreateRect(window, "CoinsEnd", UiAnchor.Center, new Vector2(10, 10), coinIcon + new Vector2(-WindowSize.X / 2f, WindowSize.Y / 2f));
        var template = window.Runtime.CreateTemplate("FlyingCoin");
        var rect = template.AddComponent<RectTransform>();
        UiBuilder.Place(rect, UiAnchor.Center, new Vector2(56, 56));
        var image = template.AddComponent<Image>();
        image.Sprite = Theme.CoinSprite;
        image.RaycastTarget = false;
        reward.coins = template;
        reward.dailyRewardParent = window;
        reward.coinsInitialPos = start;
        reward.coinsFinalPos = end;
    }

    // The second countdown text sits under the menu's gift button and shows only while the countdown runs.
    private static void AddButtonCaption(ButtonsChecker mmc, DailyRewared reward)
    {
        if (mmc.dailyRewardButton is not { } button)
        {
            return;
        }

        var pill = Theme.Inset(button, "Countdown", UiAnchor.Bottom, new Vector2(124, 30), new Vector2(0, -36), Theme.Surface.WithAlpha(0.9f), 10f);
        pill.RaycastTarget = false;
        pill.Enabled = false;
        var caption = UiBuilder.CreateText(pill.GameObject, "Time", string.Empty, UiAnchor.Stretch, Vector2.Zero, 20f, TextColor, font: Theme.BoldFont);
        caption.Enabled = false;
        reward.remaingTimeTextInPopup = caption;
        var follower = pill.GameObject.AddComponent<DailyRewardCaption>();
        follower.reward = reward;
        follower.text = caption;
    }

    private static Image Icon(GameObject parent, string name, UiAnchor anchor, float size, Vector2 offset, Sprite sprite)
    {
        var image = UiBuilder.CreatePanel(parent, name, anchor, new Vector2(size), Color.White, offset, sprite);
        image.RaycastTarget = false;
        return image;
    }

    private static string CoinBalance(GameObject panel) =>
        Core.CoinWallet.Balance(panel.Runtime.GetService<Engine.Storage.IPreferences>(), panel.Runtime.Log).ToString(CultureInfo.InvariantCulture);
}
