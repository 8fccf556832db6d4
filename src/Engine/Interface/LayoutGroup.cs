using System.Numerics;
using Engine.Core;

namespace Engine.Interface;

/// <summary>Space kept free inside a rectangle's edges, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float value) => new(value, value, value, value);

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}

/// <summary>
/// Places the active children of its element. The interface applies every enabled group once a frame after
/// the game's updates (parents before children), and again at the end of a frame in which something may have
/// moved its elements since (see <see cref="InterfaceSystem.EndOfFrame"/>); <see cref="Apply"/> does it at once. Laid-out children get top-left point anchors, so their anchored positions read as (x, −y) from the
/// group's top left corner.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }

    public Alignment ChildAlignment { get; set; } = Alignment.UpperLeft;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    private readonly List<RectTransform> _children = new();

    /// <summary>The children that take part: active, with a rectangle.</summary>
    public List<RectTransform> LayoutChildren()
    {
        var children = new List<RectTransform>();
        CollectLayoutChildren(children);
        return children;
    }

    /// <summary>The children that take part, in a list the group keeps, as the layout pass runs every frame.</summary>
    protected List<RectTransform> KeptLayoutChildren()
    {
        _children.Clear();
        CollectLayoutChildren(_children);
        return _children;
    }

    private void CollectLayoutChildren(List<RectTransform> into)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveSelf || obj.IsDestroyed) continue;
            var rect = obj.GetComponent<RectTransform>();
            if (rect != null) into.Add(rect);
        }
    }

    /// <summary>Lays the children out now.</summary>
    public abstract void Apply();

    /// <summary>Where content of this length starts along an axis: padding plus its share of the spare room.</summary>
    protected float StartOffset(float available, float required, float paddingStart, float paddingEnd, float alignment) =>
        paddingStart + (available - required - paddingStart - paddingEnd) * alignment;

    /// <summary>Puts a child with its top left corner at (x, y) below and right of the group's top left, with a size.</summary>
    protected static void SetChild(RectTransform child, float x, float y, Vector2 size)
    {
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(x + size.X * child.Pivot.X, -(y + size.Y * (1f - child.Pivot.Y)));
    }
}

/// <summary>
/// A row: children side by side from the left with a spacing (which may be negative, to overlap them),
/// aligned inside the padding. With child sizes controlled the row shares its inner width among the children
/// (and gives them its inner height); otherwise each keeps its size.
/// </summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    // Read before the children are placed: placing a child never changes another one's width.
    private float WidthOf(RectTransform child, float sharedWidth) => ChildControlWidth ? sharedWidth : child.Width;

    public float Spacing { get; set; }

    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    public override void Apply()
    {
        var children = KeptLayoutChildren();
        if (children.Count == 0) return;
        var size = RectTransform.Size;
        float innerWidth = size.X - Padding.Horizontal;
        float innerHeight = size.Y - Padding.Vertical;

        float sharedWidth = Math.Max(0f, (innerWidth - Spacing * (children.Count - 1)) / children.Count);
        float rowWidth = Spacing * (children.Count - 1);
        for (int i = 0; i < children.Count; i++) rowWidth += WidthOf(children[i], sharedWidth);

        float x = StartOffset(size.X, rowWidth, Padding.Left, Padding.Right, ChildAlignment.Horizontal());
        for (int i = 0; i < children.Count; i++)
        {
            float width = WidthOf(children[i], sharedWidth);
            float height = ChildControlHeight ? innerHeight : children[i].Height;
            float y = StartOffset(size.Y, height, Padding.Top, Padding.Bottom, ChildAlignment.FromTop());
            SetChild(children[i], x, y, new Vector2(width, height));
            x += width + Spacing;
        }
    }
}

public enum GridCorner
{
    UpperLeft = 0,
    UpperRight = 1,
    LowerLeft = 2,
    LowerRight = 3,
}

public enum GridAxis
{
    /// <summary>Fill a row, then the next.</summary>
    Horizontal,

    /// <summary>Fill a column, then the next.</summary>
    Vertical,
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width (at least one).</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>
/// A grid of equal cells, filled from a start corner along a start axis, aligned inside the padding. The
/// number of columns comes from the constraint: fixed columns, fixed rows, or as many as fit the width.
/// Cells beyond the grid's height continue below it: callers fit the height to the rows.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int _constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;

    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>The column or row count of a fixed constraint; at least 1.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        set => _constraintCount = Math.Max(1, value);
    }

    /// <summary>Columns and rows the grid uses for a number of children.</summary>
    public (int Columns, int Rows) CellCounts(int childCount)
    {
        if (childCount <= 0) return (0, 0);
        var size = RectTransform.Size;
        int columns, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Min(_constraintCount, childCount);
                rows = Ceiling(childCount, _constraintCount);
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Min(_constraintCount, childCount);
                columns = Ceiling(childCount, _constraintCount);
                break;
            default:
                if (StartAxis == GridAxis.Horizontal)
                {
                    columns = Math.Clamp(Fitting(size.X - Padding.Horizontal, CellSize.X, Spacing.X), 1, childCount);
                    rows = Ceiling(childCount, columns);
                }
                else
                {
                    rows = Math.Clamp(Fitting(size.Y - Padding.Vertical, CellSize.Y, Spacing.Y), 1, childCount);
                    columns = Ceiling(childCount, rows);
                }
                break;
        }
        return (columns, rows);
    }

    public override void Apply()
    {
        var children = KeptLayoutChildren();
        if (children.Count == 0) return;
        var (columns, rows) = CellCounts(children.Count);
        var size = RectTransform.Size;
        var step = CellSize + Spacing;
        float requiredWidth = columns * CellSize.X + (columns - 1) * Spacing.X;
        float requiredHeight = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float startX = StartOffset(size.X, requiredWidth, Padding.Left, Padding.Right, ChildAlignment.Horizontal());
        float startY = StartOffset(size.Y, requiredHeight, Padding.Top, Padding.Bottom, ChildAlignment.FromTop());
        bool fromRight = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool fromBottom = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;

        for (int i = 0; i < children.Count; i++)
        {
            int column = StartAxis == GridAxis.Horizontal ? i % columns : i / rows;
            int row = StartAxis == GridAxis.Horizontal ? i / columns : i % rows;
            if (fromRight) column = columns - 1 - column;
            if (fromBottom) row = rows - 1 - row;
            SetChild(children[i], startX + step.X * column, startY + step.Y * row, CellSize);
        }
    }

    private static int Ceiling(int count, int per) => (count + per - 1) / per;

    /// <summary>How many cells of a size, with spacing between them, fit a length.</summary>
    private static int Fitting(float length, float cell, float spacing)
    {
        float pitch = cell + spacing;
        return pitch <= 0f ? 1 : (int)MathF.Floor((length + spacing + 0.001f) / pitch);
    }
}
