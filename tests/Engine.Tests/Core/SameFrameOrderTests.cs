using System.Collections;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Scheduling;

namespace CityPatrol.Engine.Tests.Core;

/// <summary>
/// Timed waits and invocations that come due in the same frame act in the order of their due times, ties in
/// the order they began; a slow frame rate must not let a later-due wait act first.
/// </summary>
public sealed class SameFrameOrderTests
{
    private sealed class Recorder : Component
    {
        public List<string> Order { get; } = [];

        public IEnumerator After(Wait wait, string label)
        {
            yield return wait;
            Order.Add(label);
        }

        private void First() => Order.Add("first");

        private void Second() => Order.Add("second");

        private void Third() => Order.Add("third");
    }

    // start frame, length, real time, length in frames (else seconds): collisions inside one frame at
    // every rate, plus exact ties.
    private static readonly (int Frame, float Length, bool Real, bool InFrames)[] Waits =
    [
        (0, 0.200f, true, false),    // a banner shown 0.2 s after a hide...
        (0, 0.056f, true, false),
        (1, 0.145f, true, false),    // ...and one asked for a little later but due sooner
        (2, 0.150f, false, false),
        (3, 0.010f, false, false),
        (3, 0.004f, true, false),
        (4, 0.300f, false, false),
        (4, 0.300f, false, false),   // a tie: start order
        (5, 0.050f, true, false),
        (5, 0.050f, true, false),
        (6, 0.001f, false, false),
        (8, 0.120f, true, false),
        (0, 3.9f, true, true),       // due in the fourth frame...
        (1, 2.2f, true, true),       // ...as is this one, begun later but due sooner
        (2, 1.5f, false, true),
        (2, 1.2f, true, true),
    ];

    private static (HeadlessHost Host, Recorder Recorder) Setup(int fps)
    {
        var host = new HeadlessHost { FrameSeconds = 1f / fps };
        host.Runtime.Scenes.Register("R", ctx => ctx.Create("Recorder").AddComponent<Recorder>());
        host.LoadScene("R");
        return (host, host.FindRequired("Recorder").GetComponent<Recorder>()!);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void Waits_due_in_one_frame_resume_in_due_time_order(int fps)
    {
        var (host, recorder) = Setup(fps);
        var expected = new List<(double Due, int Sequence, string Label)>();
        for (var frame = 0; frame <= 8; frame++)
        {
            for (var i = 0; i < Waits.Length; i++)
            {
                var (start, length, real, inFrames) = Waits[i];
                var seconds = inFrames ? length * host.FrameSeconds : length;
                if (start != frame)
                {
                    continue;
                }

                var label = $"w{i}";
                var now = real ? host.Runtime.Time.UnscaledTotalTime : host.Runtime.Time.TotalTime;
                expected.Add((now + seconds, i, label));
                host.Runtime.Routines.Start(recorder, recorder.After(real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds), label));
            }

            host.Step();
        }

        host.RunFor(0.5f);
        var order = expected.OrderBy(e => e.Due).ThenBy(e => e.Sequence).Select(e => e.Label).ToList();
        Assert.Equal(order, recorder.Order);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void Invocations_due_in_one_frame_run_in_due_time_order(int fps)
    {
        var (host, recorder) = Setup(fps);

        // Scheduled in the reverse of their due order; all three fall due within the third frame.
        var dt = 1f / fps;
        recorder.Invoke("Third", 2.9f * dt);
        host.Step();
        recorder.Invoke("Second", 1.5f * dt);
        recorder.Invoke("First", 1.2f * dt);
        host.Step();
        Assert.Empty(recorder.Order);
        host.Step();

        Assert.Equal(["first", "second", "third"], recorder.Order);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void Repeating_invocations_faster_than_the_frame_interleave_in_due_time_order(int fps)
    {
        var (host, recorder) = Setup(fps);
        var start = host.Runtime.Time.TotalTime;

        // Every 7 ms and every 11.3 ms (no common multiple within the run): several calls of each fall in one frame.
        recorder.InvokeRepeating("First", 0.007f, 0.007f);
        recorder.InvokeRepeating("Second", 0.0113f, 0.0113f);
        host.RunFor(0.2f);
        recorder.CancelInvoke("First");
        recorder.CancelInvoke("Second");

        var end = host.Runtime.Time.TotalTime - start;
        var expected = new List<(double Due, string Name)>();
        for (var k = 1; k * (double)0.007f <= end + 1e-6; k++)
        {
            expected.Add((k * (double)0.007f, "first"));
        }

        for (var k = 1; k * (double)0.0113f <= end + 1e-6; k++)
        {
            expected.Add((k * (double)0.0113f, "second"));
        }

        Assert.Equal(expected.OrderBy(e => e.Due).Select(e => e.Name), recorder.Order);
    }
}
