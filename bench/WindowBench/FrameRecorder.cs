/*
 * Turns the renderer's callbacks into one forward-only binary stream of tagged records. Meshes,
 * textures, render targets and fonts get small integer ids, numbered separately per kind, and
 * later records refer to those ids instead of GL handles. A mesh, texture or font record is
 * written before the first record that uses its id, so each method resolves its ids first and
 * writes its own tag afterwards. The field order inside a record is the file format itself:
 * nothing marks the fields, so a reader has to consume them in exactly this order and width.
 */
using System.Numerics;
using CityPatrol.Engine.Desktop.Native;
using CityPatrol.Engine.Desktop.Rendering;
using CityPatrol.RaylibBaseline;
using Raylib_cs;

namespace CityPatrol.WindowBench;

/// <summary>
/// Writes what the engine's renderer draws to a file the bare raylib program replays (<c>--replay</c>): each mesh
/// and texture once, the merged static chunks with their bounds, then per frame the light, every camera pass
/// with its view and the single draws, and the interface's batches, vertices and text lines.
/// </summary>
internal sealed unsafe class FrameRecorder : IFrameRecorder, IDisposable
{
    /// <summary>
    /// Goes into the header straight after the four leading bytes, so a reader can check it before
    /// parsing any record. It belongs to the field layout written by the methods below.
    /// </summary>
    public const int Version = 1;

    private readonly BinaryWriter _out;
    /// <summary>
    /// Keyed by vertex array id and filled by Object alone; the meshes written by StaticChunks take
    /// numbers from the same counter but are not entered here.
    /// </summary>
    private readonly Dictionary<uint, int> _meshes = [];
    private readonly Dictionary<uint, int> _textures = [];
    /// <summary>
    /// Filled by BeginPass and read by TextureRef, which is how a later draw that samples a
    /// camera's output is written as a reference to that target rather than as pixels.
    /// </summary>
    private readonly Dictionary<uint, int> _targets = [];
    /// <summary>
    /// Full texture structs by GL id. The interface callbacks pass a bare id, but reading pixels
    /// back needs the struct, so it has to be noted here first.
    /// </summary>
    private readonly Dictionary<uint, Texture2D> _known = [];
    /// <summary>
    /// Compared by reference, so two FontCache instances get two ids even if they were to count as
    /// equal.
    /// </summary>
    private readonly Dictionary<FontCache, int> _fonts = new(ReferenceEqualityComparer.Instance);
    private int _nextMesh;

    public FrameRecorder(string path, int width, int height)
    {
        _out = new BinaryWriter(File.Create(path));
        _out.Write("CPRF"u8);
        _out.Write(Version);
        _out.Write(width);
        _out.Write(height);
    }

    public int Frames { get; private set; }

    /// <summary>
    /// Two passes over the chunks: WriteMesh emits complete records of its own, so all of them must
    /// be out before the chunk list's tag and count, or they would land in the middle of that list.
    /// </summary>
    public void StaticChunks(IReadOnlyList<RecordedChunk> chunks)
    {
        var ids = new int[chunks.Count];
        for (var i = 0; i < chunks.Count; i++)
        {
            ids[i] = WriteMesh(chunks[i].Mesh);
        }

        Tag(RecordTag.StaticChunks);
        _out.Write(chunks.Count);
        for (var i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            _out.Write(ids[i]);
            Write(c.Min);
            Write(c.Max);
            _out.Write(c.Unlit);
            Write(c.Emission);
            _out.Write(c.Layers);
        }
    }

    public void BeginFrame(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient)
    {
        Tag(RecordTag.BeginFrame);
        Write(sunDirection);
        Write(sunColor);
        Write(ambient);
    }

