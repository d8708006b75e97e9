using System.Numerics;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Engine.Tests.Rendering;

public class CameraLayerDistanceTests
{
    private const int Ground = 1, Props = 2, Details = 4, Glass = 8;

    private static Camera Limited()
    {
        var camera = new Camera();
        camera.SetLayerDistance(Props, 150f);
        camera.SetLayerDistance(Details | Glass, 80f);
        return camera;
    }

    [Theory]
    [InlineData(Ground, float.PositiveInfinity)]
    [InlineData(Props, 150f)]
    [InlineData(Details, 80f)]
    [InlineData(Glass, 80f)]
    // Something on several layers reaches as far as its furthest one, and has no limit when one of them has none.
    [InlineData(Props | Details, 150f)]
    [InlineData(Ground | Details, float.PositiveInfinity)]
    // A renderer on no layer is nobody's to cull by distance; the culling mask keeps it off anyway.
    [InlineData(0, float.PositiveInfinity)]
    public void A_layer_reaches_as_far_as_it_was_set(int layers, float expected)
    {
        Assert.Equal(expected, Limited().LayerDistance(layers));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void Zero_negative_or_no_number_lifts_the_limit(float distance)
    {
        var camera = Limited();
        camera.SetLayerDistance(Details, distance);

        Assert.Equal(float.PositiveInfinity, camera.LayerDistance(Details));
        Assert.Equal(80f, camera.LayerDistance(Glass));
        Assert.Equal(150f, camera.LayerDistance(Props));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(5f, 0f, 0f, 16f)]
    [InlineData(4f, 5f, -7f, 9f + 4f + 36f)]
    public void A_box_is_as_far_as_its_nearest_point(float x, float y, float z, float expectedSquared)
    {
        var box = new BoundingBox(new Vector3(-1f, -1f, -1f), new Vector3(1f, 3f, 2f));
        Assert.Equal(expectedSquared, box.DistanceSquaredTo(new Vector3(x, y, z)), 4);
    }
}
