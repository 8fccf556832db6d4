using System.Globalization;
using Engine.Core;
using Services.Ads.Utilites;

namespace Services.Ads;

/// <summary>
/// The one way adverts are shown. It owns one adapter per network of its settings, keeps for each kind of
/// advert one adapter chosen by a weighted draw, preloads it, shows it on request (waiting for a load up to
/// a time-out, after which a network that is ready takes over) and reports each outcome once, through the
/// requester's pair of callbacks, and to listeners through the state events.
/// Everything runs on the main thread; the long operations wait in steps of <see cref="DELTA_DELAY"/>
/// milliseconds on the runtime's clock and resume in the frame's main-thread step.
/// </summary>
public class AdsManager : Component
{
    public const int DELTA_DELAY = 100;

    /// <summary>Counted as <see cref="DELTA_DELAY"/> per poll, so a show gives up on its adapter after 60 polls.</summary>
    public const int WAIT_TIMEOUT = 6000;

    /// <summary>Whether the manager's log lines are written at all; the test panel switches them on.</summary>
    public static bool IsDebug;

    private OrderedDictionary<Provider, AdProviderBase>? _providers;
    private bool? _initializing;
    private bool _initialized;

    /// <summary>The settings the manager starts from (an authored value).</summary>
    public AdsSettings? settings;

    /// <summary>An advert was clicked; adapters raise it.</summary>
    public Action<AdType, Provider>? OnClickAd;

    private IBannerAd? _banner;
    private RandomList<IBannerAd>? _listBanners;

    private Action<bool>? _showInterstitialCallback;
    private Action<string>? _failInterstitialCallback;
    private bool _preloadInterstitial;
    private IInterstitialVideo? _interstitial;
    private RandomList<IInterstitialVideo>? _listInterstitials;

    private Action<bool>? _showRewardedCallback;
    private Action<string>? _failRewardedCallback;
    private bool _preloadRewarded;
    private IRewardedVideo? _rewardedVideo;
    private RandomList<IRewardedVideo>? _listRewardedVideos;

    // Settings already refused as faulty, so asking again for their adapters does not repeat the error.
    private object? _refusedSettings;
    private GameRandom? _draws;

    // How many requests of each kind have been answered: a show that finds the count moved has been answered
    // meanwhile (by a report, or by a failed preload) and goes no further.
    private int _interstitialAnswers;
    private int _rewardedAnswers;

    /// <summary>Every interstitial state that reaches the manager, after the manager has handled it.</summary>
    public event Action<AdState>? OnInterstitialState;

    /// <summary>Every rewarded-video state that reaches the manager, after the manager has handled it.</summary>
    public event Action<AdState>? OnRewardedState;

    /// <summary>None from a show request until the show is tried, then the network of the adapter tried.</summary>
    public Provider currentProvider { get; private set; }

    /// <summary>The kind of the last show request.</summary>
    public AdType currentAdType { get; private set; }

    public bool isInitialized => _initialized;

    /// <summary>The adapters by network, in the order of the settings (set up from them when there are none).</summary>
    public OrderedDictionary<Provider, AdProviderBase> providers
    {
        get
        {
            if (_providers == null || _providers.Count == 0) SetupProviders(settings);
            return _providers ??= new OrderedDictionary<Provider, AdProviderBase>();
        }
    }

    public RandomList<IInterstitialVideo> listInterstitials
    {
        get
        {
            if (_listInterstitials == null || _listInterstitials.Count == 0) InitInterstitials();
            return _listInterstitials!;
        }
    }

    public RandomList<IRewardedVideo> listRewardedVideos
    {
        get
        {
            if (_listRewardedVideos == null || _listRewardedVideos.Count == 0) InitRewardedVideos();
            return _listRewardedVideos!;
        }
    }

    public RandomList<IBannerAd> listBanners
    {
        get
        {
            if (_listBanners == null || _listBanners.Count == 0) InitBanners();
            return _listBanners!;
        }
    }

    protected override void Start()
    {
        if (settings == null)
        {
            Engine.Core.Log.Error($"AdsManager on '{SceneObject.Name}' has no settings: no advert can be shown");
            return;
        }
        if (!settings.AutoStart) return;
        SetupProviders(settings);
        Init(settings.PreloadInterstitial, settings.PreloadRewardedVideo);
    }

