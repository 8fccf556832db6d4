/*
 * Drives the gallery page the way a player would, without a window. LoadGallery registers the
 * game's content and loads the scene, frames are then stepped by hand, and taps are sent through
 * the test input at positions measured from the laid-out page. Tests that tap or measure first run
 * 60 frames, so that the opening pop is over and the positions hold still. What follows is read
 * from the live objects: labels, tones, particle counts and screen corners.
 */
using System.Numerics;
using Engine.Core;
using Engine.Interface;
using Testing;

namespace Game.Tests.Content;

public class GalleryUISceneTests
{
    /// <summary>
    /// The caller owns the returned runtime and has to dispose it.
    /// </summary>
    private static TestRuntime LoadGallery()
    {
        var test = new TestRuntime();
        GameContent.Register(test.Runtime);
        test.Runtime.Scenes.LoadNow(GalleryUIScene.Name);
        return test;
    }

    private static Vector2 ScreenCentre(Runtime runtime, string name)
    {
        var obj = runtime.FindObject(name) ?? throw new InvalidOperationException($"no object '{name}'");
        // The corners are reduced to their bounding box, whose centre is a point that a tap can
        // aim at.
        return Rect.Bounding(obj.GetComponent<RectTransform>()!.ScreenCorners()).Center;
    }

    private static void Tap(TestRuntime test, Vector2 at)
    {
        // Moving, pressing and releasing each get a frame of their own, because a press and
        // release within one frame would leave no frame in which the button is seen held.
        test.Input.SetPointer(at);
        test.Frame();
        test.Input.SetPointerButton(0, true);
        test.Frame();
        test.Input.SetPointerButton(0, false);
        test.Frame();
    }

    [Fact]
    public void The_sections_pop_past_full_size_and_settle_at_one()
    {
        using var test = LoadGallery();
        var buttons = test.Runtime.FindObject("Buttons")!.Transform;
        float largest = 0f;
        for (int i = 0; i < 60; i++)
        {
            test.Frame();
            // The overshoot lasts only a few frames, so the peak is kept while stepping; the final
            // scale alone would not show it.
            largest = MathF.Max(largest, buttons.LocalScale.X);
        }

        Assert.InRange(largest, 1.25f, 1.3f);
        Assert.Equal(Vector3.One, buttons.LocalScale);
        Assert.False(test.Logger.Contains(LogLevel.Error, ""));
    }

    [Fact]
    public void Tapping_the_buttons_changes_their_labels_and_greys_the_tone_row()
    {
        using var test = LoadGallery();
        test.Frame(60);

        Tap(test, ScreenCentre(test.Runtime, "TapButton"));
        Assert.Equal("TAPPED ONCE", test.Runtime.FindObject("TapButton")!.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Value);
        Tap(test, ScreenCentre(test.Runtime, "TapButton"));
        Assert.Equal("TAPPED 2x", test.Runtime.FindObject("TapButton")!.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Value);

        Tap(test, ScreenCentre(test.Runtime, "ToneButton"));
        Assert.Equal(1f, test.Runtime.FindObject("ToneButton")!.GetComponent<ColorTone>()!.Level);
        // The tone button greys itself and the row, so one tile of the row is checked beside it.
        Assert.Equal(1f, test.Runtime.FindObject("Tone0")!.GetComponent<ColorTone>()!.Level);
        Assert.Equal("COLOUR", test.Runtime.FindObject("ToneButton")!.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.False(test.Logger.Contains(LogLevel.Error, ""));
    }

    [Fact]
    public void The_disabled_button_and_the_grid_are_laid_out_and_the_disabled_one_ignores_taps()
    {
        using var test = LoadGallery();
        test.Frame(60);
        var grid = test.Runtime.FindObject("Tiles")!.GetComponent<GridLayoutGroup>()!;
        // Eight tiles have to fall into four columns and two rows.
        Assert.Equal((4, 2), grid.CellCounts(8));

        var disabled = test.Runtime.FindObject("DisabledButton")!.GetComponent<Button>()!;
        int clicks = 0;
        // The listener is attached directly to the button's event, so the count stays at zero only
        // if the tap itself is refused.
        disabled.Click.AddListener(() => clicks++);
        Tap(test, ScreenCentre(test.Runtime, "DisabledButton"));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_effects_run_headless_the_heart_bursts_each_cycle_and_the_loading_swirl_switches_off()
    {
        using var test = LoadGallery();
        var burst = test.Runtime.FindObject("Burst")!.GetComponent<InterfaceParticles>()!;
        var loading = test.Runtime.FindObject("Loading")!;
        // The counts follow one cycle: ten particles at frame 20, none at frame 90, and ten again
        // at frame 112, when the next burst is out.
        test.Frame(20);
        Assert.Equal(10, burst.ParticleCount);
        test.Frame(70);
        Assert.Equal(0, burst.ParticleCount);
        test.Frame(22);
        Assert.Equal(10, burst.ParticleCount);
        Assert.True(loading.ActiveSelf);
        Assert.True(loading.GetComponent<InterfaceParticles>()!.ParticleCount > 10);

        // By frame 412 the loading object must have been switched off, not merely have run out of
        // particles.
        test.Frame(300);
        Assert.False(loading.ActiveSelf);
    }

    // The page is whole and centred at the window shapes the game allows.
    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(768f, 1024f)]
    [InlineData(1280f, 720f)]
    public void The_page_is_whole_and_centred_on_phone_tablet_and_landscape_windows(float width, float height)
    {
        using var test = LoadGallery();
        // The size is set before the frames run, so the layout being measured was made for this
        // window.
        test.Input.ScreenSize = new Vector2(width, height);
        test.Frame(60);
        foreach (var name in new[] { "Title", "Texts", "Anchors" })
        {
            var box = Rect.Bounding(test.Runtime.FindObject(name)!.GetComponent<RectTransform>()!.ScreenCorners());
            // Precision 0 compares rounded pixels: in a window 1280 wide the centre has to round
            // to 640.
            Assert.Equal(width / 2f, box.Center.X, 0);
            Assert.InRange(box.YMin, 0f, height);
            Assert.InRange(box.YMax, 0f, height);
            Assert.InRange(box.XMin, 0f, width);
            Assert.InRange(box.XMax, 0f, width);
        }
    }
}
