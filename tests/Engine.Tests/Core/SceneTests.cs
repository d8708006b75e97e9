/*
 * Checks how scenes are requested, swapped, reloaded and refused. TwoScenes registers two scenes
 * without loading either; each builds one object whose recorder writes to the caller's journal
 * under its own label. Scenes.Load only files a request that is carried out at the end of a frame,
 * so tests step the host before looking at the result. The host's own LoadScene returns with the
 * scene already in place.
 */
using CityPatrol.Engine.Hosting;

namespace CityPatrol.Engine.Tests.Core;

public class SceneTests
{
    private static HeadlessHost TwoScenes(List<string> journal)
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("First", ctx =>
        {
            var r = ctx.Create("FirstObject").AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = "first";
            r.RecordFrames = false;
        });
        // Registration order matters: the tests expect this scene at build index 1.
        host.Runtime.Scenes.Register("Second", ctx =>
        {
            var r = ctx.Create("SecondObject").AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = "second";
            r.RecordFrames = false;
        });
        return host;
    }

    [Fact]
    public void A_load_takes_effect_at_the_end_of_the_frame_and_replaces_the_scene()
    {
        var journal = new List<string>();
        var host = TwoScenes(journal);
        host.LoadScene("First");
        Assert.Equal("First", host.Runtime.Scenes.ActiveScene!.Name);

        // True means that the request was accepted. The old scene and its object stay in place
        // until the step below.
        Assert.True(host.Runtime.Scenes.Load("Second"));
        Assert.NotNull(host.Find("FirstObject"));
        Assert.Equal("First", host.Runtime.Scenes.ActiveScene!.Name);
        host.Step();

        Assert.Null(host.Runtime.FindIncludingInactive("FirstObject"));
        Assert.NotNull(host.Find("SecondObject"));
        Assert.Equal(1, host.Runtime.Scenes.ActiveScene!.BuildIndex);
        // "first:Start" is there because the old scene still gets its full frame before it is torn
        // down. The second scene is built at the end of that frame, so it has no Start yet.
        Assert.Equal(["first:Awake", "first:OnEnable", "first:Start", "first:OnDisable", "first:OnDestroy", "second:Awake", "second:OnEnable"], journal);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_with_their_children()
    {
        var journal = new List<string>();
        var host = TwoScenes(journal);
        host.LoadScene("First");
        var kept = host.FindRequired("FirstObject");
        var child = host.Runtime.CreateObject("KeptChild", kept);
        // Only the parent is marked; the child must survive through its place in the hierarchy.
        host.Runtime.KeepAcrossLoads(kept);

        host.LoadScene("Second");
        host.LoadScene("First");

        Assert.False(kept.IsDestroyed);
        Assert.False(child.IsDestroyed);
        // Two objects share the name: the kept one and the one the second load of "First" built.
        // Keeping an object does not stop the scene from creating its own again.
        Assert.Equal(2, host.Runtime.AllObjects.Count(o => o.Name == "FirstObject"));
    }

    /// <summary>
    /// "first" differs from a registered name only in case, so it pins down that names are matched
    /// case-sensitively.
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData("first")]
    public void An_unknown_scene_name_logs_an_error_and_changes_nothing(string name)
    {
        var host = TwoScenes([]);
        host.LoadScene("First");
        Assert.False(host.Runtime.Scenes.Load(name));
        host.Step();
        Assert.Equal("First", host.Runtime.Scenes.ActiveScene!.Name);
        Assert.NotNull(host.Find("FirstObject"));
        Assert.True(host.HasLogContaining($"Scene '{name}' couldn't be loaded"));
    }

    [Fact]
    public void Load_by_index_and_reload_rebuild_the_scene()
    {
        var journal = new List<string>();
        var host = TwoScenes(journal);
        Assert.True(host.Runtime.Scenes.Load(1));
        host.Step();
        var before = host.FindRequired("SecondObject");
        Assert.True(host.Runtime.Scenes.Reload());
        host.Step();
        var after = host.FindRequired("SecondObject");
        // Reload runs the build again, so the name leads to a new object and the old one is
        // destroyed.
        Assert.NotSame(before, after);
        Assert.True(before.IsDestroyed);
        // Two scenes are registered, so index 7 is out of range and is refused with false, not an
        // exception.
        Assert.False(host.Runtime.Scenes.Load(7));
    }

    [Fact]
    public void The_last_request_of_a_frame_wins()
    {
        var host = TwoScenes([]);
        host.Runtime.Scenes.Load("First");
        // This replaces the pending request, so after one step no object of "First" exists, not
        // even an inactive one.
        host.Runtime.Scenes.Load("Second");
        host.Step();
        Assert.Equal("Second", host.Runtime.Scenes.ActiveScene!.Name);
        Assert.Null(host.Runtime.FindIncludingInactive("FirstObject"));
    }
}
