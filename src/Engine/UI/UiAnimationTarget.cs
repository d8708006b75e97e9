using System.Numerics;
using CityPatrol.Engine.Animation;
using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.UI;

/// <summary>
/// Lets an <see cref="Animator"/> on an interface element move it: position is the rect's anchored position
/// (reference units, y up; z is ignored), scale the transform's scale. The interface draws no rotation, so a
/// rotation is kept but not shown; give interface shakes a position amplitude.
/// </summary>
public sealed class UiAnimationTarget : Component, IAnimatedTarget
{
    public Vector3 LocalPosition
    {
        get
        {
            var p = RectTransform.Of(GameObject).AnchoredPosition;
            return new Vector3(p.X, p.Y, 0f);
        }

        set => RectTransform.Of(GameObject).AnchoredPosition = new Vector2(value.X, value.Y);
    }

    public Quaternion LocalRotation
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }
}
