using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.City;
using CityPatrol.Game.Tests.EndToEnd;

namespace CityPatrol.Game.Tests.Bikes;

public class MiniMapTests
{
    private static (BikeRig Rig, MiniMap Map, GameObject Offender) Start(float headingDegrees, Vector3 offenderOffset)
    {
        MiniMap? map = null;
        GameObject? offender = null;
        var rig = BikeRig.Start(0, (ctx, bike) =>
        {
            bike.Transform.Position = new Vector3(12f, 0f, -7f);
            bike.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathUtil.ToRadians(headingDegrees));
            offender = ctx.Create("Offender");
            offender.Transform.Position = bike.Transform.Position + offenderOffset;
            map = MiniMap.Create(ctx.Runtime);
            map.FollowEquipped([bike], 0);
            map.SetOffender(offender.Transform);
        });
        rig.Host.Step();
        return (rig, map!, offender!);
    }

    private static Vector2 LetterAt(MiniMap map, string letter) =>
        map.Display!.FindChild("MiniMapFrame/Compass" + letter)!.GetComponent<RectTransform>()!.AnchoredPosition;

    [Theory]
    [InlineData(0f, 0f, -20f, 0f, 20f, false)] // facing north, 20 m ahead: straight up
    [InlineData(0f, 0f, 15f, 0f, -15f, false)] // 15 m behind: straight down
    [InlineData(0f, -12f, 0f, -12f, 0f, false)] // 12 m west while facing north: left
    [InlineData(0f, 500f, 0f, 1f, 0f, true)] // far east: held on the right of the rim
    [InlineData(0f, 0f, 300f, 0f, -1f, true)] // far behind: bottom of the rim
    [InlineData(-90f, 10f, 0f, 0f, 10f, false)] // facing east, 10 m east: ahead
    [InlineData(-90f, 0f, -400f, -1f, 0f, true)] // facing east, far north: left of the rim
    [InlineData(0f, 300f, -300f, 0.7071f, 0.7071f, true)] // far north-east: on the rim at 45 degrees
    public void The_offender_marker_sits_where_the_offender_is_seen_from_the_bike_and_clamps_to_the_rim(
        float heading, float dx, float dz, float mapX, float mapY, bool onRim)
    {
        var (_, map, _) = Start(heading, new Vector3(dx, 0f, dz));
        var scale = onRim ? map.RimRadius : map.FaceRadius / map.ViewRadius;
        var expected = new Vector2(mapX, mapY) * scale;

        Assert.Equal(onRim, map.OffenderOnRim);
        Assert.True(Vector2.Distance(expected, map.OffenderMarkerPosition) < 0.5f, $"Marker at {map.OffenderMarkerPosition}, expected {expected}.");
        Assert.Equal(map.OffenderMarkerPosition, map.OffenderMarker!.AnchoredPosition);
        Assert.True(map.OffenderMarker.GameObject.ActiveInHierarchy);
        Assert.True(map.OffenderMarkerPosition.Length() <= map.RimRadius + 0.01f);
    }

    [Fact]
    public void The_marker_follows_a_moving_offender_off_the_rim_and_hides_without_one()
    {
        var (rig, map, offender) = Start(0f, new Vector3(0f, 0f, -1000f));
        Assert.True(map.OffenderOnRim);

        offender.Transform.Position = rig.Position + new Vector3(5f, 0f, -5f);
        rig.Host.Step();
        Assert.False(map.OffenderOnRim);
        Assert.True(map.OffenderMarkerPosition.X > 0f && map.OffenderMarkerPosition.Y > 0f);

        map.SetOffender(null);
        rig.Host.Step();
        Assert.False(map.OffenderMarker!.GameObject.ActiveSelf);
        Assert.False(map.OffenderOnRim);
    }

    [Theory]
    [InlineData(0f, "N", 0f, 1f)]
    [InlineData(0f, "E", 1f, 0f)]
    [InlineData(-90f, "N", -1f, 0f)]
    [InlineData(-90f, "E", 0f, 1f)]
    [InlineData(180f, "S", 0f, 1f)]
    [InlineData(90f, "N", 1f, 0f)]
    public void Compass_letters_ride_the_rim_as_the_map_turns_with_the_bike(float heading, string letter, float x, float y)
    {
        var (_, map, _) = Start(heading, new Vector3(0f, 0f, -10f));
        var at = LetterAt(map, letter);
        var direction = Vector2.Normalize(at);
        Assert.True(Vector2.Distance(new Vector2(x, y), direction) < 0.01f, $"{letter} at {at} for heading {heading}.");
        Assert.InRange(at.Length(), map.FaceRadius, map.Diameter * 0.5f);
    }

    [Fact]
    public void The_map_camera_looks_straight_down_with_the_bike_ahead_as_up_and_stops_while_hidden()
    {
        var (rig, map, _) = Start(-90f, Vector3.Zero);
        var camera = map.MapCamera!;
        Assert.True(camera.Orthographic);
        Assert.Same(map.MapTexture, camera.Target);
        Assert.Equal(MiniMap.TextureSize, map.MapTexture!.Width);
        Assert.Equal(-1f, camera.Transform.Forward.Y, 0.001f);
        Assert.True(Vector3.Dot(camera.Transform.Up, rig.Bike.Transform.Forward) > 0.999f);
        Assert.Equal(rig.Position.X, camera.Transform.Position.X, 0.01f);
        Assert.Equal(rig.Position.Z, camera.Transform.Position.Z, 0.01f);
        Assert.True(camera.Enabled);
        Assert.Equal(Vector2.Zero, map.PlayerMarker!.AnchoredPosition);

        map.Display!.SetActive(false);
        rig.Host.Step();
        Assert.False(camera.Enabled);

        map.Display.SetActive(true);
        rig.Host.Step();
        Assert.True(camera.Enabled);
    }

    [Fact]
    public void The_display_sits_in_the_bottom_left_corner_of_the_screen()
    {
        var (_, map, _) = Start(0f, Vector3.Zero);
        var rect = map.Display!.FindChild("MiniMapFrame")!.GetComponent<RectTransform>()!.ScreenRect;
        var screen = UiSystem.DefaultScreenSize;
        Assert.True(rect.Left > 0f && rect.Right < screen.X * 0.3f, $"Frame at {rect}.");
        Assert.True(rect.Bottom < screen.Y && rect.Top > screen.Y * 0.5f, $"Frame at {rect}.");
    }

    // From straight above, the rider's bike lies under the map's arrow, and wheels, windows and lights on upright
    // faces show nothing: the map leaves them out, with the lamps and trees, and keeps the city and the other
    // vehicles' bodies. The chase camera still draws everything.
    [Fact]
    public void The_map_draws_the_city_and_the_car_bodies_but_not_the_bike_under_its_arrow_or_the_wheels()
    {
        var run = MissionRun.PastTheBriefing();
        var map = run.Host.Get<MiniMap>();
        var renderers = new List<MeshRenderer>();
        run.Host.Runtime.FindObjectsOfType(renderers, includeInactive: true);

        // The still city reaches the map through its picture; what moves, through the map camera itself.
        bool OnMap(MeshRenderer r) => r.IsStatic
            ? map.PictureCamera!.DrawStatic && (r.Layers & map.PictureCamera.CullingMask) != 0
            : map.MapCamera!.DrawMoving && (r.Layers & map.MapCamera.CullingMask) != 0;

        var bike = run.Bike.GameObject;
        var bikeParts = renderers.Where(r => IsUnder(r.GameObject, bike)).ToList();
        Assert.NotEmpty(bikeParts);
        Assert.DoesNotContain(bikeParts, OnMap);

        var wheels = renderers.Where(r => r.GameObject.Name.StartsWith("Wheel ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(wheels);
        Assert.DoesNotContain(wheels, OnMap);
        Assert.DoesNotContain(renderers, r => r.GameObject.Name is "Headlights" or "Taillights" && OnMap(r));

        var bodies = renderers.Where(r => r.GameObject.Name == "Paint").ToList();
        Assert.NotEmpty(bodies);
        Assert.All(bodies, r => Assert.True(OnMap(r)));
        Assert.Contains(renderers, r => r.IsStatic && r.GameObject.Name.Contains("Surfaces", StringComparison.Ordinal) && OnMap(r));
        Assert.DoesNotContain(renderers, r => r.IsStatic && r.GameObject.Name.Contains("Windows", StringComparison.Ordinal) && OnMap(r));

        var cameras = new List<Camera>();
        run.Host.Runtime.FindObjectsOfType(cameras);
        var chase = Assert.Single(cameras, c => c.Target is null);
        Assert.All(renderers.Where(r => r.Material?.Picture is null), r => Assert.True((r.Layers & chase.CullingMask) != 0, $"{r.GameObject.Name} is not drawn by the chase camera."));
    }

    // The map shows the still city from one picture drawn while the mission loads: the map camera draws only that
    // picture and what moves, the picture camera only the still city, and the picture covers every place the map
    // can look at from inside the walls. The ride's view never draws the picture.
    [Fact]
    public void The_map_shows_the_still_city_from_one_picture_over_all_it_can_see()
    {
        var run = MissionRun.PastTheBriefing();
        var map = run.Host.Get<MiniMap>();
        var picture = map.PictureCamera!;
        Assert.False(picture.Enabled);
        Assert.True(picture.DrawStatic);
        Assert.False(picture.DrawMoving);
        Assert.Same(map.CityPicture, picture.Target);
        Assert.False(map.MapCamera!.DrawStatic);
        Assert.True(map.MapCamera.DrawMoving);

        var renderers = new List<MeshRenderer>();
        run.Host.Runtime.FindObjectsOfType(renderers, includeInactive: true);
        var ground = Assert.Single(renderers, r => ReferenceEquals(r.Material?.Picture, map.CityPicture));
        Assert.False(ground.IsStatic);
        Assert.True((ground.Layers & map.MapCamera.CullingMask) != 0);
        Assert.Equal(0, ground.Layers & picture.CullingMask);

        var cameras = new List<Camera>();
        run.Host.Runtime.FindObjectsOfType(cameras);
        var chase = Assert.Single(cameras, c => c.Target is null);
        Assert.Equal(0, ground.Layers & chase.CullingMask);

        // From any place inside the walls, the map's square (its view radius each way, turned any way) lies on the picture.
        var o = CityOptions.For(run.Host.Runtime);
        var edge = (o.RoadWidth * 0.5f) + o.SidewalkWidth;
        var (wallsMin, wallsMaxX, wallsMaxZ) = (-edge, (o.BlocksX * o.BlockSize) + edge, (o.BlocksZ * o.BlockSize) + edge);
        var bounds = ground.Mesh!.Bounds;
        var reach = map.ViewRadius * MathF.Sqrt(2f);
        Assert.True(bounds.Min.X <= wallsMin - reach && bounds.Min.Z <= wallsMin - reach, $"Picture from {bounds.Min}.");
        Assert.True(bounds.Max.X >= wallsMaxX + reach && bounds.Max.Z >= wallsMaxZ + reach, $"Picture to {bounds.Max}.");

        // The picture's camera looks straight down on the middle of the picture and sees all of it, sharper than the live map.
        var (min, max) = (bounds.Min, bounds.Max);
        Assert.Equal((min.X + max.X) * 0.5f, picture.Transform.Position.X, 3);
        Assert.Equal((min.Z + max.Z) * 0.5f, picture.Transform.Position.Z, 3);
        Assert.True(Vector3.Dot(picture.Transform.Forward, -Vector3.UnitY) > 0.999f);
        Assert.Equal(max.X - min.X, picture.OrthographicSize * 2f, 2);
        var perMetre = map.CityPicture!.Width / (max.X - min.X);
        Assert.True(perMetre >= MiniMap.TextureSize / (2f * map.ViewRadius), $"{perMetre} pixels a metre.");
    }

    // Far off, the ride's view leaves out what would be a few pixels: wheels, the bike's parts and street
    // furniture. The city, every vehicle's body and every light (windows, car lamps) are drawn as far as the fog
    // reaches: what is left out lies where the fog is complete, so nothing pops out of the haze.
    [Fact]
    public void The_ride_view_draws_bodies_buildings_and_lights_to_the_end_of_the_fog_and_small_parts_only_near()
    {
        var run = MissionRun.PastTheBriefing();
        var cameras = new List<Camera>();
        run.Host.Runtime.FindObjectsOfType(cameras);
        var chase = Assert.Single(cameras, c => c.Target is null);
        var map = run.Host.Get<MiniMap>().MapCamera!;
        var renderers = new List<MeshRenderer>();
        run.Host.Runtime.FindObjectsOfType(renderers, includeInactive: true);
        float Reach(MeshRenderer r) => chase.LayerDistance(r.Layers);
        List<MeshRenderer> Named(Func<string, bool> name)
        {
            var found = renderers.Where(r => name(r.GameObject.Name)).ToList();
            Assert.NotEmpty(found);
            return found;
        }

        var fog = run.Host.Runtime.GetService<RenderSettings>();
        Assert.True(fog.FogEnabled && chase.Fog);
        void ToTheFog(MeshRenderer r)
        {
            Assert.True(float.IsFinite(Reach(r)), $"{r.GameObject.Name} is drawn at any distance");
            Assert.True(fog.FogEnd <= Reach(r), $"{r.GameObject.Name} stops at {Reach(r)} m, before the fog is complete at {fog.FogEnd} m");
        }

        Assert.All(Named(n => n == "Paint"), ToTheFog);
        Assert.All(Named(n => n is "Headlights" or "Taillights"), ToTheFog);
        Assert.All(Named(n => n.Contains("Windows", StringComparison.Ordinal)), ToTheFog);
        Assert.All(Named(n => n.Contains("Surfaces", StringComparison.Ordinal)), ToTheFog);
        Assert.Equal(fog.FogColor, chase.Background);

        Assert.All(Named(n => n.StartsWith("Wheel ", StringComparison.Ordinal)), r => Assert.InRange(Reach(r), 40f, 120f));
        Assert.All(renderers.Where(r => IsUnder(r.GameObject, run.Bike.GameObject)), r => Assert.InRange(Reach(r), 40f, 120f));
        Assert.All(Named(n => n.EndsWith(" Props", StringComparison.Ordinal)), r => Assert.InRange(Reach(r), 120f, 300f));

        // The map looks down on a small square and keeps no limits.
        Assert.All(renderers, r => Assert.Equal(float.PositiveInfinity, map.LayerDistance(r.Layers)));
    }

    private static bool IsUnder(GameObject go, GameObject root)
    {
        for (var at = go; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, root))
            {
                return true;
            }
        }

        return false;
    }
}
