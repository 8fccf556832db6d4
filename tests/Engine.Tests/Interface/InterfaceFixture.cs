using System.Numerics;
using Engine.Core;
using Engine.Interface;
using Testing;

namespace Engine.Tests.Interface;

/// <summary>A test runtime with one root canvas over a screen of a chosen size, and helpers to drive the pointer.</summary>
internal sealed class InterfaceFixture : IDisposable
{
    public InterfaceFixture(float screenWidth = 1000f, float screenHeight = 800f)
    {
        Test = new TestRuntime();
        Test.Input.ScreenSize = new Vector2(screenWidth, screenHeight);
        Canvas = AddCanvas("Canvas");
    }

    public TestRuntime Test { get; }

    public Canvas Canvas { get; }

    public InterfaceSystem System => InterfaceSystem.For(Test.Runtime);

    public Canvas AddCanvas(string name, int sortOrder = 0)
    {
        var canvas = Test.Create(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A child element with point or stretched anchors.</summary>
    public static RectTransform Element(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        var rect = RectTransform.Of(parent.SceneObject).CreateChild(name);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = anchoredPosition;
        rect.SizeDelta = sizeDelta;
        return rect;
    }

    /// <summary>A centred box of a size at an offset from its parent's centre, with an image that the pointer hits.</summary>
    public static Image Box(Component parent, string name, Vector2 center, Vector2 size)
    {
        var rect = Element(parent, name, new Vector2(0.5f), new Vector2(0.5f), center, size);
        return rect.SceneObject.AddComponent<Image>();
    }

    public void PointerAt(Vector2 screen)
    {
        Test.Input.SetPointer(screen);
        Test.Frame();
    }

    public void Press()
    {
        Test.Input.SetPointerButton(0, true);
        Test.Frame();
    }

    public void Release()
    {
        Test.Input.SetPointerButton(0, false);
        Test.Frame();
    }

    /// <summary>Moves there, presses, moves on (if asked) and releases, one frame each.</summary>
    public void Tap(Vector2 at, Vector2? releaseAt = null)
    {
        PointerAt(at);
        Press();
        if (releaseAt is Vector2 r) PointerAt(r);
        Release();
    }

    public void Dispose() => Test.Dispose();
}