    // ---- Set-up -------------------------------------------------------------------------------------------

    public void SetupProviders(AdsSettings? _settings)
    {
        if (_initialized)
        {
            LogWarning("Can't setup new Providers! Already initialized...");
            return;
        }
        if (_settings == null) return;
        // Rows written as null in the file (or no list at all) are no rows.
        var rows = (_settings.providers ?? new List<AdsSettings.ProviderData>()).Where(row => row is { isValid: true }).ToList();
        if (!RefuseDuplicates(_settings, rows.Select(row => row.provider))) return;
        _providers = new OrderedDictionary<Provider, AdProviderBase>();
        foreach (var row in rows)
        {
            if (row.GetNewProviderInstance(this) is { } adapter) _providers.Add(row.provider, adapter);
        }
    }

    public void SetupCustomProviders(List<AdProviderBase> customProviders)
    {
        if (_initialized)
        {
            LogWarning("Can't setup new Providers! Already initialized...");
            return;
        }
        if (!RefuseDuplicates(customProviders, customProviders.Select(adapter => adapter.provider))) return;
        _providers = new OrderedDictionary<Provider, AdProviderBase>();
        foreach (var adapter in customProviders) _providers.Add(adapter.provider, adapter);
    }

    /// <summary>
    /// A network set up twice would leave the draw and the report channel unable to tell its two adapters
    /// apart, so such a configuration is refused whole, with one error line naming the network.
    /// </summary>
    private bool RefuseDuplicates(object source, IEnumerable<Provider> networks)
    {
        var seen = new HashSet<Provider>();
        var twice = networks.Where(network => !seen.Add(network)).Distinct().ToList();
        if (twice.Count == 0) return true;
        _providers = null;
        if (!ReferenceEquals(_refusedSettings, source))
        {
            _refusedSettings = source;
            Engine.Core.Log.Error($"Ad settings refused: {string.Join(", ", twice)} listed more than once (each network may have one row); no ad network is set up");
        }
        return false;
    }

    public void SetProviderProbability(Provider provider, float probability)
    {
        if (providers.TryGetValue(provider, out var adapter)) adapter.SetProbability(probability);
    }

    /// <summary>Refreshes the sums of the interstitial and rewarded draws after weights changed (not the banners').</summary>
    public void UpdateProbabilities()
    {
        _listInterstitials?.UpdateProbability();
        _listRewardedVideos?.UpdateProbability();
    }

    /// <summary>
    /// Initialises the adapters one after another, each in its own poll; the preloads follow when the last
    /// is ready. Runs up to its first wait and returns there.
    /// </summary>
    public void Init(bool preloadInterstitial, bool preloadRewarded) => Forget(() => InitAsync(preloadInterstitial, preloadRewarded));

    private async Task InitAsync(bool preloadInterstitial, bool preloadRewarded)
    {
        _preloadInterstitial = preloadInterstitial;
        _preloadRewarded = preloadRewarded;
        if (!IsConnectedToInternet())
        {
            LogError("No Internet Connection");
            return;
        }
        if (_initialized)
        {
            LogWarning("Already Initialized!");
            return;
        }
        if (_initializing == true)
        {
            LogWarning("Already Initializing...");
            return;
        }
        _initializing = true;
        if (_providers == null) SetupProviders(settings);
        foreach (var adapter in providers.Values.ToList())
        {
            adapter.Initialize();
            // No upper bound: an adapter that never finishes its start keeps the manager initialising.
            do
            {
                if (!await WaitDelta()) return;
            }
            while (!adapter.IsInialized);
        }
        _initializing = false;
        _initialized = true;
        if (_preloadInterstitial && !IsReady(AdType.Interstitial)) PreLoadNextInterstitial();
        if (_preloadRewarded && !IsReady(AdType.RewardedVideo)) PreLoadNextRewardedVideo();
    }

    /// <summary>True unless the platform says the network cannot be reached.</summary>
    public static bool IsConnectedToInternet() => Runtime.Current?.Network.IsReachable ?? true;

