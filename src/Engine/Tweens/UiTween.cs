using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Tweens;

/// <summary>
/// Opens and closes one interface element with a two-state toggle. The open look is the element as it was
/// laid out; the closed look is offset, scaled and faded by the settings. <see cref="Toggle"/> activates the
/// element and plays the closing animation when it is open, the opening one otherwise; a closed element
/// ends hidden. A toggle during an animation turns it round from where it is.
/// </summary>
public sealed class UiTween : Component
{
    private Vector2 _openPosition;
    private Vector3 _openScale = Vector3.One;
    private bool _captured;

    [NonSerialized]
    private ValueTween<float>? _tween;

    [NonSerialized]
    private float _progress;

    public UiTweenEffects Effects { get; set; } = UiTweenEffects.Scale | UiTweenEffects.Fade;

    /// <summary>Where the closed element sits, relative to its open place (reference units).</summary>
    public Vector2 ClosedOffset { get; set; }

    public float ClosedScale { get; set; } = 0.6f;

    public float ClosedAlpha { get; set; }

    public float Duration { get; set; } = 0.25f;

    /// <summary>Runs on real time, so it animates while the game is frozen.</summary>
    public bool IgnoreTimeScale { get; set; } = true;

    public Ease OpenEase { get; set; } = Ease.OutBack;

    public Ease CloseEase { get; set; } = Ease.InQuad;

    /// <summary>Whether the element starts in its open state (it starts closed otherwise).</summary>
    public bool StartsOpen { get; set; }

    /// <summary>Deactivate the element at the end of a closing animation.</summary>
    public bool HideWhenClosed { get; set; } = true;

    public bool IsOpen { get; private set; }

    public bool IsAnimating => _tween is { IsActive: true };

    /// <summary>Plays the other state's animation, activating the element first.</summary>
    public void Toggle()
    {
        Capture();
        GameObject.SetActive(true);
        IsOpen = !IsOpen;
        Announce();
        Play(IsOpen ? 1f : 0f);
    }

    /// <summary>Jumps to a state without animating.</summary>
    public void SetState(bool open)
    {
        Capture();
        _tween?.Kill();
        IsOpen = open;
        Announce();
        Apply(open ? 1f : 0f);
        if (!open && HideWhenClosed)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void Awake()
    {
        Capture();
        IsOpen = StartsOpen;
        Apply(StartsOpen ? 1f : 0f);
    }

    protected override void OnDestroy() => _tween?.Kill();

    private void Capture()
    {
        if (_captured)
        {
            return;
        }

        _captured = true;
        var rect = GameObject.GetComponent<RectTransform>();
        _openPosition = rect?.AnchoredPosition ?? Vector2.Zero;
        _openScale = Transform.LocalScale;
        _progress = 1f;
    }

    // The interface's rule for opening and closing (draw order, which screen takes the keys).
    private void Announce()
    {
        if (IsOpen)
        {
            UiOpening.Opening(GameObject);
        }
        else
        {
            UiOpening.Closing(GameObject);
        }
    }

    private void Play(float target)
    {
        _tween?.Kill();
        var system = Runtime.TryGetService<TweenSystem>();
        var remaining = MathF.Abs(target - _progress);
        if (system is null || Duration <= 0f || remaining <= 0f)
        {
            Finish(target);
            return;
        }

        _tween = system.Runner.To(() => _progress, Apply, target, Duration * remaining)
            .SetEase(target > 0.5f ? OpenEase : CloseEase);
        _tween.SetUpdate(IgnoreTimeScale).OnComplete(() => Finish(target));
    }

    private void Finish(float target)
    {
        Apply(target);
        if (target <= 0f && HideWhenClosed && !IsOpen && !IsDestroyed)
        {
            GameObject.SetActive(false);
        }
    }

    // Progress 0 is the closed look, 1 the open one; eases may overshoot past either end.
    private void Apply(float progress)
    {
        _progress = progress;
        if (IsDestroyed)
        {
            return;
        }

        if ((Effects & UiTweenEffects.Move) != 0 && GameObject.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = _openPosition + (ClosedOffset * (1f - progress));
        }

        if ((Effects & UiTweenEffects.Scale) != 0)
        {
            var s = ClosedScale + ((1f - ClosedScale) * progress);
            Transform.LocalScale = _openScale * s;
        }

        if ((Effects & UiTweenEffects.Fade) != 0)
        {
            var group = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
            group.Alpha = Math.Clamp(ClosedAlpha + ((1f - ClosedAlpha) * progress), 0f, 1f);
        }
    }
}
