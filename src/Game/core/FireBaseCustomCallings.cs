using CityPatrol.Engine.Core;

namespace CityPatrol.Game.Core;

/// <summary>A scene-bindable level-start event; always reports "Level1", whatever level is selected.</summary>
public sealed class FireBaseCustomCallings : Component
{
    public void LevelStartCall()
    {
        Log.Info("LevelStartCall");
        Runtime.TryGetService<Analytics>()?.LogEvent(Analytics.LevelProgression, "Started", "Level1");
    }
}