    /// <summary>For whoever watches the network: a connection that comes back finishes a start that found none.</summary>
    public void OnInternerConnection(bool isConnected)
    {
        Log("OnInternerConnection : " + isConnected);
        if (isConnected && !_initialized) Init(_preloadInterstitial, _preloadRewarded);
    }

    // ---- Queries ------------------------------------------------------------------------------------------

    public AdState GetState(AdType type) => type switch
    {
        AdType.Interstitial => _interstitial?.GetStateInterstitial() ?? AdState.None,
        AdType.RewardedVideo => _rewardedVideo?.GetStateRewarded() ?? AdState.None,
        AdType.Banner => _banner?.GetStateBanner() ?? AdState.None,
        _ => AdState.None,
    };

    public Provider GetProviderType(AdType type)
    {
        IProvider? chosen = type switch
        {
            AdType.Interstitial => _interstitial,
            AdType.RewardedVideo => _rewardedVideo,
            AdType.Banner => _banner,
            _ => null,
        };
        return chosen?.This().provider ?? Provider.None;
    }

    public bool IsReady(AdType type) => type switch
    {
        AdType.Interstitial => _interstitial?.IsReadyInterstitial() ?? false,
        AdType.RewardedVideo => _rewardedVideo?.IsReadyRewardedVideo() ?? false,
        AdType.Banner => _banner != null && _banner.GetStateBanner() is AdState.Ready or AdState.Showing,
        _ => false,
    };

    /// <summary>The network draws come from the run's advert stream, which goes on across the scenes' managers.</summary>
    private GameRandom Draws => _draws ??= AdvertDraws.Of(Runtime);

    private void InitInterstitials() => _listInterstitials = new RandomList<IInterstitialVideo>(Adapters<IInterstitialVideo>(), Draws);

    private void InitRewardedVideos() => _listRewardedVideos = new RandomList<IRewardedVideo>(Adapters<IRewardedVideo>(), Draws);

    private void InitBanners() => _listBanners = new RandomList<IBannerAd>(Adapters<IBannerAd>(), Draws);

    private T[] Adapters<T>() => providers.Values.OfType<T>().ToArray();

    // ---- Requests -----------------------------------------------------------------------------------------

    public void PreLoadAd(AdType type)
    {
        if (IsReady(type)) return;
        switch (type)
        {
            case AdType.Interstitial: PreLoadNextInterstitial(); break;
            case AdType.RewardedVideo: PreLoadNextRewardedVideo(); break;
            case AdType.Banner: InitBannerAD(BannerPositon.BOTTOM, BannerSize.BANNER, 0, 0, null); break;
            default: break;
        }
    }

    /// <summary>Draws the next interstitial adapter and has it load unless it is ready already.</summary>
    public void PreLoadNextInterstitial()
    {
        if (!_initialized) return;
        if (!listInterstitials.GetRandom(out _interstitial))
        {
            _interstitial = Weighted(_interstitial);
            LogError("No Ads Providers with Interstitial Video!");
            InvokeOnInterstitial(AdState.NoAds);
            return;
        }
        if (_interstitial.IsReadyInterstitial())
        {
            Log(NameOf(_interstitial) + " (PreLoadNextInterstitial) - " + _interstitial.GetStateInterstitial());
        }
        else
        {
            Log(NameOf(_interstitial) + " (PreLoadNextInterstitial) - Preload...");
            RequestInterstitial(_interstitial);
        }
    }

    /// <summary>Draws the next rewarded-video adapter and has it load unless it is ready already.</summary>
    public void PreLoadNextRewardedVideo()
    {
        if (!_initialized) return;
        if (!listRewardedVideos.GetRandom(out _rewardedVideo))
        {
            _rewardedVideo = Weighted(_rewardedVideo);
            LogError("Fail PreLoad Next Rewarded Video !");
            InvokeOnRewardedVideo(AdState.NoAds);
            return;
        }
        if (_rewardedVideo.IsReadyRewardedVideo())
        {
            LogWarning(NameOf(_rewardedVideo) + " (PreLoadNextRewardedVideo) - " + _rewardedVideo.GetStateRewarded());
        }
        else
        {
            Log(NameOf(_rewardedVideo) + " (PreLoadNextRewardedVideo) - Preload...");
            RequestRewarded(_rewardedVideo);
        }
    }

