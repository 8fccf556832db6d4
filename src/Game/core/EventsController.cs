namespace Core;

/// <summary>
/// The game's publish/subscribe table. Components subscribe when enabled and unsubscribe when disabled;
/// the place where an event happens broadcasts it without knowing who listens. Each event carries no
/// argument, one or two, and all callbacks of one event share that shape. Main thread only.
/// </summary>
public static class EventsController
{
    // Lives for the whole run, an entry for each event ever listened to: scene loads do not clear it, and an
    // emptied entry stays (with its room) for the next listener, of whatever signature.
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
        var listeners = ListenersFor(eventName, typeof(Action));
        if (listeners is null)
            return;
        try
        {
            foreach (var callback in listeners.BeginBroadcast())
                ((Action)callback)();
        }
        finally { listeners.EndBroadcast(); }
    }

    public static void Broadcast<T>(EventsType eventName, T param)
    {
        var listeners = ListenersFor(eventName, typeof(Action<T>));
        if (listeners is null)
            return;
        try
        {
            foreach (var callback in listeners.BeginBroadcast())
                ((Action<T>)callback)(param);
        }
        finally { listeners.EndBroadcast(); }
    }

    public static void Broadcast<T1, T2>(EventsType eventName, T1 param, T2 param2)
    {
        var listeners = ListenersFor(eventName, typeof(Action<T1, T2>));
        if (listeners is null)
            return;
        try
        {
            foreach (var callback in listeners.BeginBroadcast())
                ((Action<T1, T2>)callback)(param, param2);
        }
        finally { listeners.EndBroadcast(); }
    }

    /// <summary>How many callbacks listen to <paramref name="eventName"/> now: a listener left behind by a component that is gone shows here.</summary>
    internal static int ListenerCount(EventsType eventName) =>
        events.TryGetValue(eventName, out var listeners) ? listeners.Count : 0;

    /// <summary>Empties the table so that each test starts from a bus nobody has subscribed to.</summary>
    internal static void ResetForTests() => events.Clear();

    private static void AddListener(EventsType eventName, Type signature, Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!events.TryGetValue(eventName, out var listeners))
            events.Add(eventName, listeners = new ListenerList());
        listeners.Append(eventName, signature, callback);
    }

    private static void RemoveListener(EventsType eventName, Type signature, Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!events.TryGetValue(eventName, out var listeners))
            return;
        listeners.RemoveLast(eventName, signature, callback);
    }

    /// <summary>
    /// The listeners a broadcast calls, or null when nobody listens. The signature is checked before any
    /// callback runs.
    /// </summary>
    private static ListenerList? ListenersFor(EventsType eventName, Type signature)
    {
        if (!events.TryGetValue(eventName, out var listeners) || listeners.IsEmpty)
            return null;
        listeners.CheckSignature(eventName, signature);
        return listeners;
    }
}
