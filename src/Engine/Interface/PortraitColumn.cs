using System.Numerics;
using Engine.Core;

namespace Engine.Interface;

/// <summary>
/// Keeps its element filling its parent but never wider than <see cref="MaxWidthToHeight"/> (width / height),
/// centred: on a landscape window a portrait layout stands in the middle with the scene showing at its
/// sides, while on tall and tablet screens it fills the canvas. Applied in the layout pass before the
/// element's layout groups, so its children are placed inside the confined rectangle.
/// </summary>
public sealed class PortraitColumn : Component
{
    private float _maxWidthToHeight = 1080f / 1920f;

    public float MaxWidthToHeight
    {
        get => _maxWidthToHeight;
        set => _maxWidthToHeight = float.IsFinite(value) && value > 0f ? value : _maxWidthToHeight;
    }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    public void Apply()
    {
        var rect = RectTransform;
        var parent = rect.ParentRect;
        if (parent == null) return;
        var size = parent.Size;
        float width = size.Y > 0f ? MathF.Min(size.X, size.Y * _maxWidthToHeight) : size.X;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(width - size.X, 0f);
    }
}
