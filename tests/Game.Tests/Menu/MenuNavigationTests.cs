/*
 * Checks how the player gets about outside a level: from the preloader to the menu, between the
 * menu's panels, and on into gameplay by key, autopilot or launch arguments. It also covers what
 * the menu shows on the way, such as its layout per screen shape, the fade, the buttons and the
 * shaken car. Most tests use a MenuRig, which has already run the menu's first frame; those that
 * need the preloader or a chosen seed load the scene through a GameRun. Panels change halfway
 * through a fade, so tests let about 0.3 s pass before reading which one is current.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Interface;
using Game.Tests.Support;
using Getaway;

namespace Game.Tests.Menu;

public sealed class MenuNavigationTests
{
    [Fact]
    public void The_preloader_loads_the_menu_half_a_second_after_its_first_frame()
    {
        // A plain GameRun is used because a MenuRig would load the menu itself and skip the wait
        // being measured.
        using var run = new GameRun();
        var t = run.T;
        t.Runtime.Scenes.LoadNow(PreloaderScene.Name);
        t.Frame();
        // The clock is read after the first frame, since the half second counts from there. The
        // limit of 2 s in the loop below ends the test with a failed comparison if the menu does
        // not come.
        double firstFrame = t.Runtime.Time.TimeSinceStart;
        while (t.Runtime.Scenes.ActiveScene.Name == PreloaderScene.Name && t.Runtime.Time.TimeSinceStart < 2) t.Frame();

        Assert.Equal(MenuScene.Name, t.Runtime.Scenes.ActiveScene.Name);
        // The load is asked for in the frame the wait ends and happens at that frame's end.
        Assert.InRange(t.Runtime.Time.TimeSinceStart - firstFrame, 0.5 - 1e-6, 0.5 + 1 / 60.0 + 1e-6);
    }

    /// <summary>
    /// The aspect is width over height: 740 by 1000 is exactly 0.74 and already matches height,
    /// while 600 by 1000 is 0.6 and still matches width.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f)]
    [InlineData(740, 1000, 1f)]
    [InlineData(768, 1024, 1f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(600, 1000, 0f)]
    public void The_preloader_matches_width_on_phones_and_height_from_an_aspect_of_074(int width, int height, float match)
    {
        using var run = new GameRun();
        // The size is set before the scene loads, so the scaler meets it in its first frame.
        run.T.Input.ScreenSize = new Vector2(width, height);
        run.T.Runtime.Scenes.LoadNow(PreloaderScene.Name);
        run.T.Frame();
        Assert.Equal(match, run.T.Runtime.Find<CanvasScaler>()!.MatchWidthOrHeight);
    }

    /// <summary>
    /// Both limits belong to the side they open: 550 by 1000 is 0.55 and still tall, 740 by 1000 is
    /// 0.74 and already matches height. At 0.6 neither applies, so the layout is the plain one,
    /// matched by width.
    /// </summary>
    [Theory]
    [InlineData(550, 1000, true, 0f)]
    [InlineData(500, 1000, true, 0f)]
    [InlineData(600, 1000, false, 0f)]
    [InlineData(740, 1000, false, 1f)]
    [InlineData(1280, 720, false, 1f)]
    public void The_menu_takes_the_tall_layout_up_to_an_aspect_of_055_and_matches_height_from_074(int width, int height, bool tall, float match)
    {
        using var rig = new MenuRig(screen: new Vector2(width, height));
        var layout = rig.Menu.SceneObject.GetComponent<CanvasHelperMainUI>()!;

        Assert.Equal(match, rig.Menu.SceneObject.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        Assert.All(layout.allBackgrounds, b => Assert.Equal(tall ? 1750f : MenuWidgets.CardSize.X, b!.SizeDelta.X));
        Assert.Equal(tall ? 1.2f : 1f, layout.carHolderMenuUI!.LocalScale.X);
        Assert.Equal(tall ? 1.2f : 1f, layout.carHolderSkinUI!.LocalScale.X);
        // The gear stays where it was built: raised, it would leave the top of a tall screen.
        Assert.Equal(-60f, layout.settingsHolder!.AnchoredPosition.Y, 3);
        // On a tall screen the holder comes down by 100, from 170 to 70.
        Assert.Equal(tall ? 170f - 100f : 170f, layout.moreGamesHolder!.AnchoredPosition.Y, 3);
        // The shop's card keeps clear of the balance and the way back on every shape.
        Assert.Equal(280f, layout.shopBack!.OffsetMin.Y, 3);
        Assert.Equal(-220f, layout.shopBack.OffsetMax.Y, 3);
        Assert.Equal(tall ? 60f + CanvasHelperMainUI.TALL_MAKER_RISE : 60f, layout.qevTextHolder!.AnchoredPosition.Y, 3);
        // Off the tall layout the moves are six zeros, so one sum serves both cases: the first
        // part goes from 330 to 350 on a tall screen and the last from -500 to -540.
        float[] moves = tall ? new[] { 20f, 20f, -5f, -5f, -40f, -40f } : new float[6];
        float[] authored = { 330f, 80f, -40f, -170f, -360f, -500f };
        for (int i = 0; i < 6; i++) Assert.Equal(authored[i] + moves[i], layout.shopParts[i]!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_fade_darkens_to_the_veil_colour_switches_panels_at_its_midpoint_and_ends_clear()
    {
        using var rig = new MenuRig();
        var menu = rig.Menu;
        var veil = menu.blackScreen!;
        menu.OpenShopUI(true);
        // Time is taken right after the call and before any frame, so the switch is measured from
        // the request itself.
        double asked = rig.T.Runtime.Time.TimeSinceStart;
        double? switched = null;
        float peak = 0f;
        // Twenty frames are a third of a second, enough for the veil to darken, switch the panels
        // and clear again.
        for (int frame = 0; frame < 20; frame++)
        {
            rig.T.Frame();
            var c = veil.Color;
            // Always on the way between clear and the veil colour (premultiplied by the blend).
            if (c.A > 0f) Assert.Equal(MenuUI.FADE_COLOR.B / MenuUI.FADE_COLOR.A, c.B / c.A, 3);
            peak = Math.Max(peak, c.A);
            // Only the first frame with the shop enabled is recorded; later frames leave the time
            // alone.
            if (switched == null && menu.shopCanvas!.Enabled) switched = rig.T.Runtime.Time.TimeSinceStart - asked;
            // In each frame exactly one of the two canvases is enabled, so the switch shows
            // neither both panels nor an empty screen.
            Assert.NotEqual(menu.shopCanvas!.Enabled, menu.mainCanvas!.Enabled);
        }

        Assert.NotNull(switched);
        Assert.InRange(switched!.Value, 0.1 - 1e-6, 0.1 + 1 / 60.0 + 1e-6);
        // The veil's full alpha is 200/255, about 0.78. Frames need not fall exactly on the
        // darkest moment, so a peak from 80 percent of it, about 0.63, is accepted.
        Assert.InRange(peak, 0.8f * 200f / 255f, 200f / 255f);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), veil.Color);
        Assert.Same(menu.shopCanvas, menu.currentCanvas);
        // The shop changes the current canvas only; currentUI is still the main one.
        Assert.Same(menu.mainUI, menu.currentUI);
    }

    [Fact]
    public void The_shop_hides_the_sparkles_and_the_way_back_shows_them_with_the_car_read_again()
    {
        using var rig = new MenuRig();
        rig.Press("MainPanel/ShopButton");
        rig.Seconds(0.3);
        Assert.False(rig.Menu.sparkles!.ActiveSelf);
        Assert.True(MenuRig.Playing(SoundConstant.Sounds.openShopScene));

        // The choice is changed in the preferences while the shop is open, so the right picture
        // afterwards proves that the way back reads the stored car again.
        rig.Prefs.SetInt("CurrentCar", 2);
        rig.Press("ShopPanel/BackButton");
        rig.Seconds(0.3);
        Assert.True(rig.Menu.sparkles!.ActiveSelf);
        Assert.Same(rig.Menu.mainCanvas, rig.Menu.currentCanvas);
        Assert.Equal(new[] { false, false, true, false }, rig.Menu.mainUIScript!.cars.Select(c => c!.Enabled));
    }

    [Theory]
    [InlineData(0, SoundConstant.Sounds.hornBlue)]
    [InlineData(1, SoundConstant.Sounds.hornYellow)]
    [InlineData(2, SoundConstant.Sounds.hornBrown)]
    [InlineData(3, SoundConstant.Sounds.hornRed)]
    [InlineData(5, null)]
    public void Tapping_the_car_shakes_it_and_sounds_its_horn_if_it_has_one(int car, SoundConstant.Sounds? horn)
    {
        // Car 5 has no horn. Its expected horn is null, which equals none of the four, so the
        // check below then demands that all of them are silent.
        using var rig = new MenuRig(p => p.SetInt("CurrentCar", car));
        var honk = rig.T.Runtime.Find<CarInMainSceneSound>()!;
        var rest = honk.carHolder!.LocalPosition;
        var shaken = new List<Vector2>();
        honk.Honk();
        var horns = new[] { SoundConstant.Sounds.hornBlue, SoundConstant.Sounds.hornYellow, SoundConstant.Sounds.hornBrown, SoundConstant.Sounds.hornRed };
        Assert.All(horns, h => Assert.Equal(h == horn, MenuRig.Playing(h)));
        for (int i = 0; i < 40; i++)
        {
            rig.T.Frame();
            shaken.Add(honk.carHolder.LocalPosition);
        }

        // Both bounds are needed: some frame must leave the resting place by more than 0.5, and no
        // frame may go beyond shakeAmount, with a little room for rounding.
        Assert.Contains(shaken, p => Vector2.Distance(p, rest) > 0.5f);
        Assert.All(shaken, p => Assert.True(Vector2.Distance(p, rest) <= honk.shakeAmount + 1e-3f));
        // 0.5 s of 0.02 s steps is 25 frames of shaking, then the car is back where it stood.
        Assert.Equal(rest, shaken[25]);
        // The list counts from 0, so index 23 is the 24th frame, still shaking, and index 25 the
        // 26th, at rest. The frame between is left out because the end may fall on either side of
        // it.
        Assert.NotEqual(rest, shaken[23]);
        Assert.Equal(rest, shaken[^1]);
        // The main panel shows no picture for a car outside the catalogue.
        Assert.Equal(car <= 3 ? 1 : 0, rig.Menu.mainUIScript!.cars.Count(c => c!.Enabled));
    }

    [Fact]
    public void A_button_shrinks_under_the_pointer_and_clicks_when_pressed()
    {
        using var rig = new MenuRig();
        var shop = rig.Element("MainPanel/ShopButton");
        var far = new Vector2(5, 5);
        // The pointer only rests on the button here, with no press, so the shrinking and the
        // silence belong to hovering alone.
        rig.T.Input.SetPointer(ElementPath.ScreenCentre(RectTransform.Of(shop)));
        rig.T.Frame(2);
        Assert.Equal(0.9f, shop.Transform.LocalScale.X);
        Assert.False(MenuRig.Playing(SoundConstant.Sounds.buttonClick));
        rig.T.Input.SetPointer(far);
        rig.T.Frame(2);
        Assert.Equal(1f, shop.Transform.LocalScale.X);

        rig.Press("MainPanel/ShopButton");
        Assert.True(MenuRig.Playing(SoundConstant.Sounds.buttonClick));
    }

    /// <summary>
    /// Several seeds are tried because the angle is picked at random; each must give one of the
    /// tile's listed angles.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_more_games_tile_leans_by_one_of_its_angles(int seed)
    {
        using var run = new GameRun(seed);
        run.T.Runtime.Scenes.LoadNow(MenuScene.Name);
        run.T.Frame();
        var tile = run.T.Runtime.Find<MoreGamesRotator>()!;
        float z = tile.Transform.EulerAngles.Z;
        // Angles above 180 are turned into negative ones to compare with the list: 350 becomes
        // -10.
        float angle = z > 180f ? z - 360f : z;
        Assert.Contains(tile.rotZ, a => Math.Abs(a - angle) < 1e-3f);
    }

    [Fact]
    public void Keys_play_from_the_main_panel_escape_goes_back_to_it_and_arrows_browse_the_garage()
    {
        using var rig = new MenuRig();
        rig.Menu.OpenSettingsUI();
        rig.Seconds(0.3);
        rig.T.Input.Tap(Engine.Input.Key.Escape);
        rig.Seconds(0.3);
        Assert.Same(rig.Menu.mainCanvas, rig.Menu.currentCanvas);

        // The arrow keys browse only in the garage.
        rig.T.Input.Tap(Engine.Input.Key.Right);
        rig.Seconds(0.3);
        // The same key that browses in the garage leaves car 0 in view while the main panel is up.
        Assert.Equal(0, rig.Garage.currentStateId);
        rig.Menu.OpenSkinsUI();
        rig.Seconds(0.3);
        rig.T.Input.Tap(Engine.Input.Key.Right);
        rig.Seconds(0.3);
        Assert.Equal(1, rig.Garage.currentStateId);
        rig.T.Input.Tap(Engine.Input.Key.Left);
        rig.Seconds(0.3);
        Assert.Equal(0, rig.Garage.currentStateId);
        // Enter starts a level from the main panel only. Pressed in the garage it leaves the menu
        // scene active; after Escape has led back, the same key loads gameplay.
        rig.T.Input.Tap(Engine.Input.Key.Enter);
        rig.Seconds(0.3);
        Assert.Equal(MenuScene.Name, rig.T.Runtime.Scenes.ActiveScene.Name);
        rig.T.Input.Tap(Engine.Input.Key.Escape);
        rig.Seconds(0.3);

        rig.T.Input.Tap(Engine.Input.Key.Enter);
        rig.T.Frame(2);
        Assert.Equal(GameplayScene.Name, rig.T.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_autopilot_presses_play_in_the_menu()
    {
        using var rig = new MenuRig();
        var pilot = MenuAutopilot.Attach(rig.T.Runtime);
        // The loop stops as soon as the scene changes and gives up after 60 frames, so a pilot
        // that does not press fails the test instead of hanging it.
        for (int i = 0; i < 60 && rig.T.Runtime.Scenes.ActiveScene.Name == MenuScene.Name; i++) rig.T.Frame();
        Assert.Equal(GameplayScene.Name, rig.T.Runtime.Scenes.ActiveScene.Name);
        // One press is enough; a second would mean the pilot kept tapping while the scene was on
        // its way out.
        Assert.Equal(1, pilot.PlayPresses);
    }

    /// <summary>
    /// A named scene wins over the rest: "--autoplay" alone starts in Gameplay, but together with
    /// "--scene Menu" it starts in the menu.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "Preloader")]
    [InlineData(new[] { "--level", "3" }, "Gameplay")]
    [InlineData(new[] { "--levels", "2" }, "Gameplay")]
    [InlineData(new[] { "--autoplay" }, "Gameplay")]
    [InlineData(new[] { "--scene", "Menu" }, "Menu")]
    [InlineData(new[] { "--scene", "Menu", "--autoplay" }, "Menu")]
    public void A_run_starts_in_the_preloader_unless_it_names_a_scene_or_plays_a_level(string[] args, string scene)
    {
        var options = LaunchOptions.Parse(args, out var error);
        // Parse gives null for arguments it can't read, and its error then becomes the message of
        // the failed check.
        Assert.True(options != null, error);
        Assert.Equal(scene, Launcher.FirstScene(options!));
    }
}
