/*
 * Delivers value-type events to the listeners subscribed for that exact type. AddListener and
 * RemoveListener, or the extension methods that forward to them, edit one static registry;
 * TriggerEvent looks up the list for its type argument and calls OnEvent in subscription order.
 * The static constructor registers a hook that empties the registry on a runtime reset, so
 * listeners must subscribe again afterwards.
 */
using Engine;

namespace OrvantSDK.Others;

/// <summary>Marker of every listener of the SDK's event registry.</summary>
public interface EventListenerBase { }

/// <summary>A listener of events of the value type T.</summary>
public interface EventListener<T> : EventListenerBase where T : struct
{
    void OnEvent(T eventType);
}

/// <summary>A named event of the SDK's registry.</summary>
public struct GameEvent
{
    public string EventName;

    public GameEvent(string eventName) { EventName = eventName; }
}

/// <summary>The SDK's registry of listeners, keyed by event type.</summary>
public static class EventManager
{
    /// <summary>
    /// An entry exists only while its list holds a listener: AddListener fills a list it creates,
    /// and RemoveListener drops one it empties.
    /// </summary>
    private static readonly Dictionary<Type, List<EventListenerBase>> _subscribersList = new();

    static EventManager()
    {
        Runtime.OnReset(() => _subscribersList.Clear());
    }

    public static void AddListener<T>(EventListener<T> listener) where T : struct
    {
        var type = typeof(T);
        if (!_subscribersList.TryGetValue(type, out var list))
        {
            list = new List<EventListenerBase>();
            _subscribersList[type] = list;
        }
        // Identity decides, not Equals, so adding the same object twice leaves one entry and one
        // removal undoes both.
        if (!SubscriptionExists(type, listener)) list.Add(listener);
    }

    public static void RemoveListener<T>(EventListener<T> listener) where T : struct
    {
        var type = typeof(T);
        if (!_subscribersList.TryGetValue(type, out var list))
            throw new ArgumentException(string.Format("Removing listener \"{0}\", but the event type \"{1}\" isn't registered.", listener, type.FullName));
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], listener)) continue;
            list.RemoveAt(i);
            // After this, another removal for the type fails at the lookup above instead of at the
            // final throw.
            if (list.Count == 0) _subscribersList.Remove(type);
            return;
        }
        throw new ArgumentException(string.Format("Removing listener, but the supplied receiver isn't subscribed to event type \"{0}\".", type.FullName));
    }

    public static void TriggerEvent<T>(T newEvent) where T : struct
    {
        if (!_subscribersList.TryGetValue(typeof(T), out var list)) return;
        // The copy lets OnEvent subscribe or unsubscribe without breaking the loop; a listener
        // removed midway still receives this event. The cast holds because AddListener files only
        // EventListener<T> under typeof(T).
        foreach (var listener in list.ToArray()) ((EventListener<T>)listener).OnEvent(newEvent);
    }

    public static bool SubscriptionExists(Type type, EventListenerBase receiver)
    {
        if (!_subscribersList.TryGetValue(type, out var list)) return false;
        foreach (var l in list) if (ReferenceEquals(l, receiver)) return true;
        return false;
    }
}

/// <summary>Extension operations that subscribe a listener to the registry.</summary>
public static class EventRegister
{
    public delegate void Delegate<T>(T eventType);

    public static void EventStartListening<T>(this EventListener<T> caller) where T : struct => EventManager.AddListener(caller);

    public static void EventStopListening<T>(this EventListener<T> caller) where T : struct => EventManager.RemoveListener(caller);
}
