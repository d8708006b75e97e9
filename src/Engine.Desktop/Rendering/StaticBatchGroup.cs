using CityPatrol.Engine.Desktop.Native;
using EngineColor = CityPatrol.Engine.Rendering.Color;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>Merged static geometry that draws with one material setting: lit or not, one glow, one layer mask.</summary>
public sealed class StaticBatchGroup
{
    internal StaticBatchGroup(bool unlit, EngineColor emission, int layers, List<MeshChunk> chunks)
    {
        Unlit = unlit;
        Emission = emission;
        Layers = layers;
        Chunks = chunks;
    }

    public bool Unlit { get; }

    public EngineColor Emission { get; }

    public int Layers { get; }

    /// <summary>World-space chunks, one per grid cell (more where a cell overflows 16-bit indices).</summary>
    public IReadOnlyList<MeshChunk> Chunks { get; }
}
