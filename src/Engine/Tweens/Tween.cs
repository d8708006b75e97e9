namespace CityPatrol.Engine.Tweens;

/// <summary>
/// Handle to one running animation: a value tween or a sequence. A tween waits out its delay,
/// starts, plays for <see cref="Duration"/> seconds and completes once; after that, or after
/// <see cref="Kill"/>, it is no longer active and nothing drives it again. Top-level tweens are
/// driven by the <see cref="TweenRunner"/> that made them, in scaled or real time (see
/// <see cref="TweenExtensions.SetUpdate{T}"/>); a tween placed in a <see cref="Sequence"/> is
/// driven by that sequence on its timeline instead.
/// </summary>
/// <remarks>
/// A routine waits for a tween with <c>!tween.IsActive</c> (ends on completion or kill) or
/// <see cref="IsComplete"/> (ends on completion only).
/// </remarks>
public abstract class Tween
{
    // Time on the tween's own timeline, delay included. Double so that many small frame steps add
    // up to the duration instead of falling a hair short of it.
    private double _position;
    private Action? _onComplete;

    private protected Tween(float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be a finite number of seconds, zero or more.");
        }

        Duration = duration;
    }

    /// <summary>Length in seconds after the delay. A sequence's grows as items are added.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds played since the delay ran out, 0..<see cref="Duration"/>.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay { get; private set; }

    /// <summary>True when the tween runs on real time, so it keeps going while the game is paused.</summary>
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once the tween has reached its end (by playing or by <c>Kill(complete: true)</c>).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once the delay is over and the tween has taken its start value.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>The sequence that drives this tween, if it has been placed in one.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>Set while a runner holds the tween in its list.</summary>
    internal bool InRunner { get; set; }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to the end, so the target
    /// takes its end value and the completion callback runs (once); without it the target stays
    /// where it is and the callback never runs. Killing an inactive tween does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            // Past any end: a sequence only settles its length when it starts.
            AdvanceTo(double.PositiveInfinity);
        }

        if (IsActive)
        {
            IsActive = false;
            _onComplete = null;
        }

        OnKilled();
    }

    internal void ApplyDelay(float delay)
    {
        if (!(delay >= 0f) || float.IsInfinity(delay))
        {
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "Delay must be a finite number of seconds, zero or more.");
        }

        ThrowIfStarted();
        Delay = delay;
    }

    internal void SetIgnoreTimeScale(bool ignoreTimeScale) => IgnoreTimeScale = ignoreTimeScale;

    internal void SetOnComplete(Action? callback) => _onComplete = callback;

    /// <summary>Moves the tween on by <paramref name="delta"/> seconds of its own clock.</summary>
    internal void AdvanceBy(float delta)
    {
        // A step of zero still lets a tween with no delay start, so it holds its start value.
        AdvanceTo(delta > 0f ? _position + delta : _position);
    }

    /// <summary>
    /// Moves the tween to <paramref name="position"/> on its timeline (delay included). Time only
    /// runs forwards; an earlier position leaves the tween where it is.
    /// </summary>
    internal void AdvanceTo(double position)
    {
        if (!IsActive)
        {
            return;
        }

        if (position > _position)
        {
            _position = position;
        }

        if (_position < Delay)
        {
            return;
        }

        if (!HasStarted)
        {
            HasStarted = true;
            Begin();
        }

        double elapsed = Math.Min(_position - Delay, Duration);
        Elapsed = (float)elapsed;
        Render(elapsed);

        // A callback inside a sequence may have killed or finished this tween meanwhile.
        if (IsActive && elapsed >= Duration)
        {
            Finish();
        }
    }

    private protected void ThrowIfStarted()
    {
        if (HasStarted)
        {
            throw new InvalidOperationException("The tween has already started; configure it before its first update.");
        }
    }

    /// <summary>Called once when the delay is over, before the first <see cref="Render"/>.</summary>
    private protected abstract void Begin();

    /// <summary>Shows the state at <paramref name="elapsed"/> seconds after the start (0..Duration).</summary>
    private protected abstract void Render(double elapsed);

    /// <summary>Called when the tween is killed, after any jump to the end.</summary>
    private protected virtual void OnKilled()
    {
    }

    private void Finish()
    {
        // State first: the callback may look at this tween, kill it or start new ones.
        IsActive = false;
        IsComplete = true;
        Action? callback = _onComplete;
        _onComplete = null;
        callback?.Invoke();
    }
}
