using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;

namespace CityPatrol.Engine.Tests.Core;

/// <summary>
/// Per-frame callbacks reach only the components whose type overrides them, in enable order, and enabling,
/// disabling or destroying during a walk keeps that order.
/// </summary>
public class FrameCallbackDispatchTests
{
    private sealed class LateOnly : Component
    {
        public List<string> Journal = [];

        protected override void LateUpdate() => Journal.Add(Name + ":Late");
    }

    private abstract class UpdatingBase : Component
    {
        public List<string> Journal = [];

        protected override void Update() => Journal.Add(Name + ":Update");
    }

    // Inherits its Update from a base that is not Component itself.
    private sealed class Derived : UpdatingBase
    {
    }

    private sealed class Silent : Component
    {
    }

    private sealed class Toggler : Component
    {
        public List<string> Journal = [];
        public GameObject? Target;
        public int Toggles;

        protected override void Update()
        {
            Journal.Add(Name + ":Update");
            if (Target is not null && Toggles-- > 0)
            {
                Target.SetActive(!Target.ActiveSelf);
            }
        }
    }

    [Fact]
    public void Each_callback_reaches_exactly_the_types_that_override_it_in_enable_order()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Runtime.Scenes.Register("Test", ctx =>
        {
            ctx.Create("late1").AddComponent<LateOnly>().Journal = journal;
            ctx.Create("silent").AddComponent<Silent>();
            ctx.Create("derived").AddComponent<Derived>().Journal = journal;
            ctx.Create("late2").AddComponent<LateOnly>().Journal = journal;
        });
        host.LoadScene("Test");
        host.Step();
        Assert.Equal(["derived:Update", "late1:Late", "late2:Late"], journal);
        Assert.Equal(4 + 4, host.Runtime.LiveComponentCount); // each object's transform counts too
    }

    [Fact]
    public void Re_enabled_components_go_to_the_back_and_toggles_during_the_walk_are_safe()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Runtime.Scenes.Register("Test", ctx =>
        {
            var a = ctx.Create("a").AddComponent<Toggler>();
            var b = ctx.Create("b").AddComponent<Toggler>();
            var c = ctx.Create("c").AddComponent<Toggler>();
            a.Journal = b.Journal = c.Journal = journal;
            a.Target = b.GameObject; // a switches b off in the first frame and on again in the second
            a.Toggles = 2;
        });
        host.LoadScene("Test");
        host.Step();
        Assert.Equal(["a:Update", "c:Update"], journal); // b went off before its turn
        journal.Clear();
        host.Step();
        Assert.Equal(["a:Update", "c:Update"], journal); // b is back on from the next frame
        journal.Clear();
        host.Step();
        Assert.Equal(["a:Update", "c:Update", "b:Update"], journal); // re-enabled, so now behind c
    }
}
