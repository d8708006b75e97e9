using System.Numerics;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Game.City;

/// <summary>
/// What closes the city off: a solid ground under everything, the boundary wall round the outer sidewalk
/// (its collider much taller than the wall, so no jump clears it), open country beyond, and a ring of low
/// buildings out there so the horizon looks like more town.
/// </summary>
internal static class CityBoundary
{
    private const float WallThickness = 0.6f;
    /// <summary>
    /// Absolute height of the collider's top, independent of the WallHeight option that sets the
    /// visible wall.
    /// </summary>
    private const float ColliderHeight = 14f;

    // The length of the outskirts' meshes along each wall.
    private const float Stretch = 120f;

    public static void Build(CityBuild city)
    {
        var o = city.Options;
        var g = city.Geometry;
        var group = city.Group("Boundary");
        g.Begin(group, "Boundary");

        // The wall's inner faces stand at the back of the outer sidewalks, which is also where
        // CityLayout puts InnerMin and InnerMax, so these sums must stay in step.
        var e = city.Edge;
        var min = new Vector2(-e, -e);
        var max = new Vector2((o.BlocksX * o.BlockSize) + e, (o.BlocksZ * o.BlockSize) + e);
        var centre = (min + max) * 0.5f;
        var span = MathF.Max(max.X - min.X, max.Y - min.Y);

        // The ground: country far beyond the fog, one solid slab whose top is the road surface.
        var far = (span * 0.5f) + 700f;
        // The visible ground lies 0.03 below the collider's top at height 0.
        g.Surface.AddGroundQuad(centre.X - far, centre.Y - far, centre.X + far, centre.Y + far, -0.03f, CityPalette.Countryside);
        // Centred at -1 and 2 thick, so the top is at 0. The extra 200 carries the slab at least
        // 100 past the inner wall faces.
        StaticColliders.Add(city.Ctx, group, "Ground", CityTags.Ground, new Vector3(centre.X, -1f, centre.Y), new Vector3(span + 200f, 2f, span + 200f));

        var t = WallThickness;
        var height = o.WallHeight;
        // North and south run one thickness past both ends and fill the corners; west and east
        // stop at the inner faces, so the boxes meet without overlapping.
        Wall(city, group, "Wall North", new Vector3(min.X - t, 0, min.Y - t), new Vector3(max.X + t, height, min.Y), Vector3.UnitZ);
        Wall(city, group, "Wall South", new Vector3(min.X - t, 0, max.Y), new Vector3(max.X + t, height, max.Y + t), -Vector3.UnitZ);
        Wall(city, group, "Wall West", new Vector3(min.X - t, 0, min.Y), new Vector3(min.X, height, max.Y), Vector3.UnitX);
        Wall(city, group, "Wall East", new Vector3(max.X, 0, min.Y), new Vector3(max.X + t, height, max.Y), -Vector3.UnitX);

        // Begin swaps parent and name prefix without flushing, so the walls must be written out
        // before the outskirts start.
        g.Flush();
        // The outskirts are the last to draw random numbers in a city build, so switching them off
        // leaves streets and blocks of the same seed unchanged.
        if (o.Outskirts)
        {
            g.Begin(group, "Outskirts");
            Outskirts(city, min, max);
            g.Flush();
        }
    }

    /// <summary>
    /// Expects inward to be a unit vector along X or Z, pointing to the city; it decides which side
    /// of the box is the thickness and which the length.
    /// </summary>
    private static void Wall(CityBuild city, Engine.Core.GameObject group, string name, Vector3 min, Vector3 max, Vector3 inward)
    {
        var s = city.Geometry.Surface;
        s.AddBoxBetween(min, max, CityPalette.Wall);
        s.AddBoxBetween(new Vector3(min.X - 0.12f, max.Y, min.Z - 0.12f), new Vector3(max.X + 0.12f, max.Y + 0.25f, max.Z + 0.12f), CityPalette.WallCap);

        // A red band on the city side, at a rider's eye height, so the edge reads from afar.
        var centre = (min + max) * 0.5f;
        var thickness = MathF.Abs(inward.X) > 0.5f ? max.X - min.X : max.Z - min.Z;
        var length = MathF.Abs(inward.X) > 0.5f ? max.Z - min.Z : max.X - min.X;
        // Held 0.02 in front of the wall so the two faces don't share a plane.
        var face = new Vector3(centre.X, 1.15f, centre.Z) + (inward * ((thickness * 0.5f) + 0.02f));
        // Horizontal axis along the wall; crossed with up it gives inward again, which turns the
        // quad to the city.
        var t = Vector3.Cross(Vector3.UnitY, inward);
        s.AddQuad(face, t * (length * 0.5f), new Vector3(0, 0.3f, 0), CityPalette.WallStripe);

        StaticColliders.AddBetween(city.Ctx, group, name, CityTags.Boundary, min, new Vector3(max.X, ColliderHeight, max.Z));
    }

