using System.Numerics;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// A fixed ring of recorded frames: for each, a time and the world pose of every actor. Everything is allocated
/// when the buffer is made; recording overwrites the oldest frame, so a ride of any length costs nothing more.
/// </summary>
public sealed class ReplayBuffer
{
    private readonly double[] _times;
    private readonly Vector3[] _positions;
    private readonly Quaternion[] _rotations;
    private int _head;

    public ReplayBuffer(int frames, int actors)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 2);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(actors);
        Capacity = frames;
        Actors = actors;
        _times = new double[frames];
        _positions = new Vector3[frames * actors];
        _rotations = new Quaternion[frames * actors];
    }

    public int Capacity { get; }

    public int Actors { get; }

    /// <summary>Frames held, at most <see cref="Capacity"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Time of the newest frame; meaningless while empty.</summary>
    public double LastTime => _times[Slot(Count - 1)];

    public void Clear()
    {
        _head = 0;
        Count = 0;
    }

    /// <summary>Starts a new frame at <paramref name="time"/> (the oldest is dropped when full); fill it with <see cref="Set"/>.</summary>
    public void Begin(double time)
    {
        if (Count == Capacity)
        {
            _head = (_head + 1) % Capacity;
        }
        else
        {
            Count++;
        }

        _times[Slot(Count - 1)] = time;
    }

    /// <summary>Stores <paramref name="actor"/>'s pose in the newest frame.</summary>
    public void Set(int actor, Vector3 position, Quaternion rotation)
    {
        var i = (Slot(Count - 1) * Actors) + actor;
        _positions[i] = position;
        _rotations[i] = rotation;
    }

    /// <summary>Time of frame <paramref name="frame"/>, 0 the oldest held.</summary>
    public double TimeOf(int frame) => _times[Slot(frame)];

    public Vector3 PositionOf(int frame, int actor) => _positions[(Slot(frame) * Actors) + actor];

    public Quaternion RotationOf(int frame, int actor) => _rotations[(Slot(frame) * Actors) + actor];

    /// <summary>The oldest frame held that is no more than <paramref name="seconds"/> older than the newest.</summary>
    public int FirstWithin(double seconds)
    {
        var from = LastTime - seconds;
        var frame = 0;
        while (frame < Count - 1 && TimeOf(frame) < from - 1e-9)
        {
            frame++;
        }

        return frame;
    }

    /// <summary>
    /// The pose of <paramref name="actor"/> at <paramref name="time"/>, between the frames that hold it;
    /// <paramref name="frame"/> is where the search starts and is left at the earlier frame, so playing forward
    /// costs one step per frame.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) Sample(double time, int actor, ref int frame)
    {
        frame = Math.Clamp(frame, 0, Math.Max(0, Count - 2));
        while (frame > 0 && TimeOf(frame) > time)
        {
            frame--;
        }

        while (frame < Count - 2 && TimeOf(frame + 1) <= time)
        {
            frame++;
        }

        if (Count < 2)
        {
            return (PositionOf(0, actor), RotationOf(0, actor));
        }

        var t0 = TimeOf(frame);
        var t1 = TimeOf(frame + 1);
        var k = t1 > t0 ? (float)Math.Clamp((time - t0) / (t1 - t0), 0.0, 1.0) : 1f;
        return (Vector3.Lerp(PositionOf(frame, actor), PositionOf(frame + 1, actor), k),
            Quaternion.Slerp(RotationOf(frame, actor), RotationOf(frame + 1, actor), k));
    }

    private int Slot(int frame) => (_head + frame) % Capacity;
}
