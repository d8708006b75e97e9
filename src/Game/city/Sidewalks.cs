/*
 * Builds one raised rectangular slab in world X/Z. Add first appends the visible box to the city's
 * shared surface mesh, then lays thin flat quads over it for the kerb stones and paving joints.
 * The KerbEdges flags choose which sides get them. Last, it creates a matching collider through
 * StaticColliders, so what is seen and what is solid come from the same bounds.
 */
using System.Numerics;
using CityPatrol.Engine.Core;

namespace CityPatrol.Game.City;

/// <summary>Raised sidewalk slabs: paving with joints, a pale kerb stone along the road edges, and a solid collider.</summary>
internal static class Sidewalks
{
    private const float KerbWidth = 0.3f;
    private const float JointPitch = 3f;
    private const float JointWidth = 0.06f;

    public static void Add(CityBuild city, GameObject parent, string name, float minX, float minZ, float maxX, float maxZ, KerbEdges kerbs)
    {
        var k = city.Options.KerbHeight;
        var s = city.Geometry.Surface;
        s.AddBox(new Vector3((minX + maxX) * 0.5f, k * 0.5f, (minZ + maxZ) * 0.5f), new Vector3(maxX - minX, k, maxZ - minZ), CityPalette.Kerb, CityPalette.Sidewalk);

        // Three heights keep the flat layers from flickering against each other: slab top at k,
        // joints at k + 0.003, kerb stones at k + 0.004.
        var top = k + 0.004f;
        var kerb = CityPalette.Kerb;
        if (kerbs.HasFlag(KerbEdges.MinX))
        {
            s.AddGroundQuad(minX, minZ, minX + KerbWidth, maxZ, top, kerb);
        }

        if (kerbs.HasFlag(KerbEdges.MaxX))
        {
            s.AddGroundQuad(maxX - KerbWidth, minZ, maxX, maxZ, top, kerb);
        }

        if (kerbs.HasFlag(KerbEdges.MinZ))
        {
            s.AddGroundQuad(minX, minZ, maxX, minZ + KerbWidth, top, kerb);
        }

        if (kerbs.HasFlag(KerbEdges.MaxZ))
        {
            s.AddGroundQuad(minX, maxZ - KerbWidth, maxX, maxZ, top, kerb);
        }

        // Paving joints across each kerbed strip, one sidewalk's width deep.
        var depth = city.Options.SidewalkWidth;
        var joint = CityPalette.SidewalkJoint;
        var jointTop = k + 0.003f;
        // Stopping 0.5 short of the far edge avoids a sliver of paving at the end: from 0 to 9 the
        // joints fall at 3 and 6, and 9 is skipped.
        for (var x = minX + JointPitch; x < maxX - 0.5f; x += JointPitch)
        {
            if (kerbs.HasFlag(KerbEdges.MinZ))
            {
                // Starts past the kerb stone, and the clamp to maxZ keeps the joint on slabs
                // narrower than one sidewalk width.
                s.AddGroundQuad(x, minZ + KerbWidth, x + JointWidth, MathF.Min(minZ + depth, maxZ), jointTop, joint);
            }

            if (kerbs.HasFlag(KerbEdges.MaxZ))
            {
                s.AddGroundQuad(x, MathF.Max(maxZ - depth, minZ), x + JointWidth, maxZ - KerbWidth, jointTop, joint);
            }
        }

        for (var z = minZ + JointPitch; z < maxZ - 0.5f; z += JointPitch)
        {
            if (kerbs.HasFlag(KerbEdges.MinX))
            {
                s.AddGroundQuad(minX + KerbWidth, z, MathF.Min(minX + depth, maxX), z + JointWidth, jointTop, joint);
            }

            if (kerbs.HasFlag(KerbEdges.MaxX))
            {
                s.AddGroundQuad(MathF.Max(maxX - depth, minX), z, maxX - KerbWidth, z + JointWidth, jointTop, joint);
            }
        }

        StaticColliders.AddBetween(city.Ctx, parent, name, CityTags.Sidewalk, new Vector3(minX, 0, minZ), new Vector3(maxX, k, maxZ));
    }
}
