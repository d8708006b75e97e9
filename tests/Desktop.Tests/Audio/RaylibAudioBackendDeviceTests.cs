/*
 * Checks voices, clips, streams and shutdown of the raylib backend by comparing named facts that a
 * child process printed. The class fixture holds one lazily started run, so the first test to ask
 * for it pays for the child and the others reuse its result. Each test goes through AssertFacts,
 * which first requires a clean exit and an available device, then compares text. The tests only
 * read those facts, so they can run in any order.
 */
namespace CityPatrol.Desktop.Tests.Audio;

/// <summary>The backend on a device that accepts sound (ALSA's null device), seen from a child process.</summary>
public sealed class RaylibAudioBackendDeviceTests : IClassFixture<NullDeviceProbe>
{
    private readonly NullDeviceProbe _probe;

    public RaylibAudioBackendDeviceTests(NullDeviceProbe probe) => _probe = probe;

    [Fact]
    public void Opens_the_device_without_a_window_and_logs_nothing() =>
        _probe.AssertFacts(("initialize", "True"), ("log", ""), ("exception", "none"));

    /// <summary>
    /// Two aliases over one clip mean that overlapping voices share the sample data. The count
    /// falls to 1 once a voice is destroyed and has to be back at 1 after the reuse step, so a
    /// leaked alias would show there as 2.
    /// </summary>
    [Fact]
    public void Overlapping_one_shots_share_the_clip_through_aliases_that_go_with_their_voices()
    {
        _probe.AssertFacts(
            ("oneshot.aliases", "2"),
            ("oneshot.clips", "1"),
            ("oneshot.streams", "0"),
            ("oneshot.played-out", "True"),
            ("oneshot.aliases.after-destroying-one", "1"),
            ("oneshot.aliases.after-reuse", "1"),
            ("oneshot.voices.end", "0"),
            ("oneshot.aliases.end", "0"));
        // The handles arrive as one space-separated line. They must be positive because 0 is the
        // answer for a voice that could not be created, and distinct even where a slot was used
        // again.
        var handles = _probe.Result["oneshot.handles"].Split(' ').Select(int.Parse).ToArray();
        Assert.All(handles, h => Assert.True(h > 0));
        Assert.Equal(3, handles.Distinct().Count());
    }

    [Fact]
    public void A_clip_is_released_only_when_no_voice_uses_it() =>
        _probe.AssertFacts(("release.in-use", "False"), ("release.unused", "True"), ("release.clips", "0"));

    /// <summary>
    /// A voice that starts looping late must take up a stream as well; the end counts show that
    /// streams are given back along with their voices.
    /// </summary>
    [Fact]
    public void A_looping_voice_streams_until_stopped_or_looping_is_turned_off() =>
        _probe.AssertFacts(
            ("loop.streams", "1"),
            ("loop.playing-after-updates", "True"),
            ("loop.playing-after-stop", "False"),
            ("loop.playing-after-replay", "True"),
            ("loop.playing-after-loop-off", "False"),
            ("loop.late.playing", "True"),
            ("loop.late.streams", "1"),
            ("loop.streams.end", "0"),
            ("loop.voices.end", "0"));

    /// <summary>
    /// The new voice sits in the same slot but has a different handle, so the old handle has to
    /// report not playing while the current one still plays.
    /// </summary>
    [Fact]
    public void A_stale_handle_never_reaches_the_voice_that_reused_its_slot() =>
        _probe.AssertFacts(
            ("stale.same-slot", "True"),
            ("stale.differs", "True"),
            ("stale.old-playing", "False"),
            ("stale.current-playing", "True"),
            ("stale.voices", "1"));

    [Fact]
    public void Handles_that_were_never_given_out_are_ignored() =>
        _probe.AssertFacts(("bogus.playing", "False"), ("bogus.current-playing", "True"), ("bogus.voices", "1"), ("exception", "none"));

    [Fact]
    public void Short_files_load_as_sounds_and_long_files_stream_and_end() =>
        _probe.AssertFacts(
            ("file.short.created", "True"),
            ("file.short.streams", "0"),
            ("file.short.aliases", "1"),
            ("file.long.streams", "1"),
            ("file.long.playing", "True"),
            ("file.long.played-out", "True"),
            ("stereo.created", "True"));

    /// <summary>
    /// Six attempts all return handle 0 but leave only three warnings, one for each bad clip, so
    /// trying a failed clip again must not log again.
    /// </summary>
    [Fact]
    public void Missing_broken_and_empty_clips_give_no_voice_and_one_warning_each()
    {
        _probe.AssertFacts(("file.bad.handles", "0 0 0 0 0 0"), ("file.bad.warnings", "3"), ("preload.good", "True"), ("preload.bad", "False"));
        var log = _probe.Result["file.bad.log"];
        Assert.Contains("'missing': no file at", log, StringComparison.Ordinal);
        Assert.Contains("'broken': raylib could not read", log, StringComparison.Ordinal);
        Assert.Contains("'empty' has no samples", log, StringComparison.Ordinal);
    }

    [Fact]
    public void The_mixer_releases_played_out_one_shots_and_their_aliases() =>
        _probe.AssertFacts(
            ("mixer.aliases", "4"),
            ("mixer.voices.end", "0"),
            ("mixer.backend.voices.end", "0"),
            ("mixer.aliases.end", "0"));

    /// <summary>
    /// Creating a voice after shutdown returns 0, the same answer as for a clip that cannot be
    /// loaded.
    /// </summary>
    [Fact]
    public void Shutdown_unloads_everything_closes_the_device_and_later_calls_do_nothing() =>
        _probe.AssertFacts(
            ("shutdown.available", "False"),
            ("shutdown.device-ready", "False"),
            ("shutdown.counts", "0 0 0 0"),
            ("shutdown.loop-playing", "False"),
            ("shutdown.create", "0"));
}
