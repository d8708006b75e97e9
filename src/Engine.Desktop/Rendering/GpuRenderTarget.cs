using Raylib_cs;
using EngineRenderTarget = CityPatrol.Engine.Rendering.RenderTarget;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>
/// The raylib render texture behind an engine <see cref="EngineRenderTarget"/>, kept in its BackendHandle.
/// raylib stores render textures bottom-up: draw <see cref="Texture"/> with a flipped source rectangle.
/// </summary>
public sealed class GpuRenderTarget : IGpuEntry
{
    internal GpuRenderTarget(object owner, EngineRenderTarget target, RenderTexture2D renderTexture)
    {
        Owner = owner;
        Target = target;
        RenderTexture = renderTexture;
    }

    public RenderTexture2D RenderTexture { get; }

    public Texture2D Texture => RenderTexture.Texture;

    internal object Owner { get; }

    internal EngineRenderTarget Target { get; }

    object IGpuEntry.Source => Target;

    /// <summary>The GPU texture of a render target a camera has drawn into, or null before its first frame.</summary>
    public static GpuRenderTarget? Of(EngineRenderTarget target) => target?.BackendHandle as GpuRenderTarget;

    void IGpuEntry.Free()
    {
        Raylib.UnloadRenderTexture(RenderTexture);
        if (ReferenceEquals(Target.BackendHandle, this))
        {
            Target.BackendHandle = null;
        }
    }
}
