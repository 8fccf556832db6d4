using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;

/// <summary>Short hands for building interface trees in scene builders: canvases, panels, labels, icons, buttons.</summary>
public static class InterfaceBuilder
{
    /// <summary>A root canvas with the reference-resolution scaler, matching width or height.</summary>
    public static Canvas Canvas(Scene scene, string name, float match = 0f, int sortOrder = 0)
    {
        var obj = scene.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        obj.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        return canvas;
    }

    /// <summary>An element with point anchors (and pivot) at a place of its parent.</summary>
    public static RectTransform Element(Component parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var rect = RectTransform.Of(parent.SceneObject).CreateChild(name);
        rect.Place(anchor, size, offset);
        return rect;
    }

    /// <summary>An element stretched over its parent with an inset on every side.</summary>
    public static RectTransform Stretched(Component parent, string name, float inset = 0f)
    {
        var rect = RectTransform.Of(parent.SceneObject).CreateChild(name);
        rect.StretchToParent();
        rect.OffsetMin = new Vector2(inset);
        rect.OffsetMax = new Vector2(-inset);
        return rect;
    }

    /// <summary>A rounded panel with a dark rim, the look of the game's thick panels.</summary>
    public static Image Panel(RectTransform rect, Color color, float radius = 36f, float outline = 6f)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.OutlineWidth = outline;
        image.OutlineColor = new Color(0.08f, 0.1f, 0.25f, 0.9f);
        return image;
    }

    public static Text Label(RectTransform rect, string value, float fontSize, Color color, FontMaterial? material = null,
        Alignment alignment = Alignment.MiddleCenter)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.Material = material ?? FontMaterial.Outlined;
        return text;
    }

    /// <summary>A picture fitted inside its rectangle, keeping its proportions.</summary>
    public static Image Icon(RectTransform rect, Texture picture, Color? tint = null)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Picture = picture;
        image.PreserveAspect = true;
        image.Color = tint ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A big round button with a label filling it.</summary>
    public static (Button Button, Text Label) Button(Component parent, string name, Vector2 anchor, Vector2 size, Vector2 offset,
        string label, Color color)
    {
        var rect = Element(parent, name, anchor, size, offset);
        Panel(rect, color, radius: size.Y / 2f);
        var button = rect.SceneObject.AddComponent<Button>();
        var text = Label(Stretched(rect, "Label", 8f), label, size.Y * 0.42f, Color.White);
        return (button, text);
    }
}
