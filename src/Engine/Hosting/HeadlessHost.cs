using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Hosting;

/// <summary>
/// Runs the real game with no window: one frame per <see cref="FrameSeconds"/> of simulated real time, on
/// clocks the test controls. Scripted input goes through the same input layer the window feeds, and
/// buttons are pressed through the interface's own hit test. See docs/testing.md.
/// </summary>
public sealed class HeadlessHost
{
    private readonly MemoryLogSink _memoryLog = new();

    public HeadlessHost(GameRuntime? runtime = null)
    {
        Runtime = runtime ?? new GameRuntime();
        Runtime.Log.AddSink(_memoryLog);
    }

    public GameRuntime Runtime { get; }

    /// <summary>Real seconds per frame; 1/60 unless a test changes it.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    public IReadOnlyList<LogEntry> LogEntries => _memoryLog.Entries;

    public InputState Input => Runtime.Input;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.RunFrame(FrameSeconds);
        }
    }

    /// <summary>Runs frames for that many seconds of real time.</summary>
    public void RunFor(float realSeconds)
    {
        var frames = (int)MathF.Ceiling((realSeconds / FrameSeconds) - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="limitSeconds"/> of real time.</summary>
    public void RunUntil(Func<bool> condition, float limitSeconds, string? what = null)
    {
        var limit = (int)MathF.Ceiling(limitSeconds / FrameSeconds);
        for (var i = 0; i < limit; i++)
        {
            if (condition())
            {
                return;
            }

            Runtime.RunFrame(FrameSeconds);
        }

        if (!condition())
        {
            throw new TimeoutException($"{what ?? "Condition"} did not hold within {limitSeconds} s of real time.");
        }
    }

    /// <summary>Requests a scene and runs the frame that loads it.</summary>
    public void LoadScene(string name)
    {
        if (!Runtime.Scenes.Load(name))
        {
            throw new InvalidOperationException($"Scene '{name}' is not registered.");
        }

        Step();
    }

    public GameObject? Find(string name) => Runtime.Find(name);

    /// <summary>An object by name or by a slash-separated path of names, active or not; fails naming what is missing.</summary>
    public GameObject FindRequired(string nameOrPath) =>
        ResolvePath(nameOrPath) ?? throw new InvalidOperationException($"No object named '{nameOrPath}'.");

    public T Get<T>()
        where T : class =>
        Runtime.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    public bool HasLog(string text) => _memoryLog.Entries.Any(e => e.Message == text);

    public bool HasLogContaining(string text) => _memoryLog.Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    // Keys.
    public void HoldKey(Key key) => Input.SetKey(key, true);

    public void ReleaseKey(Key key) => Input.SetKey(key, false);

    /// <summary>A tap: down for one frame, then up.</summary>
    public void TapKey(Key key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    // Pointer.
    public void MovePointer(Vector2 screenPoint) => Input.SetPointerPosition(screenPoint);

    public void Click(Vector2 screenPoint)
    {
        Input.SetPointerPosition(screenPoint);
        Step();
        Input.SetPointerButton(PointerButton.Left, true);
        Step();
        Input.SetPointerButton(PointerButton.Left, false);
        Step();
    }

    /// <summary>
    /// Presses a button by its object's name, or by a slash-separated path of names ("PausePanel/Resume")
    /// where several objects share a name: the pointer moves onto it and clicks, through the same hit test
    /// a real pointer uses. Fails with the reason when the button is hidden, covered or not interactable.
    /// </summary>
    public void PressButton(string nameOrPath)
    {
        var target = ResolvePath(nameOrPath)
            ?? throw new InvalidOperationException($"No active object '{nameOrPath}' to press.");
        var ui = Runtime.TryGetService<IPointerTargets>()
            ?? throw new InvalidOperationException("The runtime has no interface layer to press buttons with.");
        if (!ui.TryGetClickPoint(target, out var point, out var reason))
        {
            throw new InvalidOperationException($"Button '{nameOrPath}' cannot be pressed: {reason}.");
        }

        Click(point);
    }

    private GameObject? ResolvePath(string nameOrPath)
    {
        var parts = nameOrPath.Split('/');
        if (parts.Length == 1)
        {
            return Runtime.Find(nameOrPath) ?? Runtime.FindIncludingInactive(nameOrPath);
        }

        // The first part names any object; the rest walk down from it.
        foreach (var go in Runtime.AllObjects)
        {
            if (go.Name != parts[0] || go.IsDestroyed)
            {
                continue;
            }

            var found = go.FindChild(string.Join('/', parts, 1, parts.Length - 1));
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
