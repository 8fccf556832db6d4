/*
 * Tracks two cars: currentStateId is the one in view, currentCarId the one selected for play.
 * RightButton and LeftButton, also called by SkinSwipeController, go through Browse, which changes
 * the car in view, refreshes the button and arrows and starts the strip's slide; canMoveCars
 * refuses further steps until that slide ends. BuyOrUseButton selects the car in view, paying for
 * it first if it is not owned. Ownership and balance are read from the preferences at each
 * decision, so coins credited by ShopUI count at once.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Core;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;

/// <summary>
/// The garage: the cars of the catalogue one at a time on a sliding strip, bought with the stored coins and
/// selected for play. The coin balance, the owned cars ("CarBuyed_" and the id) and the selected car
/// ("CurrentCar") live in the preferences; car 0 is always owned.
/// </summary>
public class SkinsUI : Component
{
    public const string PLAYER_MONEY_KEY = "PlayerMoney";
    public const string CURRENT_CAR_KEY = "CurrentCar";
    public const string OWNED_KEY_PREFIX = "CarBuyed_";
    /// <summary>
    /// Bounds browsing and sizes the picture arrays, but is not tied to the catalogue's length: a
    /// change in the number of cars has to be made here as well.
    /// </summary>
    public const int LAST_CAR_ID = 3;
    public const float HIDE_SECONDS = 0.2f;
    public const float SLIDE_SECONDS = 0.25f;
    public const float CAR_SPACING = 1500f;

    public ColorTone?[] greyButton = Array.Empty<ColorTone?>();
    public AppearScaleUI?[] carsAppearScale = new AppearScaleUI?[LAST_CAR_ID + 1];
    /// <summary>Entry i is the buy visual of car i + 1 (car 0 is never bought).</summary>
    public SkinBuyVisual?[] skinBuyVisuals = new SkinBuyVisual?[LAST_CAR_ID];
    public int currentCarId;
    public int currentStateId;
    public RectTransform? carHolder;
    public Image? leftButton;
    public Image? rightButton;
    public Color deactiveButtonColor = new(1f, 1f, 1f, 0.4f);
    public bool canMoveCars = true;
    public CarHolder? carHolderScript;
    public SceneObject? button;
    public Image? moneyImage;
    public Text? priceText;
    public Text? useText;
    /// <summary>Entry 0 for a price the player can pay, entry 1 for one they cannot.</summary>
    public FontMaterial?[] buyTextMaterials = new FontMaterial?[2];
    /// <summary>
    /// A copy of the stored balance, refreshed in Awake and on an attempt to buy; between those it
    /// can lag behind the preference.
    /// </summary>
    public int moneyCount;

    /// <summary>
    /// SkinBuyVisual reads the same key, so the format must stay stable: car 2 gives "CarBuyed_2".
    /// </summary>
    public static string OwnedKey(int carId) => OWNED_KEY_PREFIX + carId.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        // Written before the ownership check at the end of this method, which would otherwise find
        // car 0 unowned on a first run.
        Preferences.SetInt(OwnedKey(0), 1);
        moneyCount = Preferences.GetInt(PLAYER_MONEY_KEY, 0);
        currentCarId = Preferences.GetInt(CURRENT_CAR_KEY, 0);
        ActiveOrDeactiveVisualButtons();
        SetButtonState(CheckIfUserHaveThisCar());
    }

    public bool CheckIfUserHaveThisCar() => Preferences.GetInt(OwnedKey(currentStateId), 0) == 1;

    /// <summary>The price of the car now viewed.</summary>
    public int ViewedPrice => carHolderScript != null && currentStateId >= 0 && currentStateId < carHolderScript.allCars.Length
        ? carHolderScript.allCars[currentStateId].price
        : CarCatalogFile.UNSOLD;

    /// <summary>
    /// Puts the button in one of three states: price and coin picture for a car not owned, hidden
    /// for the selected car, and the use label for an owned car that is not selected. currentCarId
    /// and currentStateId must be up to date before the call.
    /// </summary>
    public void SetButtonState(bool playerHaveThisCar)
    {
        // An earlier call may have hidden the button for the selected car, so it is brought back
        // before the state is chosen.
        button?.SetActive(true);
        if (!playerHaveThisCar)
        {
            SetShown(useText, false);
            SetShown(priceText, true);
            if (priceText != null) priceText.Value = ViewedPrice.ToString(CultureInfo.InvariantCulture);
            SetShown(moneyImage, true);
            // A balance equal to the price is enough, the same test as in BuyOrUseButton.
            bool cannotPay = Preferences.GetInt(PLAYER_MONEY_KEY, 0) < ViewedPrice;
            SetGrey(cannotPay ? 1f : 0f);
            var material = buyTextMaterials.Length > 1 ? buyTextMaterials[cannotPay ? 1 : 0] : null;
            if (priceText != null && material != null) priceText.Material = material;
            return;
        }
        if (currentCarId == currentStateId)
        {
            button?.SetActive(false);
            return;
        }
        SetShown(useText, true);
        SetShown(priceText, false);
        SetShown(moneyImage, false);
        SetGrey(0f);
    }

    public void ActiveOrDeactiveVisualButtons()
    {
        // At either end only one arrow is dimmed and the other is left as it is. That works
        // because browsing moves one car at a time, and passing car 1 or 2 turns both arrows
        // white.
        if (currentStateId != 0 && currentStateId != LAST_CAR_ID)
        {
            SetColor(leftButton, Color.White);
            SetColor(rightButton, Color.White);
        }
        else if (currentStateId == LAST_CAR_ID) SetColor(rightButton, deactiveButtonColor);
        else SetColor(leftButton, deactiveButtonColor);
    }

    public void RightButton() => Browse(+1);

    public void LeftButton() => Browse(-1);

    private void Browse(int step)
    {
        int end = step > 0 ? LAST_CAR_ID : 0;
        var sound = SoundManagerController.instance;
        // A step past the end and a step during a slide are refused alike, with a sound and no
        // change of state.
        if (currentStateId == end || !canMoveCars)
        {
            sound.PlaySound((int)SoundConstant.Sounds.cantChangeCar);
            return;
        }
        sound.PlaySound((int)SoundConstant.Sounds.skinChangeCar);
        // The leaving picture has to be looked up before currentStateId moves, the coming one
        // after.
        if (PictureOf(currentStateId) is { } leaving) StartSequence(leaving.HideScale(HIDE_SECONDS));
        currentStateId += step;
        if (PictureOf(currentStateId) is { } coming) StartSequence(coming.AppearScale());
        SetButtonState(CheckIfUserHaveThisCar());
        ActiveOrDeactiveVisualButtons();
        StartSequence(VisualMoveCarsSequence(leftButtonPressed: step < 0));
    }

    public void BuyOrUseButton()
    {
        var sound = SoundManagerController.instance;
        if (CheckIfUserHaveThisCar())
        {
            // Selecting comes first because SetButtonState hides the button only when the selected
            // car is the one in view, and the horn is played for currentCarId.
            Select();
            SetButtonState(true);
            CarHorn.Play(currentCarId);
            MenuUI.instance.OpenMainUI();
            return;
        }
        // Read again because ShopUI adds coins to the preference without touching this field.
        moneyCount = Preferences.GetInt(PLAYER_MONEY_KEY, 0);
        int price = ViewedPrice;
        if (moneyCount < price)
        {
            sound.PlaySound((int)SoundConstant.Sounds.cantBuyCar);
            return;
        }
        // Car 0 has no entry, so car 2 uses entry 1; an index outside the array just skips the
        // flourish.
        int visual = currentStateId - 1;
        if (visual >= 0 && visual < skinBuyVisuals.Length) skinBuyVisuals[visual]?.VisualBuy();
        moneyCount -= price;
        Preferences.SetInt(PLAYER_MONEY_KEY, moneyCount);
        // Sent after the new balance is stored, and as a signed change: a price of 300 is sent as
        // -300, where ShopUI sends credited coins as a positive number.
        EventsController.Broadcast(EventsType.ChangeMoneyCount, -price);
        Select();
        Preferences.SetInt(OwnedKey(currentStateId), 1);
        // The car was selected above, so this hides the button; unlike using an owned car, buying
        // leaves the garage open.
        SetButtonState(true);
        sound.PlaySound((int)SoundConstant.Sounds.buyCar);
    }

    public IEnumerator VisualMoveCarsSequence(bool leftButtonPressed)
    {
        canMoveCars = false;
        if (carHolder == null)
        {
            canMoveCars = true;
            yield break;
        }
        float timer = 0f;
        var start = carHolder.AnchoredPosition;
        // Stepping to the next car moves the strip left, to the previous one right.
        float side = leftButtonPressed ? 1f : -1f;
        while (timer <= SLIDE_SECONDS)
        {
            timer += Time.DeltaTime;
            // Travel is measured from the start position rather than added up per frame, so frame
            // times cause no drift. The spacing is scaled with the strip: at a scale of 0.5 a full
            // step is 750. The clamp makes the last pass end on exactly one step.
            float travel = side * CAR_SPACING * carHolder.LocalScale.X * Math.Clamp(timer / SLIDE_SECONDS, 0f, 1f);
            carHolder.AnchoredPosition = new Vector2(start.X + travel, start.Y);
            yield return null;
        }
        canMoveCars = true;
    }

    private void Select()
    {
        currentCarId = currentStateId;
        Preferences.SetInt(CURRENT_CAR_KEY, currentCarId);
    }

    /// <summary>
    /// Gives null for an id outside the array as well as for an empty entry, so Browse simply skips
    /// that animation.
    /// </summary>
    private AppearScaleUI? PictureOf(int carId) => carId >= 0 && carId < carsAppearScale.Length ? carsAppearScale[carId] : null;

    private void SetGrey(float level)
    {
        foreach (var tone in greyButton)
        {
            if (tone != null) tone.Level = level;
        }
    }

    private static void SetShown(Component? part, bool shown)
    {
        if (part != null) part.Enabled = shown;
    }

    private static void SetColor(Image? image, Color color)
    {
        if (image != null) image.Color = color;
    }
}
