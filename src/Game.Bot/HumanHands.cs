namespace CityPatrol.Game.Bot;

/// <summary>
/// Turns what the riding bot would like to press into what a person's hands manage: a new decision at most
/// every <see cref="ReactionSeconds"/>; throttle and brake held from one decision to the next; steering as a
/// press of whole tenths of a second (none, 0.1, 0.2 or the whole 0.3 s) on one side, longer for a stronger
/// wish. A press carried on over the next decision stays one press, still a whole number of tenths long.
/// The clumsy hands (<see cref="MakeClumsy"/>) are slower all round: a decision every
/// <see cref="ClumsyDecisionSeconds"/> on what the bot wanted <see cref="ClumsyLagSeconds"/> before, steering in
/// whole <see cref="ClumsyPressStep"/> presses, and the throttle held whenever the brake is not.
/// </summary>
public sealed class HumanHands
{
    /// <summary>Time between decisions: a person's reaction, and a whole number of steering steps.</summary>
    public const float ReactionSeconds = 0.3f;

    /// <summary>The unit of a steering press.</summary>
    public const float PressStep = 0.1f;

    public const float ClumsyDecisionSeconds = 0.5f;

    public const float ClumsyPressStep = 0.25f;

    /// <summary>How late the clumsy hands act: on what was wanted this long before the decision.</summary>
    public const float ClumsyLagSeconds = 0.4f;

    private readonly Queue<(float Time, bool Throttle, bool Brake, float Steer)> _wishes = new(64);
    private float _decisionSeconds = ReactionSeconds;
    private float _pressStep = PressStep;
    private float _lagSeconds;
    private bool _throttleHeld;
    private float _clock;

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

    /// <summary>Seconds between two decisions of these hands.</summary>
    public float DecisionSeconds => _decisionSeconds;

    /// <summary>The unit of these hands' steering presses.</summary>
    public float PressUnit => _pressStep;

    public bool IsClumsy => _throttleHeld;

    /// <summary>Makes these hands the clumsy ones (see the summary); <paramref name="clumsy"/> false makes them a person's again.</summary>
    public void MakeClumsy(bool clumsy)
    {
        _decisionSeconds = clumsy ? ClumsyDecisionSeconds : ReactionSeconds;
        _pressStep = clumsy ? ClumsyPressStep : PressStep;
        _lagSeconds = clumsy ? ClumsyLagSeconds : 0f;
        _throttleHeld = clumsy;
    }

    /// <summary>What the bot would press now; the hands act on it at their next decision (late, for clumsy ones).</summary>
    public void Want(bool throttle, bool brake, float steer)
    {
        steer = Math.Clamp(steer, -1f, 1f);
        if (_lagSeconds <= 0f)
        {
            _wantThrottle = throttle;
            _wantBrake = brake;
            _wantSteer = steer;
            return;
        }

        _wishes.Enqueue((_clock, throttle, brake, steer));
    }

    /// <summary>Lets go of everything and decides afresh on the next step.</summary>
    public void Reset()
    {
        _wishes.Clear();
        _untilDecision = 0f;
        _pressLeft = 0f;
        _pressSide = 0;
        Throttle = false;
        Brake = false;
    }

    /// <summary>Moves the hands on by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        _clock += dt;
        _untilDecision -= dt;
        _pressLeft -= dt;
        if (_untilDecision > 1e-4f)
        {
            return;
        }

        _untilDecision += _decisionSeconds;
        if (_untilDecision < _decisionSeconds * 0.5f)
        {
            _untilDecision = _decisionSeconds;
        }

        if (_lagSeconds > 0f)
        {
            // The latest wish that is at least the lag old; younger ones wait for a later decision.
            while (_wishes.Count > 0 && _wishes.Peek().Time <= _clock - _lagSeconds)
            {
                var (_, throttle, brake, steer) = _wishes.Dequeue();
                _wantThrottle = throttle;
                _wantBrake = brake;
                _wantSteer = steer;
            }
        }

        Brake = _wantBrake && !_wantThrottle;
        Throttle = _throttleHeld ? !Brake : _wantThrottle;
        var stepsPerDecision = (int)MathF.Round(_decisionSeconds / _pressStep);
        var steps = (int)MathF.Round(MathF.Abs(_wantSteer) * stepsPerDecision);
        var side = steps == 0 ? 0 : MathF.Sign(_wantSteer);
        if (steps == 0)
        {
            // Whatever is left of a press started earlier runs out on its own.
            return;
        }

        if (side == _pressSide && _pressLeft > 1e-4f)
        {
            // Carried on: the press grows by whole steps.
            _pressLeft += steps * _pressStep;
        }
        else
        {
            _pressSide = side;
            _pressLeft = steps * _pressStep;
        }
    }
}
