using CityPatrol.Engine.Input;
using CityPatrol.Engine.UI;
using CityPatrol.Game.AdPlugin;

namespace CityPatrol.Game.Tests.Ads;

/// <summary>
/// The consent question and a full-screen ad block game input, yet their buttons must still answer the pointer
/// the way every other button does: lit under it, darker while held, back to normal when it leaves.
/// </summary>
public sealed class OverlayButtonLookTests
{
    public static TheoryData<string> OverlayButtons => new() { ConsentScreen.YesButtonName, AdOverlay.CloseButtonName };

    [Theory]
    [MemberData(nameof(OverlayButtons))]
    public void An_overlay_button_lights_up_and_darkens_while_game_input_is_blocked(string name)
    {
        var rig = AdsRig.Start(consent: name == ConsentScreen.YesButtonName ? null : 1);
        var host = rig.Host;
        if (name == AdOverlay.CloseButtonName)
        {
            rig.Wrapper.ShowInterstitial();
            host.RunFor(1.1f);
        }

        Assert.False(host.Input.GameInputEnabled);
        var target = host.FindRequired(name);
        var button = target.GetComponent<Button>()!;
        var ui = host.Runtime.GetService<IPointerTargets>();
        Assert.True(ui.TryGetClickPoint(target, out var point, out var reason), reason);

        host.MovePointer(new System.Numerics.Vector2(2f, 700f));
        host.Step();
        Assert.Equal(ButtonState.Normal, button.State);

        host.MovePointer(point);
        host.Step();
        Assert.Equal(ButtonState.Highlighted, button.State);

        host.Input.SetPointerButton(PointerButton.Left, true);
        host.Step();
        Assert.Equal(ButtonState.Pressed, button.State);

        // Dragged off while held: not pressed, not lit; released away: no click.
        host.MovePointer(new System.Numerics.Vector2(2f, 700f));
        host.Step();
        Assert.Equal(ButtonState.Normal, button.State);
        host.Input.SetPointerButton(PointerButton.Left, false);
        host.Step();
        Assert.True(target.ActiveInHierarchy);

        // The look never fires a second click: one press answers once.
        host.PressButton(name);
        Assert.False(target.ActiveInHierarchy);
        Assert.True(host.Input.GameInputEnabled);
    }

    [Fact]
    public void The_countdown_band_of_an_interstitial_goes_when_its_line_is_empty()
    {
        var rig = AdsRig.Start();
        rig.Wrapper.ShowInterstitial();
        rig.Host.Step();
        var band = rig.Host.FindRequired("AdStatusBand");
        var status = rig.Host.FindRequired("AdStatus").GetComponent<Text>()!;
        Assert.StartsWith("You can close this in", status.Value, StringComparison.Ordinal);
        Assert.True(band.ActiveInHierarchy);

        rig.Host.RunFor(1.1f);
        Assert.True(rig.Overlay.CloseButtonShown);
        Assert.Equal("", status.Value);
        Assert.False(band.ActiveInHierarchy);
    }
}
