using Engine.Core;

namespace Engine.Interface;

/// <summary>
/// The interface of one runtime: its canvases, the font metrics text is measured with, the layout pass and the
/// pointer. After the game's after-update calls it lays out every canvas and then delivers the frame's pointer
/// events and the keys' presses of buttons (<see cref="KeyboardFocus"/>); at the end of the frame it lays out again if a pointer handler ran, an object was destroyed or a
/// scene was loaded since, so the first drawn frame of a scene is already in place.
/// </summary>
public sealed class InterfaceSystem : IRuntimeSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _visible = new();
    private readonly List<DrawItem> _drawList = new();
    private int _nextOrder;
    private int _loadsAtLayout = -1;
    private long _destroysAtLayout;
    private long _pointerEventsAtLayout;
    private long _keyPressesAtLayout;

    public InterfaceSystem(Runtime runtime)
    {
        Runtime = runtime;
        Pointer = new PointerDispatcher(this);
        Focus = new KeyboardFocus(this);
    }

    public Runtime Runtime { get; }

    public PointerDispatcher Pointer { get; }

    /// <summary>The keys' and the gamepad's focus among the buttons.</summary>
    public KeyboardFocus Focus { get; }

    /// <summary>What text is measured with; the window backend installs the real font's.</summary>
    public IFontMetrics FontMetrics { get; set; } = ApproximateFontMetrics.Instance;

    public static InterfaceSystem For(Runtime runtime) => runtime.GetService(r => new InterfaceSystem(r));

    internal void Register(Canvas canvas)
    {
        canvas.RegistrationOrder = _nextOrder++;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The root canvases that are shown, in drawing order: by sort order, then by the order they were made.</summary>
    public List<Canvas> VisibleRootCanvases() => new(KeptVisibleRootCanvases());

    /// <summary>
    /// Every graphic to draw now, bottom first. The list is the system's own and is refilled by the next call:
    /// the pointer and the window's drawer each ask once a frame, and neither allocates.
    /// </summary>
    public IReadOnlyList<DrawItem> DrawList()
    {
        _drawList.Clear();
        var canvases = KeptVisibleRootCanvases();
        for (int i = 0; i < canvases.Count; i++) InterfaceTree.Collect(canvases[i], _drawList);
        return _drawList;
    }

    /// <summary>Applies every enabled layout group of the shown canvases, parents before children.</summary>
    public void UpdateLayout()
    {
        var canvases = KeptVisibleRootCanvases();
        for (int i = 0; i < canvases.Count; i++) InterfaceTree.ApplyLayouts(canvases[i].SceneObject);
        _loadsAtLayout = Runtime.Scenes.LoadCount;
        _destroysAtLayout = Runtime.Lifecycle.DestroyCount;
        _pointerEventsAtLayout = Pointer.EventCount;
        _keyPressesAtLayout = Focus.PressCount;
    }

    public void AfterLateUpdate()
    {
        UpdateLayout();
        Pointer.Process(Runtime.Input);
        Focus.Process(Runtime.Input);
    }

    /// <summary>
    /// Lays out again only if something after the first pass can have moved an element: a pointer handler ran,
    /// an object was destroyed, or a scene was loaded (so that its first drawn frame is already in place).
    /// </summary>
    public void EndOfFrame()
    {
        if (_loadsAtLayout != Runtime.Scenes.LoadCount || _destroysAtLayout != Runtime.Lifecycle.DestroyCount
            || _pointerEventsAtLayout != Pointer.EventCount || _keyPressesAtLayout != Focus.PressCount) UpdateLayout();
    }

    private List<Canvas> KeptVisibleRootCanvases()
    {
        _visible.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas) _visible.Add(c);
        }
        _visible.Sort(DrawingOrder);
        return _visible;
    }

    private static int DrawingOrder(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
}
