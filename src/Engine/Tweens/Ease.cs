namespace CityPatrol.Engine.Tweens;

/// <summary>
/// The ease curves a value tween can follow. "In" accelerates from the start, "Out" decelerates
/// into the end, "InOut" does both. Back overshoots, Elastic springs, Bounce rebounds.
/// </summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
