/*
 * Places an IronSourceProvider between a real AdsManager and the runtime's IronSourceSdk and
 * checks what comes out at the manager. The constructor sets short advert times, subscribes to the
 * manager's state events and hands it the adapter; Start then initialises the manager and lets the
 * first loads finish. Each report is queued with the thread that raised it, so tests can check
 * both the order of states and the crossing to the main thread. Tests move simulated time on with
 * Seconds, then read the callbacks, the adapter's state and the SDK.
 */
using System.Collections.Concurrent;
using Engine.Platform;
using Game.Tests.Support;
using Services.Ads;
using Services.Ads.Sdk;
using Testing;

namespace Game.Tests.Ads;

/// <summary>The adapter over the stand-in SDK, through a real manager: reports cross from the SDK's thread to the main thread.</summary>
public sealed class IronSourceProviderTests : IDisposable
{
    private readonly GameRun _run = new(seed: 6);
    /// <summary>
    /// A thread-safe queue, so that a report raised on the wrong thread is still recorded intact
    /// and the thread check can catch it.
    /// </summary>
    private readonly ConcurrentQueue<(AdType Kind, AdState State, int Thread)> _reports = new();
    /// <summary>
    /// Read during construction, on the same thread that builds the runtime and later steps it.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public IronSourceProviderTests()
    {
        Sdk = IronSourceSdk.Of(T.Runtime);
        // The waits in the tests are these times plus a margin: 1 s covers the 0.5 s load, 1.2 s
        // the interstitial and 2.2 s the rewarded advert.
        Sdk.Settings = new IronSourceSdkSettings { loadSeconds = 0.5f, interstitialSeconds = 1f, rewardedSeconds = 2f };
        Manager = T.Create("AdsManager").AddComponent<AdsManager>();
        Manager.OnInterstitialState += s => _reports.Enqueue((AdType.Interstitial, s, Environment.CurrentManagedThreadId));
        Manager.OnRewardedState += s => _reports.Enqueue((AdType.RewardedVideo, s, Environment.CurrentManagedThreadId));
        Adapter = new IronSourceProvider(Manager, new AdProviderID { AppID = "getaway-test" }, 1f);
        Manager.SetupCustomProviders(new List<AdProviderBase> { Adapter });
    }

    private IronSourceSdk Sdk { get; }

    private AdsManager Manager { get; }

    private IronSourceProvider Adapter { get; }

    private TestRuntime T => _run.T;

    public void Dispose()
    {
        // Some tests switch this static flag on, and it would outlive the run.
        AdsManager.IsDebug = false;
        _run.Dispose();
    }

    private void Seconds(double seconds) => T.Host.RunSeconds(seconds);

    /// <summary>
    /// Keeps the order of arrival, so [^1] is the latest state of that kind.
    /// </summary>
    private string[] Reports(AdType kind) => _reports.Where(r => r.Kind == kind).Select(r => r.State.ToString()).ToArray();

    /// <summary>The manager started with both preloads, a second later: the SDK has announced its adverts.</summary>
    private void Start(bool preload = true)
    {
        Manager.Init(preload, preload);
        Seconds(1);
    }

    private bool Online
    {
        set => ((SettableReachability)T.Runtime.Network).IsReachable = value;
    }

    [Fact]
    public void A_rewarded_advert_watched_to_its_end_reports_finished_once_on_the_main_thread_after_the_reward_arrived()
    {
        var sdkThreads = new ConcurrentBag<int>();
        // Listens to the SDK itself, ahead of the adapter, to prove that the reward really starts
        // on another thread. Without this the main-thread check below could pass with no crossing
        // at all.
        Sdk.OnRewardedVideoAdRewarded += _ => sdkThreads.Add(Environment.CurrentManagedThreadId);
        Start();
        Assert.Equal("getaway-test", Sdk.AppKey);
        Assert.Equal(AdState.Ready, Adapter.GetStateRewarded());
        var outcomes = new List<bool>();
        Manager.ShowAd(AdType.RewardedVideo, outcomes.Add, _ => Assert.Fail("failed"));
        Seconds(2.2);

        Assert.Equal(new[] { true }, outcomes);
        // Only the first three are compared, because reports about the next advert may follow the
        // end of this one.
        Assert.Equal(new[] { "Ready", "Showing", "Finished" }, Reports(AdType.RewardedVideo).Take(3));
        Assert.All(_reports, r => Assert.Equal(_mainThread, r.Thread));
        Assert.NotEmpty(sdkThreads);
        Assert.DoesNotContain(_mainThread, sdkThreads);
        // The reward mark is static, so the close has to use it up; a mark left standing could
        // reward a later advert that was skipped.
        Assert.False(IronSourceProvider.RewardEarned);
        Assert.Equal(Provider.IronSource, Manager.currentProvider);
    }

