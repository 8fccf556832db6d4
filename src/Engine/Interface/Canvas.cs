using System.Numerics;
using Engine.Core;

namespace Engine.Interface;

/// <summary>
/// The root of an interface tree: it draws its elements in hierarchy order (parents before children, later
/// siblings on top) and receives pointer events for them. Disabling the canvas hides its whole tree and stops
/// its events. Root canvases cover the screen and are drawn by <see cref="SortOrder"/> (higher on top); a
/// canvas inside another one is drawn in its place in the parent's tree and only hides or shows its subtree.
/// </summary>
public sealed class Canvas : Component
{
    private InterfaceSystem? _system;

    /// <summary>Between root canvases: higher is drawn later, on top, and is hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>A canvas with no interface element above it.</summary>
    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponent<RectTransform>() == null;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The screen the canvas covers, in pixels.</summary>
    public Vector2 ScreenSize => Runtime.Input.ScreenSize;

    /// <summary>Screen pixels per canvas unit: the scaler's choice, or 1 without a scaler.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = SceneObject.GetComponent<CanvasScaler>();
            return scaler == null ? 1f : scaler.ScaleFactorFor(ScreenSize);
        }
    }

    /// <summary>The canvas's size in canvas units: the screen divided by the scale factor.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    /// <summary>The root rectangle's own space (pivot at its centre, y up) to screen pixels (top left, y down).</summary>
    internal Matrix3x2 RootToScreenMatrix
    {
        get
        {
            float scale = ScaleFactor;
            var screen = ScreenSize;
            var pivot = RectTransform.Pivot;
            var size = Size;
            return Matrix3x2.CreateTranslation(pivot * size) * Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(0f, screen.Y);
        }
    }

    /// <summary>The root canvas this one belongs to (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null) root = c;
            }
            return root;
        }
    }

    internal int RegistrationOrder { get; set; }

    protected override void Awake()
    {
        _system = InterfaceSystem.For(Runtime);
        _system.Register(this);
    }

    protected override void OnDestroy() => _system?.Unregister(this);
}
