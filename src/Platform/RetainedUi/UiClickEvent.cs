namespace Wobblepot.Platform.RetainedUi;

/// <summary>The listeners of a button's click, called in the order they were added.</summary>
public sealed class UiClickEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes one registration of the listener (the earliest).</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener now; one that throws stops the rest.</summary>
    public void Invoke()
    {
        foreach (var l in Snapshot()) l();
    }

    /// <summary>The listeners as they are now, so one may add or remove listeners while being called.</summary>
    internal Action[] Snapshot() => _listeners.ToArray();
}
