using Jitter2.Collision;

namespace CityPatrol.Engine.Physics;

/// <summary>
/// Finds what each trigger overlaps after a step and turns changes into enter and exit events.
/// </summary>
/// <remarks>
/// Jitter's own pair pipeline cannot do this: its narrow phase skips every pair in which neither body is
/// dynamic, so a static waypoint would never see a kinematic car moved by code, nor a trigger another
/// trigger. A handful of triggers is cheap to check ourselves: one tree query per trigger for its box,
/// then an exact overlap test per candidate. Jitter is kept from building contacts for triggers by
/// <see cref="TriggerContactFilter"/>. Pairs of two static bodies are skipped, like in other engines:
/// they cannot start or stop overlapping by simulation, and a static trigger would otherwise list every
/// road tile it sits on.
/// </remarks>
internal sealed class TriggerTracker
{
    private readonly List<ShapeRecord> _triggers = [];
    // Sized for a busy street up front, so the lists do not grow in the middle of play.
    private readonly List<TriggerEvent> _events = new(64);
    private readonly List<ShapeRecord> _found = new(64);
    private readonly List<IDynamicTreeProxy> _candidates = new(256);

    public List<TriggerEvent> Events => _events;

    public int TriggerCount => _triggers.Count;

    /// <summary>Starts tracking a trigger shape that has just been attached to a live body.</summary>
    public void Track(ShapeRecord trigger)
    {
        trigger.Overlaps ??= new List<ShapeRecord>(8);
        _triggers.Add(trigger);
    }

    /// <summary>
    /// Ends every pair the shape is in, as trigger or as the other side, reporting an exit for each.
    /// Call before the shape leaves the simulation.
    /// </summary>
    public void Release(ShapeRecord shape)
    {
        if (shape.IsTrigger && _triggers.Remove(shape) && shape.Overlaps is { } overlaps)
        {
            foreach (var other in overlaps)
            {
                _events.Add(Exit(shape, other));
            }

            overlaps.Clear();
        }

        foreach (var trigger in _triggers)
        {
            var overlapsOfTrigger = trigger.Overlaps!;
            var index = overlapsOfTrigger.IndexOf(shape);
            if (index >= 0)
            {
                overlapsOfTrigger.RemoveAt(index);
                _events.Add(Exit(trigger, shape));
            }
        }
    }

    public void Update(DynamicTree tree)
    {
        foreach (var trigger in _triggers)
        {
            Refresh(tree, trigger);
        }
    }

    private void Refresh(DynamicTree tree, ShapeRecord trigger)
    {
        var triggerBody = trigger.Body.Body!;
        var triggerStatic = trigger.Body.Kind == BodyKind.Static;

        _candidates.Clear();
        var sink = new ProxyCollector(_candidates);
        tree.Query(ref sink, trigger.Shape.WorldBoundingBox);

        _found.Clear();
        foreach (var proxy in _candidates)
        {
            if (proxy is not SpaceShape shape)
            {
                continue;
            }

            var other = shape.Record;
            if (other.Body == trigger.Body || (triggerStatic && other.Body.Kind == BodyKind.Static))
            {
                continue;
            }

            // Two triggers: the one with the lower id owns the pair, so it is reported once.
            if (other.IsTrigger && other.Id < trigger.Id)
            {
                continue;
            }

            var otherBody = other.Body.Body!;
            if (NarrowPhase.Overlap(
                    trigger.Shape,
                    shape,
                    triggerBody.Orientation,
                    otherBody.Orientation,
                    triggerBody.Position,
                    otherBody.Position))
            {
                _found.Add(other);
            }
        }

        var overlaps = trigger.Overlaps!;
        for (var i = overlaps.Count - 1; i >= 0; i--)
        {
            if (!_found.Contains(overlaps[i]))
            {
                _events.Add(Exit(trigger, overlaps[i]));
                overlaps.RemoveAt(i);
            }
        }

        foreach (var other in _found)
        {
            if (!overlaps.Contains(other))
            {
                overlaps.Add(other);
                _events.Add(new TriggerEvent(
                    TriggerEventKind.Enter,
                    trigger.Owner,
                    other.Owner,
                    new ShapeHandle(trigger),
                    new ShapeHandle(other),
                    other.IsTrigger));
            }
        }
    }

    private static TriggerEvent Exit(ShapeRecord trigger, ShapeRecord other) =>
        new(TriggerEventKind.Exit, trigger.Owner, other.Owner, new ShapeHandle(trigger), new ShapeHandle(other), other.IsTrigger);
}
