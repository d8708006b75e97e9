/*
 * Checks which camera draws the screen and in what order cameras with a render target are drawn.
 * Each test registers a scene on a headless host, loads it, and gathers its cameras with inactive
 * ones included, so that the selection code has to do the filtering itself.
 */
using CityPatrol.Engine.Desktop.Rendering;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Desktop.Tests.Rendering;

public class CameraSelectionTests
{
    [Fact]
    public void The_screen_camera_is_the_lowest_active_one_without_a_target()
    {
        var host = new HeadlessHost();
        // Low and Tie share depth 1, and the one created first must win. Disabled, Map and
        // Inactive all have lower depths, so each would be picked if its own exclusion failed.
        Camera? low = null, disabled = null;
        host.Runtime.Scenes.Register("Cameras", ctx =>
        {
            Make(ctx.Create("High"), 5f);
            low = Make(ctx.Create("Low"), 1f);
            Make(ctx.Create("Tie"), 1f);
            disabled = Make(ctx.Create("Disabled"), -10f);
            Make(ctx.Create("Map"), -20f).Target = new RenderTarget("map", 64, 64);
            Make(ctx.Create("Inactive"), -30f).GameObject.SetActive(false);
        });
        host.LoadScene("Cameras");
        disabled!.Enabled = false;

        var all = new List<Camera>();
        host.Runtime.FindObjectsOfType(all, includeInactive: true);

        Assert.Same(low, CameraSelection.FindMain(all));
    }

    [Fact]
    public void Texture_cameras_draw_in_depth_order_and_skip_inactive_ones()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("Maps", ctx =>
        {
            Make(ctx.Create("Screen"), 0f);
            Make(ctx.Create("B"), 3f).Target = new RenderTarget("b", 8, 8);
            Make(ctx.Create("A"), -1f).Target = new RenderTarget("a", 8, 8);
            Make(ctx.Create("A2"), -1f).Target = new RenderTarget("a2", 8, 8);
            var off = Make(ctx.Create("Off"), -5f);
            off.Target = new RenderTarget("off", 8, 8);
            off.GameObject.SetActive(false);
        });
        host.LoadScene("Maps");
        var all = new List<Camera>();
        host.Runtime.FindObjectsOfType(all, includeInactive: true);
        // Starts with a leftover entry to show that TextureCameras clears the list before filling
        // it.
        var result = new List<Camera> { all[0] };

        CameraSelection.TextureCameras(all, result);

        // A and A2 share depth -1 and must keep their creation order; Screen is missing because it
        // has no target.
        Assert.Equal(["A", "A2", "B"], result.Select(c => c.Name));
    }

    private static Camera Make(CityPatrol.Engine.Core.GameObject go, float depth)
    {
        var camera = go.AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }
}