    public void BeginPass(RenderTexture2D? target, Color clear, in CameraView view, Vector3 fogColor, float fogStart, float fogEnd, int mask,
        ReadOnlySpan<float> layerDistances)
    {
        // -1 stands for a pass without a render target; its width and height are then written as
        // 0. Real targets are numbered from 0 in the order in which passes first draw into them.
        var targetId = -1;
        if (target is { } t)
        {
            if (!_targets.TryGetValue(t.Texture.Id, out targetId))
            {
                targetId = _targets.Count;
                _targets.Add(t.Texture.Id, targetId);
            }
        }

        Tag(RecordTag.BeginPass);
        _out.Write(targetId);
        _out.Write(target?.Texture.Width ?? 0);
        _out.Write(target?.Texture.Height ?? 0);
        Write(clear);
        var c = view.Camera3D;
        Write(c.Position);
        Write(c.Target);
        Write(c.Up);
        _out.Write(c.FovY);
        _out.Write((int)c.Projection);
        _out.Write(view.Near);
        _out.Write(view.Far);
        Write(view.Position);
        var m = view.ViewProjection;
        // Row by row, indexed explicitly: i = 6 gives row 1, column 2. Object writes its transform
        // in the same order.
        for (var i = 0; i < 16; i++)
        {
            _out.Write(m[i / 4, i % 4]);
        }

        Write(fogColor);
        _out.Write(fogStart);
        _out.Write(fogEnd);
        _out.Write(mask);
        // No count precedes the distances, so the reader has to know how many to expect.
        foreach (var d in layerDistances)
        {
            _out.Write(d);
        }
    }

    public void Object(in Mesh mesh, Texture2D? texture, Color color, bool unlit, Vector3 emission, bool transparent, in Matrix4x4 transform)
    {
        if (!_meshes.TryGetValue(mesh.VaoId, out var id))
        {
            id = WriteMesh(mesh);
            _meshes.Add(mesh.VaoId, id);
        }

        if (texture is { } known)
        {
            _known[known.Id] = known;
        }

        // Resolved before the Object tag because a first use writes a whole texture record. An
        // untextured draw is kind 0 with id 0.
        var tex = texture is { } t ? TextureRef(t.Id) : (Kind: (byte)0, Id: 0);
        Tag(RecordTag.Object);
        _out.Write(id);
        _out.Write(tex.Kind);
        _out.Write(tex.Id);
        Write(color);
        _out.Write(unlit);
        Write(emission);
        _out.Write(transparent);
        for (var i = 0; i < 16; i++)
        {
            _out.Write(transform[i / 4, i % 4]);
        }
    }

    public void EndPass() => Tag(RecordTag.EndPass);

    public void Texture(Texture2D texture) => _known[texture.Id] = texture;

    public void UiBegin(uint texture, Color color)
    {
        // Raylib's default texture is written as kind 0, like no texture at all, so its pixels are
        // not stored and it needs no entry in the known textures.
        var tex = texture == Rlgl.GetTextureIdDefault() ? (Kind: (byte)0, Id: 0) : TextureRef(texture);
        Tag(RecordTag.UiBegin);
        _out.Write(tex.Kind);
        _out.Write(tex.Id);
        Write(color);
    }

    public void UiColor(Color color)
    {
        Tag(RecordTag.UiColor);
        Write(color);
    }

    public void UiVertex(Vector2 texCoord, Vector2 position)
    {
        Tag(RecordTag.UiVertex);
        _out.Write(texCoord.X);
        _out.Write(texCoord.Y);
        _out.Write(position.X);
        _out.Write(position.Y);
    }

    public void UiEnd() => Tag(RecordTag.UiEnd);

    public void UiCheckBatchLimit(int vertices)
    {
        Tag(RecordTag.UiCheckBatchLimit);
        _out.Write(vertices);
    }

    public void UiMaskBegin(Vector2 size)
    {
        Tag(RecordTag.UiMaskBegin);
        _out.Write(size.X);
        _out.Write(size.Y);
    }

    public void UiMaskEnd() => Tag(RecordTag.UiMaskEnd);

