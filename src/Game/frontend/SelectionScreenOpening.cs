using CityPatrol.Engine.Core;

namespace CityPatrol.Game.Frontend;

/// <summary>Each time the selection screen is shown it opens on the mode panel.</summary>
public sealed class SelectionScreenOpening : Component
{
    public ModeSelection? modes;

    protected override void OnEnable() => modes?.BackButton();
}
