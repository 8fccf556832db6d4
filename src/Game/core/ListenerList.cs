namespace Core;

/// <summary>
/// The callbacks of one event, in the order they were added, all of one delegate type. The first callback
/// fixes the type, until the list is empty again. A broadcast keeps calling exactly the callbacks present when
/// it started: while one runs, a change is made in a new array; otherwise in place, so that the listeners a cop
/// adds and removes at every life cost nothing once the list has room for the most at once.
/// </summary>
internal sealed class ListenerList
{
    private Type? _signature;
    private Delegate[] _callbacks = [];
    private int _count;
    // Broadcasts under way that may hold the current array.
    private int _broadcasts;

    public int Count => _count;

    public bool IsEmpty => _count == 0;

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
        if (_broadcasts > 0 || _count == _callbacks.Length) Reallocate(Math.Max(4, _count * 2));
        _callbacks[_count++] = callback;
    }

    /// <summary>Removes the last callback equal to the given one (same target and method), if any.</summary>
    public void RemoveLast(EventsType eventName, Type signature, Delegate callback)
    {
        CheckSignature(eventName, signature);
        if (_count == 0)
            return;
        var index = Array.LastIndexOf(_callbacks, callback, _count - 1, _count);
        if (index < 0)
            return;
        if (_broadcasts > 0) Reallocate(_callbacks.Length);
        Array.Copy(_callbacks, index + 1, _callbacks, index, _count - index - 1);
        _callbacks[--_count] = null!;
        if (_count == 0) _signature = null;
    }

    /// <summary>The callbacks to call now; <see cref="EndBroadcast"/> must follow, whatever the callbacks do.</summary>
    public ReadOnlySpan<Delegate> BeginBroadcast()
    {
        _broadcasts++;
        return _callbacks.AsSpan(0, _count);
    }

    public void EndBroadcast() => _broadcasts--;

    private void Reallocate(int capacity)
    {
        var next = new Delegate[capacity];
        Array.Copy(_callbacks, next, _count);
        _callbacks = next;
    }
}
