using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;
using static InterfaceBuilder;

/// <summary>The menu's building blocks: panels with their own canvas, buttons that click and shrink under the pointer, the coin counter.</summary>
public static class MenuWidgets
{
    public static readonly Vector2 Centre = new(0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);

    /// <summary>The card behind a panel's content; the tall-screen layout widens it.</summary>
    public static readonly Vector2 CardSize = new(1300f, 2400f);

    /// <summary>A panel over the whole canvas, shown while its own canvas is enabled, with its card and title; the keys reach its buttons.</summary>
    public static (Canvas Canvas, RectTransform Rect, RectTransform Card) Panel(Canvas root, string name, string title, Color card, bool shown)
    {
        var rect = Stretched(root, name);
        rect.SceneObject.AddComponent<FocusGroup>();
        var canvas = rect.SceneObject.AddComponent<Canvas>();
        canvas.Enabled = shown;
        var back = Element(rect, "Card", Centre, CardSize);
        back.SceneObject.AddComponent<Image>().Color = card;
        if (title.Length > 0) Label(Element(rect, "Title", Top, new Vector2(1000, 200), new Vector2(0, -330)), title, 150, Color.White);
        return (canvas, rect, back);
    }

    /// <summary>A menu button: a rounded label button that clicks and shrinks under the pointer.</summary>
    public static Button Button(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, string label, Color color, Action onClick)
    {
        var (button, _) = InterfaceBuilder.Button(parent, name, anchor, size, offset, label, color);
        Behave(button, onClick);
        return button;
    }

    /// <summary>A round button with a picture instead of a label.</summary>
    public static Button IconButton(RectTransform parent, string name, Vector2 anchor, float size, Vector2 offset, Texture picture, Color color, Action onClick)
    {
        var rect = Element(parent, name, anchor, new Vector2(size), offset);
        InterfaceBuilder.Panel(rect, color, radius: size / 2f, outline: 7f);
        Icon(Element(rect, "Icon", Centre, new Vector2(size * 0.62f)), picture);
        var button = rect.SceneObject.AddComponent<Button>();
        Behave(button, onClick);
        return button;
    }

    /// <summary>The way back to the main panel, at the bottom left of a panel; Escape and the gamepad's B press it too.</summary>
    public static Button BackButton(RectTransform panel, Action onClick)
    {
        var back = Button(panel, "BackButton", BottomLeft, new Vector2(300, 140), new Vector2(60, 60), "BACK", Palette.ButtonRed, onClick);
        panel.SceneObject.GetComponent<FocusGroup>()!.CancelButton = back;
        return back;
    }

    /// <summary>The coin balance at a panel's top right, counting up and down with every change.</summary>
    public static MoneyCountUI Coins(RectTransform parent) => CoinCounter.Build(parent, new Vector2(-40, -60));

    private static void Behave(Button button, Action onClick)
    {
        button.Click.AddListener(onClick);
        button.SceneObject.AddComponent<ButtonSound>();
        button.SceneObject.AddComponent<ButtonScaler>();
    }
}
