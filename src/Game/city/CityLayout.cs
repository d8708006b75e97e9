using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Navigation;

namespace CityPatrol.Game.City;

/// <summary>
/// What the generator built, for the game to place things in the city: the lane graph, the road grid's
/// measures, junctions, spawn points and block loops for the offenders' routes. Junction (i, j) sits at
/// (i * <see cref="BlockSize"/>, 0, j * <see cref="BlockSize"/>) for i in 0..<see cref="BlocksX"/> and j in
/// 0..<see cref="BlocksZ"/>; block (x, z) lies between junctions (x, z) and (x + 1, z + 1).
/// </summary>
public sealed class CityLayout : IStreetGuide
{
    private readonly LaneNetwork _network;
    private readonly List<Vector3> _junctions = [];
    private readonly List<LanePose> _spawnPoints = [];
    private readonly List<BuildingInfo> _buildings;

    internal CityLayout(CityOptions options, LaneNetwork network, GameObject root, List<BuildingInfo> buildings)
    {
        Options = options;
        _network = network;
        Root = root;
        _buildings = buildings;
        JunctionHalfSize = options.RoadWidth * 0.5f;

        for (var j = 0; j <= BlocksZ; j++)
        {
            for (var i = 0; i <= BlocksX; i++)
            {
                _junctions.Add(JunctionPosition(i, j));
            }
        }

        // One spawn point in the middle of every lane, nearest the city centre first.
        var centre = Centre;
        for (var j = 0; j <= BlocksZ; j++)
        {
            for (var i = 0; i <= BlocksX; i++)
            {
                foreach (var heading in RoadHeadings.All)
                {
                    if (HasRoad(i, j, heading))
                    {
                        _spawnPoints.Add(LanePose(i, j, heading, BlockSize * 0.5f));
                    }
                }
            }
        }

        _spawnPoints.Sort((a, b) =>
        {
            var order = Vector3.DistanceSquared(a.Position, centre).CompareTo(Vector3.DistanceSquared(b.Position, centre));
            if (order != 0)
            {
                return order;
            }

            order = a.Position.X.CompareTo(b.Position.X);
            return order != 0 ? order : a.Position.Z.CompareTo(b.Position.Z);
        });
    }

    public CityOptions Options { get; }

    public int Seed => Options.Seed;

    /// <summary>The object every part of the city hangs under.</summary>
    public GameObject Root { get; }

    /// <summary>The frozen lane graph, also handed to the scene's navigation system.</summary>
    public NavGraph Graph => _network.Graph;

    public int BlocksX => Options.BlocksX;

    public int BlocksZ => Options.BlocksZ;

    public float BlockSize => Options.BlockSize;

    /// <summary>Asphalt width between the kerbs.</summary>
    public float RoadWidth => Options.RoadWidth;

    /// <summary>Distance of each lane from its road's centre line (towards the side traffic keeps to).</summary>
    public float LaneOffset => Options.LaneOffset;

    public float SidewalkWidth => Options.SidewalkWidth;

    public float KerbHeight => Options.KerbHeight;

    /// <summary>Half-size of a junction square: lanes start and end this far from a junction's centre.</summary>
    public float JunctionHalfSize { get; }

    /// <summary>Centre of the city at street level.</summary>
    public Vector3 Centre => new(BlocksX * BlockSize * 0.5f, 0, BlocksZ * BlockSize * 0.5f);

    /// <summary>The corner of the walled area with the smallest X and Z (the walls' inner faces).</summary>
    public Vector3 InnerMin => new(-Edge, 0, -Edge);

    /// <summary>The corner of the walled area with the largest X and Z.</summary>
    public Vector3 InnerMax => new((BlocksX * BlockSize) + Edge, 0, (BlocksZ * BlockSize) + Edge);

    /// <summary>Every junction's centre, row by row (index j * (BlocksX + 1) + i).</summary>
    public IReadOnlyList<Vector3> Junctions => _junctions;

