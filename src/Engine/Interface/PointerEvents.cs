using System.Numerics;
using Engine.Core;

namespace Engine.Interface;

/// <summary>What a pointer event handler is told: where the pointer is and where it went down, in screen pixels.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object whose graphic the pointer is over, if any.</summary>
    public SceneObject? Hovered { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Wheel notches of a scroll event, positive away from the user.</summary>
    public float ScrollDelta { get; internal set; }
}

/// <summary>Told when the mouse wheel turns over the element.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Told when the pointer that went down on this handler is released, wherever it is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Told when the pointer is released over the same handler it went down on.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Told each frame the pointer moves while held, once it has moved past the drag threshold.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>A list of listeners called in the order they were added; a listener that throws is logged and the rest still run.</summary>
public sealed class InterfaceEvent<T>
{
    // Each listener is kept with the delegate it was added as, so either kind can be removed again.
    private readonly List<(Delegate Key, Action<T> Call)> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add((listener, listener));

    /// <summary>A listener that does not need the event's data.</summary>
    public void AddListener(Action listener) => _listeners.Add((listener, _ => listener()));

    public void RemoveListener(Action<T> listener) => Remove(listener);

    public void RemoveListener(Action listener) => Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var (_, call) in _listeners.ToArray())
        {
            try { call(value); }
            catch (Exception e) { Log.Error($"An interface listener threw {e.GetType().Name}: {e.Message}", e); }
        }
    }

    private void Remove(Delegate listener)
    {
        int index = _listeners.FindLastIndex(l => l.Key.Equals(listener));
        if (index >= 0) _listeners.RemoveAt(index);
    }
}

/// <summary>
/// Pointer events of an element as listener lists, for wiring behaviour to any element (a swipe area, a
/// hover effect) without a class of its own.
/// </summary>
public class PointerEvents : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public InterfaceEvent<PointerEventData> Enter { get; } = new();

    public InterfaceEvent<PointerEventData> Exit { get; } = new();

    public InterfaceEvent<PointerEventData> Down { get; } = new();

    public InterfaceEvent<PointerEventData> Up { get; } = new();

    public InterfaceEvent<PointerEventData> Click { get; } = new();

    public InterfaceEvent<PointerEventData> BeginDrag { get; } = new();

    public InterfaceEvent<PointerEventData> Drag { get; } = new();

    public InterfaceEvent<PointerEventData> EndDrag { get; } = new();

    /// <summary>
    /// Whether drags stop here. Without drag listeners they go on to a parent, so a button inside a
    /// scrolling list lets the list scroll.
    /// </summary>
    protected internal virtual bool TakesDrags => BeginDrag.ListenerCount + Drag.ListenerCount + EndDrag.ListenerCount > 0;

    public virtual void OnPointerEnter(PointerEventData eventData) => Enter.Invoke(eventData);

    public virtual void OnPointerExit(PointerEventData eventData) => Exit.Invoke(eventData);

    public virtual void OnPointerDown(PointerEventData eventData) => Down.Invoke(eventData);

    public virtual void OnPointerUp(PointerEventData eventData) => Up.Invoke(eventData);

    public virtual void OnPointerClick(PointerEventData eventData) => Click.Invoke(eventData);

    public virtual void OnBeginDrag(PointerEventData eventData) => BeginDrag.Invoke(eventData);

    public virtual void OnDrag(PointerEventData eventData) => Drag.Invoke(eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => EndDrag.Invoke(eventData);
}