    /// <param name="oldMark">A reward whose close never came, as an earlier advert might have left it: a new show clears it.</param>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_advert_closed_before_its_end_is_skipped_and_the_next_show_starts_unrewarded(bool oldMark)
    {
        Start();
        if (oldMark)
        {
            // The mark is private and static, hence the reflection and the null target. If the
            // show did not clear it, the early close below would come out as true instead of
            // false.
            typeof(IronSourceProvider).GetField("_isReward", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                .SetValue(null, true);
        }
        var outcomes = new List<bool>();
        Manager.ShowAd(AdType.RewardedVideo, outcomes.Add, null);
        // Half a second into a two-second advert, so no reward has been earned when it closes.
        Seconds(0.5);
        Sdk.Showing!.Close();
        Seconds(0.2);
        Assert.Equal(new[] { false }, outcomes);
        Assert.Equal("Skipped", Reports(AdType.RewardedVideo)[^1]);

        // The next one, watched to its end, is rewarded: the skip left nothing behind.
        Seconds(1);
        Manager.ShowAd(AdType.RewardedVideo, outcomes.Add, null);
        Seconds(2.2);
        Assert.Equal(new[] { false, true }, outcomes);
    }

    [Fact]
    public void An_interstitial_that_succeeded_and_then_closed_reports_its_end_once()
    {
        Start();
        Assert.Equal(AdState.Ready, Adapter.GetStateInterstitial());
        int shown = 0;
        // A success adds 1 and a false result adds 100, so a total of exactly 1 means one
        // successful callback: two would give 2, and a false one at least 100.
        Manager.ShowAd(AdType.Interstitial, s => shown += s ? 1 : 100, _ => Assert.Fail("failed"));
        Seconds(1.2);

        Assert.Equal(1, shown);
        var reports = Reports(AdType.Interstitial);
        // The SDK raises both a show-succeeded and a closed event for one interstitial, and
        // together they may produce only one end.
        Assert.Single(reports, "Finished");
        Assert.Equal(new[] { "Ready", "Showing", "Finished" }, reports.Take(3));
        Assert.DoesNotContain(T.Logger.Captured, e => e.Message.Contains("has no subscriptions", StringComparison.Ordinal));
        // The completion drew and preloaded the next one, which the SDK then announced.
        Seconds(1);
        Assert.Equal("Ready", Reports(AdType.Interstitial)[^1]);
        Assert.Equal(AdState.Ready, Adapter.GetStateInterstitial());
    }

    [Fact]
    public void Offline_nothing_loads_and_a_show_fails_with_no_ads()
    {
        Start(preload: false);
        Manager.PreLoadAd(AdType.Interstitial);
        Assert.Equal(AdState.Loading, Adapter.GetStateInterstitial());
        Seconds(0.6);
        // One advert is loaded and shown normally before the network goes, so the failure below
        // comes from the lost connection and not from a manager that was never ready.
        Manager.ShowAd(AdType.Interstitial, null, null);
        Seconds(1.2);
        Online = false;
        string? failure = null;
        Manager.ShowAd(AdType.Interstitial, _ => Assert.Fail("shown"), f => failure = f);

        // No time passes between the show and this check: the failure callback runs within ShowAd
        // itself.
        Assert.Equal("NoAds", failure);
        Assert.Equal(AdState.NoConnection, Adapter.GetStateInterstitial());
        // Leaves time for a show that was merely delayed to turn up.
        Seconds(0.5);
        Assert.Null(Sdk.Showing);
    }

    [Fact]
    public void A_load_that_fails_offline_reaches_the_manager_as_no_ads()
    {
        Start(preload: false);
        Online = false;
        Adapter.RequestInterstitial();
        Assert.Equal(AdState.NoConnection, Adapter.GetStateInterstitial());
        Adapter.RequestRewardedVideo();
        Assert.Equal(AdState.NoConnection, Adapter.GetStateRewarded());
        // Called on the SDK directly, so that its own load-failed event is what has to travel
        // through the adapter. The manager then reports NoAds, although the adapter's state was
        // NoConnection.
        Sdk.LoadInterstitial();
        Seconds(0.1);
        Assert.Equal("NoAds", Reports(AdType.Interstitial)[^1]);
    }

    [Fact]
    public void A_click_on_the_interstitial_reaches_the_manager_s_click_event()
    {
        Start();
        var clicks = new ConcurrentQueue<(AdType, Provider)>();
        // A concurrent queue again, since nothing here guarantees the thread; the comparison below
        // also fails if one press is reported twice.
        Manager.OnClickAd = (kind, network) => clicks.Enqueue((kind, network));
        Manager.ShowAd(AdType.Interstitial, null, null);
        Seconds(0.1);
        Sdk.Showing!.Press();
        Seconds(0.1);

        Assert.Equal(new[] { (AdType.Interstitial, Provider.IronSource) }, clicks);
    }

    [Fact]
    public void A_banner_is_on_screen_once_loaded_and_hides_and_shows_only_from_the_right_states()
    {
        AdsManager.IsDebug = true;
        Start();
        // Starts as null so that a callback that never came fails the check, just as a wrong
        // answer would.
        bool? onScreen = null;
        Manager.InitBannerAD(BannerPositon.TOP, BannerSize.LARGE, 0, 0, s => onScreen = s);
        Assert.Equal(AdState.Loading, Adapter.GetStateBanner());
        Seconds(0.8);
        Assert.True(onScreen);
        Assert.True(Sdk.BannerVisible);

        // A show while already showing changes nothing and only logs the state that forbids it;
        // hiding a finished banner is refused in the same way below.
        Adapter.ShowBanner();
        Assert.True(T.Logger.Contains(Engine.Core.LogLevel.Info, "[AdsManager] IronSrc can't show Banner! State = Showing"));
        Manager.HideBannerAD();
        Assert.Equal(AdState.Finished, Adapter.GetStateBanner());
        Assert.False(Sdk.BannerVisible);
        Adapter.HideBanner();
        Assert.True(T.Logger.Contains(Engine.Core.LogLevel.Info, "[AdsManager] IronSrc can't Hide Banner! State = Finished"));
        // The hidden banner is still loaded, so it is back at once, with no wait between this call
        // and the checks.
        Manager.ShowBannerAD(BannerPositon.TOP, BannerSize.LARGE, 0, 0, s => onScreen = s);
        Assert.True(onScreen);
        Assert.True(Sdk.BannerVisible);
    }

    [Fact]
    public void A_banner_that_cannot_load_fails_and_the_manager_says_it_is_not_on_screen()
    {
        Start();
        Online = false;
        bool? onScreen = null;
        Manager.InitBannerAD(BannerPositon.BOTTOM, BannerSize.BANNER, 0, 0, s => onScreen = s);
        Seconds(0.5);

        Assert.False(onScreen);
        Assert.Equal(AdState.Failed, Adapter.GetStateBanner());
    }

    /// <summary>
    /// Width and height count only for CUSTOM: BANNER with 10 by 10 stays 320 by 50. A custom size
    /// with either side zero falls back to BANNER, so 400 by 0 gives 320 by 50 while 400 by 60 is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(BannerSize.SMART, 0, 0, "SMART", 0, 50)]
    [InlineData(BannerSize.BANNER, 10, 10, "BANNER", 320, 50)]
    [InlineData(BannerSize.LARGE, 0, 0, "LARGE", 320, 90)]
    [InlineData(BannerSize.RECTANGLE, 0, 0, "RECTANGLE", 300, 250)]
    [InlineData(BannerSize.CUSTOM, 400, 60, "CUSTOM", 400, 60)]
    [InlineData(BannerSize.CUSTOM, 0, 90, "BANNER", 320, 50)]
    [InlineData(BannerSize.CUSTOM, 400, 0, "BANNER", 320, 50)]
    public void Banner_sizes_map_to_the_sdk_s_and_a_custom_size_needs_both_sides(BannerSize size, int width, int height, string name, int w, int h)
    {
        Assert.Equal(new IronSourceBannerSize(name, w, h), IronSourceProvider.GetBannerSize(size, width, height));
    }

    /// <summary>
    /// The cast makes a value outside the named sizes. It gives null, not the BANNER that an
    /// incomplete custom size falls back to.
    /// </summary>
    [Fact]
    public void An_unknown_banner_size_maps_to_none() => Assert.Null(IronSourceProvider.GetBannerSize((BannerSize)9, 0, 0));

    [Fact]
    public void The_debug_flag_switches_on_the_sdk_s_checks_and_every_line_starts_with_the_network()
    {
        // The adapter was built in the constructor, before this line, so the flag has to be read
        // when the manager starts and not when the adapter is created.
        AdsManager.IsDebug = true;
        Start();
        Assert.True(Sdk.AdaptersDebug);
        Assert.Equal(1, Sdk.IntegrationValidations);
        Assert.True(T.Logger.Contains(Engine.Core.LogLevel.Info, "[AdsManager] IronSource Init = True"));
        Assert.True(T.Logger.Contains(Engine.Core.LogLevel.Info, "[AdsManager] IronSrc OnRewardVideo AvailabilityChanged True"));
        Assert.True(T.Logger.Contains(Engine.Core.LogLevel.Info, "[AdsManager] IronSrc OnInterstitial Ready "));
    }

    [Fact]
    public void An_adapter_whose_manager_went_with_its_scene_stops_listening()
    {
        Start();
        // The first adapter stays referenced by this test and the SDK belongs to the runtime, so
        // both outlive the manager. Only the adapter's own check can stop it from passing on what
        // the SDK reports next.
        T.Runtime.DestroyImmediate(Manager.SceneObject);
        var next = T.Create("AdsManager").AddComponent<AdsManager>();
        var reports = new List<AdState>();
        next.OnInterstitialState += reports.Add;
        var adapter = new IronSourceProvider(next, new AdProviderID { AppID = "getaway-test" }, 1f);
        next.SetupCustomProviders(new List<AdProviderBase> { adapter });
        next.Init(false, false);
        Seconds(0.3);
        // Taken after the second manager has started, so that growth from here on could only come
        // from the first manager's events.
        int before = _reports.Count;
        adapter.RequestInterstitial();
        // The interstitial that Start preloaded is still held by the SDK, so it can be shown
        // without waiting for the new request.
        Sdk.ShowInterstitial();
        Seconds(1.5);

        Assert.Equal(before, _reports.Count);
        Assert.Contains(AdState.Finished, reports);
    }
}
