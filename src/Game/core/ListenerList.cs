namespace Core;

/// <summary>
/// The callbacks of one event, in the order they were added, all of one delegate type. The first callback
/// fixes the type. The array is replaced, never changed in place, so a broadcast that holds it keeps
/// calling exactly the callbacks present when it started.
/// </summary>
internal sealed class ListenerList
{
    private Type? _signature;

    public Delegate[] Callbacks { get; private set; } = [];

    public bool IsEmpty => Callbacks.Length == 0;

    /// <summary>Fails with <see cref="InvalidCastException"/> when the list holds callbacks of another type.</summary>
    public void CheckSignature(EventsType eventName, Type signature)
    {
        if (_signature is not null && _signature != signature)
            throw new InvalidCastException(
                $"Event {eventName} has listeners of type {_signature}; a listener or broadcast of type {signature} does not fit.");
    }

    public void Append(EventsType eventName, Type signature, Delegate callback)
    {
        CheckSignature(eventName, signature);
        _signature = signature;
        Callbacks = [.. Callbacks, callback];
    }

    /// <summary>Removes the last callback equal to the given one (same target and method), if any.</summary>
    public void RemoveLast(EventsType eventName, Type signature, Delegate callback)
    {
        CheckSignature(eventName, signature);
        var index = Array.LastIndexOf(Callbacks, callback);
        if (index < 0)
            return;
        Callbacks = [.. Callbacks.AsSpan(0, index), .. Callbacks.AsSpan(index + 1)];
    }
}
