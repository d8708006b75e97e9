using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.UI;

/// <summary>
/// Marks an interface subtree as a screen or popup that the keyboard and gamepad can move through
/// (<see cref="UiNavigation"/>). The screen drawn on top is the one navigated: its interactable buttons take the
/// focus, Enter or gamepad A presses the focused one, and Escape or gamepad B runs <see cref="Back"/> when the
/// screen has one. Elements outside every screen (a gameplay HUD) are never navigated, so riding keys stay the
/// riding's. How screens open and close, wherever they are built, is one rule: <see cref="UiOpening"/>.
/// </summary>
public sealed class UiScreen : Component
{
    /// <summary>What the back key does on this screen (close it, return to the screen before); none leaves the key alone.</summary>
    public Action? Back { get; set; }

    /// <summary>The button focused when the screen comes on top; the first in reading order when unset or not pressable.</summary>
    public Button? DefaultFocus { get; set; }

    /// <summary>
    /// Whether the screen is navigated while game input is blocked (an overlay above the game, such as a consent
    /// question or a full-screen ad, that reads the raw devices itself).
    /// </summary>
    public bool OverInputBlock { get; set; }

    /// <summary>The focus this screen had when another screen came over it; given back when it is on top again.</summary>
    internal Button? LastFocus { get; set; }

    /// <summary>
    /// Whether the screen was last asked to close (<see cref="UiOpening.Closing"/>): from that moment it takes no
    /// keys and is passed over for the screen below, also while it still animates out.
    /// </summary>
    public bool IsClosing { get; internal set; }

    /// <summary>Switched on again it is open again, however it was closed.</summary>
    protected override void OnEnable() => IsClosing = false;

    /// <summary>Marks <paramref name="root"/> as a screen (or returns the mark it has) with the given back action.</summary>
    public static UiScreen Mark(GameObject root, Action? back = null, Button? defaultFocus = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var screen = root.GetComponent<UiScreen>() ?? root.AddComponent<UiScreen>();
        screen.Back = back;
        screen.DefaultFocus = defaultFocus;
        return screen;
    }
}
