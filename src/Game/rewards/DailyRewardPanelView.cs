using System.Globalization;
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Rewards;

/// <summary>
/// What the gift panel shows beside the controller's own objects: the gold frame behind the card of the day on
/// offer and the amount under the large picture while it can be claimed, and a note once today's gift is taken.
/// The frame stays active and only its image is switched, so it keeps its place behind the cards (an element
/// switched on later would draw above them).
/// </summary>
public sealed class DailyRewardPanelView : Component
{
    public DailyRewared? reward;

    public Image? frame;

    public Text? giftAmount;

    public Text? waitingNote;

    // The day whose amount the text shows, so it is written once per offering rather than every frame.
    [NonSerialized]
    private int _amountShownFor;

    protected override void LateUpdate()
    {
        if (reward is null)
        {
            return;
        }

        var day = reward.rewaredNo;
        var offered = reward.Claimbtn is { ActiveSelf: true } && day >= 1 && day <= reward._dailyPanels.Count;
        if (frame is not null)
        {
            if (offered && reward._dailyPanels[day - 1].GetComponent<RectTransform>() is { } card)
            {
                var rect = frame.RectTransform;
                rect.AnchoredPosition = card.AnchoredPosition - new Vector2((rect.SizeDelta.X - card.SizeDelta.X) / 2f, 0f);
            }

            frame.Enabled = offered;
        }

        if (giftAmount is not null && offered && day <= reward.Coins.Count && day != _amountShownFor)
        {
            _amountShownFor = day;
            giftAmount.Value = "DAY " + day.ToString(CultureInfo.InvariantCulture) + ": " + reward.Coins[day - 1].ToString(CultureInfo.InvariantCulture) + " COINS";
        }

        if (waitingNote is not null)
        {
            var picture = reward.rewardBigImage is { } big && big.GameObject.ActiveSelf;
            waitingNote.Enabled = !offered && !picture && reward.nextRewardTime is { ActiveSelf: true };
        }
    }
}
