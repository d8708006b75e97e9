using EngineCamera = CityPatrol.Engine.Rendering.Camera;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>Which cameras draw what: the screen camera, and the ones that draw into textures first.</summary>
public static class CameraSelection
{
    /// <summary>The active camera without a target texture and with the lowest depth (the first one found on a tie).</summary>
    public static EngineCamera? FindMain(IReadOnlyList<EngineCamera> cameras)
    {
        ArgumentNullException.ThrowIfNull(cameras);
        EngineCamera? best = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.Target is null && c.IsActiveAndEnabled && (best is null || c.Depth < best.Depth))
            {
                best = c;
            }
        }

        return best;
    }

    /// <summary>Active cameras with a target texture, by ascending depth (stable), into <paramref name="result"/> (cleared first).</summary>
    public static void TextureCameras(IReadOnlyList<EngineCamera> cameras, List<EngineCamera> result)
    {
        ArgumentNullException.ThrowIfNull(cameras);
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.Target is null || !c.IsActiveAndEnabled)
            {
                continue;
            }

            // Insertion keeps equal depths in the order found; there are only ever a few.
            var at = result.Count;
            while (at > 0 && result[at - 1].Depth > c.Depth)
            {
                at--;
            }

            result.Insert(at, c);
        }
    }
}