    public void RequestInterstitial(IInterstitialVideo? _video)
    {
        if (_video == null) return;
        Log(NameOf(_video) + " (RequestInterstitial) - Loading...");
        _video.RequestInterstitial();
    }

    public void RequestRewarded(IRewardedVideo? _video)
    {
        if (_video == null || !IsConnectedToInternet()) return;
        Log(NameOf(_video) + "(RequestRewarded) - Loading...");
        _video.RequestRewardedVideo();
    }

    /// <summary>
    /// Shows one advert of <paramref name="type"/> and reports once: <paramref name="OnShow"/> with whether it
    /// ran to its end, or <paramref name="OnFail"/> with the failure state's name. A second request of a kind
    /// while one is under way takes over its report and starts nothing. Every request is answered: an advert
    /// is on screen, or the request has failed, within <see cref="WAIT_TIMEOUT"/>.
    /// </summary>
    public void ShowAd(AdType type, Action<bool>? OnShow, Action<string>? OnFail)
    {
        currentAdType = type;
        switch (type)
        {
            case AdType.Interstitial:
            {
                bool pending = _showInterstitialCallback != null;
                _showInterstitialCallback = OnShow;
                _failInterstitialCallback = OnFail;
                if (pending)
                {
                    LogWarning("Interstitial already running!");
                    return;
                }
                currentProvider = Provider.None;
                int request = _interstitialAnswers;
                Forget(() => ShowInterstitialAsync(_interstitial, () => _interstitialAnswers == request));
                break;
            }
            case AdType.RewardedVideo:
            {
                bool pending = _showRewardedCallback != null;
                _showRewardedCallback = OnShow;
                _failRewardedCallback = OnFail;
                if (pending)
                {
                    LogWarning("Rewarded already running!");
                    return;
                }
                currentProvider = Provider.None;
                int request = _rewardedAnswers;
                Forget(() => ShowRewardedAsync(() => _rewardedAnswers == request));
                break;
            }
            case AdType.Banner:
            {
                const string notSupported = "Ad Type not supported!Use ShowBannerAD() method instead!";
                LogWarning(notSupported);
                OnFail?.Invoke(notSupported);
                break;
            }
            default:
                LogWarning("Test AD!");
                OnShow?.Invoke(true);
                break;
        }
    }

    private async Task ShowInterstitialAsync(IInterstitialVideo? _video, Func<bool> pending)
    {
        if (_video == null)
        {
            LogError("No Ads Providers with Interstitial Video!");
            currentProvider = Provider.None;
            InvokeOnInterstitial(AdState.NoAds);
            return;
        }
        if (!_video.IsReadyInterstitial())
        {
            RequestInterstitial(_video);
            var load = new AdvertLoad();
            while (_video.GetStateInterstitial() == AdState.Loading)
            {
                if (!await WaitDelta() || !pending()) return;
                if (!load.TimedOut()) continue;
                var ready = TakeOverAtTimeOut(_video, listInterstitials.List, v => v.IsReadyInterstitial(), v => v.GetStateInterstitial(),
                    "RequestInterstitial", InvokeOnInterstitial);
                if (ready == null) return;
                _video = ready;
            }
        }
        LogWarning(NameOf(_video) + " (ShowInterstitial) - Try to Show...");
        currentProvider = _video.This().provider;
        if (_video.IsReadyInterstitial()) _video.ShowInterstitial();
        else InvokeOnInterstitial(AdState.NoAds);
    }

