using Jitter2.Collision;

namespace CityPatrol.Engine.Physics;

/// <summary>
/// Keeps Jitter from ever building contacts for a pair with a trigger in it. Overlaps of triggers are found
/// by <see cref="TriggerTracker"/> instead.
/// </summary>
internal sealed class TriggerContactFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        !(proxyA is SpaceShape a && a.Record.IsTrigger) && !(proxyB is SpaceShape b && b.Record.IsTrigger);
}
