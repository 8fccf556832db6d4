using Engine.Core;
using Engine.Interface;
using Engine.Rendering;

/// <summary>The picture of a car for sale: grey until it is owned, and a short flourish when it is bought.</summary>
public class SkinBuyVisual : Component
{
    public const string BUY_STATE = "Buy";

    /// <summary>The picture in colour that the flourish brings in over the grey one.</summary>
    public Image? colorImage;
    public int carID;
    public Animator? anim;
    public ColorTone? toneEffect;

    protected override void Start()
    {
        if (Preferences.GetInt(SkinsUI.OwnedKey(carID), 0) == 1 && toneEffect != null) toneEffect.Level = 0f;
    }

    public void VisualBuy() => anim?.Play(BUY_STATE);
}
