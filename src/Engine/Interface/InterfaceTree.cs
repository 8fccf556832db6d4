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
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsDestroyed: false, Enabled: true } graphic) into.Add(new DrawItem(graphic, localRect, toScreen, clip));
        }
        var mask = obj.GetComponent<RectMask>();
        if (mask != null && mask.Enabled)
        {
            var bounds = RectTransform.Bounds(localRect, toScreen);
            clip = clip is Rect outer ? outer.Intersect(bounds) : bounds;
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var childObj = children[i].SceneObject;
            if (!ShownChild(childObj)) continue;
            var childRect = childObj.GetComponent<RectTransform>();
            if (childRect == null) continue;
            Visit(childObj, childRect.LocalMatrix * toScreen, clip, into);
        }
    }

    public static void ApplyLayouts(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is PortraitColumn { IsDestroyed: false, Enabled: true } column) column.Apply();
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup { IsDestroyed: false, Enabled: true } group) group.Apply();
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var childObj = children[i].SceneObject;
            if (ShownChild(childObj)) ApplyLayouts(childObj);
        }
    }

    /// <summary>Active, and not a nested canvas that hides its subtree.</summary>
    private static bool ShownChild(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return false;
        var nested = obj.GetComponent<Canvas>();
        return nested == null || nested.Enabled;
    }
}
