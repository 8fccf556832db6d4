/*
 * Builds one network adapter at a time and compares its states, log lines and reports with
 * expected values. The constructor creates a real AdsManager and subscribes to its interstitial
 * and rewarded events, so whatever an adapter reports through the manager lands in _reports. Make
 * hands that same manager to the adapter, and most tests then call the adapter directly; the
 * AdColony pending test instead registers it with the manager and shows through ShowAd. Connection
 * state comes from the runtime's settable reachability.
 */
using Engine.Platform;
using Game.Tests.Support;
using Services.Ads;
using Testing;

namespace Game.Tests.Ads;

/// <summary>The four simulated networks, each against its row of the comparison, through a real manager.</summary>
public sealed class AdapterTests : IDisposable
{
    private readonly GameRun _run = new(seed: 2);
    /// <summary>
    /// Kept in arrival order with the kind, so a report sent through the wrong event is noticed.
    /// </summary>
    private readonly List<(AdType Kind, AdState State)> _reports = new();

    public AdapterTests()
    {
        Manager = T.Create("AdsManager").AddComponent<AdsManager>();
        Manager.OnInterstitialState += s => _reports.Add((AdType.Interstitial, s));
        Manager.OnRewardedState += s => _reports.Add((AdType.RewardedVideo, s));
    }

    private AdsManager Manager { get; }

    private TestRuntime T => _run.T;

    private bool Online
    {
        set => ((SettableReachability)T.Runtime.Network).IsReachable = value;
    }

    public void Dispose()
    {
        // The flag is static and outlives the run, so it is put back for the tests that follow.
        AdsManager.IsDebug = false;
        _run.Dispose();
    }

    /// <summary>
    /// Creates a new adapter that is not registered with the manager; a test that wants the manager
    /// to use it must call SetupCustomProviders.
    /// </summary>
    private AdProviderBase Make(Provider provider) => provider switch
    {
        Provider.EngineAds => new EngineAdsProvider(Manager, new AdProviderID(), 1f),
        Provider.AdMob => new AdMobProvider(Manager, new AdProviderID(), 1f),
        Provider.AdColony => new AdColonyProvider(Manager, new AdProviderID(), 1f),
        Provider.FacebookAdNetwork => new FacebookAdNetworkProvider(Manager, new AdProviderID(), 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(provider)),
    };

    /// <summary>
    /// Readiness, the state it leaves, the state after a request and after a show, and what the show reported,
    /// per simulated network, kind and connection. "-" is no report.
    /// </summary>
    [Theory]
    [InlineData(Provider.EngineAds, AdType.Interstitial, true, true, "None", "Loading", "Showing", "Finished")]
    [InlineData(Provider.EngineAds, AdType.Interstitial, false, true, "None", "NoAds", "Showing", "Finished")]
    [InlineData(Provider.EngineAds, AdType.RewardedVideo, true, true, "None", "Loading", "Showing", "Finished")]
    [InlineData(Provider.EngineAds, AdType.RewardedVideo, false, true, "NoAds", "NoAds", "Showing", "Finished")]
    [InlineData(Provider.AdMob, AdType.Interstitial, true, true, "Init", "Ready", "Ready", "Finished")]
    [InlineData(Provider.AdMob, AdType.Interstitial, false, true, "NoConnection", "NoConnection", "NoConnection", "Finished")]
    [InlineData(Provider.AdMob, AdType.RewardedVideo, true, true, "Init", "Ready", "Ready", "Finished")]
    [InlineData(Provider.AdMob, AdType.RewardedVideo, false, true, "NoConnection", "NoConnection", "NoConnection", "Finished")]
    [InlineData(Provider.AdColony, AdType.Interstitial, true, true, "None", "None", "Showing", "-")]
    [InlineData(Provider.AdColony, AdType.RewardedVideo, false, true, "None", "None", "Showing", "-")]
    [InlineData(Provider.FacebookAdNetwork, AdType.Interstitial, true, true, "None", "Ready", "Finished", "Finished")]
    [InlineData(Provider.FacebookAdNetwork, AdType.Interstitial, false, true, "NoConnection", "NoConnection", "Finished", "Finished")]
    [InlineData(Provider.FacebookAdNetwork, AdType.RewardedVideo, true, true, "None", "Ready", "Finished", "Finished")]
    [InlineData(Provider.FacebookAdNetwork, AdType.RewardedVideo, false, true, "NoConnection", "NoConnection", "Finished", "Finished")]
    public void Each_simulated_network_follows_its_row(Provider provider, AdType kind, bool online, bool ready,
        string afterReadiness, string afterRequest, string afterShow, string reported)
    {
        var adapter = Make(provider);
        adapter.Initialize();
        // The connection is set after Initialize, so the rows describe readiness, request and show
        // under that connection, not initialisation under it.
        Online = online;
        bool interstitial = kind == AdType.Interstitial;
        var video = adapter as IInterstitialVideo;
        var rewarded = adapter as IRewardedVideo;
        // Reads the state for the kind under test. The null-forgiving operators rely on each row
        // naming a kind its adapter implements.
        AdState State() => interstitial ? video!.GetStateInterstitial() : rewarded!.GetStateRewarded();

        // Asking for readiness comes before the first state check because the question itself can
        // change the state: offline, the AdMob rows answer true yet leave NoConnection behind.
        Assert.Equal(ready, interstitial ? video!.IsReadyInterstitial() : rewarded!.IsReadyRewardedVideo());
        Assert.Equal(afterReadiness, State().ToString());
        if (interstitial) video!.RequestInterstitial();
        else rewarded!.RequestRewardedVideo();
        Assert.Equal(afterRequest, State().ToString());
        if (interstitial) video!.ShowInterstitial();
        else rewarded!.ShowRewardedVideo();
        Assert.Equal(afterShow, State().ToString());
        // Reports are joined with commas, so a duplicate would read "Finished,Finished" and fail;
        // no report at all becomes "-", as AdColony's rows expect.
        Assert.Equal(reported, _reports.Count == 0 ? "-" : string.Join(",", _reports.Select(r => r.State)));
        // Passes on an empty list, so the rows without a report need no special case.
        Assert.All(_reports, r => Assert.Equal(kind, r.Kind));
    }

