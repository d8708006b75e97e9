namespace CityPatrol.Engine.UI;

/// <summary>
/// Listeners for an interface event (a button's click). Listeners added in code are not copied with a template:
/// a copy starts with none.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    [NonSerialized]
    private List<Action>? _listeners;

    [NonSerialized]
    private Action[]? _snapshot;

    public int ListenerCount => _listeners?.Count ?? 0;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (_listeners ??= []).Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners is not null && _listeners.Remove(listener))
        {
            _snapshot = null;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners?.Clear();
        _snapshot = null;
    }

    /// <summary>
    /// Calls every listener in the order added. A listener that adds or removes listeners changes the next call,
    /// not this one. An exception goes to <paramref name="onError"/> and the rest still run; without a handler it is
    /// thrown once all have run.
    /// </summary>
    public void Invoke(Action<Exception>? onError = null)
    {
        if (_listeners is null || _listeners.Count == 0)
        {
            return;
        }

        var snapshot = _snapshot ??= [.. _listeners];
        List<Exception>? errors = null;
        foreach (var listener in snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                if (onError is null)
                {
                    (errors ??= []).Add(ex);
                }
                else
                {
                    onError(ex);
                }
            }
        }

        if (errors is not null)
        {
            throw errors.Count == 1 ? errors[0] : new AggregateException(errors);
        }
    }
}
