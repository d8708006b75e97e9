using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Scenes;

namespace CityPatrol.App.TestScenes;

/// <summary>
/// The showcase street and its banner and bar (<see cref="ShowcaseScene"/>) with one of everything else the
/// window draws on top: see-through glass, a glowing lamp, a textured sign, an unlit marker, a top-down camera
/// drawing into a texture, a second camera's picture shown in a round image, and an interface with a pie, a
/// button with a shine and wrapped text. The window test checks its pixels at the places the constants below
/// put things (a 1280x720 window, so one reference unit is one pixel).
/// </summary>
public static class WindowTestScene
{
    public const string Name = "WindowTest";

    // Top-right corner: a blue pie three quarters full (clockwise from 12 o'clock, the top-left quarter empty).
    public static readonly Vector2 PieOffset = new(-24, -24);
    public static readonly Vector2 PieSize = new(96, 96);
    public static readonly Color PieColor = Color.FromHex("#1565C0");
    public const float PieFill = 0.75f;

    // Bottom-right corner: an orange button with a white shine standing still across its middle.
    public static readonly Vector2 ButtonOffset = new(-24, 24);
    public static readonly Vector2 ButtonSize = new(220, 64);
    public static readonly Color ButtonColor = Color.FromHex("#EF6C00");
    public const float ShineWidth = 30f;

    // Left edge, mid height: a round image of the probe camera's picture over a yellow backing square. The
    // probe looks straight along -Z, far beyond the city, at a magenta box in the upper half of its view.
    public static readonly Vector2 ProbeOffset = new(24, 0);
    public static readonly Vector2 ProbeSize = new(160, 160);
    public static readonly Color ProbeBackingColor = Color.FromHex("#FFD600");
    public static readonly Color ProbeSkyColor = Color.FromHex("#004D40");
    public static readonly Color ProbeBoxColor = Color.FromHex("#FF00FF");
    public const float ProbeViewSize = 10f;
    public const float ProbeBoxHeight = 4f;
    public const float ProbeBoxSize = 6f;
    private static readonly Vector3 ProbeCameraPosition = new(0f, 0f, -1980f);

    // The probe draws its far layer only within 40 m: the box 20 m ahead shows, the two 60 m ahead (one merged
    // static, one single) do not, so the lower half stays clear.
    public const int ProbeFarLayer = 8;
    public const float ProbeFarDistance = 40f;
    public const float ProbeFarBoxesAside = 3.5f;

    // A patch beside the probe's box shows the off camera's picture of a still wall (the moving wall in front is
    // left out of it).
    public static readonly Color PictureStillColor = Color.FromHex("#2962FF");
    public static readonly Color PictureMovingColor = Color.FromHex("#FF3D00");
    public const float PicturePatchAside = 6.5f;
    private static readonly Vector3 PictureCameraPosition = new(0f, 0f, -2600f);

    /// <summary>Where the box's centre shows in the round image, in image units (0..1, y down).</summary>
    public static Vector2 ProbeBoxAt => new(0.5f, 0.5f - (ProbeBoxHeight / (2f * ProbeViewSize)));

    public static void Build(SceneContext ctx)
    {
        ShowcaseScene.Build(ctx);
        BuildWorldExtras(ctx);
        var probe = BuildProbe(ctx);
        BuildInterface(ctx.Runtime, probe);
    }

