/*
 * Places the camera once per frame from the current view mode. Setup supplies the layout and cars,
 * and until it has run LateUpdate does nothing. LateUpdate reads the keys first, then sets the
 * projection, then positions the camera, so a key press takes effect in the same frame. Chase
 * keeps a smoothed position between frames, and _chasePlaced tells it whether that position may
 * still be used.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Game.City;

/// <summary>
/// The city scene's camera: an orbit high over the city, a chase view behind one of the traffic cars, or
/// a top-down map view; 1, 2 and 3 switch between them and Tab picks the next car to follow.
/// </summary>
public sealed class CityCameraRig : Component
{
    [NonSerialized]
    private CityLayout? _layout;

    [NonSerialized]
    private IReadOnlyList<TrafficCar> _cars = [];

    private Vector3 _chasePosition;
    /// <summary>
    /// False makes the next chase frame jump straight to its place instead of gliding there from an
    /// outdated position.
    /// </summary>
    private bool _chasePlaced;

    public CityViewMode Mode { get; set; } = CityViewMode.Overview;

    public Camera? Camera { get; private set; }

    /// <summary>Index of the traffic car the street view follows.</summary>
    public int Followed { get; set; }

    internal void Setup(CityLayout layout, IReadOnlyList<TrafficCar> cars)
    {
        _layout = layout;
        _cars = cars;
    }

    protected override void Start() => Camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_layout is null)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Digit1))
        {
            Mode = CityViewMode.Overview;
        }
        else if (Input.GetKeyDown(Key.Digit2))
        {
            Mode = CityViewMode.Street;
            _chasePlaced = false;
        }
        else if (Input.GetKeyDown(Key.Digit3))
        {
            Mode = CityViewMode.Map;
        }

        if (Input.GetKeyDown(Key.Tab) && _cars.Count > 0)
        {
            // Wraps after the last car: with 3 cars, 2 is followed by 0.
            Followed = (Followed + 1) % _cars.Count;
            _chasePlaced = false;
        }

        var centre = _layout.Centre;
        var size = MathF.Max(_layout.BlocksX, _layout.BlocksZ) * _layout.BlockSize;
        if (Camera is not null)
        {
            Camera.Orthographic = Mode == CityViewMode.Map;
            // Half the longer side of the city plus a margin of 20.
            Camera.OrthographicSize = (size * 0.5f) + 20f;
            Camera.Fog = Mode != CityViewMode.Map;
        }

        switch (Mode)
        {
            // Without cars the street view falls through to the orbit below.
            case CityViewMode.Street when _cars.Count > 0:
                // Followed can be set from outside, so it is folded into range here: -1 with 3
                // cars gives car 1.
                Chase(_cars[Math.Abs(Followed) % _cars.Count].Transform);
                break;
            case CityViewMode.Map:
                Transform.Position = centre + new Vector3(0, 300f, 0);
                // Looking straight down, Y cannot serve as the up direction; -Z puts north at the
                // top.
                Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, -Vector3.UnitZ);
                break;
            default:
                {
                    // At 0.05 radians a second a full turn takes about 126 seconds, whatever the
                    // time scale.
                    var angle = 0.9f + ((float)Time.UnscaledTotalTime * 0.05f);
                    var radius = size * 0.75f;
                    Transform.Position = centre + new Vector3(MathF.Cos(angle) * radius, size * 0.42f, MathF.Sin(angle) * radius);
                    Transform.LookAt(centre + new Vector3(0, 8f, 0));
                    break;
                }
        }
    }

    // About where a rider's chase camera sits: behind and above, looking a little ahead.
    private void Chase(Transform target)
    {
        var forward = target.Forward;
        var wanted = target.Position - (forward * 8.5f) + new Vector3(0, 4.2f, 0);
        // Only the position is smoothed; the aim below uses the car's current place.
        _chasePosition = _chasePlaced ? Vector3.Lerp(_chasePosition, wanted, MathUtil.Damp(4f, Time.UnscaledDeltaTime)) : wanted;
        _chasePlaced = true;
        Transform.Position = _chasePosition;
        Transform.LookAt(target.Position + (forward * 6f) + new Vector3(0, 1.4f, 0));
    }
}
