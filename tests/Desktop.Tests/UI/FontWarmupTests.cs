using System.Numerics;
using CityPatrol.Engine.Desktop.UI;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;

namespace CityPatrol.Desktop.Tests.UI;

public class FontWarmupTests
{
    // A hidden popup's texts need their sizes as much as the texts on screen; the same size asked twice is made
    // once; a text on no canvas is never drawn and needs none.
    [Fact]
    public void The_scene_s_texts_shown_or_hidden_are_planned_once_per_size()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("S", ctx =>
        {
            var canvas = UiBuilder.CreateCanvas(ctx.Runtime, "Canvas").GameObject;
            UiBuilder.CreateText(canvas, "Title", "Title", UiAnchor.Top, new Vector2(400, 60), 40f);
            UiBuilder.CreateText(canvas, "Same", "Same size", UiAnchor.Center, new Vector2(400, 60), 40f);
            var popup = UiBuilder.CreatePanel(canvas, "Popup", UiAnchor.Center, new Vector2(500, 300), Color.Black);
            UiBuilder.CreateText(popup.GameObject, "Body", "Hidden until later", UiAnchor.Center, new Vector2(400, 60), 22f);
            popup.GameObject.SetActive(false);
            ctx.Create("Loose").AddComponent<Text>().FontSize = 70f;
        });
        host.LoadScene("S");
        var warmup = new FontWarmup(new FontLibrary(Assets.DefaultFont));

        warmup.Plan(host.Runtime);

        Assert.Equal(2, warmup.Pending);
    }
}
