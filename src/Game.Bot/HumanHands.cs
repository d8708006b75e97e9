namespace CityPatrol.Game.Bot;

/// <summary>
/// Turns what the riding bot would like to press into what a person's hands manage: a new decision at most
/// every <see cref="ReactionSeconds"/>; throttle and brake held from one decision to the next; steering as a
/// press of whole tenths of a second (none, 0.1, 0.2 or the whole 0.3 s) on one side, longer for a stronger
/// wish. A press carried on over the next decision stays one press, still a whole number of tenths long.
/// </summary>
public sealed class HumanHands
{
    /// <summary>Time between decisions: a person's reaction, and a whole number of steering steps.</summary>
    public const float ReactionSeconds = 0.3f;

    /// <summary>The unit of a steering press.</summary>
    public const float PressStep = 0.1f;

    private const int StepsPerDecision = 3;

    private float _untilDecision;
    private float _pressLeft;
    private int _pressSide;
    private bool _wantThrottle;
    private bool _wantBrake;
    private float _wantSteer;

    public bool Throttle { get; private set; }

    public bool Brake { get; private set; }

    public bool Left => _pressSide < 0 && _pressLeft > 1e-4f;

    public bool Right => _pressSide > 0 && _pressLeft > 1e-4f;

    /// <summary>What the bot would press now; the hands act on it at their next decision.</summary>
    public void Want(bool throttle, bool brake, float steer)
    {
        _wantThrottle = throttle;
        _wantBrake = brake;
        _wantSteer = Math.Clamp(steer, -1f, 1f);
    }

    /// <summary>Lets go of everything and decides afresh on the next step.</summary>
    public void Reset()
    {
        _untilDecision = 0f;
        _pressLeft = 0f;
        _pressSide = 0;
        Throttle = false;
        Brake = false;
    }

    /// <summary>Moves the hands on by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        _untilDecision -= dt;
        _pressLeft -= dt;
        if (_untilDecision > 1e-4f)
        {
            return;
        }

        _untilDecision += ReactionSeconds;
        if (_untilDecision < ReactionSeconds * 0.5f)
        {
            _untilDecision = ReactionSeconds;
        }

        Throttle = _wantThrottle;
        Brake = _wantBrake && !_wantThrottle;
        var steps = (int)MathF.Round(MathF.Abs(_wantSteer) * StepsPerDecision);
        var side = steps == 0 ? 0 : MathF.Sign(_wantSteer);
        if (steps == 0)
        {
            // Whatever is left of a press started earlier runs out on its own.
            return;
        }

        if (side == _pressSide && _pressLeft > 1e-4f)
        {
            // Carried on: the press grows by whole steps.
            _pressLeft += steps * PressStep;
        }
        else
        {
            _pressSide = side;
            _pressLeft = steps * PressStep;
        }
    }
}
