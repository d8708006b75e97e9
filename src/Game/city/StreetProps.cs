using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Game.City;

/// <summary>
/// Fixed street furniture, baked into the props meshes: lamps and trees stand on round solid posts (a glancing bike
/// slides round them). Bins, benches and hydrants are loose (<see cref="LooseProps"/>).
/// </summary>
internal static class StreetProps
{
    private const float PoleHeight = 6.2f;
    private const float ArmReach = 1.5f;

    /// <summary>A lamp standing at <paramref name="foot"/> (on the sidewalk) with its arm reaching along <paramref name="towardsRoad"/>.</summary>
    public static void AddLamp(CityBuild city, GameObject parent, Vector3 foot, Vector3 towardsRoad)
    {
        var props = city.Geometry.Props;
        var pole = CityPalette.LampPole;
        props.AddBox(foot + new Vector3(0, 0.2f, 0), new Vector3(0.34f, 0.4f, 0.34f), pole);
        props.AddPrism(foot, 0.085f, PoleHeight, 6, pole);

        var alongX = MathF.Abs(towardsRoad.X) > 0.5f;
        var top = foot.Y + PoleHeight - 0.1f;
        var armCentre = new Vector3(foot.X, top, foot.Z) + (towardsRoad * (ArmReach * 0.5f));
        props.AddBox(armCentre, alongX ? new Vector3(ArmReach, 0.08f, 0.08f) : new Vector3(0.08f, 0.08f, ArmReach), pole);

        var headCentre = new Vector3(foot.X, top - 0.05f, foot.Z) + (towardsRoad * ArmReach);
        props.AddBox(headCentre, alongX ? new Vector3(0.62f, 0.16f, 0.34f) : new Vector3(0.34f, 0.16f, 0.62f), pole);
        city.Geometry.LampGlow.AddBox(headCentre - new Vector3(0, 0.1f, 0), alongX ? new Vector3(0.52f, 0.05f, 0.26f) : new Vector3(0.26f, 0.05f, 0.52f), CityPalette.LampHead, 0f, bottom: true);

        // Round, so a bike that clips it slides past instead of stopping on a corner.
        StaticColliders.AddPost(city.Ctx, parent, "Lamp", CityTags.Prop, foot, 0.17f, PoleHeight);
    }

    /// <summary>A tree standing at <paramref name="foot"/>; <paramref name="pit"/> paints a soil square round the trunk.</summary>
    public static void AddTree(CityBuild city, GameObject parent, Vector3 foot, float scale, bool pit)
    {
        var props = city.Geometry.Props;
        var trunkHeight = 2.5f * scale;
        props.AddPrism(foot, 0.16f * scale, trunkHeight + 0.6f, 6, CityPalette.Trunk);

        var crown = city.Pick(CityPalette.TreeCrowns);
        var radius = city.Range(1.5f, 2.0f) * scale;
        var centre = foot + new Vector3(0, trunkHeight + (radius * 0.75f), 0);
        props.AddMesh(city.UnitSphere, Matrix4x4.CreateScale(radius, radius * 1.12f, radius) * Matrix4x4.CreateTranslation(centre), crown);

        // A second, smaller blob breaks the perfect ball.
        var angle = city.Range(0f, MathF.Tau);
        var offset = new Vector3(MathF.Cos(angle), 0.35f, MathF.Sin(angle)) * (radius * 0.55f);
        var small = radius * city.Range(0.55f, 0.7f);
        props.AddMesh(city.UnitSphere, Matrix4x4.CreateScale(small) * Matrix4x4.CreateTranslation(centre + offset), CityPalette.Shade(crown, city.Range(0.85f, 1.12f)));

        if (pit)
        {
            city.Geometry.Surface.AddGroundQuad(foot.X - 0.65f, foot.Z - 0.65f, foot.X + 0.65f, foot.Z + 0.65f, foot.Y + 0.005f, CityPalette.TreePit);
        }

        StaticColliders.AddPost(city.Ctx, parent, "Tree", CityTags.Prop, foot, 0.22f * scale, 3f);

        // The crown is solid too, for the chase camera, which keeps out of it: a ball inside the leaves, its
        // underside well above a rider's head.
        var canopy = city.Ctx.Create("Crown", parent);
        canopy.IsStatic = true;
        canopy.Tag = CityTags.Canopy;
        canopy.Transform.LocalPosition = centre;
        canopy.AddComponent<SphereCollider>().Radius = radius * 0.9f;
    }

    /// <summary>A round fountain for a park's centre.</summary>
    public static void AddFountain(CityBuild city, GameObject parent, Vector3 foot)
    {
        var s = city.Geometry.Surface;
        var stone = Color.FromHex("#B9B3A7");
        s.AddMesh(city.UnitCylinder, Matrix4x4.CreateScale(3.2f, 0.55f, 3.2f) * Matrix4x4.CreateTranslation(foot + new Vector3(0, 0.275f, 0)), stone);
        // The water disc spans 0.52 to 0.56 in height, so its face clears the basin's top at 0.55
        // and stays visible, with a stone rim 0.35 wide around it.
        s.AddMesh(city.UnitCylinder, Matrix4x4.CreateScale(2.85f, 0.04f, 2.85f) * Matrix4x4.CreateTranslation(foot + new Vector3(0, 0.54f, 0)), Color.FromHex("#4C7FA8"));
        s.AddMesh(city.UnitCylinder, Matrix4x4.CreateScale(0.35f, 1.8f, 0.35f) * Matrix4x4.CreateTranslation(foot + new Vector3(0, 0.9f, 0)), stone);
        s.AddMesh(city.UnitCylinder, Matrix4x4.CreateScale(1.1f, 0.18f, 1.1f) * Matrix4x4.CreateTranslation(foot + new Vector3(0, 1.8f, 0)), stone);
        // A square box around the round basin, 6.4 being twice its radius, so it also fills the
        // corners outside the circle.
        StaticColliders.Add(city.Ctx, parent, "Fountain", CityTags.Prop, foot + new Vector3(0, 0.5f, 0), new Vector3(6.4f, 1f, 6.4f));
    }
}
