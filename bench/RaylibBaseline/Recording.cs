/*
 * Decodes a tagged binary stream into lists that a replay can index directly. The read loop takes
 * one tag byte at a time, and each case consumes exactly the fields of that record, because
 * records carry no length. Draws collect until their pass ends, and passes and interface ops
 * collect until their frame ends; each is then copied into an array and the working list is
 * cleared for reuse. Meshes, fonts and static sets are referred to by their position in the lists,
 * so the order of records matters.
 */
using System.Numerics;
using Raylib_cs;

namespace CityPatrol.RaylibBaseline;

/// <summary>
/// A frame recording read whole into memory before anything is drawn: the geometry and textures it names, the
/// static chunk sets, and per frame the light, the camera passes with their single draws and the interface ops.
/// Written by the window benchmark's <c>--record</c>.
/// </summary>
internal sealed class Recording
{
    public int Width { get; private init; }

    public int Height { get; private init; }

    public List<RecordedMesh> Meshes { get; } = [];

    public List<RecordedTexture> Textures { get; } = [];

    public List<string> Fonts { get; } = [];

    public List<StaticChunk[]> StaticSets { get; } = [];

    public List<Frame> Frames { get; } = [];

    public static Recording Read(string path)
    {
        using var input = new BinaryReader(File.OpenRead(path));
        // The header is four magic bytes and then the number 1. With fewer than four bytes the
        // comparison already fails, so the number is not read.
        if (!input.ReadBytes(4).AsSpan().SequenceEqual("CPRF"u8) || input.ReadInt32() != 1)
            throw new InvalidDataException($"{path} is not a frame recording of this version.");
        // Initializers run in written order, so width is taken from the stream before height.
        var r = new Recording { Width = input.ReadInt32(), Height = input.ReadInt32() };
        var passes = new List<Pass>();
        var objects = new List<ObjectDraw>();
        var ui = new List<UiOp>();
        Pass? pass = null;
        var light = default(Light);
        var stream = input.BaseStream;
        // There is no record count or end marker: the loop stops when the position reaches the
        // file's length, which needs a seekable stream.
        while (stream.Position < stream.Length)
        {
            var tag = (RecordTag)input.ReadByte();
            switch (tag)
            {
                case RecordTag.Mesh:
                    r.Meshes.Add(RecordedMesh.Read(input));
                    break;
                case RecordTag.Texture:
                {
                    int id = input.ReadInt32(), w = input.ReadInt32(), h = input.ReadInt32();
                    var mipmapped = input.ReadBoolean();
                    // Four bytes per pixel: a 64 x 32 texture takes 8,192 bytes.
                    r.Textures.Add(new RecordedTexture(id, w, h, mipmapped, input.ReadBytes(w * h * 4)));
                    break;
                }
                case RecordTag.Font:
                    // This number is read only to move past it; text ops find their font by its
                    // place in the list.
                    input.ReadInt32();
                    r.Fonts.Add(input.ReadString());
                    break;
                case RecordTag.StaticChunks:
                {
                    var chunks = new StaticChunk[input.ReadInt32()];
                    for (int i = 0; i < chunks.Length; i++)
                        chunks[i] = new StaticChunk(input.ReadInt32(), ReadVector3(input), ReadVector3(input), input.ReadBoolean(), ReadVector3(input), input.ReadInt32());
                    // A new set is appended and never replaces an earlier one, so frames already
                    // stored keep pointing at the set they were recorded with.
                    r.StaticSets.Add(chunks);
                    break;
                }
                case RecordTag.BeginFrame:
                    // The light stays in this local until the frame's end record stores it.
                    light = new Light(ReadVector3(input), ReadVector3(input), ReadVector3(input));
                    break;
                case RecordTag.BeginPass:
                    pass = Pass.Read(input);
                    break;
                case RecordTag.Object:
                    // C# evaluates arguments from left to right, so this argument order is the
                    // byte order in the file. Moving a read shifts every field after it.
                    objects.Add(new ObjectDraw(input.ReadInt32(), input.ReadByte(), input.ReadInt32(), ReadColor(input), input.ReadBoolean(),
                        ReadVector3(input), input.ReadBoolean(), ReadMatrix(input)));
                    break;
                case RecordTag.EndPass:
                    // The pass header was read at its begin record; its draws are known only now.
                    // The spread makes a new array, so clearing the list leaves the stored pass
                    // intact.
                    passes.Add(pass! with { Objects = [.. objects] });
                    objects.Clear();
                    pass = null;
                    break;
                case RecordTag.UiBegin:
                    ui.Add(new UiOp(tag, input.ReadByte(), input.ReadInt32(), ReadColor(input)));
                    break;
                case RecordTag.UiColor:
                    ui.Add(new UiOp(tag, 0, 0, ReadColor(input)));
                    break;
                case RecordTag.UiVertex:
                    ui.Add(new UiOp(tag, 0, 0, default, new Vector4(input.ReadSingle(), input.ReadSingle(), input.ReadSingle(), input.ReadSingle())));
                    break;
                // These two records are a bare tag with no fields to read.
                case RecordTag.UiEnd or RecordTag.UiMaskEnd:
                    ui.Add(new UiOp(tag, 0, 0, default));
                    break;
                case RecordTag.UiCheckBatchLimit:
                    ui.Add(new UiOp(tag, 0, input.ReadInt32(), default));
                    break;
                case RecordTag.UiMaskBegin:
                    // Only two floats are stored for a mask, so the other two components are
                    // filled with zero.
                    ui.Add(new UiOp(tag, 0, 0, default, new Vector4(input.ReadSingle(), input.ReadSingle(), 0, 0)));
                    break;
                case RecordTag.UiText:
                {
                    int font = input.ReadInt32();
                    string text = input.ReadString();
                    var at = new Vector2(input.ReadSingle(), input.ReadSingle());
                    int size = input.ReadInt32();
                    float scale = input.ReadSingle();
                    // Packs position into X and Y, size into Z and scale into W; the index holds
                    // the font.
                    ui.Add(new UiOp(tag, 0, font, ReadColor(input), new Vector4(at, size, scale), text));
                    break;
                }
                case RecordTag.EndFrame:
                    // Binds the frame to the newest static set: after two sets the index is 1, and
                    // before the first it is -1, which the replay takes as no chunks.
                    r.Frames.Add(new Frame(light, r.StaticSets.Count - 1, [.. passes], [.. ui]));
                    passes.Clear();
                    ui.Clear();
                    break;
                default:
                    // An unknown tag can't be skipped without a length, so reading stops. The tag
                    // byte is already consumed, hence the minus one to report where it began.
                    throw new InvalidDataException($"Unknown record {(byte)tag} at byte {stream.Position - 1}.");
            }
        }
        if (r.Frames.Count == 0)
            throw new InvalidDataException($"{path} holds no frames.");
        return r;
    }