    private static void BuildWorldExtras(SceneContext ctx)
    {
        var glass = ctx.Create("Glass").AddComponent<MeshRenderer>();
        glass.Mesh = MeshFactory.Box(0.5f, 5, 9);
        glass.Material = new Material(new Color(0.6f, 0.85f, 1f, 0.35f)) { Transparent = true };
        glass.Transform.LocalPosition = new Vector3(30, 2.5f, 0);

        var lamp = ctx.Create("Lamp").AddComponent<MeshRenderer>();
        lamp.Mesh = MeshFactory.Sphere(1.2f);
        lamp.Material = new Material(Color.FromHex("#FFE082")) { Emission = new Color(0.9f, 0.75f, 0.3f) };
        lamp.Transform.LocalPosition = new Vector3(18, 5, -4);

        var sign = ctx.Create("Sign").AddComponent<MeshRenderer>();
        sign.Mesh = MeshFactory.Quad(8, 8);
        sign.Material = new Material(Color.White) { Texture = Checker("Checker", 64, 8) };
        sign.Transform.LocalPosition = new Vector3(-6, 5, -6);
        // Turned to face +X, where the orbiting camera starts.
        sign.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        // A static block switched off once the scene is drawing: only its cell of merged geometry is merged again.
        var block = ctx.Create("Vanishing Block");
        block.IsStatic = true;
        var blockRenderer = block.AddComponent<MeshRenderer>();
        blockRenderer.Mesh = MeshFactory.Box(2, 2, 2);
        blockRenderer.Material = new Material(Color.FromHex("#FF1744"));
        blockRenderer.IsStatic = true;
        block.Transform.LocalPosition = new Vector3(-20, 1, 20);
        ctx.Create("Block Switch").AddComponent<SwitchOffLater>().Target = blockRenderer;

        var marker = ctx.Create("Marker").AddComponent<MeshRenderer>();
        marker.Mesh = MeshFactory.Cylinder(0.8f, 3f);
        marker.Material = new Material(Color.FromHex("#00E5FF")) { Unlit = true };
        marker.Transform.LocalPosition = new Vector3(6, 1.5f, -6);

        // A top-down map camera drawing into a texture before the screen is drawn.
        var mapCamera = ctx.Create("Map Camera");
        var camera = mapCamera.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 60f;
        camera.Target = new RenderTarget("MiniMap", 256, 256);
        camera.Background = Color.FromHex("#101820");
        camera.Fog = false;
        mapCamera.Transform.Position = new Vector3(0, 150, 0);
        mapCamera.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, -Vector3.UnitZ);

        // A camera with a texture that is off, as a mission's map is until the ride starts, drawing only what is
        // static: its picture, drawn once ahead, is the static wall behind the moving one in front of it. A patch in
        // the probe's view shows that picture.
        var spare = ctx.Create("Spare Camera");
        var spareCamera = spare.AddComponent<Camera>();
        spareCamera.Target = new RenderTarget("Spare", 64, 64);
        spareCamera.Orthographic = true;
        spareCamera.OrthographicSize = 5f;
        spareCamera.Fog = false;
        spareCamera.DrawMoving = false;
        spareCamera.Enabled = false;
        spare.Transform.Position = PictureCameraPosition;
        foreach (var (name, isStatic, colour, ahead) in (ReadOnlySpan<(string, bool, Color, float)>)[("Still Wall", true, PictureStillColor, 30f), ("Moving Wall", false, PictureMovingColor, 10f)])
        {
            var wall = ctx.Create(name);
            wall.IsStatic = isStatic;
            var wallRenderer = wall.AddComponent<MeshRenderer>();
            wallRenderer.Mesh = MeshFactory.Box(40f, 40f, 1f);
            wallRenderer.Material = new Material(colour) { Unlit = true };
            wallRenderer.IsStatic = isStatic;
            wall.Transform.LocalPosition = PictureCameraPosition - new Vector3(0f, 0f, ahead);
        }

