using Engine.Core;
using Engine.Graphics;
using Engine.Interface;

namespace Services.Ads.Sdk;

/// <summary>One of the game's cars as a house advert shows it.</summary>
public sealed record AdvertCar(string Name, Texture Picture, int Price);

/// <summary>
/// The full-screen advert the stand-in network puts over the game: a house advert for one of the game's
/// cars, a countdown on real time and a close button. The advert is watched to its end once the countdown has
/// run out; a rewarded advert closed before that earns nothing. When nobody is there to close it (see
/// <see cref="IronSourceSdk.ClosesItself"/>) it closes itself at the end of its countdown.
/// </summary>
public sealed class AdvertOverlay : Component
{
    public AdvertCar[] cars = Array.Empty<AdvertCar>();
    public Text? kindLabel;
    public Text? countdown;
    public Text? headline;
    public Text? offer;
    public Text? price;
    public Text? note;
    public Image? carPicture;

    private IronSourceSdk? _sdk;
    private bool _closed;

    public AdvertKind Kind { get; private set; }

    public IronSourcePlacement Placement { get; private set; } = IronSourcePlacement.Default;

    /// <summary>Real seconds left on the countdown.</summary>
    public float Remaining { get; private set; }

    public bool WatchedToEnd { get; private set; }

    public AdvertCar? Car { get; private set; }

    public bool Closed => _closed;

    /// <summary>Puts the advert on screen; <paramref name="shownBefore"/> picks the car, so that the cars come in turn.</summary>
    public void Begin(IronSourceSdk sdk, AdvertKind kind, int shownBefore, float seconds, IronSourcePlacement placement)
    {
        _sdk = sdk;
        Kind = kind;
        Placement = placement;
        bool atOnce = sdk.ClosesItself && sdk.Settings.closeAtOnce;
        Remaining = atOnce ? 0f : MathF.Max(0f, seconds);
        WatchedToEnd = atOnce;
        Car = cars.Length > 0 ? cars[shownBefore % cars.Length] : null;
        if (Car != null)
        {
            if (carPicture != null) carPicture.Picture = Car.Picture;
            if (headline != null) headline.Value = "THE " + Car.Name.ToUpperInvariant();
            if (offer != null) offer.Value = "IN THE GARAGE FOR";
            if (price != null) price.Value = Car.Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (kindLabel != null) kindLabel.Value = kind == AdvertKind.RewardedVideo ? "REWARDED ADVERT" : "ADVERT";
        if (note != null) note.Value = kind == AdvertKind.RewardedVideo ? "Close it before the end and there is no reward" : "";
        ShowCountdown();
    }

    protected override void Update()
    {
        if (_closed || _sdk == null) return;
        if (!WatchedToEnd)
        {
            Remaining = MathF.Max(0f, Remaining - Time.UnscaledDeltaTime);
            if (Remaining <= 0f) WatchedToEnd = true;
            ShowCountdown();
        }
        if (WatchedToEnd && _sdk.ClosesItself) Close();
    }

    /// <summary>The close button.</summary>
    public void Close()
    {
        if (_closed || _sdk == null) return;
        _closed = true;
        _sdk.OverlayClosed(this, WatchedToEnd);
        SceneObject.Destroy();
    }

    /// <summary>The advert itself was pressed.</summary>
    public void Press()
    {
        if (!_closed) _sdk?.OverlayClicked(this);
    }

    private void ShowCountdown()
    {
        if (countdown == null) return;
        // A little slack, so that frame times adding up to a whole second read as that second.
        int seconds = (int)MathF.Ceiling(Remaining - 1e-3f);
        countdown.Value = Kind == AdvertKind.RewardedVideo
            ? (WatchedToEnd ? "REWARD EARNED!" : $"REWARD IN {seconds}")
            : (WatchedToEnd ? "THANKS FOR WATCHING" : $"ENDS IN {seconds}");
    }
}

/// <summary>The stand-in network's banner strip: a small house advert at the top or the bottom of the screen.</summary>
public sealed class AdvertBanner : Component
{
    public RectTransform? strip;

    private IronSourceSdk? _sdk;

    public IronSourceBannerPosition Position { get; private set; }

    public IronSourceBannerSize Size { get; private set; } = IronSourceBannerSize.Banner;

    public void Place(IronSourceSdk sdk, IronSourceBannerSize size, IronSourceBannerPosition position)
    {
        _sdk = sdk;
        Size = size;
        Position = position;
        if (strip == null) return;
        // Points of a phone screen are about a third of the reference canvas's units.
        float height = MathF.Max(50f, size.Height) * 3f;
        float width = size.Width > 0 ? size.Width * 3f : 0f;
        float y = position == IronSourceBannerPosition.Top ? 1f : 0f;
        strip.AnchorMin = new System.Numerics.Vector2(width > 0 ? 0.5f : 0f, y);
        strip.AnchorMax = new System.Numerics.Vector2(width > 0 ? 0.5f : 1f, y);
        strip.Pivot = new System.Numerics.Vector2(0.5f, y);
        strip.SizeDelta = new System.Numerics.Vector2(width, height);
        strip.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    public void Press() => _sdk?.BannerPressed();
}
