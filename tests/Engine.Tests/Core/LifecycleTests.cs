/*
 * Checks when the runtime calls a component's callbacks and in what order, mostly by comparing a
 * journal of strings with an exact expected list. SceneWith builds a one-scene headless host, and
 * its delegate attaches the components under test. The load itself already runs the creation
 * callbacks, so they are in the journal before a test takes its first step. After that a test
 * changes state, advances frames by hand with Step and reads the journal again, clearing it first
 * where only later events matter.
 */
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;

namespace CityPatrol.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The delegate runs during LoadScene, not at Register, and the list it writes to is the one
    /// returned, so a test can read what was recorded during the load.
    /// </summary>
    private static (HeadlessHost Host, List<string> Journal) SceneWith(Action<CityPatrol.Engine.Scenes.SceneContext, List<string>> build)
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Runtime.Scenes.Register("Test", ctx => build(ctx, journal));
        host.LoadScene("Test");
        return (host, journal);
    }

    [Fact]
    public void First_frames_run_creation_enable_start_then_frame_callbacks()
    {
        var (host, journal) = SceneWith((ctx, j) =>
        {
            var r = ctx.Create("A").AddComponent<Recorder>();
            // Setting this after AddComponent is early enough because Awake waits until the build
            // delegate has returned. Otherwise "r:Awake" would land in the recorder's own default
            // list.
            r.Journal = j;
        });

        // The load frame builds the scene and awakens it; the next frame starts and updates it.
        Assert.Equal(["r:Awake", "r:OnEnable"], journal);
        host.Step();
        Assert.Equal(["r:Awake", "r:OnEnable", "r:Start", "r:Update", "r:LateUpdate"], journal);
        host.Step();
        // Skip(5) drops the entries checked above, so this proves that the second frame added the
        // two frame callbacks and no second Start.
        Assert.Equal(["r:Update", "r:LateUpdate"], journal.Skip(5));
    }

    [Fact]
    public void Activation_changes_fire_enable_and_disable_only_on_real_change()
    {
        var (host, journal) = SceneWith((ctx, j) => ctx.Create("A").AddComponent<Recorder>().Journal = j);
        var a = host.FindRequired("A");
        var r = a.GetComponent<Recorder>()!;
        // With frame entries off, the steps below add nothing, and the journal holds just the
        // enable and disable calls.
        r.RecordFrames = false;
        host.Step();
        journal.Clear();

        // The repeated call changes nothing and must stay silent. The four expected entries are
        // one disable/enable pair from the object and one from the component, whose off and on
        // count separately even with no frame between them.
        a.SetActive(false);
        a.SetActive(false);
        host.Step();
        a.SetActive(true);
        a.SetActive(true);
        r.Enabled = false;
        r.Enabled = true;
        host.Step();

        Assert.Equal(["r:OnDisable", "r:OnEnable", "r:OnDisable", "r:OnEnable"], journal);
    }

    [Fact]
    public void Inactive_objects_get_no_callbacks_until_first_activation()
    {
        var (host, journal) = SceneWith((ctx, j) =>
        {
            var parent = ctx.Create("Parent");
            parent.SetActive(false);
            var child = ctx.Create("Child", parent);
            child.AddComponent<Recorder>().Journal = j;
        });
        host.Step(3);
        Assert.Empty(journal);
        // The child's own flag is still true and only its parent holds it inactive. FindRequired
        // returns it all the same, while Find skips inactive objects.
        var child = host.FindRequired("Child");
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(host.Find("Child"));

        host.FindRequired("Parent").SetActive(true);
        // Awake and OnEnable come from inside SetActive, before any step; Start waits for the next
        // frame.
        Assert.Equal(["r:Awake", "r:OnEnable"], journal);
        host.Step();
        Assert.Equal(["r:Awake", "r:OnEnable", "r:Start", "r:Update", "r:LateUpdate"], journal);
        Assert.Same(child, host.Find("Child"));
    }

    [Fact]
    public void Scene_build_wires_references_before_creation_callbacks()
    {
        GameObject? seen = null;
        SceneWith((ctx, j) =>
        {
            var r = ctx.Create("A").AddComponent<Recorder>();
            r.Journal = j;
            // A is created before B, so this lookup finds B only if Awake is held back until the
            // whole delegate has run.
            r.OnAwake = self => seen = self.Runtime.FindIncludingInactive("B");
            ctx.Create("B");
        });
        Assert.NotNull(seen);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame()
    {
        var (host, journal) = SceneWith((ctx, j) =>
        {
            var a = ctx.Create("A");
            a.AddComponent<Recorder>().Journal = j;
            ctx.Create("Child", a).AddComponent<Recorder>().Label = "c";
        });
        // The child has written to its own default list so far. Sharing one journal from here on
        // makes the order between parent and child visible.
        host.FindRequired("Child").GetComponent<Recorder>()!.Journal = journal;
        host.Step();
        journal.Clear();
        var doomed = host.FindRequired("A");
        // Destroy is only a request here: the object can still be found and is not yet marked
        // destroyed until the next step has run.
        host.Runtime.Destroy(doomed);
        Assert.Same(doomed, host.Find("A"));
        Assert.False(doomed.IsDestroyed);

        host.Step();

        Assert.True(doomed.IsDestroyed);
        Assert.Null(host.Find("A"));
        // Destroying the parent takes the child with it. Searching inactive objects too shows that
        // it is gone and not merely switched off.
        Assert.Null(host.Runtime.FindIncludingInactive("Child"));
        // It still had its last frame, then went down parent first.
        Assert.Equal(["r:Update", "c:Update", "r:LateUpdate", "c:LateUpdate", "r:OnDisable", "r:OnDestroy", "c:OnDisable", "c:OnDestroy"], journal);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        var (host, journal) = SceneWith((ctx, j) =>
        {
            ctx.Create("Bad").AddComponent<Thrower>();
            ctx.Create("Good").AddComponent<Recorder>().Journal = j;
        });
        host.Step();
        Assert.Contains("r:Update", journal);
        Assert.True(host.HasLogContaining("Thrower.Update on 'Bad' failed: InvalidOperationException: boom"));
    }

    [Fact]
    public void Disabled_before_its_first_frame_starts_when_enabled_again()
    {
        var (host, journal) = SceneWith((ctx, j) => ctx.Create("A").AddComponent<Recorder>().Journal = j);
        var r = host.FindRequired("A").GetComponent<Recorder>()!;
        // Awake and OnEnable have already run during the load, but Start is still pending and must
        // stay pending through the two frames below.
        r.Enabled = false;
        host.Step(2);
        Assert.DoesNotContain("r:Start", journal);
        r.Enabled = true;
        host.Step();
        // Single with a value demands exactly one matching entry, so a Start that ran twice would
        // fail too.
        Assert.Single(journal, "r:Start");
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
