namespace CityPatrol.Game.Style;

/// <summary>What a button does, which sets its colour: the main action, a side action, a go-ahead, or a destructive one.</summary>
public enum ButtonStyle
{
    Primary,
    Secondary,
    Success,
    Danger,
}
