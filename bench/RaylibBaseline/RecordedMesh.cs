/*
 * Carries one mesh from a recording to the graphics card in two steps. Read decodes the arrays
 * from the stream into managed memory, which needs no window, and Upload later copies whichever
 * arrays are present into a raylib mesh.
 */
using Raylib_cs;

namespace CityPatrol.RaylibBaseline;

/// <summary>A mesh's vertex arrays as recorded: positions, and normals, texture coordinates, colours and 16-bit indices where it had them.</summary>
internal sealed class RecordedMesh
{
    public int VertexCount { get; private init; }
    public int TriangleCount { get; private init; }
    public float[] Positions { get; private init; } = [];
    public float[]? Normals { get; private init; }
    public float[]? TexCoords { get; private init; }
    public byte[]? Colors { get; private init; }
    public ushort[]? Indices { get; private init; }

    public static RecordedMesh Read(BinaryReader input)
    {
        // This integer is read only to move past it; a mesh is later found by its position in the
        // recording's list.
        input.ReadInt32();
        int v = input.ReadInt32(), t = input.ReadInt32();
        byte flags = input.ReadByte();
        // The initializers run in written order, which is therefore the byte order of the file.
        // Flags of 9 (1 + 8) mean normals and indices only: with 4 vertices and 2 triangles that
        // is 48 bytes of positions, 48 of normals and 12 of indices.
        return new RecordedMesh
        {
            VertexCount = v,
            TriangleCount = t,
            Positions = Floats(input, v * 3),
            Normals = (flags & 1) != 0 ? Floats(input, v * 3) : null,
            TexCoords = (flags & 2) != 0 ? Floats(input, v * 2) : null,
            Colors = (flags & 4) != 0 ? input.ReadBytes(v * 4) : null,
            Indices = (flags & 8) != 0 ? System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ushort>(input.ReadBytes(t * 6)).ToArray() : null,
        };
    }

    /// <summary>Copies the arrays into raylib-owned memory and uploads them (needs an open window); free with <c>UnloadMesh</c>.</summary>
    public unsafe Mesh Upload()
    {
        // The counts must be set first, because each Alloc call sizes its buffer from them.
        var mesh = new Mesh(VertexCount, TriangleCount);
        mesh.AllocVertices();
        Positions.CopyTo(mesh.VerticesAs<float>());
        if (Normals is not null)
        {
            mesh.AllocNormals();
            Normals.CopyTo(mesh.NormalsAs<float>());
        }
        if (TexCoords is not null)
        {
            mesh.AllocTexCoords();
            TexCoords.CopyTo(mesh.TexCoordsAs<float>());
        }
        if (Colors is not null)
        {
            mesh.AllocColors();
            Colors.CopyTo(mesh.ColorsAs<byte>());
        }
        if (Indices is not null)
        {
            mesh.AllocIndices();
            Indices.CopyTo(mesh.IndicesAs<ushort>());
        }
        Raylib.UploadMesh(&mesh, false);
        return mesh;
    }

    /// <summary>
    /// Reinterprets four bytes as one float in the machine's own byte order.
    /// </summary>
    private static float[] Floats(BinaryReader input, int count) =>
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(input.ReadBytes(count * 4)).ToArray();
}
