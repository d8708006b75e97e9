using CityPatrol.Engine.Core;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// Shows a level button's padlock while the button cannot be pressed and its number once it can; the
/// button's own disabled tint dims it.
/// </summary>
public sealed class LevelButtonLook : Component
{
    public Button? button;

    public GameObject? lockedContent;

    public GameObject? openContent;

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (button is null)
        {
            return;
        }

        var open = button.Interactable;
        if (lockedContent is not null && lockedContent.ActiveSelf == open)
        {
            lockedContent.SetActive(!open);
        }

        if (openContent is not null && openContent.ActiveSelf != open)
        {
            openContent.SetActive(open);
        }
    }
}
