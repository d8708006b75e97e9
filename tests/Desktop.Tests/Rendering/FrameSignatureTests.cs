/*
 * Builds a small headless world with a camera, a car and a two-part HUD, then compares
 * FrameSignature.Of before and after stepping it. One test steps without touching anything and
 * expects equal signatures; the other applies one named change and expects a different one. Sign
 * gathers the inputs for both, and xUnit builds a new instance for each case, so a change never
 * carries over into the next.
 */
using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Desktop.Rendering;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;

namespace CityPatrol.Desktop.Tests.Rendering;

/// <summary>
/// A frame is left undrawn when its signature equals the last drawn one's: a change that leaves the signature
/// alone would freeze a stale picture on screen, and a signature that differs every frame would never let a
/// still screen rest.
/// </summary>
public class FrameSignatureTests
{
    private readonly GameRuntime _runtime = new();
    private readonly UiSystem _ui;
    private readonly HeadlessHost _host;
    private readonly Camera _camera;
    private readonly MeshRenderer _car;
    private readonly Text _clock;
    private readonly Image _bar;
    private readonly RenderSettings _settings = new();

    public FrameSignatureTests()
    {
        _ui = new UiSystem(_runtime);
        _runtime.AddSystem(_ui);
        _ui.ScreenSize = new Vector2(1280, 720);
        _host = new HeadlessHost(_runtime);
        _camera = _runtime.CreateObject("Main Camera").AddComponent<Camera>();
        _car = _runtime.CreateObject("Car").AddComponent<MeshRenderer>();
        _car.Mesh = MeshFactory.Box(1, 1, 2);
        _car.Material = new Material(Color.White);
        var canvas = UiBuilder.CreateCanvas(_runtime, "Hud").GameObject;
        _clock = UiBuilder.CreateText(canvas, "Clock", "Time : 143", UiAnchor.TopLeft, new Vector2(200, 40));
        _bar = UiBuilder.CreatePanel(canvas, "Bar", UiAnchor.Top, new Vector2(300, 20), Color.Gray);
        _bar.FillMethod = ImageFillMethod.Horizontal;
        _bar.FillAmount = 0.5f;
        // One step runs before any test signs, so the first signature comes from a world that has
        // already been updated, not from a freshly built one.
        _host.Step();
    }

    /// <summary>
    /// Each name needs a matching case in the switch below. A name without one changes nothing, so
    /// the signatures would stay equal and the test would fail.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "camera moves", "camera turns", "field of view", "car moves", "car colour", "car glows", "car switched off",
        "clock text", "bar fill", "panel colour", "panel moves", "fog", "window size",
    };

    [Fact]
    public void Two_frames_of_a_world_where_nothing_moves_sign_alike()
    {
        var first = Sign();
        _host.Step(3);

        Assert.Equal(first, Sign());
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_that_shows_changes_the_signature(string change)
    {
        var before = Sign();
        var (width, height) = (1280, 720);
        switch (change)
        {
            // The changes are kept small on purpose of precision: the camera turns 0.01 radians,
            // about 0.6 degrees, and the bar goes from 0.5 to 0.49, or 3 units of its 300 width. A
            // signature that rounds too coarsely would miss them.
            case "camera moves": _camera.Transform.Position += new Vector3(0, 0, 0.1f); break;
            case "camera turns": _camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f); break;
            case "field of view": _camera.FieldOfView += 1f; break;
            case "car moves": _car.Transform.Position += new Vector3(0.01f, 0, 0); break;
            case "car colour": _car.Material!.Color = Color.FromHex("#FF0000"); break;
            case "car glows": _car.Material!.Emission = new Color(0.2f, 0.2f, 0.2f); break;
            case "car switched off": _car.Enabled = false; break;
            case "clock text": _clock.Value = "Time : 142"; break;
            case "bar fill": _bar.FillAmount = 0.49f; break;
            case "panel colour": _bar.Color = Color.White; break;
            case "panel moves": RectTransform.Of(_bar.GameObject).AnchoredPosition += new Vector2(1, 0); break;
            case "fog": _settings.FogEnd += 10f; break;
            // Only the arguments to Sign change here; the UI's ScreenSize stays 1280 by 720, so
            // the difference has to come from the width and height themselves.
            case "window size": (width, height) = (1920, 1080); break;
        }

        // The step lets the systems take in the change before signing, as the HUD reaches the
        // signature only through the UI's draw list.
        _host.Step();

        Assert.NotEqual(before, Sign(width, height));
    }

    private int Sign(int width = 1280, int height = 720)
    {
        List<Camera> cameras = [_camera];
        var singles = new List<MeshRenderer>();
        // A disabled car is left out of the list here, so that case tests a missing renderer, not
        // whether the signature reads the Enabled flag.
        if (_car.IsActiveAndEnabled)
        {
            singles.Add(_car);
        }

        return FrameSignature.Of(cameras, singles, _ui.DrawList, null, _settings, width, height, 0);
    }
}
