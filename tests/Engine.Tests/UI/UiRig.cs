using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Tests.UI;

/// <summary>A runtime with the interface layer registered the way the game does it, and a headless host on it.</summary>
internal sealed class UiRig
{
    public UiRig(ITextMeasurer? measurer = null, Vector2? screenSize = null)
    {
        Runtime = new GameRuntime();
        Ui = new UiSystem(Runtime, measurer);
        Runtime.AddSystem(Ui);
        Runtime.SetService<IPointerTargets>(Ui);
        if (screenSize is { } size)
        {
            Ui.ScreenSize = size;
        }

        Host = new HeadlessHost(Runtime);
    }

    public GameRuntime Runtime { get; }

    public UiSystem Ui { get; }

    public HeadlessHost Host { get; }

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0) => UiBuilder.CreateCanvas(Runtime, name, sortOrder);

    /// <summary>A panel placed by pixel centre and size on a 1280x720 canvas (one unit a pixel).</summary>
    public static Image Panel(GameObject parent, string name, float centreX, float centreY, float width, float height)
    {
        // Offsets are from the parent's centre, y up; the arguments are screen pixels, y down.
        var parentRect = RectTransform.Of(parent).ScreenRect;
        var offset = new Vector2(centreX - parentRect.Center.X, parentRect.Center.Y - centreY);
        return UiBuilder.CreatePanel(parent, name, UiAnchor.Center, new Vector2(width, height), Color.Gray, offset);
    }

    public void Frame(int frames = 1) => Host.Step(frames);
}
