/*
 * Checks that frustum culling keeps boxes that can be seen and drops those that cannot, for
 * perspective and orthographic cameras. Fixed cases pin down the planes, the rotation and the
 * orthographic size. A seeded random test then compares Intersects with an independent answer,
 * found by transforming box corners to clip space with the same view's matrix.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Desktop.Rendering;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Desktop.Tests.Rendering;

public class FrustumTests
{
    // Camera at the origin looking along -Z (the engine's forward), 60 degrees, 16:9, 0.3..100.
    private static readonly CameraView Forward = CameraView.Of(Vector3.Zero, Quaternion.Identity, 60f, false, 0f, 0.3f, 100f, 16f / 9f);

    /// <summary>
    /// At depth 10 the half height is 10 * tan(30°) = 5.8 and the half width 5.8 * 16 / 9 = 10.3. A
    /// unit box centred at x = 10 starts at 9.5 and is partly seen, while one at y = 10 is wholly
    /// above the view.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -10, true)]
    [InlineData(0, 0, 10, false)]              // behind
    [InlineData(0, 0, -150, false)]            // past the far plane
    [InlineData(0, 0, -99.8, true)]            // reaches over the far plane
    [InlineData(50, 0, -10, false)]            // right of the view
    [InlineData(-50, 0, -10, false)]
    [InlineData(0, 30, -10, false)]            // above
    [InlineData(0, -30, -10, false)]
    [InlineData(10, 0, -10, true)]             // 16:9: as far to the side is still on screen...
    [InlineData(0, 10, -10, false)]            // ...as far up is not
    [InlineData(0, 0, 0, true)]                // around the camera, crossing the near plane
    public void Boxes_are_kept_only_when_they_can_be_seen(float x, float y, float z, bool visible)
    {
        var box = new BoundingBox(new Vector3(x, y, z) - new Vector3(0.5f), new Vector3(x, y, z) + new Vector3(0.5f));

        Assert.Equal(visible, Forward.Frustum.Intersects(box));
    }

    [Fact]
    public void The_view_follows_the_camera_rotation()
    {
        // Looking straight down, world up is parallel to the view direction and cannot serve as
        // the up vector, so -Z is used. From height 50, the box at 0 lies ahead and the one at 100
        // behind.
        var down = CameraView.Of(new Vector3(0, 50, 0), MathUtil.LookRotation(-Vector3.UnitY, -Vector3.UnitZ), 60f, false, 0f, 0.3f, 100f, 1f);
        var below = new BoundingBox(new Vector3(-1, -1, -1), new Vector3(1, 1, 1));
        var above = new BoundingBox(new Vector3(-1, 99, -1), new Vector3(1, 101, 1));

        Assert.True(down.Frustum.Intersects(below));
        Assert.False(down.Frustum.Intersects(above));
    }

    [Theory]
    [InlineData(25, true)]
    [InlineData(-25, true)]
    [InlineData(35, false)]
    public void An_orthographic_view_is_a_box_of_twice_its_size(float x, bool visible)
    {
        // Size 30 is the half height, and at aspect 1 also the half width. The box at 35 starts at
        // 34.5 and is outside; the one at 25 is inside.
        var top = CameraView.Of(new Vector3(0, 100, 0), MathUtil.LookRotation(-Vector3.UnitY, -Vector3.UnitZ), 60f, true, 30f, 1f, 200f, 1f);
        var box = new BoundingBox(new Vector3(x - 0.5f, -0.5f, -0.5f), new Vector3(x + 0.5f, 0.5f, 0.5f));

        Assert.Equal(visible, top.Frustum.Intersects(box));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Culling_never_drops_a_box_with_a_point_on_screen_and_drops_boxes_outside_one_plane(int seed)
    {
        // A fixed seed repeats the same views and boxes, so a failure can be reproduced.
        var random = new Random(seed);
        for (var n = 0; n < 300; n++)
        {
            var rotation = Quaternion.Normalize(new Quaternion(Next(random, 1), Next(random, 1), Next(random, 1), Next(random, 1)));
            var position = new Vector3(Next(random, 20), Next(random, 20), Next(random, 20));
            var ortho = random.Next(4) == 0;
            var view = CameraView.Of(position, rotation, 30f + (random.NextSingle() * 80f), ortho, 10f, 0.3f, 80f, 0.5f + (random.NextSingle() * 2f));
            for (var b = 0; b < 40; b++)
            {
                // Offsets reach 90 on each axis while the far plane is at 80, so boxes fall
                // inside, outside and across the view.
                var centre = position + new Vector3(Next(random, 90), Next(random, 90), Next(random, 90));
                var half = new Vector3(random.NextSingle() * 6f, random.NextSingle() * 6f, random.NextSingle() * 6f);
                var box = new BoundingBox(centre - half, centre + half);
                var corners = Corners(box);
                // Eight corners and the centre. The centre catches a box so large or so close that
                // all its corners are off screen.
                var clip = new Vector4[9];
                for (var i = 0; i < 8; i++)
                {
                    clip[i] = Vector4.Transform(new Vector4(corners[i], 1f), view.ViewProjection);
                }

                clip[8] = Vector4.Transform(new Vector4(centre, 1f), view.ViewProjection);
                var kept = view.Frustum.Intersects(box);
                if (clip.Any(Inside))
                {
                    Assert.True(kept, $"box {box} has a point on screen but was culled");
                }

                // Only clear cases are asserted. A box near a frustum edge can be off screen
                // without lying wholly outside any one plane, and a plane-by-plane test may keep
                // it, so such boxes are left unchecked. The centre is not passed on, since a box
                // is outside a plane exactly when its eight corners are.
                if (AllOutsideOnePlane(clip.AsSpan(0, 8)))
                {
                    Assert.False(kept, $"box {box} lies wholly outside one plane but was kept");
                }
            }
        }
    }

    /// <summary>
    /// Gives a value from -range up to, but not including, range.
    /// </summary>
    private static float Next(Random random, float range) => ((random.NextSingle() * 2f) - 1f) * range;

    /// <summary>
    /// Clip space here has depth from 0 to W, not -W to W. W must be positive, which rules out
    /// points behind a perspective camera.
    /// </summary>
    private static bool Inside(Vector4 c) =>
        c.W > 0 && MathF.Abs(c.X) <= c.W && MathF.Abs(c.Y) <= c.W && c.Z >= 0 && c.Z <= c.W;

    private static bool AllOutsideOnePlane(ReadOnlySpan<Vector4> clip)
    {
        // Each function is positive on the inner side of its plane: with W = 10 and X = -12 the
        // first gives -2, outside on the left. They are linear in position, so they also hold for
        // corners behind the camera.
        Func<Vector4, float>[] planes = [c => c.W + c.X, c => c.W - c.X, c => c.W + c.Y, c => c.W - c.Y, c => c.Z, c => c.W - c.Z];
        foreach (var plane in planes)
        {
            var all = true;
            foreach (var c in clip)
            {
                // A margin, so float rounding at the plane does not decide the test.
                all &= plane(c) < -1e-3f * MathF.Max(1f, MathF.Abs(c.W));
            }

            if (all)
            {
                return true;
            }
        }

        return false;
    }

    private static Vector3[] Corners(BoundingBox b) =>
    [
        new(b.Min.X, b.Min.Y, b.Min.Z), new(b.Max.X, b.Min.Y, b.Min.Z), new(b.Min.X, b.Max.Y, b.Min.Z), new(b.Max.X, b.Max.Y, b.Min.Z),
        new(b.Min.X, b.Min.Y, b.Max.Z), new(b.Max.X, b.Min.Y, b.Max.Z), new(b.Min.X, b.Max.Y, b.Max.Z), new(b.Max.X, b.Max.Y, b.Max.Z),
    ];
}
