/*
 * Both service methods add to one list, so events keep their call order across services and are
 * told apart by service name.
 */
namespace CityPatrol.Game.Core;

/// <summary>Keeps both services' events in memory, in order; for tests.</summary>
public sealed class MemoryAnalytics : IAnalyticsService, ICustomEventService
{
    private readonly List<AnalyticsEvent> _events = [];

    /// <summary>
    /// This is the live list, so a reference taken earlier is emptied by Clear.
    /// </summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void LogEvent(string eventName, string parameterName, string parameterValue) =>
        _events.Add(new AnalyticsEvent(Analytics.PrimaryService, eventName, parameterName, parameterValue));

    public void LogCustomEvent(string eventName) => _events.Add(new AnalyticsEvent(Analytics.CustomService, eventName, null, null));

    public void Clear() => _events.Clear();
}
