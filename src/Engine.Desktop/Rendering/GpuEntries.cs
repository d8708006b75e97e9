namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>A GPU object kept for an engine object (a mesh, a texture, a sprite, a render target).</summary>
internal interface IGpuEntry
{
    /// <summary>The engine object this entry was uploaded for: the key a scene change keeps or lets go.</summary>
    object Source { get; }

    /// <summary>Frees the GPU object and forgets it on its source.</summary>
    void Free();
}

/// <summary>
/// The uploads of one GPU cache, freed by what the loaded world still refers to. Every cache (meshes,
/// textures, render targets) evicts the same way after a scene change, through this one list.
/// </summary>
internal sealed class GpuEntries<TEntry>
    where TEntry : class, IGpuEntry
{
    private readonly List<TEntry> _entries = [];

    public int Count => _entries.Count;

    public void Add(TEntry entry) => _entries.Add(entry);

    /// <summary>Frees every entry whose source is not in <paramref name="keep"/>; one used later uploads again.</summary>
    public void RetainOnly(HashSet<object> keep)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            if (keep.Contains(entry.Source))
            {
                continue;
            }

            entry.Free();
            _entries.RemoveAt(i);
        }
    }

    public void FreeAll()
    {
        foreach (var entry in _entries)
        {
            entry.Free();
        }

        _entries.Clear();
    }
}
