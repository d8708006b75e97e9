namespace CityPatrol.Engine.Physics;

/// <summary>
/// A trigger shape started or stopped overlapping another shape. Each overlapping pair is reported once,
/// so whoever dispatches it notifies both owners. For two triggers, which one is <see cref="Trigger"/> is
/// arbitrary but stable for the pair; <see cref="OtherIsTrigger"/> is then true.
/// </summary>
public readonly record struct TriggerEvent(
    TriggerEventKind Kind,
    object? Trigger,
    object? Other,
    ShapeHandle TriggerShape,
    ShapeHandle OtherShape,
    bool OtherIsTrigger);
