using System.Numerics;
using Engine.Interface;
using Game.Tests.Support;

namespace Game.Tests.Interface;

/// <summary>The display at the window shapes the game allows: the scaler's match, the notch drop, and everything on screen apart.</summary>
public sealed class DisplayLayoutTests
{
    // Each block of the display with the parts that stick out of it (the big heart and coin icons).
    private static readonly string[][] Blocks = { new[] { "LevelBars" }, new[] { "Hearts", "Heart" }, new[] { "Coins", "Coin" }, new[] { "SoundToggles" } };

    private static Rect Bounds(Engine.Core.Runtime runtime, string[] names)
    {
        var corners = names.SelectMany(name => RectTransform.Of(runtime.FindObject(name)!).ScreenCorners()).ToArray();
        return Rect.Bounding(corners);
    }

    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    [Theory]
    [InlineData(540, 960, 0f, 0f)]      // phone
    [InlineData(1080, 1920, 0f, 0f)]
    [InlineData(768, 1024, 1f, 0f)]     // tablet
    [InlineData(1280, 720, 1f, 0f)]     // desktop window, landscape
    [InlineData(1080, 2340, 0f, 40f)]   // tall phone
    [InlineData(550, 1000, 0f, 40f)]    // exactly 0.55
    [InlineData(740, 1000, 1f, 0f)]     // exactly 0.74
    [InlineData(730, 1000, 0f, 0f)]
    public void The_screen_shape_picks_the_match_and_the_display_stays_on_screen_with_nothing_overlapping(int width, int height, float match, float drop)
    {
        using var run = new GameRun();
        run.T.Input.ScreenSize = new Vector2(width, height);
        run.StartLevel(1);
        run.T.Host.RunSeconds(2);
        var runtime = run.T.Runtime;

        var canvas = runtime.FindObject(GameplayCanvas.Name)!;
        Assert.Equal(match, canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        Assert.Equal(-drop, RectTransform.Of(runtime.FindObject("TopDisplay")!).AnchoredPosition.Y);

        var screen = new Rect(0f, 0f, width, height);
        var rects = Blocks.Select(names => Bounds(runtime, names)).ToList();
        foreach (var rect in rects)
        {
            Assert.True(rect.XMin >= 0f && rect.YMin >= 0f && rect.XMax <= screen.Width && rect.YMax <= screen.Height, $"{rect} leaves the screen {width}x{height}");
            // Big enough to read: at least 40 pixels tall even in a small landscape window.
            Assert.True(rect.Height >= 40f, $"{rect} is too small to read");
        }
        for (int i = 0; i < rects.Count; i++)
        {
            for (int j = i + 1; j < rects.Count; j++) Assert.False(Overlap(rects[i], rects[j]), $"{Blocks[i][0]} overlaps {Blocks[j][0]}");
        }
    }
}
