using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Game.Bikes;

/// <summary>
/// Dark tyre streaks under the rear wheel while the target bike skids (handbrake slides, hard braking), each
/// fading out over <see cref="Lifetime"/> seconds. The marks come from a ring of quads made once, the oldest
/// reused first, so laying them allocates nothing.
/// </summary>
public sealed class SkidMarks : Component
{
    public const int DefaultCapacity = 240;

    [NonSerialized]
    private Mark[] _marks = [];

    [NonSerialized]
    private int _next;

    [NonSerialized]
    private Vector3 _last;

    [NonSerialized]
    private bool _hasLast;

    [NonSerialized]
    private int _visible;

    /// <summary>Whose skids to draw.</summary>
    public BikeController? Target { get; set; }

    /// <summary>Number of marks in the ring; set before the object wakes.</summary>
    public int Capacity { get; set; } = DefaultCapacity;

    /// <summary>Seconds from laying a mark to its disappearance.</summary>
    public float Lifetime { get; set; } = 8f;

    public float Width { get; set; } = 0.17f;

    /// <summary>Travel between two laid marks, metres.</summary>
    public float SegmentLength { get; set; } = 0.3f;

    public float StartAlpha { get; set; } = 0.6f;

    public Color MarkColor { get; set; } = new(0.04f, 0.04f, 0.045f);

    /// <summary>Marks on the ground now.</summary>
    public int VisibleCount => _visible;

    /// <summary>Marks laid since the start (for the HUD's drift score, or tests).</summary>
    public int LaidCount { get; private set; }

    /// <summary>The most opaque mark's alpha, 0 with none showing.</summary>
    public float StrongestAlpha
    {
        get
        {
            var best = 0f;
            foreach (var mark in _marks)
            {
                if (mark.Live)
                {
                    best = MathF.Max(best, mark.Material.Color.A);
                }
            }

            return best;
        }
    }

    /// <summary>Follows the bike's controller, starting a fresh streak.</summary>
    public void Follow(GameObject? bike)
    {
        Target = bike?.GetComponent<BikeController>();
        _hasLast = false;
    }

    /// <summary>Follows bike <paramref name="index"/> of the list, clamped into range.</summary>
    public void FollowEquipped(IReadOnlyList<GameObject> bikes, int index)
    {
        ArgumentNullException.ThrowIfNull(bikes);
        Follow(bikes.Count == 0 ? null : bikes[Math.Clamp(index, 0, bikes.Count - 1)]);
    }

    /// <summary>Wipes every mark (a new mission).</summary>
    public void Clear()
    {
        foreach (var mark in _marks)
        {
            mark.Live = false;
            mark.Renderer.Enabled = false;
        }

        _visible = 0;
        _hasLast = false;
    }

    protected override void Awake()
    {
        var quad = BikeMeshes.For(Runtime).Quad;
        _marks = new Mark[Math.Max(Capacity, 1)];
        for (var i = 0; i < _marks.Length; i++)
        {
            var go = Runtime.CreateObject("SkidMark", GameObject);
            var renderer = go.AddComponent<MeshRenderer>();
            var material = new Material(MarkColor.WithAlpha(0f)) { Transparent = true, Queue = -10 };
            renderer.Mesh = quad;
            renderer.Material = material;
            renderer.Enabled = false;
            _marks[i] = new Mark(renderer, material);
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        Fade(dt);
        Lay();
    }

    private void Fade(float dt)
    {
        var visible = 0;
        foreach (var mark in _marks)
        {
            if (!mark.Live)
            {
                continue;
            }

            mark.Age += dt;
            if (mark.Age >= Lifetime)
            {
                mark.Live = false;
                mark.Renderer.Enabled = false;
                continue;
            }

            // Hold most of the darkness for a while, then fade out smoothly.
            var left = 1f - (mark.Age / Lifetime);
            mark.Material.Color = MarkColor.WithAlpha(StartAlpha * MathF.Min(1f, left * 1.6f));
            visible++;
        }

        _visible = visible;
    }

    private void Lay()
    {
        var bike = Target;
        if (bike is null || !bike.IsActiveAndEnabled || !bike.IsSkidding)
        {
            _hasLast = false;
            return;
        }

        var point = bike.RearContactPoint;
        if (!_hasLast || Vector3.DistanceSquared(point, _last) > 9f)
        {
            // A new streak (or the bike was moved far): start it here.
            _last = point;
            _hasLast = true;
            return;
        }

        var step = point - _last;
        var flat = new Vector3(step.X, 0f, step.Z);
        var length = flat.Length();
        if (length < SegmentLength)
        {
            return;
        }

        var mark = _marks[_next];
        _next = (_next + 1) % _marks.Length;
        var t = mark.Renderer.Transform;
        var yaw = MathF.Atan2(-flat.X, -flat.Z);
        t.LocalScale = new Vector3(Width, 1f, length + 0.04f);
        t.SetPositionAndRotation(((_last + point) * 0.5f) + new Vector3(0f, 0.015f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        mark.Age = 0f;
        mark.Material.Color = MarkColor.WithAlpha(StartAlpha);
        if (!mark.Live)
        {
            mark.Live = true;
            mark.Renderer.Enabled = true;
            _visible++;
        }

        LaidCount++;
        _last = point;
    }

    private sealed class Mark(MeshRenderer renderer, Material material)
    {
        public MeshRenderer Renderer { get; } = renderer;

        public Material Material { get; } = material;

        public float Age { get; set; }

        public bool Live { get; set; }
    }
}
