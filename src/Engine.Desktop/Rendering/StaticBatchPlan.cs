using CityPatrol.Engine.Rendering;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>The static geometry of a scene merged on the CPU, and which renderers it covers.</summary>
public sealed class StaticBatchPlan
{
    internal StaticBatchPlan(List<StaticBatchGroup> groups, HashSet<MeshRenderer> batched)
    {
        Groups = groups;
        Batched = batched;
    }

    public IReadOnlyList<StaticBatchGroup> Groups { get; }

    /// <summary>Renderers drawn through the groups; the per-object pass skips them.</summary>
    public IReadOnlySet<MeshRenderer> Batched { get; }

    public int ChunkCount
    {
        get
        {
            var n = 0;
            foreach (var g in Groups)
            {
                n += g.Chunks.Count;
            }

            return n;
        }
    }
}
