namespace CityPatrol.Engine.Tweens;

/// <summary>
/// Fluent settings shared by every kind of tween. They return the tween's own type, so a chain
/// can go on with the settings of that type (<c>To(...).SetDelay(1).SetEase(...).From(...)</c>).
/// Set them before the tween's first update.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Waits <paramref name="seconds"/> before starting; the start value is read after the wait.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.ApplyDelay(seconds);
        return tween;
    }

    /// <summary>
    /// With <paramref name="ignoreTimeScale"/> the tween runs on real time and keeps moving while
    /// the game is paused; otherwise it runs on scaled time (the default). Only matters for tweens
    /// the runner drives; a sequence's time mode covers its items.
    /// </summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale)
        where T : Tween
    {
        tween.SetIgnoreTimeScale(ignoreTimeScale);
        return tween;
    }

    /// <summary>Runs <paramref name="callback"/> once when the tween completes; replaces an earlier one.</summary>
    public static T OnComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.SetOnComplete(callback);
        return tween;
    }
}
