namespace Core;

/// <summary>
/// The game's publish/subscribe table. Components subscribe when enabled and unsubscribe when disabled;
/// the place where an event happens broadcasts it without knowing who listens. Each event carries no
/// argument, one or two, and all callbacks of one event share that shape. Main thread only.
/// </summary>
public static class EventsController
{
    // Lives for the whole run: entries come and go with their listeners, scene loads do not clear it.
    private static readonly Dictionary<EventsType, ListenerList> events = [];

    public static void AddListener(EventsType eventName, Action callback) =>
        AddListener(eventName, typeof(Action), callback);

    public static void AddListener<T>(EventsType eventName, Action<T> callback) =>
        AddListener(eventName, typeof(Action<T>), callback);

    public static void AddListener<T1, T2>(EventsType eventName, Action<T1, T2> callback) =>
        AddListener(eventName, typeof(Action<T1, T2>), callback);

    public static void RemoveListener(EventsType eventName, Action callback) =>
        RemoveListener(eventName, typeof(Action), callback);

    public static void RemoveListener<T>(EventsType eventName, Action<T> callback) =>
        RemoveListener(eventName, typeof(Action<T>), callback);

    public static void RemoveListener<T1, T2>(EventsType eventName, Action<T1, T2> callback) =>
        RemoveListener(eventName, typeof(Action<T1, T2>), callback);

    public static void Broadcast(EventsType eventName)
    {
        foreach (var callback in CallbacksFor(eventName, typeof(Action)))
            ((Action)callback)();
    }

    public static void Broadcast<T>(EventsType eventName, T param)
    {
        foreach (var callback in CallbacksFor(eventName, typeof(Action<T>)))
            ((Action<T>)callback)(param);
    }

    public static void Broadcast<T1, T2>(EventsType eventName, T1 param, T2 param2)
    {
        foreach (var callback in CallbacksFor(eventName, typeof(Action<T1, T2>)))
            ((Action<T1, T2>)callback)(param, param2);
    }

    /// <summary>How many callbacks listen to <paramref name="eventName"/> now: a listener left behind by a component that is gone shows here.</summary>
    internal static int ListenerCount(EventsType eventName) =>
        events.TryGetValue(eventName, out var listeners) ? listeners.Callbacks.Length : 0;

    /// <summary>Empties the table so that each test starts from a bus nobody has subscribed to.</summary>
    internal static void ResetForTests() => events.Clear();

    private static void AddListener(EventsType eventName, Type signature, Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        SetupEvent(eventName);
        events[eventName].Append(eventName, signature, callback);
    }

    private static void RemoveListener(EventsType eventName, Type signature, Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!events.TryGetValue(eventName, out var listeners))
            return;
        listeners.RemoveLast(eventName, signature, callback);
        ListenerRemoved(eventName);
    }

    /// <summary>
    /// The callbacks a broadcast calls: the list as it is now (later changes replace it, not alter it), or
    /// none when nobody listens. The signature is checked before any callback runs.
    /// </summary>
    private static Delegate[] CallbacksFor(EventsType eventName, Type signature)
    {
        if (!CallCondition(eventName))
            return [];
        var listeners = events[eventName];
        listeners.CheckSignature(eventName, signature);
        return listeners.Callbacks;
    }

    private static void SetupEvent(EventsType eventName) => events.TryAdd(eventName, new ListenerList());

    private static bool CallCondition(EventsType eventName) =>
        events.TryGetValue(eventName, out var listeners) && !listeners.IsEmpty;

    private static void ListenerRemoved(EventsType eventName)
    {
        if (events[eventName].IsEmpty)
            events.Remove(eventName);
    }
}
