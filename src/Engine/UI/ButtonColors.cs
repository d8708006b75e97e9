namespace CityPatrol.Engine.UI;

/// <summary>Tints a button gives its target graphic in each state; they multiply the graphic's own colour.</summary>
[Serializable]
public readonly record struct ButtonColors(UiColor Normal, UiColor Highlighted, UiColor Pressed, UiColor Disabled)
{
    public static ButtonColors Default => new(
        UiColor.White,
        new UiColor(0.96f, 0.96f, 0.96f),
        new UiColor(0.78f, 0.78f, 0.78f),
        new UiColor(0.78f, 0.78f, 0.78f, 0.5f));

    public UiColor For(ButtonState state) => state switch
    {
        ButtonState.Highlighted => Highlighted,
        ButtonState.Pressed => Pressed,
        ButtonState.Disabled => Disabled,
        _ => Normal,
    };
}
