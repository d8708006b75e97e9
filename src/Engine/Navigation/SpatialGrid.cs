/*
 * Finds the node or edge nearest to a point without measuring all of them, by sorting their
 * indices into square cells over X and Z. ForNodes fixes the origin, cell size and cell counts
 * from the node positions, and ForEdges reuses that layout, so the node grid has to be built
 * first. Both tally items per cell and let Pack turn the tallies into start offsets and one flat
 * item array. Nearest then walks square rings of cells around the query and hands each cell to
 * Visit, which keeps the best item so far. The grid stores only indices, so a query needs the same
 * position, source and target arrays the grid was built from.
 */
using System.Numerics;

namespace CityPatrol.Engine.Navigation;

/// <summary>
/// Uniform grid over X and Z holding node or edge indices per cell (CSR: items of cell c are
/// <c>Items[CellStart[c] .. CellStart[c + 1]]</c>). An edge is listed in every cell its segment crosses.
/// Queries search rings of cells outwards from the query's cell until no unvisited cell can hold anything nearer.
/// </summary>
internal readonly struct SpatialGrid
{
    // Expands cell coverage of edges a little so a segment running along a cell border lands in both cells.
    private const float CoverageSlack = 1e-4f;

    private readonly float _originX;
    private readonly float _originZ;
    private readonly float _inverseCellSize;
    private readonly int _cellsX;
    private readonly int _cellsZ;
    /// <summary>
    /// Has one entry more than there are cells, so reading the entry after the last cell gives its
    /// end. Cells are numbered row by row: z * _cellsX + x.
    /// </summary>
    private readonly int[] _cellStart;
    private readonly int[] _items;

    private SpatialGrid(float originX, float originZ, float cellSize, int cellsX, int cellsZ, int[] cellStart, int[] items)
    {
        _originX = originX;
        _originZ = originZ;
        CellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
        _cellsX = cellsX;
        _cellsZ = cellsZ;
        _cellStart = cellStart;
        _items = items;
    }

    /// <summary>
    /// May be larger than the size asked for, because ForNodes doubles it while the grid would have
    /// too many cells.
    /// </summary>
    public float CellSize { get; }

    public static SpatialGrid ForNodes(Vector3[] positions, float cellSize)
    {
        // With no positions the bounds stay zero, which gives a single cell with no items, and
        // Nearest answers -1.
        var minX = 0f;
        var minZ = 0f;
        var maxX = 0f;
        var maxZ = 0f;
        if (positions.Length > 0)
        {
            minX = maxX = positions[0].X;
            minZ = maxZ = positions[0].Z;
            foreach (var p in positions)
            {
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Z);
                maxZ = MathF.Max(maxZ, p.Z);
            }
        }

        // A cell size far too small for the extent would make a huge, empty grid; keep the cell count bounded.
        var maxCells = (4L * positions.Length) + 64;
        // Two nodes 1000 apart in both X and Z allow 72 cells. A size of 10 would need 101 * 101,
        // so it doubles to 160, where 7 * 7 = 49 fits.
        while (CellCount(maxX - minX, cellSize) * CellCount(maxZ - minZ, cellSize) > maxCells)
        {
            cellSize *= 2f;
        }

        var cellsX = (int)CellCount(maxX - minX, cellSize);
        var cellsZ = (int)CellCount(maxZ - minZ, cellSize);
        var counts = new int[(cellsX * cellsZ) + 1];
        var cells = new int[positions.Length];
        var inverse = 1f / cellSize;
        for (var i = 0; i < positions.Length; i++)
        {
            // CellCount divides by the cell size while this multiplies by its inverse, so rounding
            // could put a node on the far border one cell too far; the clamp keeps it inside.
            var x = Math.Clamp((int)MathF.Floor((positions[i].X - minX) * inverse), 0, cellsX - 1);
            var z = Math.Clamp((int)MathF.Floor((positions[i].Z - minZ) * inverse), 0, cellsZ - 1);
            cells[i] = (z * cellsX) + x;
            // Tallies are stored one place to the right, so that Pack's running sum leaves the
            // start of cell c at index c.
            counts[cells[i] + 1]++;
        }

        var items = Pack(counts, cells, positions.Length, static (i, _) => i);
        return new SpatialGrid(minX, minZ, cellSize, cellsX, cellsZ, counts, items);
    }

    /// <summary>An edge grid over the same cells as a node grid (edges end at nodes, so they lie within it).</summary>
    public static SpatialGrid ForEdges(Vector3[] positions, int[] sources, int[] targets, SpatialGrid nodeGrid)
    {
        // Parallel lists: owners[i] is the edge listed in cells[i]. An edge adds one pair for each
        // cell it crosses, so they can be longer than the edge list.
        var cells = new List<int>();
        var owners = new List<int>();
        for (var e = 0; e < sources.Length; e++)
        {
            nodeGrid.CoverSegment(positions[sources[e]], positions[targets[e]], e, cells, owners);
        }

        var counts = new int[(nodeGrid._cellsX * nodeGrid._cellsZ) + 1];
        foreach (var c in cells)
        {
            counts[c + 1]++;
        }

        var items = Pack(counts, [.. cells], cells.Count, (i, _) => owners[i]);
        return new SpatialGrid(
            nodeGrid._originX, nodeGrid._originZ, nodeGrid.CellSize, nodeGrid._cellsX, nodeGrid._cellsZ, counts, items);
    }

    /// <summary>
    /// Index of the node (or edge) nearest to <paramref name="point"/> in 3D, -1 if the grid is empty.
    /// For edges <paramref name="t"/> is the parameter of the nearest point along the edge.
    /// </summary>
    public int Nearest(
        Vector3 point, Vector3[] positions, int[] sources, int[] targets, bool isEdges, out float t, out float distanceSquared)
    {
        t = 0f;
        distanceSquared = float.PositiveInfinity;
        // The array is null in a default struct, which has no cells to search.
        if (_items is null || _items.Length == 0)
        {
            return -1;
        }

        // A point outside the grid starts from the nearest border cell.
        var cx = Math.Clamp((int)MathF.Floor((point.X - _originX) * _inverseCellSize), 0, _cellsX - 1);
        var cz = Math.Clamp((int)MathF.Floor((point.Z - _originZ) * _inverseCellSize), 0, _cellsZ - 1);
        var best = -1;
        for (var r = 0; ; r++)
        {
            var z0 = cz - r;
            var z1 = cz + r;
            var x0 = Math.Max(cx - r, 0);
            var x1 = Math.Min(cx + r, _cellsX - 1);
            if (z0 >= 0)
            {
                for (var x = x0; x <= x1; x++)
                {
                    Visit((z0 * _cellsX) + x, point, positions, sources, targets, isEdges, ref best, ref t, ref distanceSquared);
                }
            }

            // At r = 0 both rows are the same cell, which the loop above has already visited.
            if (r > 0 && z1 < _cellsZ)
            {
                for (var x = x0; x <= x1; x++)
                {
                    Visit((z1 * _cellsX) + x, point, positions, sources, targets, isEdges, ref best, ref t, ref distanceSquared);
                }
            }

            if (r > 0)
            {
                // The corner cells belong to the two rows above, so the side columns leave them
                // out.
                var zFrom = Math.Max(z0 + 1, 0);
                var zTo = Math.Min(z1 - 1, _cellsZ - 1);
                for (var z = zFrom; z <= zTo; z++)
                {
                    if (cx - r >= 0)
                    {
                        Visit((z * _cellsX) + cx - r, point, positions, sources, targets, isEdges, ref best, ref t, ref distanceSquared);
                    }

                    if (cx + r < _cellsX)
                    {
                        Visit((z * _cellsX) + cx + r, point, positions, sources, targets, isEdges, ref best, ref t, ref distanceSquared);
                    }
                }
            }

            // Anything not yet seen lies outside the visited block of cells, at least this far away in X/Z.
            var bound = float.PositiveInfinity;
            // A side counts only while cells remain beyond it. With origin 0, cell size 10 and
            // point.X = 12 in column 1, ring 0 leaves 2 to the left and 8 to the right, so the
            // bound is at most 2.
            if (cx - r > 0)
            {
                bound = MathF.Min(bound, point.X - (_originX + ((cx - r) * CellSize)));
            }

            if (cx + r < _cellsX - 1)
            {
                bound = MathF.Min(bound, _originX + ((cx + r + 1) * CellSize) - point.X);
            }

            if (cz - r > 0)
            {
                bound = MathF.Min(bound, point.Z - (_originZ + ((cz - r) * CellSize)));
            }

            if (cz + r < _cellsZ - 1)
            {
                bound = MathF.Min(bound, _originZ + ((cz + r + 1) * CellSize) - point.Z);
            }

            // No side has cells left, so the whole grid has been visited; this also guarantees
            // that the loop ends.
            if (float.IsPositiveInfinity(bound))
            {
                return best;
            }

            // Rounding can make the bound slightly negative, and squaring it would then give a
            // false positive distance.
            bound = MathF.Max(bound, 0f);
            // The X/Z distance is never more than the 3D distance, so height differences cannot
            // make an unvisited item nearer than the bound.
            if (best >= 0 && distanceSquared <= bound * bound)
            {
                return best;
            }
        }
    }

    /// <summary>
    /// The extra cell holds items on the far border: an extent of 10 with cells of 5 gives 3 cells,
    /// and offset 10 falls in cell 2.
    /// </summary>
    private static long CellCount(float extent, float cellSize) => Math.Max(1L, (long)MathF.Floor(extent / cellSize) + 1);

    /// <summary>
    /// A counting sort that changes counts in place into the cell starts the caller keeps. Tallies
    /// 0, 2, 0, 1 become 0, 2, 2, 3: cell 0 holds items 0 and 1, cell 1 is empty and cell 2 holds
    /// item 2.
    /// </summary>
    private static int[] Pack(int[] counts, int[] cellOf, int count, Func<int, int, int> itemOf)
    {
        for (var c = 1; c < counts.Length; c++)
        {
            counts[c] += counts[c - 1];
        }

        // Write positions advance in a copy, since the starts themselves must survive. Entries
        // keep their input order within a cell.
        var fill = new int[counts.Length - 1];
        Array.Copy(counts, fill, fill.Length);
        var items = new int[count];
        for (var i = 0; i < count; i++)
        {
            items[fill[cellOf[i]]++] = itemOf(i, cellOf[i]);
        }

        return items;
    }

    private void Visit(
        int cell, Vector3 point, Vector3[] positions, int[] sources, int[] targets, bool isEdges,
        ref int best, ref float bestT, ref float bestDistanceSquared)
    {
        var end = _cellStart[cell + 1];
        for (var i = _cellStart[cell]; i < end; i++)
        {
            var item = _items[i];
            float d;
            var t = 0f;
            // Sources and targets are read only for edges; for nodes t stays 0.
            if (isEdges)
            {
                var a = positions[sources[item]];
                var b = positions[targets[item]];
                t = NavGraph.ProjectOnSegment(point, a, b);
                d = Vector3.DistanceSquared(point, Vector3.Lerp(a, b, t));
            }
            else
            {
                d = Vector3.DistanceSquared(point, positions[item]);
            }

            // Of visited items at equal distance the lower index wins, whatever the ring order. An
            // edge met again in another cell gives the same distance and changes nothing.
            if (d < bestDistanceSquared || (d == bestDistanceSquared && item < best))
            {
                best = item;
                bestT = t;
                bestDistanceSquared = d;
            }
        }
    }

    /// <summary>Lists every cell the X/Z shadow of segment a..b passes through, row by row.</summary>
    private void CoverSegment(Vector3 a, Vector3 b, int edge, List<int> cells, List<int> owners)
    {
        // From here on the segment is measured in cells, so the floor of a coordinate is its
        // column or row.
        var ax = (a.X - _originX) * _inverseCellSize;
        var az = (a.Z - _originZ) * _inverseCellSize;
        var dx = ((b.X - _originX) * _inverseCellSize) - ax;
        var dz = ((b.Z - _originZ) * _inverseCellSize) - az;
        var zLow = Math.Clamp((int)MathF.Floor(MathF.Min(az, az + dz) - CoverageSlack), 0, _cellsZ - 1);
        var zHigh = Math.Clamp((int)MathF.Floor(MathF.Max(az, az + dz) + CoverageSlack), 0, _cellsZ - 1);
        for (var row = zLow; row <= zHigh; row++)
        {
            float t0 = 0f;
            float t1 = 1f;
            // A segment running along X stays at one depth, so its full length counts for the row;
            // dividing by dz would blow up.
            if (MathF.Abs(dz) > 1e-9f)
            {
                t0 = (row - CoverageSlack - az) / dz;
                t1 = (row + 1 + CoverageSlack - az) / dz;
                // A segment heading towards -Z meets the row's far border first.
                if (t0 > t1)
                {
                    (t0, t1) = (t1, t0);
                }

                t0 = Math.Clamp(t0, 0f, 1f);
                t1 = Math.Clamp(t1, 0f, 1f);
            }

            // From (0.5, 0.5) to (2.5, 1.5), row 0 covers t from 0 to about 0.5, so x from 0.5 to
            // 1.5 and columns 0 and 1; row 1 takes columns 1 and 2.
            var xa = ax + (dx * t0);
            var xb = ax + (dx * t1);
            var xLow = Math.Clamp((int)MathF.Floor(MathF.Min(xa, xb) - CoverageSlack), 0, _cellsX - 1);
            var xHigh = Math.Clamp((int)MathF.Floor(MathF.Max(xa, xb) + CoverageSlack), 0, _cellsX - 1);
            for (var x = xLow; x <= xHigh; x++)
            {
                cells.Add((row * _cellsX) + x);
                owners.Add(edge);
            }
        }
    }
}
