/*
 * Checks the order in which TransparentDraw.BackToFront sorts transparent draws, using bare
 * renderers that differ in squared distance and queue.
 */
using System.Numerics;
using CityPatrol.Engine.Desktop.Rendering;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Desktop.Tests.Rendering;

public class TransparentDrawTests
{
    [Fact]
    public void Glass_draws_by_queue_then_from_far_to_near()
    {
        var near = Draw(4f, 0);
        var far = Draw(900f, 0);
        var middle = Draw(100f, 0);
        var overlayNear = Draw(1f, 1);
        var overlayFar = Draw(5000f, 1);
        var draws = new[] { near, overlayNear, far, overlayFar, middle };

        // Queue outranks distance: overlayFar at 5000 still comes after near at 4, because its
        // queue is 1.
        draws.AsSpan().Sort(TransparentDraw.BackToFront);

        Assert.Equal([far, middle, near, overlayFar, overlayNear], draws);
    }

    private static TransparentDraw Draw(float distanceSquared, int queue) =>
        new(new MeshRenderer(), Matrix4x4.Identity, distanceSquared, queue);
}
