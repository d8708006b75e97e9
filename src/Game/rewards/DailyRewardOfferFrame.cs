using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Rewards;

/// <summary>
/// Puts the gold frame behind the card of the day on offer while it can be claimed, and hides it otherwise. The
/// frame stays active and only its image is switched, so it keeps its place behind the cards (an element switched
/// on later would draw above them).
/// </summary>
public sealed class DailyRewardOfferFrame : Component
{
    public DailyRewared? reward;

    public Image? frame;

    protected override void LateUpdate()
    {
        if (reward is null || frame is null)
        {
            return;
        }

        var day = reward.rewaredNo;
        var offered = reward.Claimbtn is { ActiveSelf: true } && day >= 1 && day <= reward._dailyPanels.Count;
        if (offered && reward._dailyPanels[day - 1].GetComponent<RectTransform>() is { } card)
        {
            var rect = frame.RectTransform;
            rect.AnchoredPosition = card.AnchoredPosition - new Vector2((rect.SizeDelta.X - card.SizeDelta.X) / 2f, 0f);
        }

        frame.Enabled = offered;
    }
}
