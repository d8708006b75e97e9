using System.Numerics;

namespace CityPatrol.Engine.Tweens;

/// <summary>
/// Owns and drives all live top-level tweens. The host calls <see cref="Update"/> once a frame
/// with the frame's scaled and real time; each tween takes the one its time mode asks for.
/// </summary>
/// <remarks>
/// Tweens created or killed from callbacks during an update are fine: a new one first moves on
/// the next update, a killed one is skipped. Nothing is allocated per update.
/// </remarks>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = [];
    private bool _updating;

    /// <summary>Live tweens this runner drives itself (items inside sequences are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                if (IsDrivenHere(_tweens[i]))
                {
                    count++;
                }
            }

            return count;
        }
    }

    public ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Play(new FloatTween(getter, setter, end, duration));

    public ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Play(new Vector2Tween(getter, setter, end, duration));

    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Play(new Vector3Tween(getter, setter, end, duration));

    public ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Play(new QuaternionTween(getter, setter, end, duration));

    /// <summary>A new, empty sequence driven by this runner.</summary>
    public Sequence CreateSequence() => Play(new Sequence());

    /// <summary>
    /// Hands a tween built elsewhere (a custom <see cref="ValueTween{T}"/>) to this runner. It
    /// first moves on the next update.
    /// </summary>
    public T Play<T>(T tween)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.InRunner || tween.Parent != null || !tween.IsActive)
        {
            throw new ArgumentException("The tween is already driven by a runner or a sequence, or is no longer active.", nameof(tween));
        }

        tween.InRunner = true;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>
    /// Moves every tween on: scaled ones by <paramref name="scaledDelta"/>, real-time ones by
    /// <paramref name="unscaledDelta"/>. Completion callbacks run from here.
    /// </summary>
    public void Update(float scaledDelta, float unscaledDelta)
    {
        if (_updating)
        {
            throw new InvalidOperationException("TweenRunner.Update was called from inside its own update.");
        }

        _updating = true;
        try
        {
            // Tweens added by callbacks land past this count and wait for the next update.
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                Tween tween = _tweens[i];
                if (IsDrivenHere(tween))
                {
                    tween.AdvanceBy(tween.IgnoreTimeScale ? unscaledDelta : scaledDelta);
                }
            }
        }
        finally
        {
            _updating = false;
            Compact();
        }
    }

    /// <summary>Kills every tween this runner drives, with the sequences' items.</summary>
    public void KillAll(bool complete = false)
    {
        // Callbacks run by complete: true may add tweens; those stay.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween tween = _tweens[i];
            if (IsDrivenHere(tween))
            {
                tween.Kill(complete);
            }
        }

        if (!_updating)
        {
            Compact();
        }
    }

    private static bool IsDrivenHere(Tween tween) => tween.IsActive && tween.Parent == null;

    // Drops finished tweens and those handed to a sequence, keeping the order of the rest.
    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween tween = _tweens[i];
            if (IsDrivenHere(tween))
            {
                _tweens[kept++] = tween;
            }
            else
            {
                tween.InRunner = false;
            }
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