        var patch = ctx.Create("Picture Patch").AddComponent<MeshRenderer>();
        patch.Mesh = MeshFactory.Quad(3f, 3f);
        patch.Material = new Material(Color.White) { Unlit = true, Picture = spareCamera.Target };
        patch.Transform.LocalPosition = ProbeCameraPosition + new Vector3(-PicturePatchAside, ProbeBoxHeight, -20f);
    }

    /// <summary>The probe camera and its box; the round image that shows it is built with the interface.</summary>
    private static RenderTarget BuildProbe(SceneContext ctx)
    {
        // Unlit and without fog, so the picture holds the exact colours.
        var box = ctx.Create("Probe Box").AddComponent<MeshRenderer>();
        box.Mesh = MeshFactory.Box(ProbeBoxSize, ProbeBoxSize, 1f);
        box.Material = new Material(ProbeBoxColor) { Unlit = true };
        box.Layers = ProbeFarLayer;
        box.Transform.LocalPosition = ProbeCameraPosition + new Vector3(0f, ProbeBoxHeight, -20f);

        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var far = ctx.Create(side < 0f ? "Far Static Box" : "Far Box");
            far.IsStatic = side < 0f;
            var farRenderer = far.AddComponent<MeshRenderer>();
            farRenderer.Mesh = MeshFactory.Box(3f, ProbeBoxSize, 1f);
            farRenderer.Material = new Material(ProbeBoxColor) { Unlit = true };
            farRenderer.IsStatic = side < 0f;
            farRenderer.Layers = ProbeFarLayer;
            far.Transform.LocalPosition = ProbeCameraPosition + new Vector3(side * ProbeFarBoxesAside, -ProbeBoxHeight, -60f);
        }

        var probe = ctx.Create("Probe Camera");
        var camera = probe.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = ProbeViewSize;
        camera.Target = new RenderTarget("Probe", 128, 128);
        camera.Background = ProbeSkyColor;
        camera.Fog = false;
        camera.SetLayerDistance(ProbeFarLayer, ProbeFarDistance);
        probe.Transform.Position = ProbeCameraPosition;
        return camera.Target;
    }

    private static void BuildInterface(GameRuntime runtime, RenderTarget probe)
    {
        var canvas = UiBuilder.CreateCanvas(runtime, "Test HUD").GameObject;

        var backing = UiBuilder.CreatePanel(canvas, "Probe Backing", UiAnchor.Left, ProbeSize, ProbeBackingColor, ProbeOffset);
        var view = UiBuilder.CreatePanel(backing.GameObject, "Probe View", UiAnchor.Stretch, Vector2.Zero, Color.White, default, Sprite.FromRenderTarget(probe));
        view.Circular = true;

        var pie = UiBuilder.CreatePanel(canvas, "Pie", UiAnchor.TopRight, PieSize, PieColor, PieOffset);
        pie.FillMethod = ImageFillMethod.Radial360;
        pie.FillAmount = PieFill;

        var button = UiBuilder.CreateButton(canvas, "Start", "START", UiAnchor.BottomRight, ButtonSize, ButtonOffset,
            color: ButtonColor, fontSize: 28f);
        var shine = button.GameObject.AddComponent<UiShine>();
        shine.Location = 0.5f;
        shine.Width = ShineWidth;
        shine.Angle = 0f;
        shine.Color = Color.White.WithAlpha(0.5f);

        var caption = UiBuilder.CreateText(canvas, "Caption",
            "Every panel, bar, pie, button and line of this text is drawn exactly where the layout puts it.",
            UiAnchor.Top, new Vector2(520, 80), 22f, Color.White, offset: new Vector2(0, -130));
        caption.Wrap = true;
    }

    private static Texture Checker(string name, int size, int cells)
    {
        var pixels = new byte[size * size * 4];
        var cell = size / cells;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var light = ((x / cell) + (y / cell)) % 2 == 0;
                var at = ((y * size) + x) * 4;
                pixels[at] = light ? (byte)240 : (byte)30;
                pixels[at + 1] = light ? (byte)240 : (byte)60;
                pixels[at + 2] = light ? (byte)240 : (byte)160;
                pixels[at + 3] = 255;
            }
        }

        return Texture.FromPixels(name, size, size, pixels);
    }

    /// <summary>Switches a renderer off in the scene's third frame, once the merged geometry has been drawn.</summary>
    private sealed class SwitchOffLater : Component
    {
        private int _frames;

        public MeshRenderer? Target { get; set; }

        protected override void Update()
        {
            if (Target is { Enabled: true } && ++_frames >= 3)
            {
                Target.Enabled = false;
            }
        }
    }
}
