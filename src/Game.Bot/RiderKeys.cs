using CityPatrol.Engine.Input;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Bot;

/// <summary>
/// The keys the <see cref="BikeRider"/> holds: throttle, brake and the two steering keys, pressed through the
/// input layer under whatever keys the player has bound. The human-like rider presses them through its
/// <see cref="HumanHands"/>, at a person's pace; otherwise they go down at once.
/// </summary>
internal sealed class RiderKeys
{
    private const float SteerBand = 0.06f;

    private readonly RidingBot _bot;
    private readonly HumanHands _hands = new();

    // The steering the bot would like, -1..1, for the hands of the human-like rider.
    private float _steerWanted;
    private bool _throttle;
    private bool _brake;
    private bool _left;
    private bool _right;

    // The reset key is to go down in the next write of the keys.
    private bool _pressReset;

    public RiderKeys(RidingBot bot) => _bot = bot;

    /// <summary>Whether the throttle is asked for.</summary>
    public bool Throttle => _throttle;

    /// <summary>Presses exactly these keys; <paramref name="steer"/> is the steering they stand for, for the hands.</summary>
    public void Press(bool throttle, bool brake, bool left, bool right, float steer)
    {
        _throttle = throttle;
        _brake = brake;
        _left = left;
        _right = right;
        _steerWanted = steer;
        WriteKeys();
    }

    /// <summary>Throttle and brake as asked, and the steering keys that bring the bars from <paramref name="current"/> to <paramref name="wanted"/>.</summary>
    public void Ride(bool throttle, bool brake, float wanted, float current, float angle)
    {
        _steerWanted = wanted;
        _throttle = throttle;
        _brake = brake;
        SteerKeys(wanted, current, angle);
        WriteKeys();
    }

    /// <summary>The human-like rider's hands press at their own pace.</summary>
    public void StepHands(float dt)
    {
        if (_hands.IsClumsy != _bot.Clumsy)
        {
            _hands.MakeClumsy(_bot.Clumsy);
        }

        _hands.Step(dt);
        WriteHands();
    }

    /// <summary>Puts the reset key down for one frame, with the next write of the keys.</summary>
    public void PressReset() => _pressReset = true;

    /// <summary>Lets go of every key, even those it does not know it holds.</summary>
    public void ReleaseAll()
    {
        _throttle = true;
        Release();
    }

    // The keys are all-or-nothing and the bike smooths them: hold a key while the bars are short of the
    // wanted lock, let go once they pass it, and leave a small band around straight ahead alone.
    private void SteerKeys(float wanted, float current, float angle)
    {
        _left = false;
        _right = false;
        if (MathF.Abs(wanted) < SteerBand && MathF.Abs(angle) < 0.03f)
        {
            return;
        }

        if (wanted > SteerBand)
        {
            _right = current < wanted;
            _left = current > wanted + 0.5f;
        }
        else if (wanted < -SteerBand)
        {
            _left = current > wanted;
            _right = current < wanted - 0.5f;
        }
        else
        {
            _right = current < -0.2f;
            _left = current > 0.2f;
        }
    }

    private void WriteKeys()
    {
        if (_bot.HumanLike && _bot.Phase is not (RidingBotPhase.Finished or RidingBotPhase.Waiting or RidingBotPhase.Briefing or RidingBotPhase.Consent or RidingBotPhase.Advert))
        {
            // The hands press at their own pace; see StepHands.
            _hands.Want(_throttle, _brake, _steerWanted);
            return;
        }

        _hands.Reset();
        PressBound(_throttle, _brake, _left, _right);
    }

    private void WriteHands() => PressBound(_hands.Throttle, _hands.Brake, _hands.Left, _hands.Right);

    // The keys the player has bound now, as a person would press them after changing the controls.
    private void PressBound(bool throttle, bool brake, bool left, bool right)
    {
        var input = _bot.Input;
        input.SetKey(BoundKey(GameActions.Throttle, Key.W), throttle);
        input.SetKey(BoundKey(GameActions.Brake, Key.S), brake);
        input.SetKey(BoundKey(GameActions.SteerLeft, Key.A), left);
        input.SetKey(BoundKey(GameActions.SteerRight, Key.D), right);
        input.SetKey(BoundKey(GameActions.Handbrake, Key.Space), false);

        // The reset key goes down for one frame and comes up with the next write.
        input.SetKey(BoundKey(GameActions.Reset, Key.R), _pressReset);
        _pressReset = false;
    }

    private Key BoundKey(string action, Key fallback)
    {
        var bindings = _bot.Input.Bindings;
        var key = bindings.GetKey(action, 0);
        if (key == Key.None)
        {
            key = bindings.GetKey(action, 1);
        }

        return key == Key.None ? fallback : key;
    }

    /// <summary>Lets go of the keys it holds.</summary>
    public void Release()
    {
        if (_bot.HumanLike && (_hands.Throttle || _hands.Brake || _hands.Left || _hands.Right))
        {
            _hands.Reset();
            WriteHands();
        }

        if (!_throttle && !_brake && !_left && !_right)
        {
            return;
        }

        _throttle = false;
        _brake = false;
        _left = false;
        _right = false;
        WriteKeys();
    }
}
