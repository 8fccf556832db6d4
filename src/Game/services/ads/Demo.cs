/*
 * Turns button clicks into manager calls and the manager's states into labels. Awake finds the
 * manager and wires the buttons; Update polls the manager, rewrites the labels and enables the
 * buttons that suit the current states. OnEnable and OnDisable add and remove listeners that only
 * log state changes. The outcome of a show comes back through callbacks, which pass it by
 * SetResult into Result and the coloured label. The manager and the widgets may be missing, so
 * their uses are guarded against null.
 */
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;

namespace Services.Ads;

/// <summary>
/// The advert test panel: drives the scene's manager directly (start, load and show each kind, the banner)
/// and shows each kind's network and state every frame. It switches the manager's log lines on. Its lines
/// carry simple markup; our texts have none, so they are shown without it (the result line in its colour).
/// </summary>
public partial class Demo : Component
{
    public AdsManager? manager;

    public Text? initText;
    public Text? bannerText;
    public Text? interstitialText;
    public Text? rewardedText;
    public Text? resultText;

    public Button? initButton;
    public Button? loadInterstitialButton;
    public Button? loadRewardedButton;
    public Button? loadBannerButton;
    public Button? showBannerButton;
    public Text? showBannerLabel;
    public Button? showInterstitialButton;
    public Button? showRewardedButton;

    /// <summary>
    /// Kept in fields because OnDisable has to remove the same delegates that OnEnable added; a
    /// fresh lambda would not match.
    /// </summary>
    private Action<AdState>? _onInterstitial;
    private Action<AdState>? _onRewarded;

    /// <summary>The last outcome line, with its markup.</summary>
    public string Result { get; private set; } = "";

    protected override void Awake()
    {
        AdsManager.IsDebug = true;
        // A manager assigned beforehand wins over the search. The listeners below read the field
        // at each click, so a missing manager makes a click do nothing.
        manager ??= Runtime.Find<AdsManager>();
        initButton?.Click.AddListener(() => manager?.Init(false, false));
        loadInterstitialButton?.Click.AddListener(() => manager?.PreLoadAd(AdType.Interstitial));
        loadRewardedButton?.Click.AddListener(() => manager?.PreLoadAd(AdType.RewardedVideo));
        loadBannerButton?.Click.AddListener(ShowBanner);
        showBannerButton?.Click.AddListener(ToggleBanner);
        showInterstitialButton?.Click.AddListener(() => Show(AdType.Interstitial));
        showRewardedButton?.Click.AddListener(() => Show(AdType.RewardedVideo));
    }

    protected override void OnEnable()
    {
        if (manager == null) return;
        // Created once and reused, so switching the panel off and on again does not pile up
        // listeners.
        _onInterstitial ??= state => Log.Warning("[DEMO] Interstitial state: " + state);
        _onRewarded ??= state => Log.Warning("[DEMO] Rewarded state: " + state);
        manager.OnInterstitialState += _onInterstitial;
        manager.OnRewardedState += _onRewarded;
    }

    protected override void OnDisable()
    {
        if (manager == null) return;
        manager.OnInterstitialState -= _onInterstitial;
        manager.OnRewardedState -= _onRewarded;
    }

    protected override void Update()
    {
        if (manager == null) return;
        var banner = manager.GetState(AdType.Banner);
        var interstitial = manager.GetState(AdType.Interstitial);
        var rewarded = manager.GetState(AdType.RewardedVideo);
        Show(initText, string.Format("<b>INIT:</b>\n{0}\n", manager.isInitialized ? "True" : "False"));
        Show(bannerText, string.Format("<b>BANNER:</b>\n{0} ({1})", manager.GetProviderType(AdType.Banner), banner));
        Show(interstitialText, string.Format("<b>INTERSTITIAL:</b>\n{0} ({1})", manager.GetProviderType(AdType.Interstitial), interstitial));
        Show(rewardedText, string.Format("<b>REWARDED:</b>\n{0} ({1})", manager.GetProviderType(AdType.RewardedVideo), rewarded));

        Enable(initButton, !manager.isInitialized);
        // The range tests here and for the show button compare AdState by numeric value, so
        // reordering that enum changes which buttons are enabled.
        Enable(loadBannerButton, banner < AdState.Loading || banner > AdState.Finished);
        Enable(loadInterstitialButton, interstitial != AdState.Ready);
        Enable(loadRewardedButton, rewarded != AdState.Ready);
        Enable(showBannerButton, banner is >= AdState.Ready and <= AdState.Finished);
        if (showBannerLabel != null) showBannerLabel.Value = banner == AdState.Showing ? "Hide" : "Show";
        Enable(showInterstitialButton, interstitial is not (AdState.Loading or AdState.Showing));
        Enable(showRewardedButton, rewarded is not (AdState.Loading or AdState.Showing));
    }

    private void ShowBanner() => manager?.ShowBannerAD(BannerPositon.BOTTOM, BannerSize.BANNER, 0, 0, null);

    private void ToggleBanner()
    {
        if (manager == null) return;
        // Only a banner in the Showing state is hidden; from any other state the click asks the
        // manager for the banner again, with the same fixed position and size as the load button.
        if (manager.GetState(AdType.Banner) == AdState.Showing) manager.HideBannerAD();
        else ShowBanner();
    }

    private void Show(AdType kind)
    {
        if (manager == null) return;
        string name = kind == AdType.Interstitial ? "Interstitial" : "RewardedVideo";
        // The first callback gives the green line whatever value it receives, which goes only to
        // the log; the second gives the red one. The network's name is read when the callback
        // runs, not when the button is clicked.
        manager.ShowAd(kind, shown =>
        {
            Log.Info("[DEMO] " + name + " shown: " + (shown ? "True" : "False"));
            SetResult("<color=\"green\">" + manager.GetProviderType(kind) + " " + name + " Showed!</color>");
        }, failure =>
        {
            Log.Info("[DEMO] " + name + " failed: " + failure);
            SetResult("<color=\"red\">" + manager.GetProviderType(kind) + " " + name + " Fail!</color>");
        });
    }

    private void SetResult(string line)
    {
        Result = line;
        if (resultText == null) return;
        // The colour is picked by the exact opening tag, so this text must stay in step with the
        // lines Show builds; anything else gets the red.
        resultText.Color = line.StartsWith("<color=\"green\">", StringComparison.Ordinal) ? Color.FromHex("#5BE07A") : Color.FromHex("#FF6B6B");
        resultText.Value = Plain(line);
    }

    private static void Show(Text? text, string line)
    {
        if (text == null) return;
        string plain = Plain(line).TrimEnd('\n');
        // Update calls this every frame, so the text is assigned only when it differs.
        // "<b>INIT:</b>\nTrue\n" becomes "INIT:\nTrue".
        if (text.Value != plain) text.Value = plain;
    }

    private static void Enable(Button? button, bool interactable)
    {
        if (button != null) button.Interactable = interactable;
    }

    /// <summary>A line without its markup tags.</summary>
    public static string Plain(string line) => Markup().Replace(line, "");

    /// <summary>
    /// Matches from a "&lt;" to the next "&gt;", so "&lt;b&gt;BANNER:&lt;/b&gt;" leaves "BANNER:";
    /// a "&lt;" that is never closed stays in the text.
    /// </summary>
    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Markup();
}
