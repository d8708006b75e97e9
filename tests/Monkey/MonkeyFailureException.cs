/*
 * Carries a broken rule out of a monkey run, as a message ready to print and as separate
 * properties for code that catches it.
 */
namespace CityPatrol.Monkey;

/// <summary>A rule broken during a monkey run; the message carries the seed that replays it.</summary>
public sealed class MonkeyFailureException : Exception
{
    /// <summary>
    /// Events count from zero, so the replay command asks for one more than the index: a failure at
    /// event 41 prints --events 42, which runs event 41 again.
    /// </summary>
    public MonkeyFailureException(int seed, int eventIndex, int frame, string scene, string problem, IReadOnlyList<string> recentEvents)
        : base($"Monkey seed {seed} failed at event {eventIndex} (frame {frame}, scene \"{scene}\"): {problem}\n"
            + $"Replay: dotnet run -c Release --project tests/Monkey -- --seed {seed} --events {eventIndex + 1}\n"
            + "Last events:\n  " + string.Join("\n  ", recentEvents))
    {
        Seed = seed;
        EventIndex = eventIndex;
        Frame = frame;
        Scene = scene;
        Problem = problem;
    }

    public MonkeyFailureException()
    {
        Problem = "";
        Scene = "";
    }

    /// <summary>
    /// Used when a run cannot start its scene; the seed and both counters stay 0.
    /// </summary>
    public MonkeyFailureException(string message)
        : base(message)
    {
        Problem = message;
        Scene = "";
    }

    public MonkeyFailureException(string message, Exception innerException)
        : base(message, innerException)
    {
        Problem = message;
        Scene = "";
    }

    public int Seed { get; }

    public int EventIndex { get; }

    public int Frame { get; }

    public string Scene { get; }

    public string Problem { get; }
}
