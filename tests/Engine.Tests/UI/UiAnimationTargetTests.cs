/*
 * Runs a shake on a button through a real scene and frame loop, and checks that the offset shows
 * in the screen rectangle and is gone once the animator is disabled. The scene builder assigns the
 * button during LoadScene, a first frame settles the layout, and the rest position is read before
 * the shake starts.
 */
using System.Numerics;
using CityPatrol.Engine.Animation;
using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Tests.UI;

public class UiAnimationTargetTests
{
    [Fact]
    public void A_shake_moves_an_interface_element_on_screen_and_stopping_puts_it_back_exactly()
    {
        var rig = new UiRig();
        Button button = null!;
        rig.Runtime.Scenes.Register("S", ctx =>
        {
            var canvas = UiBuilder.CreateCanvas(ctx.Runtime, "Canvas");
            button = UiBuilder.CreateButton(canvas.GameObject, "Gift", "Gift", UiAnchor.BottomRight, new Vector2(150, 150), new Vector2(-48, 48));
            button.GameObject.AddComponent<UiAnimationTarget>();
            var shake = button.GameObject.AddComponent<ShakeAnimation>();
            shake.Parameter = "shake";
            shake.PositionAmplitude = new Vector3(6f, 4f, 0f);
            shake.RotationAmplitude = Vector3.Zero;
            button.GameObject.AddComponent<Animator>();
        });
        rig.Host.LoadScene("S");
        rig.Frame();
        var rest = RectTransform.Of(button.GameObject).ScreenRect;
        var animator = button.GetComponent<Animator>()!;

        animator.SetBool("shake", true);
        var moved = false;
        // Stops at the first frame that shows movement, with 30 as the limit, since the shake may
        // be near zero in any single frame.
        for (var i = 0; i < 30 && !moved; i++)
        {
            rig.Frame();
            var now = RectTransform.Of(button.GameObject).ScreenRect;
            moved = now.Position != rest.Position;
            Assert.Equal(rest.Size, now.Size);
            // The X amplitude is 6; the extra 0.01 allows for float rounding.
            Assert.InRange(MathF.Abs(now.X - rest.X), 0f, 6.01f);
        }

        Assert.True(moved, "the shake never moved the button");

        animator.Enabled = false;
        // The rest position is restored during this frame and must match without tolerance.
        rig.Frame();
        Assert.Equal(rest, RectTransform.Of(button.GameObject).ScreenRect);
        Assert.Equal(new Vector2(-48, 48), RectTransform.Of(button.GameObject).AnchoredPosition);
    }
}
