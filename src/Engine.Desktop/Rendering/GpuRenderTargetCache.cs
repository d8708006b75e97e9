using Raylib_cs;
using EngineRenderTarget = CityPatrol.Engine.Rendering.RenderTarget;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>The render textures cameras draw into, made on a target's first use and freed when no camera or image uses it.</summary>
internal sealed class GpuRenderTargetCache : IDisposable
{
    private readonly GpuEntries<GpuRenderTarget> _entries = new();

    public GpuRenderTarget Get(EngineRenderTarget target)
    {
        if (target.BackendHandle is GpuRenderTarget existing && ReferenceEquals(existing.Owner, this))
        {
            return existing;
        }

        var texture = Raylib.LoadRenderTexture(Math.Max(target.Width, 1), Math.Max(target.Height, 1));
        Raylib.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
        var gpu = new GpuRenderTarget(this, target, texture);
        target.BackendHandle = gpu;
        _entries.Add(gpu);
        return gpu;
    }

    /// <summary>Frees the render textures of targets not in <paramref name="keep"/>.</summary>
    public void RetainOnly(HashSet<object> keep) => _entries.RetainOnly(keep);

    public void Dispose() => _entries.FreeAll();
}