    public void UiText(FontCache font, ReadOnlySpan<char> text, Vector2 position, int pixelSize, float scale, Color color)
    {
        // A font's first use writes a Font record with its id and absolute path, which keeps the
        // file usable from another working directory. The font's data is not copied, so that path
        // must still exist at replay.
        if (!_fonts.TryGetValue(font, out var id))
        {
            id = _fonts.Count;
            _fonts.Add(font, id);
            Tag(RecordTag.Font);
            _out.Write(id);
            _out.Write(Path.GetFullPath(font.FilePath));
        }

        Tag(RecordTag.UiText);
        _out.Write(id);
        // The string overload prefixes the length; writing the span directly would emit the
        // characters with no length, and the reader could not tell where the text ends.
        _out.Write(text.ToString());
        _out.Write(position.X);
        _out.Write(position.Y);
        _out.Write(pixelSize);
        _out.Write(scale);
        Write(color);
    }

    public void EndFrame()
    {
        Tag(RecordTag.EndFrame);
        Frames++;
    }

    public void Dispose() => _out.Dispose();

    // Kind 1: a render target a pass drew into; kind 2: a texture read back and written here once.
    private (byte Kind, int Id) TextureRef(uint glId)
    {
        // Targets are looked up first: their content changes as passes draw into them, so a
        // one-time copy of the pixels would freeze them.
        if (_targets.TryGetValue(glId, out var target))
        {
            return (1, target);
        }

        if (!_textures.TryGetValue(glId, out var id))
        {
            id = _textures.Count;
            _textures.Add(glId, id);
            WriteTexture(glId, id);
        }

        return (2, id);
    }

    private void WriteTexture(uint glId, int id)
    {
        if (!_known.TryGetValue(glId, out var texture))
        {
            throw new InvalidOperationException($"Texture {glId} was drawn before the recorder was told of it.");
        }

        // Reads the pixels back from the GPU and converts them to four bytes a pixel, so the
        // length follows from the size: a 64 by 32 texture gives 8192 bytes. The image is native
        // memory, hence the unload at the end. Only whether the texture has mipmaps is stored, not
        // the smaller levels.
        var image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Tag(RecordTag.Texture);
        _out.Write(id);
        _out.Write(image.Width);
        _out.Write(image.Height);
        _out.Write(texture.Mipmaps > 1);
        _out.Write(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Needs the mesh's vertex arrays still in main memory, since it copies from those pointers and
    /// not from the GPU. Positions are written without a flag and must be present.
    /// </summary>
    private int WriteMesh(in Mesh mesh)
    {
        var id = _nextMesh++;
        var v = mesh.VertexCount;
        Tag(RecordTag.Mesh);
        _out.Write(id);
        _out.Write(v);
        _out.Write(mesh.TriangleCount);
        // One bit for each optional array, in the order the arrays follow. A mesh with normals and
        // indices only has flags 1 + 8 = 9; with 24 vertices and 12 triangles it carries 288 bytes
        // of positions, 288 of normals and 72 of indices.
        byte flags = (byte)((mesh.Normals != null ? 1 : 0) | (mesh.TexCoords != null ? 2 : 0) | (mesh.Colors != null ? 4 : 0) | (mesh.Indices != null ? 8 : 0));
        _out.Write(flags);
        _out.Write(new ReadOnlySpan<byte>(mesh.Vertices, v * 3 * sizeof(float)));
        if (mesh.Normals != null)
        {
            _out.Write(new ReadOnlySpan<byte>(mesh.Normals, v * 3 * sizeof(float)));
        }

        if (mesh.TexCoords != null)
        {
            _out.Write(new ReadOnlySpan<byte>(mesh.TexCoords, v * 2 * sizeof(float)));
        }

        if (mesh.Colors != null)
        {
            _out.Write(new ReadOnlySpan<byte>(mesh.Colors, v * 4));
        }

        if (mesh.Indices != null)
        {
            _out.Write(new ReadOnlySpan<byte>(mesh.Indices, mesh.TriangleCount * 3 * sizeof(ushort)));
        }

        return id;
    }

    private void Tag(RecordTag tag) => _out.Write((byte)tag);

    private void Write(Vector3 v)
    {
        _out.Write(v.X);
        _out.Write(v.Y);
        _out.Write(v.Z);
    }

    private void Write(Color c)
    {
        _out.Write(c.R);
        _out.Write(c.G);
        _out.Write(c.B);
        _out.Write(c.A);
    }
}