    public IReadOnlyList<BuildingInfo> Buildings => _buildings;

    /// <summary>Mid-lane places facing along their lane, the one nearest the city centre first.</summary>
    public IReadOnlyList<LanePose> SpawnPoints => _spawnPoints;

    /// <summary>Where the player starts: the spawn point nearest the city centre.</summary>
    public LanePose PlayerSpawn => _spawnPoints[0];

    internal LaneNetwork Network => _network;

    private float Edge => (RoadWidth * 0.5f) + SidewalkWidth;

    public Vector3 JunctionPosition(int i, int j) => new(i * BlockSize, 0, j * BlockSize);

    /// <summary>Whether a road leaves junction (i, j) in that direction.</summary>
    public bool HasRoad(int i, int j, RoadHeading heading) => _network.HasRoad(i, j, heading);

    /// <summary>
    /// The point on the lane that leaves junction (i, j) heading <paramref name="heading"/>,
    /// <paramref name="distance"/> metres from the junction's centre along the road.
    /// </summary>
    public Vector3 LanePoint(int i, int j, RoadHeading heading, float distance) =>
        JunctionPosition(i, j) + (heading.Direction() * distance) + (heading.KeepSide() * LaneOffset);

    /// <summary>As <see cref="LanePoint"/>, with the rotation facing along the lane.</summary>
    public LanePose LanePose(int i, int j, RoadHeading heading, float distance) =>
        new(LanePoint(i, j, heading, distance), heading.Rotation(), heading);

    /// <summary>The lane point <paramref name="distance"/> metres before the centre of junction (i, j), on the lane arriving there heading <paramref name="heading"/>.</summary>
    public Vector3 ApproachPoint(int i, int j, RoadHeading heading, float distance) =>
        JunctionPosition(i, j) - (heading.Direction() * distance) + (heading.KeepSide() * LaneOffset);

    /// <summary>Whether a point lies on the asphalt of a road or junction (between the kerbs).</summary>
    public bool IsOnRoad(Vector3 point)
    {
        var half = RoadWidth * 0.5f;
        var maxX = (BlocksX * BlockSize) + half;
        var maxZ = (BlocksZ * BlockSize) + half;
        if (point.X < -half || point.Z < -half || point.X > maxX || point.Z > maxZ)
        {
            return false;
        }

        var dx = MathF.Abs(point.X - (MathF.Round(point.X / BlockSize) * BlockSize));
        var dz = MathF.Abs(point.Z - (MathF.Round(point.Z / BlockSize) * BlockSize));
        return dx <= half || dz <= half;
    }

    /// <inheritdoc/>
    public int JunctionExits(Vector3 point, float reach, out Vector3 centre, out float halfSize, Span<Vector3> exits)
    {
        halfSize = JunctionHalfSize;
        var i = Math.Clamp((int)MathF.Round(point.X / BlockSize), 0, BlocksX);
        var j = Math.Clamp((int)MathF.Round(point.Z / BlockSize), 0, BlocksZ);
        centre = JunctionPosition(i, j);
        var room = JunctionHalfSize + MathF.Max(reach, 0f);
        if (MathF.Abs(point.X - centre.X) > room || MathF.Abs(point.Z - centre.Z) > room)
        {
            return 0;
        }

        var count = 0;
        foreach (var heading in RoadHeadings.All)
        {
            if (count < exits.Length && HasRoad(i, j, heading))
            {
                exits[count++] = heading.Direction();
            }
        }

        return count;
    }

    /// <inheritdoc/>
    public Vector3 StreetDirection(Vector3 point, Vector3 forward)
    {
        if (!IsOnRoad(point))
        {
            return Vector3.Zero;
        }

        var half = RoadWidth * 0.5f;
        var dx = MathF.Abs(point.X - (MathF.Round(point.X / BlockSize) * BlockSize));
        var dz = MathF.Abs(point.Z - (MathF.Round(point.Z / BlockSize) * BlockSize));

        // Near a road's centre line across X the road runs along Z, and the other way round; in a junction both do.
        var alongZ = dx <= half;
        var alongX = dz <= half;
        if (alongX == alongZ)
        {
            return Vector3.Zero;
        }

        return alongX ? new Vector3(forward.X >= 0f ? 1f : -1f, 0f, 0f) : new Vector3(0f, 0f, forward.Z >= 0f ? 1f : -1f);
    }

