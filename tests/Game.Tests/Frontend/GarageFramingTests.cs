using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Scenes;

namespace CityPatrol.Game.Tests.Frontend;

/// <summary>
/// The garage's turntable and every bike on it, turned any way, seen whole in windows of every common shape:
/// nothing cut by the window's edge, under the title, the feature panel or the browse buttons, and the turntable
/// not shrunk to a speck either.
/// </summary>
public sealed class GarageFramingTests : IDisposable
{
    private const int Turns = 16;

    public void Dispose()
    {
        GameConstants.ResetProcessState();
        Game.Ads.AdsSetup.ResetForTests();
    }

    [Theory]
    [InlineData(1024f, 768f)]
    [InlineData(1280f, 720f)]
    [InlineData(1920f, 1080f)]
    [InlineData(1280f, 800f)]
    [InlineData(1920f, 1200f)]
    [InlineData(1366f, 768f)]
    public void The_turntable_and_every_bike_are_whole_and_clear_of_the_interface(float width, float height)
    {
        var rig = GarageRig.Open();
        var screen = new Vector2(width, height);
        rig.Host.Runtime.TryGetService<UiSystem>()!.ScreenSize = screen;
        rig.Host.Step();
        rig.Host.Step();
        var camera = rig.Host.Get<GarageCamera>().GetComponent<Camera>()!;
        UiRect Rect(string name) => RectTransform.Of(rig.Host.FindRequired(name)).ScreenRect;
        var previous = Rect("Previous");
        var next = Rect("Next");
        var title = Rect("GarageScreen/Title");
        var covers = new (string Name, UiRect Rect)[] { ("feature panel", Rect("Features0")), ("price", Rect("PriceTag")), ("title", title) };

        Vector2 Project(Vector3 world)
        {
            Assert.True(ScreenProjection.TryProject(camera, world, screen, out var px), $"{world} is behind the camera");
            return px;
        }

        // The floor ring, the widest part of the turntable, between the buttons' outer edges and on the window.
        var ring = Enumerable.Range(0, 64)
            .Select(i => i * MathF.Tau / 64f)
            .Select(a => Project(GarageScene.PlatformPosition + new Vector3(MathF.Sin(a) * 2.45f, 0.02f, MathF.Cos(a) * 2.45f)))
            .ToList();
        foreach (var px in ring)
        {
            Assert.True(px.X >= previous.Left && px.X <= next.Right && px.Y >= 0f && px.Y <= height, $"At {width}x{height} the ring reaches {px}, outside {previous.Left}..{next.Right} or off the window.");
            foreach (var (name, rect) in covers)
            {
                Assert.False(rect.Contains(px), $"At {width}x{height} the ring at {px} is under the {name}.");
            }
        }

        var span = ring.Max(p => p.X) - ring.Min(p => p.X);
        Assert.True(span >= 0.85f * (next.Right - previous.Left), $"At {width}x{height} the ring spans {span} px of the {next.Right - previous.Left} px between the buttons.");

        // Each bike's box, turned with the turntable in sixteen steps, stays clear of the window's edges and the interface.
        for (var bike = 0; bike < 8; bike++)
        {
            var corners = Corners(rig.Model(bike));
            Assert.NotEmpty(corners);
            for (var turn = 0; turn < Turns; turn++)
            {
                var spin = Matrix4x4.CreateRotationY(turn * MathF.Tau / Turns);
                foreach (var corner in corners)
                {
                    var px = Project(GarageScene.PlatformPosition + Vector3.Transform(corner - GarageScene.PlatformPosition, spin));
                    Assert.True(px.X >= 0f && px.X <= width && px.Y >= title.Bottom && px.Y <= height, $"At {width}x{height} bike {bike} reaches {px}, off the window or above the title's foot.");
                    foreach (var (name, rect) in covers.Append(("< button", previous)).Append(("> button", next)))
                    {
                        Assert.False(rect.Contains(px), $"At {width}x{height} bike {bike} at {px} is under the {name}.");
                    }
                }
            }
        }
    }

    // The corners of every mesh of a model, in the world, whether the model is on show or not.
    private static List<Vector3> Corners(GameObject model)
    {
        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers, includeInactive: true);
        var corners = new List<Vector3>();
        foreach (var renderer in renderers)
        {
            if (renderer.Mesh is not { } mesh)
            {
                continue;
            }

            var (min, max) = (mesh.Bounds.Min, mesh.Bounds.Max);
            for (var i = 0; i < 8; i++)
            {
                var local = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                corners.Add(renderer.Transform.TransformPoint(local));
            }
        }

        return corners;
    }
}
