/*
 * Lays out one city block as baked geometry plus props, between one Begin and one Flush on the
 * shared geometry. Build works inward: the slab is the block minus half a road on each side, and
 * the lot is the slab minus the sidewalk. The lot then becomes a park, or it is cut into parcels
 * that are first all turned into building plans and only then built, because each building looks
 * at its neighbours' plans to decide which windows are hidden. Sidewalk props come last and are
 * measured from the slab, since their distances count from the kerb. Random choices go through the
 * CityBuild passed along.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Game.City;

/// <summary>
/// One city block: its sidewalk ring with lamps and trees, and inside it either a park or a lot cut into
/// parcels with a building on each (now and then a small paved square instead). Buildings grow taller
/// towards the city centre, where the biggest parcel of a block carries a glass tower.
/// </summary>
internal static class BlockBuilder
{
    /// <summary>
    /// Gap between parcels. With building insets of up to 1.5 on both sides, walls across an alley
    /// stand at most about 5 apart, which stays inside the reach of 8 that BuildingBuilder uses to
    /// find neighbours.
    /// </summary>
    private const float Alley = 2f;

    public static void Build(CityBuild city, int bx, int bz, float downtown, bool park)
    {
        var o = city.Options;
        var g = city.Geometry;
        var name = $"Block {bx},{bz}";
        var group = city.Group(name);
        g.Begin(group, name);

        var h = city.HalfRoad;
        // With a block size of 80 and half a road of 6, block 0 runs from 6 to 74 on both axes, so
        // the road between two blocks gets 6 from each.
        var slab = new Footprint((bx * o.BlockSize) + h, (bz * o.BlockSize) + h, ((bx + 1) * o.BlockSize) - h, ((bz + 1) * o.BlockSize) - h);
        Sidewalks.Add(city, group, $"Sidewalk {bx},{bz}", slab.MinX, slab.MinZ, slab.MaxX, slab.MaxZ, KerbEdges.All);
        var lot = slab.Inset(o.SidewalkWidth);

        if (park)
        {
            Park(city, group, lot);
        }
        else
        {
            Buildings(city, group, lot, downtown, bx, bz);
        }

        SidewalkProps(city, group, slab, downtown);
        g.Flush();
    }

    /// <summary>
    /// Works in two passes: plan every parcel, then build every plan. The plans list must be
    /// complete before the first building is built.
    /// </summary>
    private static void Buildings(CityBuild city, GameObject group, Footprint lot, float downtown, int bx, int bz)
    {
        var o = city.Options;
        var kerb = o.KerbHeight;
        // Raised slightly above kerb height so that the flat quad does not share a plane with
        // surfaces at that height and flicker.
        city.Geometry.Surface.AddGroundQuad(lot.MinX, lot.MinZ, lot.MaxX, lot.MaxZ, kerb + 0.003f, CityPalette.Courtyard);

        var parcels = Split(city, lot, downtown);
        var largest = 0;
        // The strict comparison keeps the first parcel on a tie. Split returns at least one
        // parcel, so index 0 is a valid start.
        for (var k = 1; k < parcels.Count; k++)
        {
            if (parcels[k].Width * parcels[k].Depth > parcels[largest].Width * parcels[largest].Depth)
            {
                largest = k;
            }
        }

        var plans = new List<BuildingPlan>();
        for (var k = 0; k < parcels.Count; k++)
        {
            var parcel = parcels[k];
            var streets = StreetSides(parcel, lot);
            // The largest parcel is exempt, so a lot with squares still has a building. A square
            // adds no plan, so it hides no windows of the buildings around it.
            if (parcels.Count >= 3 && k != largest && city.Chance(0.1f))
            {
                // A small paved square with a tree.
                StreetProps.AddTree(city, group, new Vector3(parcel.CentreX, kerb, parcel.CentreZ), city.Range(1.0f, 1.25f), pit: true);
                continue;
            }

            // The shorter side must reach 16 because the tower's podium and shaft are both inset
            // from this parcel. When the last draw fails, the parcel falls through to the office
            // or residential choice below, where the office chance runs from 0.2 at downtown 0 to
            // 0.8 at downtown 1.
            var tower = downtown > 0.6f && k == largest && MathF.Min(parcel.Width, parcel.Depth) >= 16f && city.Chance(0.9f);
            var style = tower ? BuildingStyle.Tower
                : city.Chance(0.2f + (0.6f * downtown)) ? BuildingStyle.Office
                : BuildingStyle.Residential;

            // Each call draws anew, so the four sides differ. Street sides are usually flush and
            // otherwise step back by up to 1.2, which keeps them within the 3.5 that
            // BuildingBuilder.FacesStreet accepts as facing a street.
            float Inset(KerbEdges side) => streets.HasFlag(side) ? (city.Chance(0.7f) ? 0f : city.Range(0f, 1.2f)) : city.Range(0f, 1.5f);
            var footprint = parcel.Inset(Inset(KerbEdges.MinX), Inset(KerbEdges.MinZ), Inset(KerbEdges.MaxX), Inset(KerbEdges.MaxZ));

            float height;
            if (tower)
            {
                // With a maximum of 100 this gives 55 to 100 at downtown 1, and about 45 to 82 at
                // downtown 0.6.
                height = o.MaxBuildingHeight * city.Range(0.55f, 1f) * (0.55f + (0.45f * downtown));
            }
            else
            {
                // Runs from the minimum height at downtown 0 to 42% of the maximum at downtown 1.
                // The exponent holds the middle down: with limits of 8 and 100 and downtown 0.5,
                // the factor is 0.38 and the result about 21.
                var typical = o.MinBuildingHeight + (((o.MaxBuildingHeight * 0.42f) - o.MinBuildingHeight) * MathF.Pow(downtown, 1.4f));
                // The minimum is applied before snapping to whole floors, so the final height can
                // land a little under it: a residential 8 becomes 7.7.
                height = BuildingBuilder.SnapHeight(style, MathF.Max(o.MinBuildingHeight, typical * city.Range(0.65f, 1.35f)));
            }

            var palette = style switch
            {
                BuildingStyle.Tower => CityPalette.Tower,
                BuildingStyle.Office => CityPalette.Office,
                _ => CityPalette.Residential,
            };

            plans.Add(new BuildingPlan
            {
                Footprint = footprint,
                Height = height,
                Style = style,
                Body = CityPalette.Shade(city.Pick(palette), city.Range(0.92f, 1.06f)),
                Roof = city.Pick(CityPalette.Roofs),
                StreetSides = streets,
                LitShare = o.LitWindowShare * city.Range(0.5f, 1.5f),
                Awning = style != BuildingStyle.Tower && city.Chance(0.55f) ? city.Pick(CityPalette.Awnings) : null,
                Balconies = style == BuildingStyle.Residential && city.Chance(0.35f),
            });
        }

        // Each building receives the whole list, itself included; BuildingBuilder skips the
        // building's own plan by reference, so the same plan objects must be passed on.
        foreach (var plan in plans)
        {
            BuildingBuilder.Build(city, group, plan, plans, lot, bx, bz);
        }
    }

    // Cuts the lot into a grid of at most three by two parcels, so every parcel touches a street.
    private static List<Footprint> Split(CityBuild city, Footprint lot, float downtown)
    {
        // Repeated entries make a count likelier. Downtown lots may stay in one piece along an
        // axis, which leaves parcels big enough for a tower; elsewhere the primary axis has two or
        // three.
        int[] primaryCounts = downtown > 0.6f ? [1, 2, 2, 3] : [2, 2, 3, 3];
        int[] secondaryCounts = downtown > 0.6f ? [1, 2] : [1, 2, 2];
        var primary = city.Pick(primaryCounts);
        var secondary = city.Pick(secondaryCounts);
        // Decides which axis gets the larger choice of counts, so the rows do not run the same way
        // in every block.
        var alongX = city.Chance(0.5f);
        var xs = Cuts(city, lot.MinX, lot.MaxX, alongX ? primary : secondary);
        var zs = Cuts(city, lot.MinZ, lot.MaxZ, alongX ? secondary : primary);
        var parcels = new List<Footprint>();
        foreach (var (x0, x1) in xs)
        {
            foreach (var (z0, z1) in zs)
            {
                parcels.Add(new Footprint(x0, z0, x1, z1));
            }
        }

        return parcels;
    }

    /// <summary>
    /// Splits a range into count spans of uneven size with an alley between them. From 0 to 62 with
    /// two spans weighted 0.8 and 1.2, 60 is usable, giving 0 to 24 and 26 to 62. The range must be
    /// longer than the alleys it has to hold.
    /// </summary>
    private static List<(float Min, float Max)> Cuts(CityBuild city, float min, float max, int count)
    {
        var weights = new float[count];
        var total = 0f;
        for (var k = 0; k < count; k++)
        {
            weights[k] = city.Range(0.7f, 1.3f);
            total += weights[k];
        }

        var usable = max - min - ((count - 1) * Alley);
        var result = new List<(float, float)>(count);
        var at = min;
        for (var k = 0; k < count; k++)
        {
            var size = usable * weights[k] / total;
            // The last span takes max itself rather than the running sum, so rounding cannot pull
            // it off the lot edge that StreetSides compares against.
            var end = k == count - 1 ? max : at + size;
            result.Add((at, end));
            at = end + Alley;
        }

        return result;
    }

    /// <summary>
    /// Expects the uncut parcel, not the inset footprint, whose sides may lie further than 0.01
    /// from the lot edge. A parcel that fills the lot gets all four flags.
    /// </summary>
    private static KerbEdges StreetSides(Footprint parcel, Footprint lot)
    {
        var sides = KerbEdges.None;
        if (parcel.MinX - lot.MinX < 0.01f)
        {
            sides |= KerbEdges.MinX;
        }

        if (lot.MaxX - parcel.MaxX < 0.01f)
        {
            sides |= KerbEdges.MaxX;
        }

        if (parcel.MinZ - lot.MinZ < 0.01f)
        {
            sides |= KerbEdges.MinZ;
        }

        if (lot.MaxZ - parcel.MaxZ < 0.01f)
        {
            sides |= KerbEdges.MaxZ;
        }

        return sides;
    }

    private static void Park(CityBuild city, GameObject group, Footprint lot)
    {
        var kerb = city.Options.KerbHeight;
        var s = city.Geometry.Surface;
        s.AddGroundQuad(lot.MinX, lot.MinZ, lot.MaxX, lot.MaxZ, kerb + 0.003f, CityPalette.ParkGrass);
        const float PathHalf = 1.5f;
        var cx = lot.CentreX;
        var cz = lot.CentreZ;
        s.AddGroundQuad(cx - PathHalf, lot.MinZ, cx + PathHalf, lot.MaxZ, kerb + 0.006f, CityPalette.Path);
        s.AddGroundQuad(lot.MinX, cz - PathHalf, lot.MaxX, cz + PathHalf, kerb + 0.006f, CityPalette.Path);
        // The two paths lie at the same height where they cross; this square, one layer higher,
        // covers the overlap.
        s.AddGroundQuad(cx - 4.5f, cz - 4.5f, cx + 4.5f, cz + 4.5f, kerb + 0.009f, CityPalette.Path);
        StreetProps.AddFountain(city, group, new Vector3(cx, kerb, cz));

        // Trees scattered over the four lawns, clear of the paths and of each other.
        var placed = new List<Vector2>();
        var wanted = 14;
        // The attempt limit ends the loop on a small lot, where fewer than 14 trees may fit the
        // spacing rules.
        for (var attempt = 0; attempt < 200 && placed.Count < wanted; attempt++)
        {
            // The margin of 2 keeps trunks behind the hedges, which reach 1.1 in from the lot
            // edge.
            var x = city.Range(lot.MinX + 2f, lot.MaxX - 2f);
            var z = city.Range(lot.MinZ + 2f, lot.MaxZ - 2f);
            if (MathF.Abs(x - cx) < PathHalf + 2.2f || MathF.Abs(z - cz) < PathHalf + 2.2f)
            {
                continue;
            }

            var p = new Vector2(x, z);
            var clear = true;
            foreach (var q in placed)
            {
                // Compares squared distances, so 5.5 apart is tested as 30.25 without a square
                // root.
                if (Vector2.DistanceSquared(p, q) < 5.5f * 5.5f)
                {
                    clear = false;
                    break;
                }
            }

            if (!clear)
            {
                continue;
            }

            placed.Add(p);
            StreetProps.AddTree(city, group, new Vector3(x, kerb, z), city.Range(1.0f, 1.45f), pit: false);
        }

        // Low hedges along the lawns' street sides.
        var hedge = Color.FromHex("#3D6B33");
        // The two spans leave an opening of 4.2 for the path: its width of 3 plus 0.6 on each
        // side.
        foreach (var (x0, x1) in new[] { (lot.MinX + 0.6f, cx - PathHalf - 0.6f), (cx + PathHalf + 0.6f, lot.MaxX - 0.6f) })
        {
            s.AddBoxBetween(new Vector3(x0, kerb, lot.MinZ + 0.3f), new Vector3(x1, kerb + 0.8f, lot.MinZ + 1.1f), hedge);
            s.AddBoxBetween(new Vector3(x0, kerb, lot.MaxZ - 1.1f), new Vector3(x1, kerb + 0.8f, lot.MaxZ - 0.3f), hedge);
        }

        // These hedges start at 1.1, just where the hedges of the other pair end, so the boxes
        // meet at the corners without overlapping.
        foreach (var (z0, z1) in new[] { (lot.MinZ + 1.1f, cz - PathHalf - 0.6f), (cz + PathHalf + 0.6f, lot.MaxZ - 1.1f) })
        {
            s.AddBoxBetween(new Vector3(lot.MinX + 0.3f, kerb, z0), new Vector3(lot.MinX + 1.1f, kerb + 0.8f, z1), hedge);
            s.AddBoxBetween(new Vector3(lot.MaxX - 1.1f, kerb, z0), new Vector3(lot.MaxX - 0.3f, kerb + 0.8f, z1), hedge);
        }
    }

    // Lamps and trees along the four kerbs; the two sidewalks of a road stagger their lamps.
    private static void SidewalkProps(CityBuild city, GameObject group, Footprint slab, float downtown)
    {
        var o = city.Options;
        var kerb = o.KerbHeight;
        (Vector3 Normal, bool Staggered)[] sides =
        [
            (-Vector3.UnitX, false), (Vector3.UnitX, true), (-Vector3.UnitZ, false), (Vector3.UnitZ, true),
        ];
        foreach (var (n, staggered) in sides)
        {
            var alongX = MathF.Abs(n.Z) > 0.5f;
            var start = alongX ? slab.MinX : slab.MinZ;
            var length = alongX ? slab.Width : slab.Depth;
            var edge = n.X < -0.5f ? slab.MinX : n.X > 0.5f ? slab.MaxX : n.Z < -0.5f ? slab.MinZ : slab.MaxZ;
            // A side of 68 with a spacing of 20 gives 3.4, so 3 lamps. The floor of 4 guards
            // against a zero or tiny spacing, and a short side still gets one slot.
            var count = Math.Max(1, (int)MathF.Round(length / MathF.Max(o.LampSpacing, 4f)));
            // With three slots, lamps stand at 0.17, 0.5 and 0.83 of a plain side and at 0.25,
            // 0.58 and 0.92 of a staggered one. A block's +X side faces the next block's -X side,
            // so the two sides of a road differ.
            var shift = staggered ? 0.75f : 0.5f;

            Vector3 At(float fraction, float fromKerb)
            {
                var u = start + (length * fraction);
                // The normal is a unit axis, so the sum of X and Z is just its sign and the point
                // moves inward from the kerb: 0.55 from an edge at 74 gives 73.45, and from an
                // edge at 6 gives 6.55.
                var w = edge - (n.X + n.Z) * fromKerb;
                return alongX ? new Vector3(u, kerb, w) : new Vector3(w, kerb, u);
            }

            for (var k = 0; k < count; k++)
            {
                var lampAt = (k + shift) / count;
                // Keeps lamps off the far corner: with six staggered slots the last would stand at
                // 0.958 and is dropped.
                if (o.Lamps && lampAt < 0.95f)
                {
                    StreetProps.AddLamp(city, group, At(lampAt, 0.55f), n);
                    if (city.Chance(0.4f))
                    {
                        // Dividing by the length turns 1.3 along the kerb into the fraction that
                        // At expects.
                        LooseProps.AddBin(city, group, At(lampAt + (1.3f / length), 0.6f));
                    }
                }

                // Half a slot before the lamp, so trees and lamps alternate. On a plain side the
                // first tree falls at 0, on the corner, and the range test below drops it.
                var treeAt = lampAt - (0.5f / count);
                if (o.Trees && treeAt > 0.08f && treeAt < 0.92f && city.Chance(0.8f - (0.3f * downtown)))
                {
                    StreetProps.AddTree(city, group, At(treeAt, 1.35f), city.Range(0.9f, 1.1f), pit: true);
                    if (city.Chance(0.35f))
                    {
                        LooseProps.AddBench(city, group, At(treeAt + (3.5f / length), 1.45f), n);
                    }
                }
            }

            if (city.Chance(0.45f))
            {
                LooseProps.AddHydrant(city, group, At(3f / length, 0.5f));
            }
        }
    }
}
