using System.Numerics;
using Engine.Core;

namespace Engine.Interface;

/// <summary>One graphic as drawn: its local rectangle, its place on screen and the clip it is drawn within.</summary>
public readonly record struct DrawItem(Graphic Graphic, Rect LocalRect, Matrix3x2 LocalToScreen, Rect? Clip)
{
    /// <summary>True when the screen point is inside the graphic as drawn and inside its clip.</summary>
    public bool Contains(Vector2 screenPoint) =>
        (Clip is not Rect clip || clip.Contains(screenPoint)) && Graphic.RectTransform.ContainsScreenPoint(screenPoint, LocalToScreen);
}

/// <summary>Walks a canvas's tree in drawing order: an object's graphics, then its children in sibling order.</summary>
internal static class InterfaceTree
{
    public static void Collect(Canvas root, List<DrawItem> into) =>
        Visit(root.SceneObject, root.RectTransform.LocalToScreenMatrix, null, into);

    private static void Visit(SceneObject obj, Matrix3x2 toScreen, Rect? clip, List<DrawItem> into)
    {
        var rect = obj.GetComponent<RectTransform>();
        if (rect == null) return;
        var localRect = rect.Rect;
        foreach (var graphic in obj.GetComponents<Graphic>())
        {
            if (graphic.Enabled) into.Add(new DrawItem(graphic, localRect, toScreen, clip));
        }
        var mask = obj.GetComponent<RectMask>();
        if (mask != null && mask.Enabled)
        {
            var bounds = Rect.Bounding(rect.ScreenCorners(toScreen));
            clip = clip is Rect outer ? outer.Intersect(bounds) : bounds;
        }
        foreach (var child in obj.Transform.Children)
        {
            var childObj = child.SceneObject;
            if (!childObj.ActiveInHierarchy) continue;
            var nested = childObj.GetComponent<Canvas>();
            if (nested != null && !nested.Enabled) continue;
            var childRect = childObj.GetComponent<RectTransform>();
            if (childRect == null) continue;
            Visit(childObj, childRect.LocalMatrix * toScreen, clip, into);
        }
    }

    public static void ApplyLayouts(SceneObject obj)
    {
        foreach (var group in obj.GetComponents<LayoutGroup>())
        {
            if (group.Enabled) group.Apply();
        }
        foreach (var child in obj.Transform.Children)
        {
            var childObj = child.SceneObject;
            if (!childObj.ActiveInHierarchy) continue;
            var nested = childObj.GetComponent<Canvas>();
            if (nested != null && !nested.Enabled) continue;
            ApplyLayouts(childObj);
        }
    }
}
