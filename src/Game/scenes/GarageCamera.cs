using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// Frames the garage's turntable for the window's shape: the camera keeps its downward look and moves back and
/// sideways so the glowing ring round the turntable spans the room from the outer edge of one browse button to
/// the outer edge of the other, the buttons flanking the bike on the ring's rim, whether the window is 4:3, 16:10
/// or 16:9: nothing of it is cut by the window's edge or hidden under the feature panel. It frames again whenever the window's size
/// or the buttons' places change.
/// </summary>
public sealed class GarageCamera : Component
{
    /// <summary>The turntable's centre on the floor.</summary>
    public Vector3 Target;

    /// <summary>The radius to keep in view: the floor ring's, the widest part of the turntable.</summary>
    public float Radius = 2.45f;

    /// <summary>How high above the floor, over the turntable's centre, the camera aims.</summary>
    public float LookHeight = 0.7f;

    /// <summary>The camera's looking direction (a slight downward look, straight at the back wall).</summary>
    public Vector3 ViewDirection = Vector3.Normalize(new Vector3(0f, -1.25f, -6.5f));

    /// <summary>The buttons either side of the turntable; the ring stays within their outer edges.</summary>
    public RectTransform? LeftBound;
    public RectTransform? RightBound;

    /// <summary>Space kept between the ring and each button, as a share of the window's width.</summary>
    public float Margin = 0.01f;

    /// <summary>Never nearer than this, so a very wide window does not push the bike up into the title.</summary>
    public float MinDistance = 6.6f;

    [NonSerialized]
    private Vector4 _framedFor;

    protected override void LateUpdate()
    {
        var screen = Runtime.TryGetService<UiSystem>()?.ScreenSize ?? new Vector2(1280f, 720f);
        var (left, right) = Room(screen);
        var key = new Vector4(screen, left, right);
        if (key != _framedFor)
        {
            _framedFor = key;
            Frame(screen, left, right);
        }
    }

    // The free room across the window, in pixels.
    private (float Left, float Right) Room(Vector2 screen)
    {
        var left = LeftBound is { } l ? l.ScreenRect.Left : 0f;
        var right = RightBound is { } r ? r.ScreenRect.Right : screen.X;
        var margin = Margin * screen.X;
        return (left + margin, right - margin);
    }

    private void Frame(Vector2 screen, float leftPx, float rightPx)
    {
        if (GetComponent<Camera>() is not { } camera || screen.X <= 0f || screen.Y <= 0f || rightPx <= leftPx)
        {
            return;
        }

        var tanV = MathF.Tan(MathUtil.ToRadians(camera.FieldOfView) / 2f);
        var tanH = tanV * screen.X / screen.Y;

        // The room's edges as angles off the camera's axis; the ring's outline spans exactly that angle seen from
        // a distance of radius / sin(half the angle), centred between the edges.
        var a1 = MathF.Atan(((2f * leftPx / screen.X) - 1f) * tanH);
        var a2 = MathF.Atan(((2f * rightPx / screen.X) - 1f) * tanH);
        var half = (a2 - a1) / 2f;
        var centre = (a1 + a2) / 2f;

        var distance = MathF.Max(MinDistance, Radius / MathF.Sin(MathF.Max(half, 0.01f)));
        var depth = distance * MathF.Cos(centre);
        var sideways = -depth * MathF.Tan(centre);

        var look = Target + new Vector3(sideways, LookHeight, 0f);
        Transform.Position = look - (ViewDirection * depth);
        Transform.LookAt(look);
    }
}
