using System.Numerics;
using Engine.Core;

namespace Engine.Interface;

/// <summary>
/// Lays a canvas out for the screen's shape: at its first frame, and again in every frame whose screen size
/// differs from the one it last laid out for (a resized window, full screen), before that frame's layout
/// pass. A fit must start from the layout as built, never from the last fit, so that every size gets
/// exactly the layout it would have had from the start.
/// </summary>
public abstract class ScreenFit : Component
{
    private Vector2 _fittedFor = new(-1f);

    /// <summary>The screen size of the last fit; (−1, −1) before the first.</summary>
    public Vector2 FittedFor => _fittedFor;

    protected override void Start() => FitIfChanged();

    protected override void Update() => FitIfChanged();

    /// <summary>Lays out for a screen of this width / height.</summary>
    public abstract void Fit(float aspect);

    private void FitIfChanged()
    {
        var screen = Input.ScreenSize;
        if (screen == _fittedFor) return;
        _fittedFor = screen;
        if (screen.X > 0f && screen.Y > 0f) Fit(screen.X / screen.Y);
    }
}

/// <summary>Where a rectangle was placed (anchors, pivot, position, size, scale), to put it back before a layout moves it again.</summary>
public readonly record struct RectPose(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta, Vector3 Scale)
{
    public static RectPose Of(RectTransform rect) => new(rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta, rect.LocalScale);

    public void ApplyTo(RectTransform rect)
    {
        rect.AnchorMin = AnchorMin;
        rect.AnchorMax = AnchorMax;
        rect.Pivot = Pivot;
        rect.AnchoredPosition = AnchoredPosition;
        rect.SizeDelta = SizeDelta;
        rect.LocalScale = Scale;
    }
}

/// <summary>The poses of a set of rectangles as first seen, put back on demand: the base a screen fit starts from.</summary>
public sealed class BuiltLayout
{
    private readonly List<(RectTransform Rect, RectPose Pose)> _poses = new();

    public bool IsTaken { get; private set; }

    /// <summary>Remembers the rectangles' poses the first time; later calls do nothing.</summary>
    public void TakeOnce(IEnumerable<RectTransform?> rects)
    {
        if (IsTaken) return;
        IsTaken = true;
        foreach (var rect in rects)
        {
            if (rect != null && !_poses.Exists(p => p.Rect == rect)) _poses.Add((rect, RectPose.Of(rect)));
        }
    }

    /// <summary>Puts every remembered rectangle back where it was built.</summary>
    public void Restore()
    {
        foreach (var (rect, pose) in _poses)
        {
            if (!rect.IsDestroyed) pose.ApplyTo(rect);
        }
    }
}
