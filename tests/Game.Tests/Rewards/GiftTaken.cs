using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Core;
using CityPatrol.Game.Rewards;

namespace CityPatrol.Game.Tests.Rewards;

/// <summary>For menu tests about something else: today's daily gift already claimed, so its panel does not open by itself.</summary>
internal static class GiftTaken
{
    /// <summary>Stores a claim of day 1 at the clock's now (the test services' manual clock unless given).</summary>
    public static void Today(IPreferences prefs, IClock? clock = null)
    {
        prefs.SetInt(GameConstants.ClaimedOnce, 1);
        prefs.SetInt(GameConstants.MDay, 1);
        prefs.SetInt(DailyRewared.LastCollectedGiftKey, 1);
        DailyGiftTime.Write(prefs, (clock ?? new ManualClock()).Now);
    }
}
