using System.Reflection;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Timing;

namespace CityPatrol.Engine.Scheduling;

/// <summary>
/// Timed invocation of a component's method by name, in game time: once after a delay, or after a delay and
/// then at a fixed interval. Cancelled by name, and stopped when the component's object is deactivated.
/// </summary>
public sealed class InvocationScheduler
{
    private readonly GameRuntime _runtime;
    private readonly GameTime _time;
    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _due = [];
    private readonly Dictionary<(Type, string), MethodInfo?> _methods = [];

    internal InvocationScheduler(GameRuntime runtime)
    {
        _runtime = runtime;
        _time = runtime.Time;
    }

    public int Count => _entries.Count;

    /// <param name="interval">Negative for a single call.</param>
    public void Schedule(Component owner, string methodName, float delay, float interval)
    {
        var method = FindMethod(owner.GetType(), methodName);
        if (method is null)
        {
            _runtime.Log.Error($"Method '{methodName}' not found on {owner}; nothing is invoked.");
            return;
        }

        if (!owner.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var action = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        _entries.Add(new Entry(owner, methodName, action, _time.TotalTime + Math.Max(0f, delay), interval));
    }

    public void Cancel(Component owner, string methodName)
    {
        foreach (var e in _entries)
        {
            if (ReferenceEquals(e.Owner, owner) && e.Name == methodName)
            {
                e.Cancelled = true;
            }
        }
    }

    public void CancelAll(Component owner)
    {
        foreach (var e in _entries)
        {
            if (ReferenceEquals(e.Owner, owner))
            {
                e.Cancelled = true;
            }
        }
    }

    internal void CancelAllOf(GameObject gameObject)
    {
        foreach (var e in _entries)
        {
            if (ReferenceEquals(e.Owner.GameObject, gameObject))
            {
                e.Cancelled = true;
            }
        }
    }

    public bool IsScheduled(Component owner, string methodName)
    {
        foreach (var e in _entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && e.Name == methodName)
            {
                return true;
            }
        }

        return false;
    }

    internal void Clear() => _entries.Clear();

    /// <summary>
    /// Calls every invocation that has come due, in the order they fell due (ties in the order they were
    /// scheduled); a repeating one fires once per interval passed.
    /// </summary>
    internal void RunDue()
    {
        var now = _time.TotalTime;
        _due.Clear();
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Cancelled && e.DueAt <= now + 1e-6)
            {
                // Stable insertion by due time; the list is short and usually already in order.
                var j = _due.Count - 1;
                _due.Add(e);
                while (j >= 0 && _due[j].DueAt > e.DueAt)
                {
                    _due[j + 1] = _due[j];
                    j--;
                }

                _due[j + 1] = e;
            }
        }

        // Fire the earliest; a repeating one still due again (an interval shorter than the frame) goes back
        // to its place among the rest, so catch-up calls interleave with the others' in due-time order.
        var next = 0;
        var fired = 0;
        while (next < _due.Count && fired < 64 * Math.Max(_due.Count, 1))
        {
            var e = _due[next];
            if (e.Cancelled || e.DueAt > now + 1e-6)
            {
                next++;
                continue;
            }

            if (e.Interval < 0f)
            {
                e.Cancelled = true;
            }
            else
            {
                e.DueAt += Math.Max(e.Interval, 1e-4f);
            }

            fired++;
            if (!e.Owner.GameObject.ActiveInHierarchy || e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                next++;
                continue;
            }

            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                _runtime.ReportException(ex, e.Owner, e.Name);
            }

            if (e.Cancelled || e.DueAt > now + 1e-6)
            {
                next++;
                continue;
            }

            // Still due: move it after every later entry due no later than it (ties keep their order).
            var j = next;
            while (j + 1 < _due.Count && _due[j + 1].DueAt <= e.DueAt)
            {
                _due[j] = _due[j + 1];
                j++;
            }

            _due[j] = e;
        }

        _due.Clear();
        _entries.RemoveAll(static e => e.Cancelled);
    }

    private MethodInfo? FindMethod(Type type, string name)
    {
        if (_methods.TryGetValue((type, name), out var cached))
        {
            return cached;
        }

        MethodInfo? found = null;
        for (var t = type; t is not null && found is null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void))
            {
                found = m;
            }
        }

        _methods[(type, name)] = found;
        return found;
    }

    private sealed class Entry(Component owner, string name, Action action, double dueAt, float interval)
    {
        public Component Owner { get; } = owner;

        public string Name { get; } = name;

        public Action Action { get; } = action;

        public double DueAt { get; set; } = dueAt;

        public float Interval { get; } = interval;

        public bool Cancelled { get; set; }
    }
}
