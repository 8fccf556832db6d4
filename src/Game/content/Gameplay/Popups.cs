/*
 * Assembles the level's popups as trees of interface objects in code and stores the parts that
 * move or change in a view component on each popup's root. GameplayScene.BuildPopups calls the
 * pause, tutorial and level-complete builders in that order on one canvas, then fetches the
 * level-failed popup by its template path, so Register has to run before it. Later siblings are
 * drawn over earlier ones, so the order of creation inside a builder is also the order of layers:
 * veil, shine, panel, banner, buttons. The class keeps no reference to what it builds; the views
 * and the click listeners hold the links.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;
using Engine.Rendering;

/// <summary>
/// The popups of a level at the reference resolution (1080 × 1920, y up from the middle): level complete
/// (in the scene, inactive until the level is won), level failed (a template made anew at each loss), the
/// pause button with its menu, and the three tutorial panels. Each popup fills its parent: a shine turning
/// behind a thick panel, a level banner over it, big buttons below it.
/// </summary>
public static class Popups
{
    /// <summary>
    /// The key that joins Register to GameplayScene.BuildPopups, which looks the template up under
    /// it and hands it to GameplayUI.levelFailed.
    /// </summary>
    public const string LevelFailedPath = "Gameplay/LevelFailed";

    // The buttons a player (and the autopilot) presses to go on.
    public const string NextLevelButton = "NextLevelButton";
    public const string RestartButton = "RestartButton";
    /// <summary>
    /// Shared by the three tutorial panels, as HomeButton is by the pause, level-complete and
    /// level-failed popups, so a search by name has to start from the popup meant.
    /// </summary>
    public const string DismissButton = "DismissButton";
    public const string HomeButton = "HomeButton";

    public static readonly Color ButtonGreen = Palette.MoneyGreen;
    public static readonly Color ButtonOrange = Color.FromHex("#FF8A1F");
    public static readonly Color ButtonBlue = Palette.PanelBlue;
    /// <summary>
    /// Slightly more than half opaque (alpha 0.55), so the level stays visible behind a popup; used
    /// by Backdrop and by the tutorials' veil.
    /// </summary>
    public static readonly Color Dim = new(0f, 0.03f, 0.12f, 0.55f);

    /// <summary>
    /// Both components are 0.5: an anchor at the parent's centre, from which the offsets then
    /// count, y upwards.
    /// </summary>
    private static readonly Vector2 Middle = new(0.5f);
    /// <summary>
    /// The main panel's centre. An 800-high panel here reaches from y -300 to 500, which leaves
    /// room for the wide button at y -430, whose top edge is at -340.
    /// </summary>
    private static readonly Vector2 PanelAt = new(0f, 100f);

    /// <summary>
    /// Passes the builder itself, not a finished popup, so nothing is built at this point.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.Templates.Register(LevelFailedPath, BuildLevelFailed);

    /// <summary>The level-complete popup under <paramref name="parent"/>, inactive; the caller wires it to the display and the controller.</summary>
    public static LevelCompleteVisual BuildLevelComplete(RectTransform parent)
    {
        var root = parent.CreateChild("LevelComplete");
        root.StretchToParent();
        // Switched off before the view and the children are added, so the popup is put together
        // while hidden.
        root.SceneObject.SetActive(false);
        var view = root.SceneObject.AddComponent<LevelCompleteVisual>();
        Backdrop(root);
        (view.backShine, view.backShineImage) = Shine(root);

        var panel = Panel(root, new Vector2(880f, 800f));
        // Panel returns just the rect; the AppearScaleUI fetched here is the one that Staged put
        // on it.
        view.popup = panel.SceneObject.GetComponent<AppearScaleUI>();
        InterfaceBuilder.Label(InterfaceBuilder.Element(panel, "Title", new Vector2(0.5f, 1f), new Vector2(820f, 140f), new Vector2(0f, -120f)),
            "LEVEL COMPLETE!", 84f, Palette.LightGold);
        view.showTube = Tube(panel, "LevelComplete", Palette.Gold);
        // Offsets under the panel count from the panel, not from the screen: -40 here is y 60 on
        // the popup, as the panel's centre is at 100.
        var coins = InterfaceBuilder.Element(panel, "Coins", Middle, new Vector2(700f, 200f), new Vector2(0f, -40f));
        InterfaceBuilder.Panel(coins, Palette.DeepBlue, radius: 60f, outline: 0f);
        InterfaceBuilder.Icon(InterfaceBuilder.Element(coins, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(170f, 170f), new Vector2(130f, 0f)), Pictures.Coin);
        view.moneyCountText = InterfaceBuilder.Label(InterfaceBuilder.Element(coins, "MoneyCount", Middle, new Vector2(420f, 170f), new Vector2(70f, 0f)),
            "0", 130f, Color.White);
        InterfaceBuilder.Label(InterfaceBuilder.Element(panel, "Hint", new Vector2(0.5f, 0f), new Vector2(800f, 90f), new Vector2(0f, 100f)),
            "COINS OF THE LEVEL", 52f, Palette.LightGold);

        // Gold sparkles round the panel of a won level.
        InterfaceEffects.Sparkles(InterfaceBuilder.Element(root, "SparkleHolder", Middle, new Vector2(10f, 10f), PanelAt), radius: 520f, perSecond: 18f, size: 30f);
        view.levelHolder = Banner(root, out view.levelNumber);
        // At the reference height the top of the screen is y 960, so a 240-high crown centred at
        // 1300 begins wholly out of sight. The view gets 700 as crownStartPos, which is on the
        // screen, above the banner.
        var crown = InterfaceBuilder.Element(root, "Crown", Middle, new Vector2(300f, 240f), new Vector2(0f, 1300f));
        InterfaceBuilder.Icon(crown, Pictures.Crown);
        view.crown = crown;
        view.crownStartPos = new Vector3(0f, 700f, 0f);
        view.speed = 3f;
        view.count = 12f;

        // Shares the row at y -640 with the next-level button: this one covers x -460 to -300 and
        // the other -170 to 390, so widening either eats into the gap of 130.
        var home = RoundButton(root, HomeButton, new Vector2(-380f, -640f), PopupPictures.Home, ButtonBlue, view.HomeButton);
        // The lambda reads GameController.instance at the press. GameplayScene adds the controller
        // after the popups are built, so passing the method directly would read the instance too
        // early.
        var doubleCoin = WideButton(root, "DoubleCoinButton", new Vector2(0f, -430f), new Vector2(700f, 180f), ButtonGreen, PopupPictures.Video,
            "x2 COINS", () => GameController.instance.DoubleCoin());
        // Must sit on the button's own object: GameplayScene.Build takes the Image beside this
        // component and gives it to CollectedMoneyOnLevel.
        view.doubleCoinButton = doubleCoin.Rect.SceneObject.AddComponent<ColorTone>();
        view.doubleCoinIcon = doubleCoin.Icon.SceneObject.AddComponent<ColorTone>();
        view.doubleCoinsText = doubleCoin.Label;
        view.doubleCoinText = doubleCoin.Label.SceneObject;
        var next = WideButton(root, NextLevelButton, new Vector2(110f, -640f), new Vector2(560f, 160f), ButtonOrange, PopupPictures.Next,
            "NEXT LEVEL", () => GameplayUI.instance.NextLevel());
        view.buttons = new[] { home, doubleCoin.Appear, next.Appear };
        // Focus begins on NEXT LEVEL rather than on the video offer, and Escape goes home.
        Keys(root, next.Rect, home);
        return view;
    }

    /// <summary>The pause button under the hearts and the pause menu it opens, under <paramref name="parent"/>.</summary>
    public static PauseLogicUI BuildPause(RectTransform parent)
    {
        var root = parent.CreateChild("Pause");
        root.StretchToParent();
        var pause = root.SceneObject.AddComponent<PauseLogicUI>();
        var blur = InterfaceBuilder.Stretched(root, "Blur").SceneObject.AddComponent<Image>();
        blur.Color = PauseLogicUI.emptyColor;
        // The Image is turned off rather than the root, because the root also holds the pause
        // button, which must show while the level runs.
        blur.Enabled = false;
        pause.blur = blur;

        var titleRect = InterfaceBuilder.Element(root, "PausedLabel", Middle, new Vector2(900f, 200f), new Vector2(0f, 380f));
        InterfaceBuilder.Label(titleRect, "PAUSED", 150f, Color.White);
        // The heading is staged like the two buttons so that it can stand first in pause.buttons
        // and be handled with them.
        var title = Staged(titleRect);
        var resume = WideButton(root, "ResumeButton", new Vector2(0f, 80f), new Vector2(620f, 180f), ButtonGreen, Pictures.PlayTriangle,
            "RESUME", pause.ResumeGame);
        var home = WideButton(root, HomeButton, new Vector2(0f, -150f), new Vector2(620f, 180f), ButtonBlue, PopupPictures.Home,
            "HOME", () => GameplayUI.instance.MenuButton());
        pause.buttons = new[] { title, resume.Appear, home.Appear };
        // RESUME takes both roles, so backing out of the menu returns to the level and not to the
        // home screen.
        Keys(root, resume.Rect, resume.Rect);

        // Under the hearts, across from the sound and music toggles.
        var button = InterfaceBuilder.Element(root, "PauseButton", new Vector2(0f, 1f), new Vector2(124f, 124f), new Vector2(100f, -444f));
        InterfaceBuilder.Panel(button, ButtonBlue, radius: 62f);
        InterfaceBuilder.Icon(InterfaceBuilder.Stretched(button, "Icon", 28f), PopupPictures.Pause);
        var press = button.SceneObject.AddComponent<Button>();
        press.Click.AddListener(pause.PressPauseButton);
        // Escape, P and the gamepad's Start do what it does.
        press.Focusable = false;
        return pause;
    }

    /// <summary>The tutorial overlay and its three panels under <paramref name="parent"/>, all inactive until opened.</summary>
    public static TutorialUI BuildTutorials(RectTransform parent)
    {
        var root = parent.CreateChild("Tutorials");
        root.StretchToParent();
        var tutorial = root.SceneObject.AddComponent<TutorialUI>();
        // Created before the panels so that it lies under them; a panel added ahead of it would be
        // dimmed too.
        var blur = InterfaceBuilder.Stretched(root, "Blur");
        blur.SceneObject.AddComponent<Image>().Color = Dim;
        blur.SceneObject.SetActive(false);
        tutorial.blur = blur.SceneObject;

        var steer = TutorialPanel(root, "DefaultLevelTutorial", "HOW TO PLAY", tutorial,
            "The car drives by itself. Hold the left or right half of the screen, or the keys below, to steer.",
            "Reach every checkpoint, then drive onto the truck's plate.");
        // Adds the practice buttons to the first tutorial alone; the other two fill the same space
        // with a picture.
        SteeringPractice(steer);
        tutorial.defaultLevel = steer.SceneObject.GetComponent<AppearScaleUI>();

        var time = TutorialPanel(root, "TimeLevelTutorial", "TIME LEVEL", tutorial,
            "Keep away from the cops until the timer runs out.",
            "Then the truck arrives: drive onto its plate.");
        InterfaceBuilder.Icon(InterfaceBuilder.Element(time, "Picture", Middle, new Vector2(420f, 300f), new Vector2(0f, 20f)), Pictures.CopCar);
        tutorial.timeLevel = time.SceneObject.GetComponent<AppearScaleUI>();

        var bonus = TutorialPanel(root, "BonusLevelTutorial", "BONUS LEVEL", tutorial,
            "Collect every coin on the platform before the time runs out.",
            "Fall off and the level ends.");
        InterfaceBuilder.Icon(InterfaceBuilder.Element(bonus, "Picture", Middle, new Vector2(300f, 300f), new Vector2(0f, 20f)), Pictures.CoinBag);
        tutorial.bonusLevel = bonus.SceneObject.GetComponent<AppearScaleUI>();
        return tutorial;
    }

    /// <summary>
    /// Fills a root that the template system supplies, where BuildLevelComplete creates its own
    /// child. It leaves the root's active state alone, since this popup is made when it is needed
    /// and does not wait hidden in the scene.
    /// </summary>
    private static void BuildLevelFailed(SceneObject root)
    {
        var rect = RectTransform.Of(root);
        // Anchors on the parent's opposite corners make the popup follow the size of whatever it
        // is placed under.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        root.Name = "LevelFailed";
        var view = root.AddComponent<LevelFailedVisual>();
        Backdrop(rect);
        (view.backShine, view.backShineImage) = Shine(rect);

        var panel = Panel(rect, new Vector2(880f, 800f));
        view.popup = panel.SceneObject.GetComponent<AppearScaleUI>();
        InterfaceBuilder.Label(InterfaceBuilder.Element(panel, "Title", new Vector2(0.5f, 1f), new Vector2(820f, 140f), new Vector2(0f, -120f)),
            "LEVEL FAILED", 92f, Color.FromHex("#FFB3B5"));
        view.showTube = Tube(panel, "LevelFailed", Palette.HeartRed);
        InterfaceBuilder.Icon(InterfaceBuilder.Element(panel, "BrokenHeart", Middle, new Vector2(240f, 240f), new Vector2(0f, -20f)), PopupPictures.BrokenHeart);
        var offer = InterfaceBuilder.Label(InterfaceBuilder.Element(panel, "Offer", new Vector2(0.5f, 0f), new Vector2(780f, 150f), new Vector2(0f, 120f)),
            "Watch a video to go on with 3 hearts", 54f, Color.White);
        offer.Wrap = true;
        view.levelHolder = Banner(rect, out view.levelNumber);

        // The view is already on this root, so its methods can be bound directly; no instance has
        // to be looked up at the press.
        var go = WideButton(rect, "ContinueButton", new Vector2(0f, -430f), new Vector2(700f, 180f), ButtonGreen, PopupPictures.Video,
            "CONTINUE", view.ContinueWithAds);
        var restart = WideButton(rect, RestartButton, new Vector2(110f, -640f), new Vector2(560f, 160f), ButtonOrange, PopupPictures.Restart,
            "RESTART", view.ReloadScene);
        var home = RoundButton(rect, HomeButton, new Vector2(-380f, -640f), PopupPictures.Home, ButtonBlue, view.HomeButton);
        view.buttons = new[] { go.Appear, restart.Appear, home };
        // Focus begins on RESTART, so a confirming key press does not start a video by accident.
        Keys(rect, restart.Rect, home);
    }

    /// <summary>The keys reach the popup's buttons: focus lands on <paramref name="first"/>, and Escape (the gamepad's B) presses <paramref name="back"/>.</summary>
    private static void Keys(RectTransform popup, Component first, Component back)
    {
        var group = popup.SceneObject.AddComponent<FocusGroup>();
        // Callers may pass any component of the button's object, a RectTransform or an
        // AppearScaleUI, since the Button is found through the object. It must have been added by
        // then, or the group gets null.
        group.DefaultButton = first.SceneObject.GetComponent<Button>();
        group.CancelButton = back.SceneObject.GetComponent<Button>();
    }

    // A dark veil over the level that also keeps taps from reaching what lies beneath.
    private static void Backdrop(RectTransform root) => InterfaceBuilder.Stretched(root, "Backdrop").SceneObject.AddComponent<Image>().Color = Dim;

    private static (RectTransform, Image) Shine(RectTransform root)
    {
        // Centred at y 250 (100 + 150), and at 1500 units wider than the 1080 of the reference
        // screen, so the rays run off both sides.
        var rect = InterfaceBuilder.Element(root, "Shine", Middle, new Vector2(1500f, 1500f), PanelAt + new Vector2(0f, 150f));
        // Starts fully transparent. The rect and the image are returned separately because the
        // view keeps one as backShine and the other as backShineImage.
        var image = InterfaceBuilder.Icon(rect, Pictures.ShineRays, Color.Clear);
        return (rect, image);
    }

    private static RectTransform Panel(RectTransform root, Vector2 size)
    {
        var panel = InterfaceBuilder.Element(root, "Panel", Middle, size, PanelAt);
        InterfaceBuilder.Panel(panel, Palette.ScreenBlue, radius: 48f, outline: 10f);
        // Callers rely on this: they fetch the AppearScaleUI from the returned panel for
        // view.popup.
        Staged(panel);
        return panel;
    }

    /// <summary>A ribbon under the title that the popup's animator unrolls.</summary>
    private static Animator Tube(RectTransform panel, string state, Color color)
    {
        var tube = InterfaceBuilder.Element(panel, "Tube", new Vector2(0.5f, 1f), new Vector2(700f, 14f), new Vector2(0f, -270f));
        InterfaceBuilder.Panel(tube, color, radius: 7f, outline: 0f);
        // Equal to the clip's first key, so the ribbon is invisible before the clip plays and does
        // not jump when it starts.
        tube.LocalScale = new Vector3(0f, 1f, 1f);
        var animator = tube.SceneObject.AddComponent<Animator>();
        // The empty path addresses the animator's own object. The ribbon grows from nothing to 805
        // units (700 × 1.15) at 0.25 s, still inside the 880 of the panel, and settles at 700 by
        // 0.4 s.
        animator.AddClip(new AnimationClip(state).Scale("", (0f, new Vector3(0f, 1f, 1f)), (0.25f, new Vector3(1.15f, 1f, 1f)), (0.4f, Vector3.One)));
        return animator;
    }

    /// <summary>The level banner, placed 100 units above where it settles once it has slid down.</summary>
    private static RectTransform Banner(RectTransform root, out Text? label)
    {
        // Settled at y 520, the 130-high banner covers 455 to 585 and so straddles the panel's top
        // edge at 500. A change to PanelAt or to the panel's height has to be matched here.
        var banner = InterfaceBuilder.Element(root, "LevelBanner", Middle, new Vector2(560f, 130f), new Vector2(0f, 620f));
        InterfaceBuilder.Panel(banner, Palette.Gold, radius: 30f, outline: 8f);
        // The text is a placeholder; the label goes out to the view's levelNumber field, through
        // which the real number can be set.
        label = InterfaceBuilder.Label(InterfaceBuilder.Stretched(banner, "LevelNumber", 6f), "Level 0", 78f, Color.White);
        return banner;
    }

    private static AppearScaleUI Staged(RectTransform rect)
    {
        var appear = rect.SceneObject.AddComponent<AppearScaleUI>();
        // Turns off the component's default appearance, leaving the timing to the view that holds
        // the reference.
        appear.defaultAppear = false;
        return appear;
    }

    /// <summary>
    /// The parts callers pick from: Appear goes into a view's buttons, Rect into Keys, while Icon
    /// and Label serve the double-coin button, whose look the view changes.
    /// </summary>
    private sealed record WideButtonParts(RectTransform Rect, AppearScaleUI Appear, Image Icon, Text Label);

    /// <summary>
    /// Sizes everything inside from the button's height. For 700 × 180 the icon is 108 square and
    /// the label's box is 484 × 144 (700 - 216 wide), moved 75.6 to the right to clear the icon,
    /// with text of 59.4. The label's width is what remains after 1.2 heights, so a button must be
    /// clearly wider than that.
    /// </summary>
    private static WideButtonParts WideButton(RectTransform parent, string name, Vector2 offset, Vector2 size, Color color, Texture icon,
        string label, Action onClick)
    {
        var rect = InterfaceBuilder.Element(parent, name, Middle, size, offset);
        // Half the height as radius gives fully rounded ends.
        InterfaceBuilder.Panel(rect, color, radius: size.Y / 2f, outline: 8f);
        rect.SceneObject.AddComponent<Button>().Click.AddListener(onClick);
        var image = InterfaceBuilder.Icon(InterfaceBuilder.Element(rect, "Icon", new Vector2(0f, 0.5f), new Vector2(size.Y * 0.6f, size.Y * 0.6f),
            new Vector2(size.Y * 0.6f, 0f)), icon);
        var text = InterfaceBuilder.Label(InterfaceBuilder.Element(rect, "Label", Middle, new Vector2(size.X - size.Y * 1.2f, size.Y * 0.8f),
            new Vector2(size.Y * 0.42f, 0f)), label, size.Y * 0.33f, Color.White);
        return new WideButtonParts(rect, Staged(rect), image, text);
    }

    /// <summary>
    /// Returns just the AppearScaleUI, which is enough for both uses: the view's buttons list and
    /// Keys, which finds the Button on the same object.
    /// </summary>
    private static AppearScaleUI RoundButton(RectTransform parent, string name, Vector2 offset, Texture icon, Color color, Action onClick)
    {
        var rect = InterfaceBuilder.Element(parent, name, Middle, new Vector2(160f, 160f), offset);
        InterfaceBuilder.Panel(rect, color, radius: 80f, outline: 8f);
        rect.SceneObject.AddComponent<Button>().Click.AddListener(onClick);
        InterfaceBuilder.Icon(InterfaceBuilder.Stretched(rect, "Icon", 34f), icon);
        return Staged(rect);
    }

    private static RectTransform TutorialPanel(RectTransform root, string name, string title, TutorialUI tutorial, string line1, string line2)
    {
        var panel = InterfaceBuilder.Element(root, name, Middle, new Vector2(920f, 1300f), new Vector2(0f, 40f));
        InterfaceBuilder.Panel(panel, Palette.ScreenBlue, radius: 48f, outline: 10f);
        // Added directly and not through Staged, so defaultAppear keeps the component's own
        // default, unlike on the other popups' panels.
        panel.SceneObject.AddComponent<AppearScaleUI>();
        panel.SceneObject.SetActive(false);
        InterfaceBuilder.Label(InterfaceBuilder.Element(panel, "Title", new Vector2(0.5f, 1f), new Vector2(860f, 140f), new Vector2(0f, -110f)),
            title, 96f, Palette.LightGold);
        var first = InterfaceBuilder.Label(InterfaceBuilder.Element(panel, "Line1", new Vector2(0.5f, 1f), new Vector2(820f, 230f), new Vector2(0f, -250f)),
            line1, 54f, Color.White);
        first.Wrap = true;
        // Hangs from the panel's bottom edge while the first line hangs from its top, which keeps
        // the middle free for the picture or the steering practice.
        var second = InterfaceBuilder.Label(InterfaceBuilder.Element(panel, "Line2", new Vector2(0.5f, 0f), new Vector2(820f, 160f), new Vector2(0f, 330f)),
            line2, 54f, Color.White);
        second.Wrap = true;
        var (button, _) = InterfaceBuilder.Button(panel, DismissButton, new Vector2(0.5f, 0f), new Vector2(520f, 160f), new Vector2(0f, 140f),
            "GOT IT!", ButtonGreen);
        // One handler serves the three panels, so a panel need not tell the overlay which of them
        // is being closed.
        button.Click.AddListener(tutorial.DeactiveAll);
        var dismiss = RectTransform.Of(button.SceneObject);
        // The panel has a single way on, so confirming and Escape both press it.
        Keys(panel, dismiss, dismiss);
        return panel;
    }

    /// <summary>
    /// Left and right buttons to try steering, each with the keys that steer that way drawn under it (A or the
    /// left arrow, D or the right arrow; those keys press the buttons too), and a hand over them that goes once
    /// both were pressed.
    /// </summary>
    private static void SteeringPractice(RectTransform panel)
    {
        // Made ahead of the buttons because its TutorialHandLogic supplies their click handlers;
        // its place in the drawing order is corrected at the end.
        var hand = InterfaceBuilder.Element(panel, "Hand", Middle, new Vector2(200f, 200f), new Vector2(0f, -30f)).SceneObject;
        var logic = hand.AddComponent<TutorialHandLogic>();
        InterfaceBuilder.Icon(RectTransform.Of(hand), PopupPictures.Hand);
        // Sits on the panel and not on the hand, so that the keys do not depend on an object that
        // goes away during the practice.
        var keys = panel.SceneObject.AddComponent<TutorialKeys>();
        foreach (var (name, x, picture, letter, press) in new (string, float, Texture, string, Action)[]
        {
            ("LeftButton", -250f, Pictures.ArrowLeft, "A", logic.LeftButton), ("RightButton", 250f, Pictures.ArrowRight, "D", logic.RighButton),
        })
        {
            var rect = InterfaceBuilder.Element(panel, name, Middle, new Vector2(220f, 220f), new Vector2(x, 30f));
            InterfaceBuilder.Panel(rect, ButtonOrange, radius: 110f, outline: 8f);
            InterfaceBuilder.Icon(InterfaceBuilder.Stretched(rect, "Icon", 40f), picture);
            var button = rect.SceneObject.AddComponent<Button>();
            button.Click.AddListener(press);
            // The sign of x tells the sides apart: -250 fills keys.left and 250 fills keys.right.
            if (x < 0f) keys.left = button; else keys.right = button;

            // The button above is 220 high around y 30 and ends at -80; this 90-high row around
            // -135 starts at -90, a gap of 10.
            var caps = InterfaceBuilder.Element(panel, name + "Keys", Middle, new Vector2(220f, 90f), new Vector2(x, -135f));
            // The caps are 90 wide, so offsets of -55 and 55 leave 20 units between them.
            var letterCap = KeyCap(caps, "Letter", new Vector2(-55f, 0f));
            InterfaceBuilder.Label(InterfaceBuilder.Stretched(letterCap, "Label", 6f), letter, 54f, Palette.DeepBlue, FontMaterial.Normal);
            InterfaceBuilder.Icon(InterfaceBuilder.Stretched(KeyCap(caps, "Arrow", new Vector2(55f, 0f)), "Icon", 18f), picture, Palette.DeepBlue);
        }
        // Drawn over the two buttons.
        hand.Transform.SetAsLastSibling();
    }

    /// <summary>A small light key with a dark rim: how the tutorial draws a key to press.</summary>
    private static RectTransform KeyCap(RectTransform row, string name, Vector2 offset)
    {
        var cap = InterfaceBuilder.Element(row, name, Middle, new Vector2(90f, 84f), offset);
        // A cap is just a drawing, so it is kept from catching taps.
        InterfaceBuilder.Panel(cap, Color.White, radius: 16f, outline: 5f).RaycastTarget = false;
        return cap;
    }
}
