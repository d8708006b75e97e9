/*
 * Checks routines and delayed invocations by name against the three things they can wait on:
 * frames, game time and real time. Setup loads a scene with one Runner and steps once, so a test
 * begins after the component's first frame. The Runner's iterators write to a journal and Tick
 * counts its calls; a test starts them, advances the host by frames or seconds and reads both.
 * Setting the time scale to zero stops game time while frames and real time go on, which is how
 * the clocks are told apart.
 */
using System.Collections;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Scheduling;

namespace CityPatrol.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public List<string> Journal { get; } = [];

        public int Ticks { get; private set; }

        public IEnumerator Waits(Wait wait, string label)
        {
            Journal.Add(label + ":begin");
            yield return wait;
            // The frame number follows an "@" so that a test can split it off and work out how
            // many frames the wait took.
            Journal.Add(label + ":end@" + Time.FrameCount);
        }

        /// <summary>
        /// The tests reach this through the string "Named", so a rename here must be repeated
        /// there; the compiler will not notice.
        /// </summary>
        public IEnumerator Named(string argument)
        {
            Journal.Add("named:" + argument);
            yield return Wait.Seconds(1f);
            Journal.Add("named:done");
        }

        public IEnumerator Outer()
        {
            Journal.Add("outer:begin");
            // Yielding another iterator runs it to its end before this one goes on.
            yield return Inner();
            Journal.Add("outer:end");
        }

        private IEnumerator Inner()
        {
            Journal.Add("inner:begin");
            yield return null;
            Journal.Add("inner:end");
        }

        /// <summary>
        /// Called through the string "Tick", which is why it can be private and has no direct
        /// caller.
        /// </summary>
        private void Tick() => Ticks++;
    }

    private static (HeadlessHost Host, Runner Runner) Setup()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("R", ctx => ctx.Create("Runner").AddComponent<Runner>());
        host.LoadScene("R");
        host.Step();
        return (host, host.FindRequired("Runner").GetComponent<Runner>()!);
    }

    /// <summary>
    /// Scale 0 separates the clocks: a game-time wait then never comes due, while a real-time wait
    /// and a next-frame wait still do.
    /// </summary>
    public static TheoryData<string, float, bool> WaitCases => new()
    {
        // wait kind, time scale, resumes within 2 real seconds
        { "game", 1f, true },
        { "game", 0f, false },
        { "real", 1f, true },
        { "real", 0f, true },
        { "next", 0f, true },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Waits_follow_their_clock(string kind, float timeScale, bool resumes)
    {
        var (host, runner) = Setup();
        host.Runtime.Time.TimeScale = timeScale;
        var wait = kind switch
        {
            "game" => Wait.Seconds(1f),
            "real" => Wait.RealSeconds(1f),
            _ => Wait.NextFrame,
        };
        var startFrame = host.Runtime.Time.FrameCount;
        var routine = runner.StartRoutine(runner.Waits(wait, "w"));

        // A routine runs to its first wait at once.
        Assert.Equal(["w:begin"], runner.Journal);
        host.RunFor(2f);

        Assert.Equal(resumes, !routine.IsRunning);
        // A next-frame wait ends after a single frame, so the 60-frame check applies only to the
        // one-second waits that finish.
        if (resumes && kind != "next")
        {
            // One second is 60 frames of 1/60 s.
            var endFrame = int.Parse(runner.Journal[1].Split('@')[1], System.Globalization.CultureInfo.InvariantCulture);
            // 61 is accepted because sixty float steps of 1/60 s may add up to slightly less than
            // one second.
            Assert.InRange(endFrame - startFrame, 60, 61);
        }
    }

    [Fact]
    public void Game_time_wait_resumes_after_the_pause_is_lifted()
    {
        var (host, runner) = Setup();
        var routine = runner.StartRoutine(runner.Waits(Wait.Seconds(1f), "w"));
        // Half a second counts, the five paused seconds count for nothing, and the last 0.55 s
        // bring game time to 1.05 s, just past the wait.
        host.RunFor(0.5f);
        host.Runtime.Time.TimeScale = 0f;
        host.RunFor(5f);
        Assert.True(routine.IsRunning);
        host.Runtime.Time.TimeScale = 1f;
        host.RunFor(0.55f);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void End_of_frame_wait_resumes_in_the_same_frame()
    {
        var (host, runner) = Setup();
        host.Step();
        var frame = host.Runtime.Time.FrameCount;
        var routine = runner.StartRoutine(runner.Waits(Wait.EndOfFrame, "eof"));
        host.Step();
        Assert.False(routine.IsRunning);
        // The routine began between two frames, so the frame whose end it waits for is the one the
        // next Step runs, frame + 1.
        Assert.Equal($"eof:end@{frame + 1}", runner.Journal[^1]);
    }

    [Fact]
    public void Nested_routines_run_inside_their_caller()
    {
        var (host, runner) = Setup();
        runner.StartRoutine(runner.Outer());
        Assert.Equal(["outer:begin", "inner:begin"], runner.Journal);
        host.Step();
        // One step is enough for both endings: when the inner routine finishes, the outer one goes
        // on in the same frame.
        Assert.Equal(["outer:begin", "inner:begin", "inner:end", "outer:end"], runner.Journal);
    }

    [Fact]
    public void Routines_started_and_stopped_by_name()
    {
        var (host, runner) = Setup();
        var routine = runner.StartRoutine("Named", "x");
        Assert.NotNull(routine);
        Assert.Equal(["named:x"], runner.Journal);
        runner.StopRoutine("Named");
        // Two seconds is well past the one-second wait in Named, so a missing "named:done" is due
        // to the stop and not to too little time.
        host.RunFor(2f);
        Assert.False(routine!.IsRunning);
        Assert.DoesNotContain("named:done", runner.Journal);

        // An unknown name gives null and a log entry, not an exception.
        Assert.Null(runner.StartRoutine("Missing"));
        Assert.True(host.HasLogContaining("Routine 'Missing' not found"));
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_and_invocations()
    {
        var (host, runner) = Setup();
        var routine = runner.StartRoutine(runner.Waits(Wait.RealSeconds(0.5f), "w"));
        runner.InvokeRepeating("Tick", 0.1f, 0.1f);
        // Off and on again with no frame between. The stop belongs to the deactivation itself, and
        // reactivating does not bring the work back, though the second run below would cover the
        // 0.5 s wait and many ticks.
        runner.GameObject.SetActive(false);
        runner.GameObject.SetActive(true);
        host.RunFor(1f);
        Assert.False(routine.IsRunning);
        // The single entry is "w:begin", written when the routine started.
        Assert.Single(runner.Journal);
        Assert.Equal(0, runner.Ticks);
        Assert.False(runner.IsInvoking("Tick"));
    }

    /// <summary>
    /// Ticks fall at whole multiples of the interval: 5.5 s at 1 s gives 5, 0.95 s gives none, and
    /// 5.2 s at 0.5 s gives 10, the last at 5.0 s. The durations stay clear of a multiple so that
    /// rounding cannot change the count.
    /// </summary>
    [Theory]
    [InlineData(1f, 5.5f, 5)]
    [InlineData(1f, 0.95f, 0)]
    [InlineData(0.5f, 5.2f, 10)]
    public void Repeating_invocation_ticks_on_game_time(float interval, float seconds, int expected)
    {
        var (host, runner) = Setup();
        runner.InvokeRepeating("Tick", interval, interval);
        host.RunFor(seconds);
        Assert.Equal(expected, runner.Ticks);
    }

    [Fact]
    public void Invocation_freezes_at_time_scale_zero_and_cancels_by_name()
    {
        var (host, runner) = Setup();
        runner.InvokeRepeating("Tick", 1f, 1f);
        // A single call and a repeating one to the same method run side by side. The single one
        // ticks at 0.5 s; the repeating one ticks at 1.0 s of game time, reached only after the
        // pause, when 0.6 + 0.5 gives 1.1 s.
        runner.Invoke("Tick", 0.5f);
        host.RunFor(0.6f);
        Assert.Equal(1, runner.Ticks);
        host.Runtime.Time.TimeScale = 0f;
        host.RunFor(3f);
        Assert.Equal(1, runner.Ticks);
        host.Runtime.Time.TimeScale = 1f;
        host.RunFor(0.5f);
        Assert.Equal(2, runner.Ticks);
        Assert.True(runner.IsInvoking("Tick"));
        runner.CancelInvoke("Tick");
        Assert.False(runner.IsInvoking("Tick"));
        host.RunFor(3f);
        Assert.Equal(2, runner.Ticks);
    }
}