    [Theory]
    [InlineData(Provider.EngineAds, true, 2)]
    [InlineData(Provider.AdMob, false, 1)]
    [InlineData(Provider.AdColony, false, 0)]
    [InlineData(Provider.FacebookAdNetwork, false, 1)]
    public void Only_the_engine_s_network_is_initialised_before_it_is_started_and_a_second_start_changes_nothing(
        Provider provider, bool before, int initLines)
    {
        // Set before Make, so a line written while the adapter is being constructed is counted
        // too.
        AdsManager.IsDebug = true;
        var adapter = Make(provider);
        Assert.Equal(before, adapter.IsInialized);
        adapter.Initialize();
        // The repeated call is the point of the test: the line counts below are totals over
        // construction and both calls.
        adapter.Initialize();

        Assert.True(adapter.IsInialized);
        Assert.Equal(provider.ToString(), adapter.Name);
        // The whole message must match. The totals differ by network: two for EngineAds, one for
        // AdMob and Facebook, none for AdColony.
        Assert.Equal(initLines, T.Logger.Captured.Count(e => e.Message == "[AdsManager] " + adapter.Name + " Init = True"));
    }

    [Fact]
    public void The_adcolony_start_line_is_written_even_without_the_debug_flag()
    {
        var adapter = Make(Provider.AdColony);
        adapter.Initialize();
        adapter.Initialize();

        // Two starts must give a single warning. The leading space is part of the message, and
        // IsDebug is left false here, so no "[AdsManager]" line may appear.
        Assert.Single(T.Logger.Captured, e => e.Level == Engine.Core.LogLevel.Warning && e.Message == " Initializing AdColony");
        Assert.DoesNotContain(T.Logger.Captured, e => e.Message.StartsWith("[AdsManager]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_show_through_adcolony_stays_pending_until_another_report_of_its_kind()
    {
        var adColony = Make(Provider.AdColony);
        // The provider list is set before Init, so the manager starts with AdColony as its one
        // custom provider.
        Manager.SetupCustomProviders(new List<AdProviderBase> { adColony });
        Manager.Init(false, false);
        T.Host.RunSeconds(0.3);
        Manager.PreLoadAd(AdType.RewardedVideo);
        // Null means neither callback has run, which a plain bool could not tell from a show that
        // ended in false.
        bool? shown = null;
        Manager.ShowAd(AdType.RewardedVideo, s => shown = s, _ => shown = false);
        T.Host.RunSeconds(1);

        // A second after the show there is still no answer, since this adapter goes to Showing and
        // reports nothing further.
        Assert.Null(shown);
        Assert.Equal(AdState.Showing, ((IRewardedVideo)adColony).GetStateRewarded());
        // The report is raised by hand on the manager and settles the waiting show. Assert.False
        // also fails on null, so it proves that a callback ran.
        Manager.InvokeOnRewardedVideo(AdState.Skipped);
        Assert.False(shown);
    }

    [Fact]
    public void A_facebook_banner_never_leaves_loading_and_cannot_be_shown_or_hidden_from_there()
    {
        AdsManager.IsDebug = true;
        var facebook = (FacebookAdNetworkProvider)Make(Provider.FacebookAdNetwork);
        facebook.InitBanner(BannerPositon.BOTTOM, BannerSize.BANNER, 0, 0);
        // Gives the banner time to move on by itself; the state check below shows that it does
        // not.
        T.Host.RunSeconds(1);
        facebook.ShowBanner();
        facebook.HideBanner();

        Assert.Equal(AdState.Loading, facebook.GetStateBanner());
        // ShowBanner and HideBanner leave the state alone and log the reason. These info lines are
        // looked for with IsDebug switched on above.
        Assert.True(T.Logger.Contains(Engine.Core.LogLevel.Info, "[AdsManager] FacebookAD can't show Banner! State = Loading"));
        Assert.True(T.Logger.Contains(Engine.Core.LogLevel.Info, "[AdsManager] FacebookAD can't Hide Banner! State = Loading"));
    }
}
