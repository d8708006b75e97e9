using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.Animation;

/// <summary>
/// An animation computed in code, played by the <see cref="Animator"/> on the same object while the animator's
/// boolean <see cref="Parameter"/> is true. It fades in over <see cref="SettleTime"/> and, when the parameter
/// goes false, fades out over the same time until the object is exactly back at its rest pose.
/// </summary>
public abstract class ProceduralAnimation : Component
{
    private string _parameter = "";
    private float _settleTime = 0.2f;

    [NonSerialized]
    private float _weight;

    // Double: an always-on animation may run for hours.
    [NonSerialized]
    private double _time;

    /// <summary>The animator parameter this animation follows; empty means it always plays.</summary>
    public string Parameter
    {
        get => _parameter;
        set => _parameter = value ?? "";
    }

    /// <summary>
    /// Run on real time rather than game time, so it keeps moving while the game is frozen (time scale 0),
    /// as a button on a pause screen does. Off by default: a game-time animation freezes with the game.
    /// </summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Seconds to fade in when the parameter turns on and to settle back to rest when it turns off.</summary>
    public float SettleTime
    {
        get => _settleTime;
        set => _settleTime = value > 0f ? value : 0f;
    }

    /// <summary>How strongly the animation is showing, 0 (at rest) to 1 (fully on).</summary>
    public float Weight => _weight;

    /// <summary>Seconds played since it last left the rest pose, on its own clock.</summary>
    public double PlayTime => _time;

    internal void Advance(float deltaTime, bool playing)
    {
        if (deltaTime <= 0f)
        {
            // Frozen clock: hold the current pose, neither settling nor moving on.
            return;
        }

        var goal = playing ? 1f : 0f;
        _weight = _settleTime <= 0f ? goal : MathUtil.MoveTowards(_weight, goal, deltaTime / _settleTime);
        _time = _weight > 0f ? _time + deltaTime : 0d;
    }

    internal void Contribute(ref AnimationPose pose)
    {
        if (_weight > 0f)
        {
            Evaluate(ref pose, _time, _weight);
        }
    }

    internal void ResetState()
    {
        _weight = 0f;
        _time = 0d;
    }

    /// <summary>Adds this animation's offset at <paramref name="time"/> seconds, scaled by <paramref name="weight"/> (0..1].</summary>
    protected abstract void Evaluate(ref AnimationPose pose, double time, float weight);

    protected override void Start()
    {
        if (GetComponent<Animator>() is null)
        {
            Log.Warning($"{GetType().Name} on '{Name}' has no Animator on its object and will not play.");
        }
    }
}
