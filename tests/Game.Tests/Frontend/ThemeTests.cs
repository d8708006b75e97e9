/*
 * Checks the look of themed controls from what they draw. One test drives a button through pointer
 * states on a headless host and compares the tint the image draws with in each state; the other
 * reads the icon sprites' pixels directly, with no host, and checks their alpha.
 */
using System.Numerics;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Tests.Frontend;

public sealed class ThemeTests
{
    [Fact]
    public void A_themed_button_lights_up_under_the_pointer_darkens_while_held_and_fades_when_locked()
    {
        var rig = new CityPatrol.Engine.Hosting.HeadlessHost();
        // No scene is loaded here, so the UI system has to be added by hand before pointer input
        // can reach the button.
        UiSystem.AddTo(rig.Runtime);
        var canvas = UiBuilder.CreateCanvas(rig.Runtime, "Canvas").GameObject;
        var button = Theme.Button(canvas, "Go", "Go", UiAnchor.Center, new Vector2(200, 60));
        var image = (Image)button.TargetGraphic!;
        rig.Step();
        var normal = image.DrawColor;

        // The button is anchored to the centre of the canvas, so this point must lie inside its
        // 200 by 60 area for the hover to register.
        rig.MovePointer(new Vector2(640, 360));
        rig.Step(2);
        var hover = image.DrawColor;
        rig.Input.SetPointerButton(PointerButton.Left, true);
        rig.Step(2);
        var held = image.DrawColor;
        rig.Input.SetPointerButton(PointerButton.Left, false);
        // The release is stepped before locking, so the last colour shows the locked state and not
        // a press still held.
        rig.Step();
        button.Interactable = false;
        rig.Step();
        var locked = image.DrawColor;

        Assert.True(hover.G > normal.G && hover.B > normal.B, $"hover {hover} should be brighter than {normal}");
        Assert.True(held.G < normal.G && held.B < normal.B, $"held {held} should be darker than {normal}");
        Assert.True(locked.A < 1f, $"a locked button should fade, got {locked}");
        Assert.True(image.CornerRadius > 0f && image.Shadow.IsVisible);
    }

    public static TheoryData<string> Icons => new() { "coin", "padlock", "badge" };

    [Theory]
    [MemberData(nameof(Icons))]
    public void Icons_are_opaque_in_the_middle_and_clear_in_the_corners(string which)
    {
        var sprite = which switch
        {
            "coin" => Theme.CoinSprite,
            "padlock" => Theme.PadlockSprite,
            _ => Theme.BadgeSprite,
        };
        var pixels = sprite.Pixels!;
        // Pixels are stored row by row, four bytes each with alpha last. In a sprite 64 wide, x 1
        // and y 2 give (2 * 64 + 1) * 4 + 3 = 519.
        int Alpha(int x, int y) => pixels[(((y * sprite.Width) + x) * 4) + 3];

        // The padlock's middle is its body (below the shackle); the coin's and badge's is their face.
        var middleY = which == "padlock" ? sprite.Height * 3 / 4 : sprite.Height / 2;
        Assert.Equal(255, Alpha(sprite.Width / 2 + 8, middleY));
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(sprite.Width - 1, 0));
        Assert.Equal(0, Alpha(0, sprite.Height - 1));
        Assert.Equal(0, Alpha(sprite.Width - 1, sprite.Height - 1));

        // Smooth edges: some pixels are partly covered.
        var partial = 0;
        // Starts at the first alpha byte and moves one pixel at a time, so colour bytes are not
        // counted.
        for (var i = 3; i < pixels.Length; i += 4)
        {
            if (pixels[i] is > 0 and < 255)
            {
                partial++;
            }
        }

        Assert.True(partial > sprite.Width, $"{which}: only {partial} soft edge pixels");
    }
}
