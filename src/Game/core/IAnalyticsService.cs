namespace CityPatrol.Game.Core;

/// <summary>The primary analytics service: an event with one text parameter.</summary>
public interface IAnalyticsService
{
    void LogEvent(string eventName, string parameterName, string parameterValue);
}
