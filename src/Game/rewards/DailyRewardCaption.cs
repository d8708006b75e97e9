using CityPatrol.Engine.Core;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Rewards;

/// <summary>
/// The countdown under the menu's gift button, on a small backing: shown while the countdown runs, hidden while a
/// gift waits. Only the graphics are switched, so the caption keeps its place in the drawing order.
/// </summary>
public sealed class DailyRewardCaption : Component
{
    public DailyRewared? reward;

    public Text? text;

    protected override void LateUpdate()
    {
        if (reward is null || text is null)
        {
            return;
        }

        // Blank until the first tick has written a time, so no placeholder flashes.
        var show = reward.IsCountingDown && text.Value.Length > 0;
        text.Enabled = show;
        if (GetComponent<Image>() is { } backing)
        {
            backing.Enabled = show;
        }
    }
}
