namespace CityPatrol.Engine.Tweens;

/// <summary>What an interface tween animates between the open and the closed look.</summary>
[Flags]
public enum UiTweenEffects
{
    None = 0,
    Move = 1,
    Scale = 2,
    Fade = 4,
}
