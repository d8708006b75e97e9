using CityPatrol.Engine.Core;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Rewards;

/// <summary>The countdown under the menu's gift button: shown while the countdown runs, hidden while a gift waits.</summary>
public sealed class DailyRewardCaption : Component
{
    public DailyRewared? reward;

    protected override void LateUpdate()
    {
        if (reward is null || GetComponent<Text>() is not { } text)
        {
            return;
        }

        // Blank until the first tick has written a time, so no placeholder flashes.
        var show = reward.IsCountingDown && text.Value.Length > 0;
        text.Enabled = show;
    }
}
