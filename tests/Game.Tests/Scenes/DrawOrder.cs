using CityPatrol.Engine.Core;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Tests.Scenes;

/// <summary>What the interface draws this frame, asked of its draw list (bottom first): whether an element shows, and where it lies.</summary>
internal static class DrawOrder
{
    /// <summary>Whether anything of the element is drawn and not faded out.</summary>
    public static bool IsDrawn(UiSystem ui, GameObject element)
    {
        foreach (var item in ui.DrawList)
        {
            if (item.GroupAlpha > 0f && IsUnder(item.Graphic.GameObject, element))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Where the element's first graphic is in the draw list.</summary>
    public static int First(UiSystem ui, GameObject element)
    {
        var items = ui.DrawList;
        for (var i = 0; i < items.Count; i++)
        {
            if (IsUnder(items[i].Graphic.GameObject, element))
            {
                return i;
            }
        }

        throw new InvalidOperationException($"Nothing of {element.Name} is drawn.");
    }

    /// <summary>Where the element's last graphic is in the draw list.</summary>
    public static int Last(UiSystem ui, GameObject element)
    {
        var items = ui.DrawList;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            if (IsUnder(items[i].Graphic.GameObject, element))
            {
                return i;
            }
        }

        throw new InvalidOperationException($"Nothing of {element.Name} is drawn.");
    }

    private static bool IsUnder(GameObject? node, GameObject element)
    {
        for (; node is not null; node = node.Transform.Parent?.GameObject)
        {
            if (ReferenceEquals(node, element))
            {
                return true;
            }
        }

        return false;
    }
}
