namespace CityPatrol.Engine.Tweens;

/// <summary>A point on a sequence's timeline: zero length, its callback runs when it is reached.</summary>
internal sealed class CallbackTween : Tween
{
    private Action? _callback;

    public CallbackTween(Action callback)
        : base(0f)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _callback = callback;
    }

    private protected override void Begin()
    {
    }

    private protected override void Render(double elapsed)
    {
        // Cleared first so a callback that reaches this point again (killing its sequence with
        // complete: true) does not run twice.
        Action? callback = _callback;
        _callback = null;
        callback?.Invoke();
    }
}
