namespace CityPatrol.Game.Core;

/// <summary>The second analytics service: a custom event by name, with no data.</summary>
public interface ICustomEventService
{
    void LogCustomEvent(string eventName);
}
