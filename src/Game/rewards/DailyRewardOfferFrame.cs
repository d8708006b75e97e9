using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Rewards;

/// <summary>Puts the gold frame behind the card of the day on offer while it can be claimed, and hides it otherwise.</summary>
public sealed class DailyRewardOfferFrame : Component
{
    public DailyRewared? reward;

    public RectTransform? frame;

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
            frame.AnchoredPosition = card.AnchoredPosition - new Vector2((frame.SizeDelta.X - card.SizeDelta.X) / 2f, 0f);
        }

        if (frame.GameObject.ActiveSelf != offered)
        {
            frame.GameObject.SetActive(offered);
        }
    }
}
