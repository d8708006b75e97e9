/*
 * Checks how UiBatchPlanner reorders rectangles to draw those of one texture together without
 * changing what covers what. A test adds draws in painting order, each with a segment, a texture
 * and a rectangle, then calls Plan for the number of batches and reads Order, which lists the
 * indices Add returned in their new sequence. Fixed layouts cover single rules, and the seeded
 * random test checks the rules for every pair of draws.
 */
using CityPatrol.Engine.Desktop.UI;
using CityPatrol.Engine.UI;

namespace CityPatrol.Desktop.Tests.UI;

public class UiBatchPlannerTests
{
    private const uint Shapes = 1;
    private const uint Font = 7;
    private const uint Icon = 9;

    [Fact]
    public void Panels_with_labels_draw_all_panels_then_all_labels()
    {
        var planner = new UiBatchPlanner();
        for (var i = 0; i < 40; i++)
        {
            // Panels are 150 x 30 on a grid of 156 x 36, which leaves gaps of 6 units. Each label
            // lies inside its own panel and clear of the others, so all panels can be drawn before
            // the first label.
            var panel = new UiRect(10 + (i % 8 * 156), 10 + (i / 8 * 36), 150, 30);
            planner.Add(0, Shapes, panel);
            planner.Add(0, Font, new UiRect(panel.X + 8, panel.Y + 6, 100, 18));
        }

        var batches = planner.Plan();

        Assert.Equal(2, batches);
        var order = planner.Order.ToArray();
        Assert.All(order[..40], d => Assert.Equal(Shapes, planner.TextureOf(d)));
        Assert.All(order[40..], d => Assert.Equal(Font, planner.TextureOf(d)));
    }

    [Fact]
    public void A_panel_over_a_label_stays_over_it()
    {
        var planner = new UiBatchPlanner();
        var back = planner.Add(0, Shapes, new UiRect(0, 0, 100, 100));
        var label = planner.Add(0, Font, new UiRect(10, 10, 50, 20));
        // Covers x from 20 to 120 and so crosses the label, which ends at 60. It cannot join the
        // first panel's batch without slipping under the label, hence the third batch.
        var popup = planner.Add(0, Shapes, new UiRect(20, 0, 100, 100));
        var far = planner.Add(0, Shapes, new UiRect(500, 500, 10, 10));

        var batches = planner.Plan();

        Assert.Equal(3, batches);
        var order = planner.Order.ToArray();
        Assert.True(Array.IndexOf(order, back) < Array.IndexOf(order, label));
        Assert.True(Array.IndexOf(order, label) < Array.IndexOf(order, popup));

        // The far rectangle overlaps nothing and joins the first rectangles.
        Assert.True(Array.IndexOf(order, far) < Array.IndexOf(order, label));
    }

    [Fact]
    public void Canvases_are_never_mixed()
    {
        var planner = new UiBatchPlanner();
        var first = planner.Add(0, Font, new UiRect(0, 0, 10, 10));
        var second = planner.Add(1, Shapes, new UiRect(500, 500, 10, 10));

        planner.Plan();

        Assert.Equal([first, second], planner.Order.ToArray());
        // Segments must not go down from one Add to the next: after segment 1, a draw for segment
        // 0 is refused.
        Assert.Throws<ArgumentException>(() => planner.Add(0, Shapes, default));
    }

    [Fact]
    public void Touching_edges_within_a_pixel_count_as_overlapping()
    {
        // Text is placed on whole pixels and glyphs bleed: neighbours a pixel apart keep their order.
        var planner = new UiBatchPlanner();
        var label = planner.Add(0, Font, new UiRect(0, 0, 10, 10));
        // Starts half a unit past the label's right edge at 10, so the two do not truly intersect
        // and only the planner's margin keeps them in order.
        var cover = planner.Add(0, Shapes, new UiRect(10.5f, 0, 10, 10));

        planner.Plan();

        Assert.Equal([label, cover], planner.Order.ToArray());
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    public void Random_interfaces_keep_every_overlapping_pair_in_order(int seed)
    {
        var random = new Random(seed);
        var planner = new UiBatchPlanner();
        for (var round = 0; round < 50; round++)
        {
            planner.Clear();
            var count = random.Next(1, 120);
            var segment = 0;
            var rects = new List<(int Segment, uint Texture, UiRect Rect)>();
            for (var i = 0; i < count; i++)
            {
                // The segment only ever grows, as Add requires, and moves on about once in 20
                // draws.
                if (random.Next(20) == 0)
                {
                    segment++;
                }

                var rect = new UiRect(random.Next(0, 1200), random.Next(0, 700), random.Next(1, 300), random.Next(1, 200));
                uint texture = random.Next(3) switch { 0 => Shapes, 1 => Font, _ => Icon };
                planner.Add(segment, texture, rect);
                rects.Add((segment, texture, rect));
            }

            var batches = planner.Plan();
            var order = planner.Order.ToArray();
            // Order must hold each index from 0 to count - 1 exactly once. This also shows that
            // Clear restarts the numbering for each round.
            Assert.Equal(Enumerable.Range(0, count), order.Order());

            // Inverts order: position[d] is the place at which draw d is painted, so pairs can be
            // compared directly.
            var position = new int[count];
            for (var k = 0; k < count; k++)
            {
                position[order[k]] = k;
            }

            for (var i = 0; i < count; i++)
            {
                for (var j = i + 1; j < count; j++)
                {
                    // Since i was added first, its segment is never the later one, so draws of
                    // different segments must keep their order even when far apart.
                    if (rects[i].Segment != rects[j].Segment || Overlap(rects[i].Rect, rects[j].Rect))
                    {
                        Assert.True(position[i] < position[j], $"draw {j} moved before draw {i} it overlaps (round {round})");
                    }
                }
            }

            // A batch is a run of equal textures, so the count is one more than the changes
            // between neighbours: textures 1, 1, 7, 1 make 3. There is at least one draw, so the
            // range is never negative.
            var switches = 1 + Enumerable.Range(1, count - 1).Count(k => rects[order[k]].Texture != rects[order[k - 1]].Texture);
            Assert.Equal(switches, batches);
            Assert.True(batches <= count);
        }
    }

    private static bool Overlap(UiRect a, UiRect b) => !a.Intersect(b).IsEmpty;
}