    // Two loose rows of low buildings and a row of trees outside each wall.
    private static void Outskirts(CityBuild city, Vector2 min, Vector2 max)
    {
        (Vector3 Out, float Wall, float From, float To)[] sides =
        [
            (-Vector3.UnitZ, min.Y, min.X, max.X),
            (Vector3.UnitZ, max.Y, min.X, max.X),
            (-Vector3.UnitX, min.X, min.Y, max.Y),
            (Vector3.UnitX, max.X, min.Y, max.Y),
        ];
        var props = city.Geometry.Props;
        foreach (var (outward, wall, from, to) in sides)
        {
            var alongX = MathF.Abs(outward.Z) > 0.5f;
            Vector3 At(float u, float distance, float y) =>
                alongX ? new Vector3(u, y, wall + (outward.Z * distance)) : new Vector3(wall + (outward.X * distance), y, u);

            // Flushed every stretch so each stretch is a mesh of its own: a ring in one mesh would span the city
            // and always be drawn, however far the ride's view reaches.
            city.Geometry.Flush();
            var flushAt = from + Stretch;
            for (var u = from + 4f; u < to - 4f; u += city.Range(9f, 14f))
            {
                if (u >= flushAt)
                {
                    city.Geometry.Flush();
                    flushAt += Stretch;
                }

                var radius = city.Range(1.8f, 2.6f);
                var foot = At(u, city.Range(3f, 6f), 0f);
                props.AddPrism(foot, 0.2f, 3f, 5, CityPalette.Trunk);
                props.AddMesh(city.UnitSphere, Matrix4x4.CreateScale(radius, radius * 1.15f, radius) * Matrix4x4.CreateTranslation(foot + new Vector3(0, 3f + (radius * 0.7f), 0)), city.Pick(CityPalette.TreeCrowns));
            }

            foreach (var (near, farthest) in new[] { (14f, 30f), (48f, 80f) })
            {
                city.Geometry.Flush();
                flushAt = from + Stretch;
                for (var u = from - 40f; u < to + 40f;)
                {
                    if (u >= flushAt)
                    {
                        city.Geometry.Flush();
                        flushAt += Stretch;
                    }

                    var width = city.Range(10f, 24f);
                    var depth = city.Range(9f, 18f);
                    var height = city.Range(5f, near < 20f ? 14f : 24f);
                    var distance = city.Range(near, farthest);
                    var centre = At(u + (width * 0.5f), distance + (depth * 0.5f), height * 0.5f);
                    var size = alongX ? new Vector3(width, height, depth) : new Vector3(depth, height, width);
                    var body = CityPalette.Shade(city.Pick(CityPalette.Residential), 0.85f);
                    city.Geometry.Surface.AddBox(centre, size, body, CityPalette.Roof);
                    FarWindows(city, centre, size, -outward, width, height);
                    u += width + city.Range(3f, 12f);
                }
            }
        }
    }

    // A few rows of windows on the face turned to the city.
    private static void FarWindows(CityBuild city, Vector3 centre, Vector3 size, Vector3 towardsCity, float width, float height)
    {
        var half = MathF.Abs(towardsCity.X) > 0.5f ? size.X * 0.5f : size.Z * 0.5f;
        var face = centre + (towardsCity * (half + 0.05f));
        var t = Vector3.Cross(Vector3.UnitY, towardsCity);
        // A width of 10 gives 3 columns of pitch 3.33, centred at -3.33, 0 and 3.33.
        var columns = Math.Max(1, (int)(width / 3.2f));
        var pitch = width / columns;
        var bottom = centre.Y - (height * 0.5f);
        // The upper limit keeps the top row below the roof: height 5 gets one row, height 14 gets
        // four.
        for (var y = bottom + 2.2f; y < bottom + height - 1.2f; y += 3.1f)
        {
            for (var c = 0; c < columns; c++)
            {
                var along = (-width * 0.5f) + (pitch * (c + 0.5f));
                var p = new Vector3(face.X, y, face.Z) + (t * along);
                if (city.Chance(0.3f))
                {
                    // Lit panes go to a separate builder because they have their own material and
                    // the Lights layer.
                    city.Geometry.WarmWindows.AddQuad(p, t * 0.6f, new Vector3(0, 0.75f, 0), CityPalette.WarmLight);
                }
                else
                {
                    city.Geometry.Surface.AddQuad(p, t * 0.6f, new Vector3(0, 0.75f, 0), CityPalette.DarkGlass);
                }
            }
        }
    }
}
