/*
 * Feeds transformed copies of one quad to StaticMeshBatcher and checks the chunks it builds:
 * world-space positions, colours, triangle order and indices. The theory derives each source's
 * place and colour from its number, calls Build once after all the Add calls, and flattens the
 * chunks with Triangles, so that source n must be found at entries 2n and 2n + 1. The smaller
 * tests hold the int and 16-bit index overloads to the same results and to the same refusal of a
 * bad index.
 */
using System.Numerics;
using CityPatrol.Engine.Desktop.Native;
using RlColor = Raylib_cs.Color;

namespace CityPatrol.Desktop.Tests.Rendering;

public class StaticMeshBatcherTests
{
    // A quad: two triangles over four corners, in the XY plane.
    private static readonly float[] QuadPositions = [0, 0, 0, 1, 0, 0, 1, 1, 0, 0, 1, 0];
    private static readonly float[] QuadNormals = [0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1];
    private static readonly int[] QuadIndices = [0, 1, 2, 0, 2, 3];

    // Every triangle of every chunk, as world-space corners and a colour, in fill order.
    private static List<(Vector3 A, Vector3 B, Vector3 C, RlColor Colour)> Triangles(List<MeshChunk> chunks)
    {
        var triangles = new List<(Vector3, Vector3, Vector3, RlColor)>();
        foreach (var chunk in chunks)
        {
            Vector3 At(int index)
            {
                // Indices count from the start of their own chunk, so one too large for this
                // chunk's vertices fails here before it is used to read a position.
                Assert.InRange(index, 0, chunk.VertexCount - 1);
                return new Vector3(chunk.Positions[index * 3], chunk.Positions[(index * 3) + 1], chunk.Positions[(index * 3) + 2]);
            }

            for (var i = 0; i < chunk.Indices.Length; i += 3)
            {
                // The first corner's colour stands for the triangle, since a source gives all four
                // of its corners the same colour.
                var first = chunk.Indices[i];
                var colour = new RlColor(chunk.Colors[first * 4], chunk.Colors[(first * 4) + 1], chunk.Colors[(first * 4) + 2], chunk.Colors[(first * 4) + 3]);
                triangles.Add((At(chunk.Indices[i]), At(chunk.Indices[i + 1]), At(chunk.Indices[i + 2]), colour));
            }
        }

        return triangles;
    }

    /// <summary>
    /// Quads are one unit wide and two apart, so no two share a place: source 300 lands at (600, 6,
    /// 0), as 300 % 7 is 6.
    /// </summary>
    private static Matrix4x4 Place(int n) => Matrix4x4.CreateTranslation(n * 2f, n % 7, 0f);