    /// <summary>The lane nearest to a point, as a pose facing along it.</summary>
    public LanePose NearestLanePose(Vector3 point)
    {
        var edge = Graph.NearestEdge(point, out _, out var nearest);
        var from = Graph.GetPosition(Graph.EdgeSource(edge));
        var to = Graph.GetPosition(Graph.EdgeTarget(edge));
        var heading = HeadingOf(to - from);
        return new LanePose(nearest, MathUtil.LookRotation(Vector3.Normalize(to - from), Vector3.UnitY), heading);
    }

    /// <summary>
    /// A closed loop of waypoints that drives round the rectangle of blocks from block (blockX, blockZ),
    /// <paramref name="blocksWide"/> blocks along X and <paramref name="blocksDeep"/> along Z. With
    /// <paramref name="blockOnRight"/> the loop keeps the blocks on its right (right turns on the lanes by the
    /// sidewalk); otherwise it runs the other way round on the far lanes, turning left. There is one waypoint
    /// per corner, on the arriving lane <paramref name="approach"/> metres before the junction square, so an
    /// agent sent from one to the next turns at the junction and drives the whole side on the right lane.
    /// </summary>
    public IReadOnlyList<Vector3> LoopAround(int blockX, int blockZ, int blocksWide = 1, int blocksDeep = 1, bool blockOnRight = true, float approach = 6f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(blocksWide, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(blocksDeep, 1);
        if (blockX < 0 || blockZ < 0 || blockX + blocksWide > BlocksX || blockZ + blocksDeep > BlocksZ)
        {
            throw new ArgumentOutOfRangeException(nameof(blockX), $"Blocks {blockX},{blockZ} + {blocksWide}x{blocksDeep} are not all in the {BlocksX}x{BlocksZ} city.");
        }

        var x0 = blockX;
        var z0 = blockZ;
        var x1 = blockX + blocksWide;
        var z1 = blockZ + blocksDeep;
        var back = JunctionHalfSize + MathF.Max(approach, 0f);
        if (blockOnRight)
        {
            return
            [
                ApproachPoint(x1, z0, RoadHeading.East, back),
                ApproachPoint(x1, z1, RoadHeading.South, back),
                ApproachPoint(x0, z1, RoadHeading.West, back),
                ApproachPoint(x0, z0, RoadHeading.North, back),
            ];
        }

        return
        [
            ApproachPoint(x0, z0, RoadHeading.West, back),
            ApproachPoint(x0, z1, RoadHeading.South, back),
            ApproachPoint(x1, z1, RoadHeading.East, back),
            ApproachPoint(x1, z0, RoadHeading.North, back),
        ];
    }

    /// <summary>A random place on a random lane, away from the junctions; for traffic destinations.</summary>
    public LanePose RandomLanePose(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        while (true)
        {
            var i = random.Next(BlocksX + 1);
            var j = random.Next(BlocksZ + 1);
            var heading = RoadHeadings.All[random.Next(4)];
            if (!HasRoad(i, j, heading))
            {
                continue;
            }

            var distance = BlockSize * (0.25f + (0.5f * (float)random.NextDouble()));
            return LanePose(i, j, heading, distance);
        }
    }

    private static RoadHeading HeadingOf(Vector3 direction)
    {
        if (MathF.Abs(direction.X) >= MathF.Abs(direction.Z))
        {
            return direction.X >= 0 ? RoadHeading.East : RoadHeading.West;
        }

        return direction.Z >= 0 ? RoadHeading.South : RoadHeading.North;
    }
}
