namespace CityPatrol.Engine.Tweens;

/// <summary>
/// Animates one value through a getter and a setter, from a start value to an end value along an
/// ease curve. The start is read through the getter when the tween starts (after its delay)
/// unless <see cref="From()"/> or <see cref="From(T)"/> fixed it earlier.
/// </summary>
/// <remarks>
/// New value types plug in by deriving and supplying <see cref="Lerp"/>; pass the instance to
/// <see cref="TweenRunner.Play{T}"/> or place it in a sequence.
/// </remarks>
public abstract class ValueTween<T> : Tween
    where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private T _start;
    private T _end;
    private bool _hasStart;

    protected ValueTween(Func<T> getter, Action<T> setter, T end, float duration)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _end = end;
    }

    /// <summary>The curve the value follows; <see cref="Ease.OutQuad"/> unless set.</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>The value the tween starts from; read at the start unless set by From.</summary>
    public T StartValue => _start;

    /// <summary>The value the tween ends on.</summary>
    public T EndValue => _end;

    public ValueTween<T> SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>
    /// Plays backwards from the given end value to the target's current value. The target jumps
    /// to the given end value now, not when the tween starts, so it waits there during a delay or
    /// an earlier part of a sequence.
    /// </summary>
    public ValueTween<T> From()
    {
        ThrowIfStarted();
        T current = _getter();
        return SetFrom(_end, current);
    }

    /// <summary>
    /// Starts from <paramref name="value"/> instead of the target's value at the start. The target
    /// is set to <paramref name="value"/> now, not when the tween starts.
    /// </summary>
    public ValueTween<T> From(T value)
    {
        ThrowIfStarted();
        return SetFrom(value, _end);
    }

    /// <summary>The value <paramref name="progress"/> of the way from one value to the other; progress may leave 0..1.</summary>
    protected abstract T Lerp(T from, T to, float progress);

    private protected override void Begin()
    {
        if (!_hasStart)
        {
            _start = _getter();
            _hasStart = true;
        }
    }

    private protected override void Render(double elapsed)
    {
        if (elapsed >= Duration)
        {
            // Exactly the end value; a lerp at 1 can be a rounding step off it.
            _setter(_end);
            return;
        }

        float progress = (float)(elapsed / Duration);
        _setter(Lerp(_start, _end, Easing.Evaluate(Ease, progress)));
    }

    private ValueTween<T> SetFrom(T start, T end)
    {
        _start = start;
        _end = end;
        _hasStart = true;
        _setter(start);
        return this;
    }
}