    // Many sources over a small vertex budget: chunks close and the storage grows many times, and every
    // triangle must still come out whole, placed and coloured as its source was, whatever size was expected
    // (none said, exactly, too little, too much).
    [Theory]
    [InlineData(64, 400, 0.0)]
    [InlineData(64, 400, 1.0)]
    [InlineData(StaticMeshBatcher.MaxVerticesPerChunk, 3000, 0.0)]
    [InlineData(StaticMeshBatcher.MaxVerticesPerChunk, 3000, 1.0)]
    [InlineData(StaticMeshBatcher.MaxVerticesPerChunk, 3000, 0.5)]
    [InlineData(StaticMeshBatcher.MaxVerticesPerChunk, 3000, 2.0)]
    [InlineData(StaticMeshBatcher.MaxVerticesPerChunk, 20000, 1.0)]
    public void Triangles_survive_chunk_splits_and_growth_placed_and_coloured(int budget, int sources, double expected)
    {
        var batcher = new StaticMeshBatcher(0f, budget);
        if (expected > 0)
        {
            // A quad brings 4 vertices and 6 indices. With 3000 sources, a factor of 0.5 announces
            // 6000 and 9000 where 12000 and 18000 arrive; a factor of 0 skips the call.
            batcher.Expect((int)(sources * 4 * expected), (int)(sources * 6 * expected));
        }

        for (var n = 0; n < sources; n++)
        {
            if (n % 2 == 0)
            {
                // Red and green hold the low and high byte of n, which tells all sources apart up
                // to 65535: n = 300 gives 44 and 1. Blue tells which overload was used, 7 for one
                // colour per source and 9 for one per vertex.
                batcher.Add(QuadPositions, QuadNormals, new RlColor((byte)n, (byte)(n >> 8), (byte)7, (byte)255), QuadIndices, Place(n));
            }
            else
            {
                var perVertex = new byte[16];
                for (var v = 0; v < 4; v++)
                {
                    perVertex[(v * 4) + 0] = (byte)n;
                    perVertex[(v * 4) + 1] = (byte)(n >> 8);
                    perVertex[(v * 4) + 2] = 9;
                    perVertex[(v * 4) + 3] = 255;
                }

                batcher.Add(QuadPositions, QuadNormals, perVertex, QuadIndices, Place(n));
            }
        }

        var chunks = batcher.Build();

        // A budget of 64 leaves room for 16 quads, so 400 sources need at least 25 chunks. The
        // 20000 sources bring 80000 vertices, more than a 16-bit index can address, so they must
        // split as well.
        Assert.All(chunks, c => Assert.InRange(c.VertexCount, 1, budget));
        Assert.All(chunks, c => Assert.Equal(c.VertexCount * 4, c.Colors.Length));
        var triangles = Triangles(chunks);
        Assert.Equal(sources * 2, triangles.Count);
        for (var n = 0; n < sources; n++)
        {
            var offset = new Vector3(n * 2f, n % 7, 0f);
            var colour = new RlColor((byte)n, (byte)(n >> 8), (byte)(n % 2 == 0 ? 7 : 9), (byte)255);
            // Exact equality works here because the coordinates are whole numbers small enough for
            // a float to hold without rounding.
            Assert.Equal((offset, offset + Vector3.UnitX, offset + new Vector3(1, 1, 0), colour), triangles[n * 2]);
            Assert.Equal((offset, offset + new Vector3(1, 1, 0), offset + Vector3.UnitY, colour), triangles[(n * 2) + 1]);
        }
    }

    [Fact]
    public void Sixteen_bit_indices_and_mirroring_give_what_the_int_path_gives()
    {
        // The scale applies first and the translation second, so x becomes 5 - x and the quad
        // covers 4 to 5. The negative scale is what reverses the winding.
        var mirror = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        var wide = new StaticMeshBatcher();
        var narrow = new StaticMeshBatcher();
        wide.Add(QuadPositions, QuadNormals, new RlColor(1, 2, 3, 255), QuadIndices, mirror);
        narrow.Add(QuadPositions, QuadNormals, new RlColor(1, 2, 3, 255), new ushort[] { 0, 1, 2, 0, 2, 3 }, mirror);

        var a = Assert.Single(wide.Build());
        var b = Assert.Single(narrow.Build());

        Assert.Equal(a.Positions, b.Positions);
        Assert.Equal(a.Indices, b.Indices);
        // Mirrored, the winding is swapped so the face still points the way its normal does.
        Assert.Equal(new ushort[] { 0, 2, 1, 0, 3, 2 }, a.Indices);
    }

    [Fact]
    public void An_index_outside_its_source_is_refused()
    {
        var batcher = new StaticMeshBatcher();

        // The quad has corners 0 to 3, so 4 is the first index out of range. The two indices
        // before it are valid, yet the refused source must not be counted.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            batcher.Add(QuadPositions, QuadNormals, new RlColor(1, 2, 3, 255), new[] { 0, 1, 4 }, Matrix4x4.Identity));
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            batcher.Add(QuadPositions, QuadNormals, new RlColor(1, 2, 3, 255), new ushort[] { 0, 1, 4 }, Matrix4x4.Identity));
        Assert.Equal(0, batcher.SourceCount);
    }
}
