using System.Numerics;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Game.City;

/// <summary>
/// The asphalt and its paint: per road a dashed centre line with solid runs by the junctions, solid edge
/// lines, stop lines across the arriving lane and zebra crossings at both ends; plus the sidewalk that runs
/// round the outside of the ring road, and the ground everything stands on.
/// </summary>
internal static class RoadBuilder
{
    private const float PaintHeight = 0.02f;
    private const float CrosswalkStart = 0.3f;
    private const float CrosswalkDepth = 3f;
    private const float StopLineGap = 0.5f;
    private const float StopLineDepth = 0.45f;
    private const float SolidRun = 6f;
    private const float Dash = 3f;
    private const float Gap = 3f;

    public static void Build(CityBuild city)
    {
        var o = city.Options;
        var g = city.Geometry;
        var group = city.Group("Roads");
        g.Begin(group, "Roads");

        var maxX = (o.BlocksX * o.BlockSize) + city.Edge;
        var maxZ = (o.BlocksZ * o.BlockSize) + city.Edge;
        g.Surface.AddGroundQuad(-city.Edge, -city.Edge, maxX, maxZ, 0f, CityPalette.Asphalt);

        for (var j = 0; j <= o.BlocksZ; j++)
        {
            for (var i = 0; i <= o.BlocksX; i++)
            {
                var start = new Vector3(i * o.BlockSize, 0, j * o.BlockSize);
                if (i < o.BlocksX)
                {
                    PaintRoad(city, start, RoadHeading.East);
                }

                if (j < o.BlocksZ)
                {
                    PaintRoad(city, start, RoadHeading.South);
                }

                // Each junction's markings are a mesh of their own, so the merged city stays in cells the
                // ride's draw distance can leave out; one mesh for all would span the city and always be drawn.
                g.Flush();
            }
        }

        g.Flush();

        // The sidewalk outside the ring road, backed by the boundary wall.
        g.Begin(group, "Outer Sidewalk");
        var h = city.HalfRoad;
        var e = city.Edge;
        var kerb = o.KerbHeight;
        var xEnd = o.BlocksX * o.BlockSize;
        var zEnd = o.BlocksZ * o.BlockSize;
        Sidewalks.Add(city, group, "Outer Sidewalk North", -e, -e, xEnd + e, -h, KerbEdges.MaxZ);
        g.Flush();
        Sidewalks.Add(city, group, "Outer Sidewalk South", -e, zEnd + h, xEnd + e, zEnd + e, KerbEdges.MinZ);
        g.Flush();
        Sidewalks.Add(city, group, "Outer Sidewalk West", -e, -h, -h, zEnd + h, KerbEdges.MaxX);
        g.Flush();
        Sidewalks.Add(city, group, "Outer Sidewalk East", xEnd + h, -h, xEnd + e, zEnd + h, KerbEdges.MinX);
        g.Flush();

        if (o.Lamps)
        {
            var inset = h + 0.55f;
            for (var i = 0; i < o.BlocksX; i++)
            {
                var x = (i + 0.5f) * o.BlockSize;
                StreetProps.AddLamp(city, group, new Vector3(x, kerb, -inset), Vector3.UnitZ);
                g.Flush();
                StreetProps.AddLamp(city, group, new Vector3(x, kerb, zEnd + inset), -Vector3.UnitZ);
                g.Flush();
            }

            for (var j = 0; j < o.BlocksZ; j++)
            {
                var z = (j + 0.5f) * o.BlockSize;
                StreetProps.AddLamp(city, group, new Vector3(-inset, kerb, z), Vector3.UnitX);
                g.Flush();
                StreetProps.AddLamp(city, group, new Vector3(xEnd + inset, kerb, z), -Vector3.UnitX);
                g.Flush();
            }
        }

        g.Flush();
    }

    // The road from the junction at `start` to its neighbour along `heading` (East or South).
    private static void PaintRoad(CityBuild city, Vector3 start, RoadHeading heading)
    {
        var o = city.Options;
        var s = city.Geometry.Surface;
        var along = heading.Direction();
        var side = heading.KeepSide();
        var h = city.HalfRoad;
        var length = o.BlockSize;
        var white = CityPalette.Marking;

        void Strip(float u0, float u1, float l0, float l1, Color color) =>
            s.AddQuad(
                start + (along * ((u0 + u1) * 0.5f)) + (side * ((l0 + l1) * 0.5f)) + new Vector3(0, PaintHeight, 0),
                side * ((l1 - l0) * 0.5f),
                along * ((u1 - u0) * 0.5f),
                color);

        // Zebra crossings in front of both junction squares.
        var crossNear = h + CrosswalkStart;
        var crossFar = length - h - CrosswalkStart - CrosswalkDepth;
        for (var l = -h + 0.8f; l <= h - 0.5f; l += 1.1f)
        {
            Strip(crossNear, crossNear + CrosswalkDepth, l - 0.28f, l + 0.28f, white);
            Strip(crossFar, crossFar + CrosswalkDepth, l - 0.28f, l + 0.28f, white);
        }

        // Stop lines across the lane arriving at each junction: heading back to the start on the far side,
        // heading on to the next junction on the keep side.
        var stopNear = crossNear + CrosswalkDepth + StopLineGap;
        var stopFar = crossFar - StopLineGap;
        Strip(stopNear, stopNear + StopLineDepth, -h + 0.3f, -0.12f, white);
        Strip(stopFar - StopLineDepth, stopFar, 0.12f, h - 0.3f, white);

        // Edge lines along both kerbs between the crossings.
        var edgeStart = crossNear + CrosswalkDepth;
        var edgeEnd = crossFar;
        Strip(edgeStart, edgeEnd, h - 0.45f, h - 0.3f, white);
        Strip(edgeStart, edgeEnd, -h + 0.3f, -h + 0.45f, white);

        // Centre line: solid by the junctions, dashed between.
        var centreStart = stopNear;
        var centreEnd = stopFar;
        var centre = CityPalette.CentreMarking;
        Strip(centreStart, centreStart + SolidRun, -0.08f, 0.08f, centre);
        Strip(centreEnd - SolidRun, centreEnd, -0.08f, 0.08f, centre);
        var dashed = centreEnd - centreStart - (2f * SolidRun);
        var count = (int)MathF.Floor((dashed + Gap) / (Dash + Gap));
        if (count > 0)
        {
            var used = (count * Dash) + ((count - 1) * Gap);
            var u = centreStart + SolidRun + ((dashed - used) * 0.5f);
            for (var k = 0; k < count; k++, u += Dash + Gap)
            {
                Strip(u, u + Dash, -0.08f, 0.08f, centre);
            }
        }
    }
}