    private async Task ShowRewardedAsync(Func<bool> pending)
    {
        var load = new AdvertLoad();
        // A request made while the manager is still starting waits for the start, within the same limit.
        while (!_initialized)
        {
            if (!await WaitDelta() || !pending()) return;
            if (!load.TimedOut() || _initialized) continue;
            LogWarning("(Rewarded) - Not initialized in time");
            currentProvider = Provider.None;
            InvokeOnRewardedVideo(AdState.NoAds);
            return;
        }
        var _video = _rewardedVideo;
        if (_video == null)
        {
            Log("No Previous Ads Providers with Rewarded Video!");
            currentProvider = Provider.None;
            // A failed draw answers the request itself; an adapter drawn now shows the advert.
            PreLoadNextRewardedVideo();
            if (!pending() || _rewardedVideo == null) return;
            _video = _rewardedVideo;
        }
        if (!_video.IsReadyRewardedVideo())
        {
            RequestRewarded(_video);
            while (_video.GetStateRewarded() == AdState.Loading)
            {
                if (!await WaitDelta() || !pending()) return;
                if (!load.TimedOut()) continue;
                var ready = TakeOverAtTimeOut(_video, listRewardedVideos.List, v => v.IsReadyRewardedVideo(), v => v.GetStateRewarded(),
                    "RequestRewarded", InvokeOnRewardedVideo);
                if (ready == null) return;
                _video = ready;
            }
        }
        Log(NameOf(_video) + "(Rewarded) - Showing...");
        currentProvider = _video.This().provider;
        if (_video.IsReadyRewardedVideo()) _video.ShowRewardedVideo();
        else InvokeOnRewardedVideo(AdState.NoAds);
    }

    /// <summary>
    /// A show's load has outlasted the time-out: the first ready adapter of the list with a weight takes the
    /// show over, or, with none, the requester hears of the failure now rather than wait on for good.
    /// </summary>
    private T? TakeOverAtTimeOut<T>(T loading, T[] list, Func<T, bool> isReady, Func<T, AdState> state, string step, Action<AdState> report)
        where T : class, IProvider
    {
        LogWarning(NameOf(loading) + " (" + step + ") - Timeout...");
        var ready = FirstReady(list, isReady);
        if (ready == null)
        {
            currentProvider = Provider.None;
            report(AdState.NoAds);
            return null;
        }
        Log(NameOf(loading) + " (" + step + ") - " + state(loading));
        return ready;
    }

    /// <summary>
    /// The first adapter of a draw's list, in list order, that has a weight and is ready: a network kept out
    /// of the draw by a weight of 0 stays out of the fall-back too.
    /// </summary>
    private static T? FirstReady<T>(T[] list, Func<T, bool> isReady) where T : class, IProvider
    {
        foreach (var adapter in list)
        {
            if (Weighted(adapter) != null && isReady(adapter)) return adapter;
        }
        return null;
    }

    /// <summary>The adapter, unless its weight keeps it out of the draws.</summary>
    private static T? Weighted<T>(T? adapter) where T : class, IProvider => adapter != null && adapter.GetProbability() > 0f ? adapter : null;

    /// <summary>The polls one show has spent waiting, counted as <see cref="DELTA_DELAY"/> each.</summary>
    private struct AdvertLoad
    {
        private int _elapsed;

        /// <summary>Counts one poll; true once the polls reach <see cref="WAIT_TIMEOUT"/>.</summary>
        public bool TimedOut()
        {
            _elapsed += DELTA_DELAY;
            return _elapsed >= WAIT_TIMEOUT;
        }
    }

    // ---- Banners ------------------------------------------------------------------------------------------

    /// <summary>Draws a banner adapter and sets its banner up; <paramref name="OnShow"/> hears whether it is on screen.</summary>
    public void InitBannerAD(BannerPositon position, BannerSize size, int width, int height, Action<bool>? OnShow) =>
        Forget(() => InitBannerAsync(position, size, width, height, OnShow));

    private async Task InitBannerAsync(BannerPositon position, BannerSize size, int width, int height, Action<bool>? OnShow)
    {
        if (!listBanners.GetRandom(out _banner))
        {
            LogWarning("Can find provider with Banned ad!");
            return;
        }
        _banner.InitBanner(position, size, width, height);
        // No time-out: a banner that never loads keeps this wait polling.
        while (_banner != null && _banner.GetStateBanner() == AdState.Loading)
        {
            if (!await WaitDelta()) return;
        }
        OnShow?.Invoke(_banner?.GetStateBanner() == AdState.Showing);
    }

    public void ShowBannerAD(BannerPositon position, BannerSize size, int width, int height, Action<bool>? OnShow)
    {
        if (_banner == null)
        {
            LogWarning("Banned ad is not initialized!");
            InitBannerAD(position, size, width, height, OnShow);
            return;
        }
        _banner.ShowBanner();
        OnShow?.Invoke(_banner.GetStateBanner() == AdState.Showing);
    }

