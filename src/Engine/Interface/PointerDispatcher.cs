using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Interface;

/// <summary>
/// Delivers the primary pointer's events once a frame. The pointer hits the top-most raycast-target graphic
/// under it (the last drawn); each event goes to the nearest enabled handler of its kind on that object or
/// its parents. Enter and exit follow the chain of hovered objects; on a touch screen the pointer is over
/// something only while it is held. Up goes to the handler that took the down, wherever the pointer is;
/// a click needs the release over that same handler. Dragging starts once the pointer has moved
/// <see cref="DragThreshold"/> pixels from where it went down.
/// </summary>
public sealed class PointerDispatcher
{
    private readonly InterfaceSystem _system;
    private readonly PointerEventData _data = new();
    private List<SceneObject> _hovered = new();
    private List<SceneObject> _chain = new();
    private IPointerUpHandler? _upTarget;
    private IPointerClickHandler? _clickTarget;
    private IDragHandler? _dragTarget;
    private bool _held;
    private bool _hasPosition;
    private Vector2 _lastPosition;

    internal PointerDispatcher(InterfaceSystem system) => _system = system;

    /// <summary>Pixels the pointer must move while held before drag events start.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Handler calls made so far; the interface lays out again after a frame that made any.</summary>
    public long EventCount { get; private set; }

    /// <summary>The object whose graphic the pointer was over at the last frame, if any.</summary>
    public SceneObject? Hovered => _data.Hovered;

    /// <summary>The top-most raycast-target graphic at a screen point in pixels, or none.</summary>
    public Graphic? HitTest(Vector2 screenPoint) => InterfaceReach.TopMostAt(_system.DrawList(), screenPoint);

    internal void Process(IInputSource input)
    {
        var position = input.PointerPosition;
        _data.Delta = _hasPosition ? position - _lastPosition : Vector2.Zero;
        _data.Position = position;
        bool moved = _hasPosition && _data.Delta != Vector2.Zero;
        _lastPosition = position;
        _hasPosition = true;

        bool down = input.GetPointerButtonDown(0);
        bool up = input.GetPointerButtonUp(0);
        bool present = !input.IsTouchScreen || input.GetPointerButton(0) || down || up;
        var hit = present ? HitTest(position)?.SceneObject : null;
        _data.Hovered = hit;

        UpdateHover(hit);
        float wheel = input.ScrollWheel;
        if (wheel != 0f && hit != null) Scroll(hit, wheel);
        if (down) Press(hit);
        if (_held && !down) DragIfMoved(moved);
        if (up && _held) Release(hit);
        // On a touch screen the finger leaves with its release.
        if (up && input.IsTouchScreen) UpdateHover(null);
    }

    private void UpdateHover(SceneObject? hit)
    {
        // Runs every frame, so the two chains are kept lists that trade places.
        var chain = _chain;
        chain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) chain.Add(t.SceneObject);
        foreach (var left in _hovered)
        {
            if (!chain.Contains(left)) Send<IPointerExitHandler>(left, h => h.OnPointerExit(_data));
        }
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            if (!_hovered.Contains(chain[i])) Send<IPointerEnterHandler>(chain[i], h => h.OnPointerEnter(_data));
        }
        _chain = _hovered;
        _hovered = chain;
    }

    private void Press(SceneObject? hit)
    {
        _held = true;
        _data.PressPosition = _data.Position;
        _data.IsDragging = false;
        var downHandler = Nearest<IPointerDownHandler>(hit);
        if (downHandler != null) Guard(downHandler, () => downHandler.OnPointerDown(_data));
        _upTarget = Nearest<IPointerUpHandler>(hit);
        _clickTarget = Nearest<IPointerClickHandler>(hit);
        _dragTarget = NearestDragTarget(hit);
    }

    private void Scroll(SceneObject hit, float wheel)
    {
        var handler = Nearest<IScrollHandler>(hit);
        if (handler == null) return;
        _data.ScrollDelta = wheel;
        Guard(handler, () => handler.OnScroll(_data));
        _data.ScrollDelta = 0f;
    }

    private static IDragHandler? NearestDragTarget(SceneObject? obj)
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is IDragHandler handler && c.IsActiveAndEnabled && (c is not PointerEvents events || events.TakesDrags)) return handler;
            }
        }
        return null;
    }

    private void DragIfMoved(bool moved)
    {
        if (_dragTarget == null || !IsLive(_dragTarget)) return;
        if (!_data.IsDragging)
        {
            if (Vector2.Distance(_data.Position, _data.PressPosition) < DragThreshold) return;
            _data.IsDragging = true;
            // A drag taken by something else (the list round a button) is not a press of the button.
            if (!ReferenceEquals(_dragTarget, _clickTarget)) _clickTarget = null;
            if (_dragTarget is IBeginDragHandler begin) Guard(_dragTarget, () => begin.OnBeginDrag(_data));
            Guard(_dragTarget, () => _dragTarget.OnDrag(_data));
            return;
        }
        if (moved) Guard(_dragTarget, () => _dragTarget.OnDrag(_data));
    }

    private void Release(SceneObject? hit)
    {
        _held = false;
        if (_upTarget != null && IsLive(_upTarget)) Guard(_upTarget, () => _upTarget.OnPointerUp(_data));
        if (_data.IsDragging && _dragTarget is IEndDragHandler end && IsLive(_dragTarget)) Guard(_dragTarget, () => end.OnEndDrag(_data));
        var clickHere = Nearest<IPointerClickHandler>(hit);
        if (clickHere != null && ReferenceEquals(clickHere, _clickTarget)) Guard(clickHere, () => clickHere.OnPointerClick(_data));
        _data.IsDragging = false;
        _upTarget = null;
        _clickTarget = null;
        _dragTarget = null;
    }

    /// <summary>The nearest enabled component of a handler kind on the object or its parents.</summary>
    internal static T? Nearest<T>(SceneObject? obj) where T : class
    {
        // Indexed, so that the focus's reach test each frame allocates nothing.
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i].IsActiveAndEnabled) return handler;
            }
        }
        return null;
    }

    private void Send<T>(SceneObject obj, Action<T> call) where T : class
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (c is T handler && c.IsActiveAndEnabled) Guard(c, () => call(handler));
        }
    }

    private static bool IsLive(object handler) => handler is Component c && c.IsActiveAndEnabled;

    private void Guard(object handler, Action call)
    {
        EventCount++;
        try { call(); }
        catch (Exception e)
        {
            string name = handler is Component c ? c.Name : handler.GetType().Name;
            Log.Error($"'{name}': a pointer handler threw {e.GetType().Name}: {e.Message}", e);
        }
    }
}
