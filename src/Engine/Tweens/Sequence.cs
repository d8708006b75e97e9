namespace CityPatrol.Engine.Tweens;

/// <summary>
/// A timeline of tweens, intervals and callbacks played as one tween. Items placed in it are
/// driven only by the sequence, with the sequence's time mode; their own
/// <see cref="Tween.IgnoreTimeScale"/> no longer matters, their delays shift them along the
/// timeline. Items where several overlap are updated in the order they were added, so a later one
/// wins on a shared target. Build the sequence before its first update.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = [];

    // Start of the item added last: where Join places the next one.
    private float _lastStart;

    // End of the timeline as set by intervals, which hold no tween.
    private float _intervalEnd;

    internal Sequence()
        : base(0f)
    {
    }

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Adds <paramref name="tween"/> to start together with the item added last.</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> to start <paramref name="at"/> seconds into the timeline.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        if (!(at >= 0f) || float.IsInfinity(at))
        {
            throw new ArgumentOutOfRangeException(nameof(at), at, "Position must be a finite number of seconds, zero or more.");
        }

        return Place(at, tween);
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Interval must be a finite number of seconds, zero or more.");
        }

        ThrowIfStarted();
        ThrowIfInactive();
        _lastStart = Duration;
        _intervalEnd = Duration + seconds;
        Duration = _intervalEnd;
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline; it runs once, when the timeline reaches it.</summary>
    public Sequence AppendCallback(Action callback) => Place(Duration, new CallbackTween(callback));

    /// <summary>Adds a callback <paramref name="at"/> seconds into the timeline.</summary>
    public Sequence InsertCallback(float at, Action callback) => Insert(at, new CallbackTween(callback));

    private Sequence Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted();
        ThrowIfInactive();
        if (tween == this || tween.Parent != null || tween.HasStarted || !tween.IsActive)
        {
            throw new ArgumentException("Only a fresh, live tween that is in no sequence can be added.", nameof(tween));
        }

        if (tween is Sequence nested && nested.Contains(this))
        {
            throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        }

        // From here on the runner skips it and drops it from its list.
        tween.Parent = this;
        _entries.Add(new Entry(at, tween));
        _lastStart = at;
        Duration = Math.Max(Duration, EndOf(at, tween));
        return this;
    }

    private bool Contains(Sequence other)
    {
        for (Sequence? s = other.Parent; s != null; s = s.Parent)
        {
            if (s == this)
            {
                return true;
            }
        }

        return false;
    }

    private static float EndOf(float at, Tween tween) => at + tween.Delay + tween.Duration;

    private void ThrowIfInactive()
    {
        if (!IsActive)
        {
            throw new InvalidOperationException("The sequence has already completed or been killed.");
        }
    }

    private protected override void Begin()
    {
        // Items may have had delays set after they were added; take the length they have now.
        float end = _intervalEnd;
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry entry = _entries[i];
            end = Math.Max(end, EndOf(entry.At, entry.Tween));
        }

        Duration = end;
    }

    private protected override void Render(double elapsed)
    {
        // At the end every item is driven past its own end, so none is left a rounding step
        // short of completing.
        bool atEnd = elapsed >= Duration;
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry entry = _entries[i];
            double local = atEnd ? double.PositiveInfinity : elapsed - entry.At;
            if (local < 0)
            {
                continue;
            }

            // Finished items return at once, so walking the whole list each frame stays cheap.
            entry.Tween.AdvanceTo(local);

            // A callback may have killed this sequence, or finished it with Kill(complete: true).
            if (!IsActive)
            {
                return;
            }
        }
    }

    private protected override void OnKilled()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            _entries[i].Tween.Kill();
        }
    }

    private readonly record struct Entry(float At, Tween Tween);
}
