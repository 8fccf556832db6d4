using System.Numerics;
using Engine.Core;

namespace Engine.Interface;

/// <summary>
/// Scrolls a taller content element up and down inside this element, by a pointer drag anywhere over it
/// (buttons inside included) or by the mouse wheel. The content hangs from the top: its anchored y is
/// how far it is scrolled, from 0 (top row showing) to the height it has beyond this element. Put a
/// <see cref="RectMask"/> and a raycast-target graphic on this element so that it clips and catches drags.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content { get; set; }

    /// <summary>Canvas units the content moves for one notch of the wheel.</summary>
    public float WheelStep { get; set; } = 160f;

    /// <summary>How far the content is scrolled down from its top, in canvas units.</summary>
    public float Offset => Content?.AnchoredPosition.Y ?? 0f;

    /// <summary>The furthest it can scroll: the content's height beyond this element's, or 0.</summary>
    public float MaxOffset => Content == null ? 0f : MathF.Max(0f, Content.Size.Y - RectTransform.Of(SceneObject).Size.Y);

    public void ScrollTo(float offset)
    {
        if (Content == null) return;
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, Math.Clamp(offset, 0f, MaxOffset));
    }

    /// <summary>Scrolls the least that shows the whole of an element inside the content (a row focused by the keys).</summary>
    public void ShowWhole(RectTransform element)
    {
        var view = RectTransform.Of(SceneObject).ScreenBounds();
        var shown = element.ScreenBounds();
        // Screen y grows down; scrolling further (a larger offset) moves the content up the screen.
        float below = shown.YMax - view.YMax;
        float above = view.YMin - shown.YMin;
        if (below > 0f) ScrollTo(Offset + ScreenToCanvas(-below));
        else if (above > 0f) ScrollTo(Offset - ScreenToCanvas(-above));
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData) => ScrollTo(Offset + ScreenToCanvas(eventData.Delta.Y));

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    // The wheel turned away from the user shows what is above.
    public void OnScroll(PointerEventData eventData) => ScrollTo(Offset - eventData.ScrollDelta * WheelStep);

    protected override void LateUpdate() => ScrollTo(Offset);

    /// <summary>A vertical distance in screen pixels (y down) as canvas units of this element (y up) the content follows.</summary>
    private float ScreenToCanvas(float screenDy)
    {
        var toScreen = RectTransform.Of(SceneObject).LocalToScreenMatrix;
        float pixelsPerUnit = new Vector2(toScreen.M21, toScreen.M22).Length();
        // Dragging up (screen y falling) pulls the content up, scrolling further down it.
        return pixelsPerUnit > 0f ? -screenDy / pixelsPerUnit : 0f;
    }
}
