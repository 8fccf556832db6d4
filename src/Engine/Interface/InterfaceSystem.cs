using Engine.Core;

namespace Engine.Interface;

/// <summary>
/// The interface of one runtime: its canvases, the font metrics text is measured with, the layout pass and the
/// pointer. After the game's after-update calls it lays out every canvas and then delivers the frame's pointer
/// events; after a scene load it lays out again, so the first drawn frame of a scene is already in place.
/// </summary>
public sealed class InterfaceSystem : IRuntimeSystem
{
    private readonly List<Canvas> _canvases = new();
    private int _nextOrder;

    public InterfaceSystem(Runtime runtime)
    {
        Runtime = runtime;
        Pointer = new PointerDispatcher(this);
    }

    public Runtime Runtime { get; }

    public PointerDispatcher Pointer { get; }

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
    public List<Canvas> VisibleRootCanvases()
    {
        var visible = _canvases.Where(c => c.IsActiveAndEnabled && c.IsRootCanvas).ToList();
        visible.Sort((a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.RegistrationOrder.CompareTo(b.RegistrationOrder));
        return visible;
    }

    /// <summary>Every graphic to draw this frame, bottom first.</summary>
    public List<DrawItem> DrawList()
    {
        var items = new List<DrawItem>();
        foreach (var canvas in VisibleRootCanvases()) InterfaceTree.Collect(canvas, items);
        return items;
    }

    /// <summary>Applies every enabled layout group of the shown canvases, parents before children.</summary>
    public void UpdateLayout()
    {
        foreach (var canvas in VisibleRootCanvases()) InterfaceTree.ApplyLayouts(canvas.SceneObject);
    }

    public void AfterLateUpdate()
    {
        UpdateLayout();
        Pointer.Process(Runtime.Input);
    }

    public void EndOfFrame() => UpdateLayout();
}
