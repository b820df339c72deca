using Engine;

namespace Vandrik.Foundation;

/// <summary>
/// A typed event channel. Callbacks run in the order they were added; a callback is the same
/// when it calls the same method on the same object. Removal is staged and applied at the next
/// post, so a callback may remove itself while the channel is posting.
/// </summary>
public class VandrikEvent<T>
{
    private readonly List<Action<T>?> callbacks = new();
    private readonly HashSet<Action<T>?> listenersToRemove = new();

    public int Count => callbacks.Count;

    /// <summary>Delivers the value to every callback. The sender is not passed on.</summary>
    public void Post(Component? sender, T value)
    {
        RemoveStagedListeners();
        if (callbacks.Count == 0) return;
        // A snapshot: callbacks added during this post wait for the next one, and a nested post
        // that applies removals does not disturb this walk.
        var snapshot = callbacks.ToArray();
        foreach (var cb in snapshot) cb?.Invoke(value);
    }

    public void AddListener(Component? listener, Action<T>? callback)
    {
        // Adding again cancels a removal staged since the last post.
        listenersToRemove.Remove(callback);
        if (!callbacks.Contains(callback)) callbacks.Add(callback);
    }

    public void AddListener(Action<T>? callback, Component? listener) => AddListener(listener, callback);

    public void RemoveListener(Component? listener, Action<T>? callback)
    {
        if (callbacks.Contains(callback)) listenersToRemove.Add(callback);
    }

    private void RemoveStagedListeners()
    {
        if (listenersToRemove.Count == 0) return;
        foreach (var cb in listenersToRemove) callbacks.Remove(cb);
        listenersToRemove.Clear();
    }
}

/// <summary>A posted value with its sender.</summary>
public class EventHistory<T>
{
    public Component Sender;
    public T Value;

    public EventHistory(Component sender, T value)
    {
        Sender = sender;
        Value = value;
    }
}

/// <summary>Payload of the hub's test channel.</summary>
public class TempData
{
    public int tempInt;
    public float tempFloat;
    public string tempString;

    public TempData(int tempInt, float tempFloat, string tempString)
    {
        this.tempInt = tempInt;
        this.tempFloat = tempFloat;
        this.tempString = tempString;
    }
}
