namespace CityPatrol.Engine.Scheduling;

/// <summary>Something a routine can wait on; checked once per frame with the resumed routines.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}