    internal static Vector3 ReadVector3(BinaryReader input) => new(input.ReadSingle(), input.ReadSingle(), input.ReadSingle());

    private static Color ReadColor(BinaryReader input) => new(input.ReadByte(), input.ReadByte(), input.ReadByte(), input.ReadByte());

    internal static Matrix4x4 ReadMatrix(BinaryReader input)
    {
        // Filled row by row: the seventh float (i = 6) lands in row 1, column 2, and the
        // translation comes from i = 12 to 14.
        var m = default(Matrix4x4);
        for (int i = 0; i < 16; i++)
            m[i / 4, i % 4] = input.ReadSingle();
        return m;
    }

    public readonly record struct Light(Vector3 SunDirection, Vector3 SunColor, Vector3 Ambient);

    /// <summary>
    /// Layers is a bit set, matched against a pass's mask and used to look up draw distances.
    /// </summary>
    public readonly record struct StaticChunk(int Mesh, Vector3 Min, Vector3 Max, bool Unlit, Vector3 Emission, int Layers);

    /// <summary>Texture kind 0: none (or raylib's white shapes texture), 1: a render target a pass drew, 2: a recorded texture.</summary>
    public readonly record struct ObjectDraw(int Mesh, byte TextureKind, int Texture, Color Color, bool Unlit, Vector3 Emission, bool Transparent, Matrix4x4 Transform);

    /// <summary>One interface call: a batch begun with a texture and colour, a colour, a vertex (u, v, x, y), text (x, y, size, scale)...</summary>
    public readonly record struct UiOp(RecordTag Kind, byte TextureKind, int Index, Color Color, Vector4 Values = default, string? Text = null);

    public sealed record Frame(Light Light, int StaticSet, Pass[] Passes, UiOp[] Ui);

    /// <summary>
    /// A negative target means the window itself; other values pick a render texture.
    /// LayerDistances holds one entry per bit of the mask.
    /// </summary>
    public sealed record Pass(int Target, int TargetWidth, int TargetHeight, Color Clear, Camera3D Camera, float Near, float Far, Vector3 Eye,
        Matrix4x4 ViewProjection, Vector3 FogColor, float FogStart, float FogEnd, int Mask, float[] LayerDistances)
    {
        public ObjectDraw[] Objects { get; init; } = [];

        /// <summary>How far a chunk on <paramref name="layers"/> is drawn: its furthest layer's distance.</summary>
        public float Reach(int layers)
        {
            // Bits 0 and 2 with distances 100 and 400 give 400; no bits give 0. The test is
            // against zero, not for a positive value, because bit 31 alone makes the int negative.
            var reach = 0f;
            for (var bit = 0; bit < 32; bit++)
                if ((layers & (1 << bit)) != 0)
                    reach = MathF.Max(reach, LayerDistances[bit]);
            return reach;
        }

        public static Pass Read(BinaryReader input)
        {
            int target = input.ReadInt32(), w = input.ReadInt32(), h = input.ReadInt32();
            var clear = ReadColor(input);
            var camera = new Camera3D(ReadVector3(input), ReadVector3(input), ReadVector3(input), input.ReadSingle(), (CameraProjection)input.ReadInt32());
            float near = input.ReadSingle(), far = input.ReadSingle();
            var eye = ReadVector3(input);
            var vp = ReadMatrix(input);
            var fog = ReadVector3(input);
            float start = input.ReadSingle(), end = input.ReadSingle();
            var mask = input.ReadInt32();
            // Always 32 floats in the stream, whichever layers the mask selects.
            var distances = new float[32];
            for (var i = 0; i < distances.Length; i++)
                distances[i] = input.ReadSingle();
            return new Pass(target, w, h, clear, camera, near, far, eye, vp, fog, start, end, mask, distances);
        }
    }
}