    public void HideBannerAD()
    {
        if (_banner == null)
        {
            LogWarning("Banned ad is not initialized!");
            return;
        }
        _banner.HideBanner();
    }

    // ---- Reports from the adapters ------------------------------------------------------------------------

    /// <summary>An adapter's interstitial state; completions and failures answer the pending requester once.</summary>
    public void InvokeOnInterstitial(AdState state)
    {
        if (state is AdState.Finished or AdState.Skipped)
        {
            var onShow = _showInterstitialCallback;
            // Dropped before the call, so a requester that asks again from its callback is a new request.
            AfterInvokeInterstitial();
            if (onShow != null) onShow(state == AdState.Finished);
            else LogWarning("_showInterstitialCallback has no subscriptions");
            PreLoadNextInterstitial();
        }
        else if (IsFailure(state))
        {
            var onFail = _failInterstitialCallback;
            AfterInvokeInterstitial();
            if (onFail != null) onFail(state.ToString());
            else LogWarning("_failInterstitialCallback has no subscriptions");
        }
        OnInterstitialState?.Invoke(state);
    }

    /// <summary>An adapter's rewarded-video state; completions and failures answer the pending requester once.</summary>
    public void InvokeOnRewardedVideo(AdState state)
    {
        if (state is AdState.Finished or AdState.Skipped)
        {
            var onShow = _showRewardedCallback;
            AfterInvokeRewarded();
            if (onShow != null) onShow(state == AdState.Finished);
            else LogWarning("_showRewardedCallback has no subscriptions");
            PreLoadNextRewardedVideo();
        }
        else if (IsFailure(state))
        {
            var onFail = _failRewardedCallback;
            AfterInvokeRewarded();
            if (onFail != null) onFail(state.ToString());
            else LogWarning("_failRewardedCallback has no subscriptions");
        }
        OnRewardedState?.Invoke(state);
    }

    public void AfterInvokeInterstitial()
    {
        _interstitialAnswers++;
        _showInterstitialCallback = null;
        _failInterstitialCallback = null;
    }

    public void AfterInvokeRewarded()
    {
        _rewardedAnswers++;
        _showRewardedCallback = null;
        _failRewardedCallback = null;
    }

    private static bool IsFailure(AdState state) => (int)state is >= 97 and <= 99;

    // ---- Logging ------------------------------------------------------------------------------------------

    public static void Log(string message)
    {
        if (IsDebug) Engine.Core.Log.Info(Line(message));
    }

    public static void LogWarning(string message)
    {
        if (IsDebug) Engine.Core.Log.Warning(Line(message));
    }

    public static void LogError(string message)
    {
        if (IsDebug) Engine.Core.Log.Error(Line(message));
    }

    private static string Line(string message) => string.Format(CultureInfo.InvariantCulture, "[AdsManager] {0}", message);

    /// <summary>
    /// Starts an operation that then runs on by itself. It starts under the main thread's context whoever
    /// called, so every wait in it resumes in the main-thread step of a frame. An adapter that throws ends
    /// that operation with one error line instead of a fault nobody would ever see.
    /// </summary>
    private void Forget(Func<Task> operation)
    {
        var caller = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.MainThread);
        try
        {
            _ = Observe(operation());
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(caller);
        }
    }

    private async Task Observe(Task operation)
    {
        try
        {
            await operation;
        }
        catch (Exception e)
        {
            Engine.Core.Log.Error($"AdsManager on '{SceneObject.Name}': {e.GetType().Name}: {e.Message}", e);
        }
    }

    private static string NameOf(IProvider adapter) => adapter.This().Name;

    /// <summary>
    /// One poll's pause on the runtime's clock. Answers false when the manager went away meanwhile (its
    /// scene was unloaded), so the wait that asked ends quietly.
    /// </summary>
    private async Task<bool> WaitDelta()
    {
        await Task.Delay(TimeSpan.FromMilliseconds(DELTA_DELAY), Runtime.Clock);
        return !IsDestroyed;
    }
}
