using System.Numerics;
using CityPatrol.Engine.Desktop.Native;
using Raylib_cs;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>
/// Told what the renderer draws, call by call, so another program can replay the same frames with plain raylib
/// (the window benchmark's bare yardstick). Meshes and textures are the GPU objects the renderer drew, with
/// their CPU copies still in place. Null on <see cref="RaylibRenderer.Recorder"/> costs one check per call.
/// </summary>
public interface IFrameRecorder
{
    /// <summary>The merged static chunks changed (or the recorder is new): every chunk from now on, with its bounds.</summary>
    void StaticChunks(IReadOnlyList<RecordedChunk> chunks);

    /// <summary>A frame starts: the light every pass draws with.</summary>
    void BeginFrame(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient);

    /// <summary>
    /// A camera pass starts, into <paramref name="target"/> (null: the screen) cleared to <paramref name="clear"/>.
    /// Fog is off when <paramref name="fogStart"/> is infinite. The static chunks this pass may draw are those of
    /// <paramref name="mask"/>'s layers inside the view's frustum and within <paramref name="layerDistances"/> of the
    /// eye: one distance per layer bit (infinity: no limit), a chunk reaching as far as the furthest of its layers.
    /// </summary>
    void BeginPass(RenderTexture2D? target, Color clear, in CameraView view, Vector3 fogColor, float fogStart, float fogEnd, int mask,
        ReadOnlySpan<float> layerDistances);

    /// <summary>A single renderer drawn (after culling), with the raylib transform (column-major) it was given.</summary>
    void Object(in Mesh mesh, Texture2D? texture, Color color, bool unlit, Vector3 emission, bool transparent, in Matrix4x4 transform);

    void EndPass();

    /// <summary>An interface image will draw with this texture (batches name textures by id only).</summary>
    void Texture(Texture2D texture);

    /// <summary>An interface quad batch starts with this texture and colour.</summary>
    void UiBegin(uint texture, Color color);

    void UiColor(Color color);

    void UiVertex(Vector2 texCoord, Vector2 position);

    void UiEnd();

    void UiCheckBatchLimit(int vertices);

    /// <summary>The next interface batch goes through the round mask of <paramref name="size"/> pixels.</summary>
    void UiMaskBegin(Vector2 size);

    void UiMaskEnd();

    /// <summary>One line of text: at a whole pixel size, or (<paramref name="scale"/> &gt; 0) the size's atlas stretched.</summary>
    void UiText(FontCache font, ReadOnlySpan<char> text, Vector2 position, int pixelSize, float scale, Color color);

    void EndFrame();
}
