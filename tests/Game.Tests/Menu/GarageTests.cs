/*
 * Drives the garage panel of a running menu and checks buying, selecting and browsing cars. Each
 * test builds a MenuRig, usually with a balance and owned cars stored before the scene loads, then
 * presses the arrows, the buy button or the swipe control. Results are read back from the
 * preferences, the labels, the sounds and the position of the car strip. Time matters between
 * steps: a browse is refused while the strip still slides, so the helpers let 0.3 s pass before
 * the next one.
 */
using System.Numerics;
using Core;
using Engine.Core;
using Engine.Interface;

namespace Game.Tests.Menu;

public sealed class GarageTests
{
    /// <summary>
    /// The values are written before the menu scene loads, because MenuRig runs this callback
    /// first, so the garage starts from them. The owned numbers are car ids, not a count: owned: 2
    /// stores CarBuyed_2 alone.
    /// </summary>
    private static MenuRig GarageWith(int balance, params int[] owned) => new(p =>
    {
        p.SetInt("PlayerMoney", balance);
        foreach (int id in owned) p.SetInt("CarBuyed_" + id, 1);
    });

    /// <summary>Browses right <paramref name="steps"/> times, each after the slide before it has ended.</summary>
    private static void ViewCar(MenuRig rig, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            rig.Garage.RightButton();
            // 0.3 s is 18 frames, enough for the slide to end; without it the next press would be
            // refused and the loop would stop short of the car asked for.
            rig.Seconds(0.3);
        }
    }

    [Fact]
    public void A_fresh_install_owns_car_0_which_as_the_selected_car_shows_no_button()
    {
        using var rig = new MenuRig();
        // The default of 0 makes a missing key read as not owned, so a 1 proves that starting the
        // menu stored it.
        Assert.Equal(1, rig.Prefs.GetInt("CarBuyed_0", 0));
        Assert.False(rig.Garage.button!.ActiveSelf);
        Assert.Equal(0, rig.Prefs.GetInt("CarBuyed_1", 0));
    }

    /// <summary>
    /// The rows stand around the price of 500: a balance of 500 buys and leaves 0, 501 leaves 1,
    /// and 499 is refused and stays 499.
    /// </summary>
    [Theory]
    [InlineData(500, true)]
    [InlineData(501, true)]
    [InlineData(499, false)]
    public void A_car_is_bought_with_the_stored_balance_when_it_covers_the_price(int balance, bool bought)
    {
        using var rig = GarageWith(balance);
        var changes = new List<int>();
        // The delegate is kept in a variable so that the one added to the shared events is also
        // the one removed at the end.
        Action<int> heard = changes.Add;
        EventsController.AddListener(EventsType.ChangeMoneyCount, heard);
        rig.Menu.OpenSkinsUI();
        ViewCar(rig, 1);
        var garage = rig.Garage;
        Assert.Equal(500, garage.ViewedPrice);
        Assert.Equal("500", garage.priceText!.Value);
        // Level 1 is the grey look and 0 the coloured one, so the button already shows before the
        // tap whether the balance is enough.
        Assert.All(garage.greyButton, t => Assert.Equal(bought ? 0f : 1f, t!.Level));
        Assert.Same(bought ? FontMaterial.Outlined : FontMaterial.Grey, garage.priceText.Material);

        garage.BuyOrUseButton();

        Assert.Equal(bought ? balance - 500 : balance, rig.Prefs.GetInt("PlayerMoney", -1));
        Assert.Equal(bought ? 1 : 0, rig.Prefs.GetInt("CarBuyed_1", 0));
        Assert.Equal(bought ? 1 : 0, rig.Prefs.GetInt("CurrentCar", 0));
        // The event carries the signed change, not the new balance: one -500 for a purchase, and
        // no event at all for a refusal.
        Assert.Equal(bought ? new[] { -500 } : Array.Empty<int>(), changes);
        Assert.True(MenuRig.Playing(bought ? SoundConstant.Sounds.buyCar : SoundConstant.Sounds.cantBuyCar));
        Assert.False(MenuRig.Playing(bought ? SoundConstant.Sounds.cantBuyCar : SoundConstant.Sounds.buyCar));
        // A bought car is also selected at once, and the selected car shows no button; after a
        // refusal the button stays for another try.
        Assert.Equal(!bought, garage.button!.ActiveSelf);
        // Buying keeps the player in the garage.
        rig.Seconds(0.3);
        Assert.Same(rig.Menu.skinsCanvas, rig.Menu.currentCanvas);
        EventsController.RemoveListener(EventsType.ChangeMoneyCount, heard);
    }

    [Fact]
    public void Coins_given_by_the_shop_after_the_menu_opened_pay_for_a_car_and_the_counter_follows()
    {
        using var rig = GarageWith(100);
        var shop = rig.T.Runtime.Find<ShopUI>()!;
        // 100 stored plus 400 given makes exactly the price of car 1. The purchase succeeds only
        // if it goes by the balance at the tap, not by the 100 the menu opened with.
        shop.UpdateCoins(400);
        Assert.Equal(500, rig.Prefs.GetInt("PlayerMoney", 0));
        ViewCar(rig, 1);

        rig.Garage.BuyOrUseButton();
        rig.Seconds(2);

        Assert.Equal(0, rig.Prefs.GetInt("PlayerMoney", -1));
        Assert.Equal(1, rig.Prefs.GetInt("CarBuyed_1", 0));
        Assert.All(rig.T.Runtime.FindAll<MoneyCountUI>(), counter => Assert.Equal(0, counter.MoneyCount));
    }

    [Fact]
    public void A_bought_car_turns_from_grey_to_colour_and_stays_in_colour_next_time()
    {
        // The inner block disposes the first rig before the second one is built, and the second
        // gets its ownership from the preferences, not from the purchase.
        using (var rig = GarageWith(600))
        {
            // These visuals start at car 1, since car 0 is owned from the start: index 0 is car 1
            // and index 1 is car 2.
            var visual = rig.Garage.skinBuyVisuals[0]!;
            Assert.Equal(1f, visual.toneEffect!.Level);
            ViewCar(rig, 1);
            rig.Garage.BuyOrUseButton();
            rig.Seconds(0.6);
            Assert.Equal(1f, visual.colorImage!.Color.A, 3);
        }
        // With car 1 stored as owned, its picture is in colour from the first frame without any
        // purchase, while car 2 beside it is still grey.
        using var again = GarageWith(0, owned: 1);
        Assert.Equal(0f, again.Garage.skinBuyVisuals[0]!.toneEffect!.Level);
        Assert.Equal(1f, again.Garage.skinBuyVisuals[1]!.toneEffect!.Level);
    }

    [Fact]
    public void The_arrows_dim_at_the_ends_and_refuse_to_go_past_them()
    {
        using var rig = new MenuRig();
        var garage = rig.Garage;
        // An alpha of 0.4 marks an arrow with nowhere to go. On car 0 that is the left one; on car
        // 3, the last, it is the right one.
        Assert.Equal(0.4f, garage.leftButton!.Color.A, 3);
        Assert.Equal(1f, garage.rightButton!.Color.A, 3);
        garage.LeftButton();
        Assert.True(MenuRig.Playing(SoundConstant.Sounds.cantChangeCar));
        Assert.Equal(0, garage.currentStateId);

        ViewCar(rig, 3);
        Assert.Equal(3, garage.currentStateId);
        Assert.Equal(0.4f, garage.rightButton.Color.A, 3);
        Assert.Equal(1f, garage.leftButton.Color.A, 3);
        // Playing tells only that a sound is running, not which press began it, so time passes
        // between the first refusal and the second.
        rig.Seconds(1);
        garage.RightButton();
        Assert.True(MenuRig.Playing(SoundConstant.Sounds.cantChangeCar));
        Assert.Equal(3, garage.currentStateId);
        // Each car takes 1500 units of the strip, so car 3 rests at -4500, and the refused press
        // has not moved it.
        Assert.Equal(-3 * 1500f, garage.carHolder!.AnchoredPosition.X, 2);
    }

    [Fact]
    public void A_second_press_within_the_slide_is_refused_and_the_strip_moves_one_car()
    {
        using var rig = new MenuRig();
        var garage = rig.Garage;
        garage.RightButton();
        // Six frames into the slide the first press has raised no refusal sound, so the one heard
        // after the next press belongs to that press.
        rig.Seconds(0.1);
        Assert.False(MenuRig.Playing(SoundConstant.Sounds.cantChangeCar));
        garage.RightButton();
        Assert.True(MenuRig.Playing(SoundConstant.Sounds.cantChangeCar));
        Assert.Equal(1, garage.currentStateId);
        // Together with the 0.1 s before, this completes the 0.3 s of one slide. The strip stands
        // at -1500, not -3000, so the refused press was not kept for later.
        rig.Seconds(0.2);
        Assert.Equal(-1500f, garage.carHolder!.AnchoredPosition.X, 2);
        Assert.True(garage.canMoveCars);

        garage.LeftButton();
        rig.Seconds(0.3);
        Assert.Equal(0, garage.currentStateId);
        Assert.Equal(0f, garage.carHolder.AnchoredPosition.X, 2);
    }

    [Fact]
    public void The_slide_moves_with_the_strip_s_scale_on_a_tall_screen()
    {
        using var rig = new MenuRig(screen: new Vector2(500, 1000));
        // The scale is set by hand, so the expected distance is plain: 1500 times 1.2 is 1800.
        rig.Garage.carHolder!.LocalScale = new Vector3(1.2f);
        rig.Garage.RightButton();
        rig.Seconds(0.3);
        Assert.Equal(-1800f, rig.Garage.carHolder.AnchoredPosition.X, 2);
    }

    [Fact]
    public void Selecting_an_owned_car_sounds_its_horn_and_returns_to_the_main_panel_showing_it()
    {
        using var rig = GarageWith(0, owned: 2);
        rig.Menu.OpenSkinsUI();
        rig.Seconds(0.3);
        ViewCar(rig, 2);
        var garage = rig.Garage;
        Assert.True(garage.button!.ActiveSelf);
        Assert.True(garage.useText!.Enabled);
        Assert.False(garage.priceText!.Enabled);

        garage.BuyOrUseButton();
        // Car 2 answers with its own horn instead of the buying sound.
        Assert.True(MenuRig.Playing(SoundConstant.Sounds.hornBrown));
        Assert.Equal(2, rig.Prefs.GetInt("CurrentCar", 0));
        Assert.False(garage.button.ActiveSelf);
        rig.Seconds(0.3);

        Assert.Same(rig.Menu.mainCanvas, rig.Menu.currentCanvas);
        // The main panel must show the new choice on return, so just the picture at index 2 is
        // enabled.
        Assert.Equal(new[] { false, false, true, false }, rig.Menu.mainUIScript!.cars.Select(c => c!.Enabled));
    }

    // Rich or poor, a tap on an owned car only selects it: no charge, no coin change, neither buy sound.
    [Theory]
    [InlineData(0)]
    [InlineData(1499)]
    [InlineData(1500)]
    [InlineData(100000)]
    public void Selecting_an_owned_car_never_charges_for_it(int balance)
    {
        using var rig = GarageWith(balance, owned: 2);
        var changes = new List<int>();
        Action<int> heard = changes.Add;
        EventsController.AddListener(EventsType.ChangeMoneyCount, heard);
        ViewCar(rig, 2);
        // An owned car still reports its price, which is why the balances 1499 and 1500 are tried:
        // a tap that compared balance and price before ownership would refuse the first and charge
        // the second.
        Assert.Equal(1500, rig.Garage.ViewedPrice);

        rig.Garage.BuyOrUseButton();
        rig.Seconds(0.3);

        Assert.Equal(balance, rig.Prefs.GetInt("PlayerMoney", -1));
        Assert.Equal(2, rig.Prefs.GetInt("CurrentCar", 0));
        Assert.Empty(changes);
        Assert.False(MenuRig.Playing(SoundConstant.Sounds.buyCar));
        Assert.False(MenuRig.Playing(SoundConstant.Sounds.cantBuyCar));
        EventsController.RemoveListener(EventsType.ChangeMoneyCount, heard);
    }

    /// <summary>What the buy button shows: hidden, "use", or the price label's text.</summary>
    private static string ButtonShows(SkinsUI garage)
    {
        // The hidden button is tested first, because its labels keep their own enabled flags and
        // would otherwise be reported though nobody sees them.
        if (!garage.button!.ActiveSelf) return "-";
        bool use = garage.useText!.Enabled, price = garage.priceText!.Enabled, coin = garage.moneyImage!.Enabled;
        if (use && !price && !coin) return "use";
        if (!use && price && coin) return garage.priceText.Value;
        // A mixture of labels matches no expected text, so the failed comparison spells out which
        // of the three were on.
        return $"use {use} price {price} coin {coin}";
    }

    // Cars 0 and 1 owned, car 0 selected; each step browses one car right (+) or left (-).
    [Theory]
    [InlineData("++++---", new[] { "-", "use", "1500", "3000", "3000", "1500", "use", "-" })]
    [InlineData("++-+", new[] { "-", "use", "1500", "use", "1500" })]
    public void Browsing_between_owned_and_unowned_cars_swaps_the_price_and_use_labels(string steps, string[] shown)
    {
        using var rig = GarageWith(0, owned: 1);
        var garage = rig.Garage;
        // The state before any step is recorded too, so the list is one longer than the steps. In
        // "++++---" the fourth step is refused at car 3, which is why 3000 appears twice.
        var seen = new List<string> { ButtonShows(garage) };
        foreach (char step in steps)
        {
            if (step == '+') garage.RightButton();
            else garage.LeftButton();
            rig.Seconds(0.3);
            seen.Add(ButtonShows(garage));
        }
        Assert.Equal(shown, seen);
    }

    // Whatever the way to the car, the tap charges the price the label showed just before it.
    [Theory]
    [InlineData("++", 1500)]
    [InlineData("+++", 3000)]
    [InlineData("+++-", 1500)]
    public void A_tap_charges_exactly_the_price_shown(string steps, int price)
    {
        using var rig = GarageWith(5000);
        var garage = rig.Garage;
        foreach (char step in steps)
        {
            if (step == '+') garage.RightButton();
            else garage.LeftButton();
            rig.Seconds(0.3);
        }
        // The label is read before the tap, since buying selects the car and hides the button. For
        // "+++-" it reads 1500 at car 2, and 5000 - 1500 leaves 3500.
        string shown = ButtonShows(garage);

        garage.BuyOrUseButton();

        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), shown);
        Assert.Equal(5000 - price, rig.Prefs.GetInt("PlayerMoney", -1));
        Assert.Equal(1, rig.Prefs.GetInt("CarBuyed_" + garage.currentStateId, 0));
    }

    /// <summary>Drags from x 500 to each x in turn, one frame apart, and answers the car viewed after each step.</summary>
    private static int[] Swipe(MenuRig rig, int[] xs, double secondsBetween = 1 / 60.0)
    {
        var swipe = rig.T.Runtime.Find<SkinSwipeController>()!;
        // The pointer is placed and a frame run before the press, so that the press is taken at x
        // 500, the point the drag is measured from.
        rig.T.Input.SetPointer(new Vector2(500, 900));
        rig.T.Frame();
        swipe.OnPointerDown();
        var viewed = new int[xs.Length];
        for (int i = 0; i < xs.Length; i++)
        {
            rig.T.Input.SetPointer(new Vector2(xs[i], 900));
            // Time runs between moving the pointer and the drag event. The default is one frame,
            // shorter than a slide; a caller passing 0.3 lets each slide end first.
            rig.Seconds(secondsBetween);
            swipe.OnDrag();
            viewed[i] = rig.Garage.currentStateId;
        }
        return viewed;
    }

    /// <summary>
    /// The distance must be more than 50: from 500, x 449 is 51 away and browses, while 450 is
    /// exactly 50 and does not. Dragging left goes to the next car. In the last row the second
    /// event comes one frame into the slide, so the car stays at 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 449 }, new[] { 2 })]
    [InlineData(new[] { 450 }, new[] { 1 })]
    [InlineData(new[] { 551 }, new[] { 0 })]
    [InlineData(new[] { 550 }, new[] { 1 })]
    [InlineData(new[] { 470, 520, 480 }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 300, 200 }, new[] { 2, 2 })]
    public void A_drag_beyond_50_pixels_from_the_press_browses_once_per_drag_event(int[] xs, int[] viewed)
    {
        using var rig = GarageWith(0);
        // Starting at car 1 leaves a neighbour on both sides, so a drag that changes nothing is
        // not merely stopped by an end.
        rig.Garage.currentStateId = 1;
        Assert.Equal(viewed, Swipe(rig, xs));
    }

    /// <summary>
    /// The distance is counted from the press, not from the last browse: 390 is only 10 past 400
    /// but 110 from 500, so it browses again. The fourth event finds no further car and leaves the
    /// viewed one as it is.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 400, 390, 380, 370 }, new[] { 1, 2, 3, 3 })]
    [InlineData(3, new[] { 560, 570, 580, 590 }, new[] { 2, 1, 0, 0 })]
    public void A_drag_held_past_the_mark_goes_on_to_the_following_car_once_the_slide_has_ended(int from, int[] xs, int[] viewed)
    {
        using var rig = new MenuRig();
        rig.Garage.currentStateId = from;
        Assert.Equal(viewed, Swipe(rig, xs, secondsBetween: 0.3));
    }
}
