using System.Numerics;
using Engine.Core;

namespace Engine.Interface;

/// <summary>
/// The rectangle of an interface element, placed inside its parent's rectangle. Units are canvas units with
/// y growing upwards. The anchors are fractions of the parent's rectangle; the anchored position is where the
/// pivot stands relative to the anchors' reference point; the size delta is how much larger the rectangle is
/// than the span between the anchors. Scale and rotation (about z) are the scene object's own
/// <see cref="Core.Transform"/>; its position is not used: an element is placed only by these values.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = Finite(value, _anchorMin); }

    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = Finite(value, _anchorMax); }

    public Vector2 Pivot { get => _pivot; set => _pivot = Finite(value, _pivot); }

    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = Finite(value, _anchoredPosition); }

    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = Finite(value, _sizeDelta); }

    /// <summary>The lower left corner relative to the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = Finite(value, OffsetMin) - OffsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper right corner relative to the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = Finite(value, OffsetMax) - OffsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
        }
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>The turn about the screen's axis in degrees, counter-clockwise.</summary>
    public float LocalRotationDegrees
    {
        get => Transform.LocalEulerAngles.Z;
        set => Transform.LocalEulerAngles = new Vector3(0f, 0f, value);
    }

    /// <summary>The rectangle of the parent element, or of nothing (zero size) for an element with none.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The root canvas on this very object, which sizes this rectangle to the screen.</summary>
    private Canvas? DrivingCanvas
    {
        get
        {
            var canvas = SceneObject.GetComponent<Canvas>();
            return canvas != null && canvas.IsRootCanvas ? canvas : null;
        }
    }

    /// <summary>The rectangle in its own space: the pivot is at (0, 0).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot * size, size);
        }
    }

    public Vector2 Size
    {
        get
        {
            var canvas = DrivingCanvas;
            if (canvas != null) return canvas.Size;
            var parentSize = ParentRect?.Size ?? Vector2.Zero;
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>Where the pivot stands in the parent's own space (relative to the parent's pivot).</summary>
    public Vector2 LocalPosition
    {
        get => AnchorReference() + _anchoredPosition;
        set => AnchoredPosition = value - AnchorReference();
    }

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var parentRect = parent.Rect;
        return parentRect.Min + parentRect.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
    }

    /// <summary>Own space to parent space: scale, then turn, then move to the pivot's place.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var scale = Transform.LocalScale;
            float radians = LocalRotationDegrees * MathF.PI / 180f;
            return Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(radians) * Matrix3x2.CreateTranslation(LocalPosition);
        }
    }

    /// <summary>Own space to screen pixels (origin top left, y down), through the root canvas.</summary>
    public Matrix3x2 LocalToScreenMatrix
    {
        get
        {
            var canvas = DrivingCanvas;
            if (canvas != null) return canvas.RootToScreenMatrix;
            var parent = ParentRect;
            return parent == null ? LocalMatrix : LocalMatrix * parent.LocalToScreenMatrix;
        }
    }

    /// <summary>The corners on screen in pixels: lower left, upper left, upper right, lower right.</summary>
    public Vector2[] ScreenCorners() => ScreenCorners(LocalToScreenMatrix);

    /// <summary>The screen rectangle round the element's four corners as drawn, without making a list of them.</summary>
    public Rect ScreenBounds() => Bounds(Rect, LocalToScreenMatrix);

    /// <summary>The rectangle round a local rectangle's four corners taken through a matrix.</summary>
    internal static Rect Bounds(Rect r, Matrix3x2 m)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        return Rect.Bounding(corners);
    }

    internal Vector2[] ScreenCorners(Matrix3x2 m)
    {
        var r = Rect;
        return new[]
        {
            Vector2.Transform(new Vector2(r.XMin, r.YMin), m),
            Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
        };
    }

    /// <summary>True when the screen point (pixels, top-left origin) falls inside this rectangle as drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ContainsScreenPoint(screenPoint, LocalToScreenMatrix);

    internal bool ContainsScreenPoint(Vector2 screenPoint, Matrix3x2 localToScreen)
    {
        if (!Matrix3x2.Invert(localToScreen, out var inverse)) return false;
        return Rect.Contains(Vector2.Transform(screenPoint, inverse));
    }

    /// <summary>Sets the size, keeping the anchors: the size delta takes up the difference.</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        SizeDelta = size - parentSize * (_anchorMax - _anchorMin);
    }

    /// <summary>Anchors stretched over the whole parent with no offsets.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
    }

    /// <summary>Point anchors (and pivot) at one place of the parent, the element's size and its offset from there.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = anchor;
        _sizeDelta = size;
        _anchoredPosition = anchoredPosition;
    }

    /// <summary>A new child element with its own rectangle.</summary>
    public RectTransform CreateChild(string name) => Of(SceneObject.CreateChild(name));

    /// <summary>The rectangle of an object, added when it has none yet.</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    private Vector2 Finite(Vector2 value, Vector2 previous)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y)) return value;
        Log.Warning($"'{Name}': ignored a non-finite rectangle value {value}");
        return previous;
    }
}
