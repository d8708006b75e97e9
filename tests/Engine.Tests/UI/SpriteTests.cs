/*
 * Checks that a sprite made from a render target takes over its size and name and carries no
 * pixels or path, that the other two factories leave the target null, and that a target with a
 * zero or negative side is refused.
 */
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Tests.UI;

public class SpriteTests
{
    [Fact]
    public void A_render_target_sprite_shows_that_target_at_its_size_and_has_no_other_source()
    {
        var target = new RenderTarget("MiniMap", 256, 128);

        var sprite = Sprite.FromRenderTarget(target);

        Assert.Same(target, sprite.RenderTarget);
        Assert.Equal((256, 128), (sprite.Width, sprite.Height));
        Assert.Null(sprite.Pixels);
        Assert.Null(sprite.TexturePath);
        Assert.Equal("MiniMap", sprite.ToString());
    }

    // The renderer picks the source by which one is set, so the other kinds must never carry a target.
    [Fact]
    public void File_and_pixel_sprites_have_no_render_target()
    {
        Assert.Null(Sprite.FromFile("ui/badge.png").RenderTarget);
        // Four bytes are one pixel of four channels, enough for a 1 by 1 sprite.
        Assert.Null(Sprite.FromPixels(1, 1, new byte[4]).RenderTarget);
    }

    [Theory]
    [InlineData(0, 64)]
    [InlineData(64, 0)]
    [InlineData(-1, 64)]
    public void A_render_target_without_pixels_is_refused(int width, int height)
    {
        // Built outside the Throws call: the target itself accepts these sizes, and the refusal
        // has to come from FromRenderTarget.
        var target = new RenderTarget("Empty", width, height);

        var ex = Assert.Throws<ArgumentException>(() => Sprite.FromRenderTarget(target));

        Assert.Contains("Empty", ex.Message, StringComparison.Ordinal);
    }
}
