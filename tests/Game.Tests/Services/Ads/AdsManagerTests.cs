/*
 * These tests drive an AdsManager on a headless runtime, with fake adapters standing for the ad
 * networks. Most of them follow one path: set adapters up, call Init, let frames pass so that the
 * manager's polls come due, ask for an advert, then report its outcome by hand as a network would.
 * Time moves with the frames a test runs, so an assertion before and after a single frame pins the
 * exact poll on which something happens. Results are read from three places: the recorded answers,
 * the fakes' call counters and the captured log. A second class repeats the start over many scene
 * loads to check that the weighted draw is not restarted with each scene.
 */
using Engine.Core;
using Engine.Platform;
using Services.Ads;
using Testing;

namespace Game.Tests.Services.Ads;

/// <summary>
/// xUnit builds a new instance for every test case, so the runtime, the network, the manager and
/// the recorded answers are fresh each time. AdsManager.IsDebug is static and outlives the
/// instance, which is why the constructor sets it and Dispose puts it back.
/// </summary>
public sealed class AdsManagerTests : IDisposable
{
    // One poll of the manager is 100 ms of the runtime's clock: six frames of the headless host.
    private const int PollFrames = 6;

    private readonly TestRuntime _t = new(seed: 3);
    /// <summary>
    /// Starts out reachable: most tests never touch it and still initialise. A test that needs an
    /// outage sets IsReachable to false before the call it examines.
    /// </summary>
    private readonly SettableReachability _network = new();
    private readonly AdsManager _manager;
    /// <summary>
    /// Answers to requests made through Show, in the order they came: "shown True", "shown False"
    /// or "failed" with the reason. Tests compare the whole list, so an advert answered twice fails
    /// them as surely as one not answered.
    /// </summary>
    private readonly List<string> _outcomes = new();

    public AdsManagerTests()
    {
        // The manager writes its log lines only with this on, and many assertions below read them.
        AdsManager.IsDebug = true;
        _t.Runtime.Network = _network;
        _manager = _t.Create("AdsManager").AddComponent<AdsManager>();
        // With AutoStart off the start is left to the test, which must first hand over its
        // adapters. It is set before any frame has run.
        _manager.settings = new AdsSettings { AutoStart = false };
    }

    public void Dispose()
    {
        AdsManager.IsDebug = false;
        _t.Dispose();
    }

    /// <summary>
    /// A weight of 0 keeps an adapter out of the draw, which is how tests decide beforehand which
    /// adapter gets chosen.
    /// </summary>
    private FakeAdapter Fake(Provider provider, float weight = 1f) => new(_manager, provider, weight);

    /// <summary>
    /// Has to be called before the manager is initialised; afterwards the manager refuses new
    /// adapters with a log line and keeps the old ones.
    /// </summary>
    private void Use(params AdProviderBase[] adapters) => _manager.SetupCustomProviders(adapters.ToList());

    /// <summary>Sets the adapters up, initialises them and runs until the manager says it is initialised.</summary>
    private void Initialised(bool preloadInterstitial, bool preloadRewarded, params AdProviderBase[] adapters)
    {
        Use(adapters);
        _manager.Init(preloadInterstitial, preloadRewarded);
        // The limit is 100 polls, or 600 frames. Each adapter that starts at once takes one poll,
        // so three of them need about 18 frames and the limit is reached only when the start
        // hangs.
        Assert.True(_t.Host.RunUntil(() => _manager.isInitialized, 100 * PollFrames));
    }

    /// <summary>
    /// Both callbacks write to the same list, so their order relative to each other is kept as
    /// well. Tests that need to tell two requesters apart call ShowAd directly.
    /// </summary>
    private void Show(AdType kind) =>
        _manager.ShowAd(kind, shown => _outcomes.Add($"shown {shown}"), failure => _outcomes.Add($"failed {failure}"));

    /// <summary>
    /// Plays the network's part in telling the manager what became of an advert. It does not touch
    /// the adapter's own state, which a test changes separately with SetState. Any kind other than
    /// Interstitial is reported as rewarded.
    /// </summary>
    private void Report(AdType kind, AdState state)
    {
        if (kind == AdType.Interstitial) _manager.InvokeOnInterstitial(state);
        else _manager.InvokeOnRewardedVideo(state);
    }

    /// <summary>
    /// Matches the whole message at the given level, anywhere in the log since the runtime was
    /// made. It therefore shows neither when a line was written nor how often; CountLogged gives
    /// the number, whatever the level.
    /// </summary>
    private bool Logged(LogLevel level, string message) =>
        _t.Logger.Captured.Any(e => e.Level == level && e.Message == "[AdsManager] " + message);

    private int CountLogged(string message) => _t.Logger.Captured.Count(e => e.Message == "[AdsManager] " + message);

    [Fact]
    public void A_test_advert_succeeds_at_once_and_a_banner_through_ShowAd_is_refused()
    {
        Show(AdType.Test);
        Show(AdType.Banner);

        Assert.Equal(new[] { "shown True", "failed Ad Type not supported!Use ShowBannerAD() method instead!" }, _outcomes);
        Assert.True(Logged(LogLevel.Warning, "Test AD!"));
        Assert.True(Logged(LogLevel.Warning, "Ad Type not supported!Use ShowBannerAD() method instead!"));
        // The refused banner request still counts as the latest kind asked for, replacing Test.
        Assert.Equal(AdType.Banner, _manager.currentAdType);
    }

    [Fact]
    public void Adapters_are_initialised_one_after_another_a_poll_each_and_then_preloaded()
    {
        var first = Fake(Provider.IronSource);
        // With weight 0 the second adapter is started like the first but cannot win the draw, so
        // the preload below must fall to IronSource.
        var second = Fake(Provider.AdMob, weight: 0f);
        Use(first, second);

        _manager.Init(preloadInterstitial: true, preloadRewarded: false);
        // The first adapter is started inside Init itself, before any frame has run.
        Assert.Equal((1, 0), (first.InitializeCalls, second.InitializeCalls));
        // Five frames are one short of a poll; the sixth starts the second adapter. The same wait
        // then follows the last adapter, so two adapters take 12 frames before the manager calls
        // itself initialised.
        _t.Frame(PollFrames - 1);
        Assert.Equal(0, second.InitializeCalls);
        _t.Frame(1);
        Assert.Equal(1, second.InitializeCalls);
        _t.Frame(PollFrames - 1);
        Assert.False(_manager.isInitialized);
        _t.Frame(1);

        Assert.True(_manager.isInitialized);
        Assert.Equal(1, first.InterstitialRequests);
        Assert.Equal(0, first.RewardedRequests);
        Assert.Equal(Provider.IronSource, _manager.GetProviderType(AdType.Interstitial));
        Assert.Equal(AdState.Ready, _manager.GetState(AdType.Interstitial));
        Assert.True(Logged(LogLevel.Info, "IronSource (PreLoadNextInterstitial) - Preload..."));
        Assert.True(Logged(LogLevel.Info, "IronSource (RequestInterstitial) - Loading..."));
    }

    [Fact]
    public void An_adapter_slow_to_start_holds_the_start_for_as_long_as_it_takes_and_a_second_start_only_warns()
    {
        var slow = Fake(Provider.IronSource);
        slow.InitialisesAtOnce = false;
        Use(slow);

        _manager.Init(false, false);
        // Fifty polls are 300 frames, or five seconds of the clock, and the manager still neither
        // gives up nor calls the adapter's initialisation again.
        _t.Frame(50 * PollFrames);
        _manager.Init(false, false);

        Assert.False(_manager.isInitialized);
        Assert.Equal(1, slow.InitializeCalls);
        Assert.True(Logged(LogLevel.Warning, "Already Initializing..."));

        slow.Initialised = true;
        _t.Frame(PollFrames);
        Assert.True(_manager.isInitialized);
        // A start after the end of the first gets a different warning from one made during it, and
        // it too starts nothing.
        _manager.Init(false, false);
        Assert.True(Logged(LogLevel.Warning, "Already Initialized!"));
    }

    [Fact]
    public void A_wait_whose_clock_fires_on_another_thread_goes_on_in_the_main_thread_step_of_the_next_frame()
    {
        var first = Fake(Provider.IronSource);
        var second = Fake(Provider.AdMob);
        Use(first, second);
        _manager.Init(false, false);
        // The first adapter is started within Init, so this is the thread of the test, as the last
        // assertion confirms.
        int mainThread = first.InitializeThread;

        // As the window's real clock does: its timer fires on a thread of its own.
        var clock = (SteppedClock)_t.Runtime.Clock;
        var timerThread = new Thread(() => clock.Advance(TimeSpan.FromMilliseconds(AdsManager.DELTA_DELAY)));
        timerThread.Start();
        // Joining makes sure the clock has passed the end of the wait before the next line looks.
        // A continuation run straight from the timer would already have started the second
        // adapter, on the wrong thread.
        timerThread.Join();
        Assert.Equal(0, second.InitializeCalls);

        // The frame runs on the test's thread and picks up the wait that has ended, so the second
        // adapter is started here.
        _t.Runtime.RunFrame(1.0 / 60);

        Assert.Equal(1, second.InitializeCalls);
        Assert.Equal(mainThread, second.InitializeThread);
        Assert.Equal(Environment.CurrentManagedThreadId, mainThread);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_start_without_network_does_nothing_but_keeps_its_preloads_for_when_the_network_comes(bool throughTheNotice)
    {
        var adapter = Fake(Provider.IronSource);
        Use(adapter);
        _network.IsReachable = false;

        // The refused start must remember its flags. In the case of the notice nobody passes them
        // again, yet one rewarded request and no interstitial request are expected at the end.
        _manager.Init(preloadInterstitial: false, preloadRewarded: true);
        _t.Frame(3 * PollFrames);
        Assert.True(Logged(LogLevel.Error, "No Internet Connection"));
        Assert.False(_manager.isInitialized);
        Assert.Equal(0, adapter.InitializeCalls);

        _network.IsReachable = true;
        if (throughTheNotice) _manager.OnInternerConnection(true);
        else _manager.Init(preloadInterstitial: false, preloadRewarded: true);
        // One poll is enough for a single adapter that starts at once.
        _t.Frame(PollFrames);

        Assert.Equal(throughTheNotice, Logged(LogLevel.Info, "OnInternerConnection : True"));
        Assert.True(_manager.isInitialized);
        Assert.Equal((0, 1), (adapter.InterstitialRequests, adapter.RewardedRequests));
    }

    [Theory]
    [InlineData(AdType.Interstitial)]
    [InlineData(AdType.RewardedVideo)]
    public void A_ready_advert_is_shown_at_once_and_its_completion_answers_the_requester_once_then_preloads(AdType kind)
    {
        var adapter = Fake(Provider.IronSource);
        Initialised(true, true, adapter);
        // The start has already preloaded, so later requests are counted from this base.
        int requests = adapter.RequestsOf(kind);

        Show(kind);
        Assert.Equal(1, adapter.ShowsOf(kind));
        Assert.Equal(Provider.IronSource, _manager.currentProvider);
        // Showing is progress and not an outcome, so the requester hears nothing yet.
        Report(kind, AdState.Showing);
        Assert.Empty(_outcomes);

        adapter.SetState(kind, AdState.Finished);
        Report(kind, AdState.Finished);
        Assert.Equal(new[] { "shown True" }, _outcomes);
        // The completion drew the next adapter and had it load.
        Assert.Equal(requests + 1, adapter.RequestsOf(kind));

        // The preload after the first completion has loaded the adapter again. It has to leave
        // that state before the next report, because a loaded rewarded adapter is not asked to
        // load a second time.
        adapter.SetState(kind, AdState.Skipped);
        Report(kind, AdState.Skipped);
        // The requester was already answered by Finished, so this failure and the Skipped before
        // it find no callback and each only logs a warning. Only Skipped adds a request, which
        // gives the total of two.
        Report(kind, AdState.NoAds);

        Assert.Equal(new[] { "shown True" }, _outcomes);
        string callback = kind == AdType.Interstitial ? "Interstitial" : "Rewarded";
        Assert.True(Logged(LogLevel.Warning, $"_show{callback}Callback has no subscriptions"));
        Assert.True(Logged(LogLevel.Warning, $"_fail{callback}Callback has no subscriptions"));
        // A completion with no requester still preloads; a failure does not.
        Assert.Equal(requests + 2, adapter.RequestsOf(kind));
    }

    [Theory]
    [InlineData(AdType.Interstitial, AdState.Skipped, "shown False")]
    [InlineData(AdType.RewardedVideo, AdState.Skipped, "shown False")]
    [InlineData(AdType.Interstitial, AdState.NoConnection, "failed NoConnection")]
    [InlineData(AdType.Interstitial, AdState.NoAds, "failed NoAds")]
    [InlineData(AdType.Interstitial, AdState.Failed, "failed Failed")]
    [InlineData(AdType.RewardedVideo, AdState.NoConnection, "failed NoConnection")]
    [InlineData(AdType.RewardedVideo, AdState.NoAds, "failed NoAds")]
    [InlineData(AdType.RewardedVideo, AdState.Failed, "failed Failed")]
    public void Each_outcome_reaches_the_requester_by_name_and_the_state_event_follows(AdType kind, AdState outcome, string expected)
    {
        var adapter = Fake(Provider.IronSource);
        Initialised(true, true, adapter);
        var events = new List<AdState>();
        _manager.OnInterstitialState += s => events.Add(s);
        _manager.OnRewardedState += s => events.Add(s);
        int requests = adapter.RequestsOf(kind);

        Show(kind);
        // Ready is no outcome either: it raises the state event but leaves the requester waiting
        // for the report that follows.
        Report(kind, AdState.Ready);
        Report(kind, outcome);
        Report(kind, outcome);

        // Answered once: the pair is dropped with the first outcome, and the event is raised for both.
        Assert.Equal(new[] { expected }, _outcomes);
        Assert.Equal(new[] { AdState.Ready, outcome, outcome }, events);
        // States numbered 97 and up are the failures here and leave the number of requests alone.
        // Skipped lies below and counts as a completion, so it adds one preload although its
        // answer is "shown False".
        bool failure = (int)outcome >= 97;
        Assert.Equal(failure ? requests : requests + 1, adapter.RequestsOf(kind));
    }

    [Fact]
    public void The_state_event_comes_after_the_requester_has_heard()
    {
        Initialised(true, false, Fake(Provider.IronSource));
        var order = new List<string>();
        _manager.OnInterstitialState += s => order.Add("event " + s);

        // The failure callback may be null, as long as the advert does not fail in this test's
        // path. The one list takes entries from both the answer and the event, so it shows which
        // came first.
        _manager.ShowAd(AdType.Interstitial, shown => order.Add("shown"), null);
        _manager.InvokeOnInterstitial(AdState.Finished);

        Assert.Equal(new[] { "shown", "event Finished" }, order);
    }

    [Theory]
    [InlineData(AdType.Interstitial, "Interstitial already running!")]
    [InlineData(AdType.RewardedVideo, "Rewarded already running!")]
    public void A_second_request_while_one_runs_takes_over_its_answer_and_starts_nothing(AdType kind, string warning)
    {
        var adapter = Fake(Provider.IronSource);
        Initialised(true, true, adapter);
        var first = new List<string>();

        _manager.ShowAd(kind, shown => first.Add("shown"), failure => first.Add("failed"));
        Show(kind);
        // One report, and only the second requester hears it: its pair of callbacks replaced the
        // first one's, whose list stays empty.
        Report(kind, AdState.Finished);

        Assert.Equal(1, adapter.ShowsOf(kind));
        Assert.True(Logged(LogLevel.Warning, warning));
        Assert.Empty(first);
        Assert.Equal(new[] { "shown True" }, _outcomes);
    }

    [Fact]
    public void A_requester_that_asks_again_from_its_answer_gets_a_new_show()
    {
        var adapter = Fake(Provider.IronSource);
        Initialised(true, false, adapter);

        // The new request is made while the first answer is still being delivered. The manager
        // must have let go of the old pair by then, or it would take this for a second request on
        // a running advert and show nothing.
        _manager.ShowAd(AdType.Interstitial, shown => Show(AdType.Interstitial), null);
        _manager.InvokeOnInterstitial(AdState.Finished);
        // Gives the second show a poll's time before its end is reported.
        _t.Frame(PollFrames);
        _manager.InvokeOnInterstitial(AdState.Finished);

        Assert.Equal(2, adapter.InterstitialShows);
        // One entry for two shows, because the first requester's callback only asks again and
        // records nothing.
        Assert.Equal(new[] { "shown True" }, _outcomes);
        Assert.False(Logged(LogLevel.Warning, "Interstitial already running!"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Before_an_interstitial_adapter_is_chosen_a_request_fails_at_once_with_no_ads(bool adaptersExist)
    {
        var adapter = Fake(Provider.IronSource);
        // Both preload flags are off, so the adapter is in the lists but has not been drawn. To
        // the manager that is the same as having no adapter, and an interstitial request does not
        // make up for it with a draw of its own.
        if (adaptersExist) Initialised(false, false, adapter);
        else Initialised(false, false);

        Show(AdType.Interstitial);

        Assert.Equal(new[] { "failed NoAds" }, _outcomes);
        Assert.True(Logged(LogLevel.Error, "No Ads Providers with Interstitial Video!"));
        Assert.Equal(Provider.None, _manager.currentProvider);
        Assert.Equal(0, adapter.InterstitialRequests + adapter.InterstitialShows);
    }

    [Fact]
    public void Without_a_rewarded_adapter_a_request_starts_a_preload_and_stays_pending()
    {
        Initialised(false, false);

        // Unlike an interstitial request, this one tries to draw an adapter when none is chosen,
        // and is answered only when that attempt fails.
        Show(AdType.RewardedVideo);
        _t.Frame(5 * PollFrames);

        Assert.DoesNotContain(_outcomes, o => o.StartsWith("shown", StringComparison.Ordinal));
        Assert.True(Logged(LogLevel.Info, "No Previous Ads Providers with Rewarded Video!"));
        // The preload found no adapter either: its failure answers the pending request.
        Assert.True(Logged(LogLevel.Error, "Fail PreLoad Next Rewarded Video !"));
        Assert.Equal(new[] { "failed NoAds" }, _outcomes);
    }

    [Theory]
    // The start ends after a second: the advert drawn and loaded then is shown.
    [InlineData(10, 1)]
    // The start ends too late: the request fails at the time-out.
    [InlineData(70, 0)]
    public void A_rewarded_request_made_while_the_manager_starts_is_answered_within_the_time_out(int startPolls, int shows)
    {
        var slow = Fake(Provider.IronSource);
        slow.InitialisesAtOnce = false;
        Use(slow);
        _manager.Init(preloadInterstitial: false, preloadRewarded: true);

        Show(AdType.RewardedVideo);
        // Runs at most 60 polls, six seconds, and stops as soon as the request is answered or
        // shown. With startPolls 10 the adapter comes up on the tenth pass; with 70 it never does
        // within the loop, so the time-out must answer.
        for (int poll = 1; poll <= 60 && _outcomes.Count == 0 && slow.RewardedShows == 0; poll++)
        {
            if (poll == startPolls) slow.Initialised = true;
            _t.Frame(PollFrames);
        }

        Assert.Equal(shows, slow.RewardedShows);
        Assert.Equal(shows == 1 ? Array.Empty<string>() : new[] { "failed NoAds" }, _outcomes);
        if (shows == 1) Report(AdType.RewardedVideo, AdState.Finished);
        else
        {
            // The start is allowed to end after the request has failed. The manager must now
            // become usable without showing the advert nobody waits for any more.
            slow.Initialised = true;
            _t.Frame(2 * PollFrames);
        }

        // Whatever became of the first, a later request is a request of its own, not swallowed by the first.
        _outcomes.Clear();
        slow.Rewarded = AdState.Ready;
        Show(AdType.RewardedVideo);
        // One show more than before: 2 where the first request was shown and 1 where it timed out.
        Assert.Equal(shows + 1, slow.RewardedShows);
        Report(AdType.RewardedVideo, AdState.Finished);
        Assert.Equal(new[] { "shown True" }, _outcomes);
        Assert.False(Logged(LogLevel.Warning, "Rewarded already running!"));
    }

    [Fact]
    public void A_rewarded_request_whose_own_draw_fails_is_answered_once_and_shows_nothing_after_it()
    {
        var first = Fake(Provider.IronSource);
        first.Rewarded = AdState.Ready;
        Initialised(false, false, first, Fake(Provider.AdMob));
        // The sum of both weights is taken now; then the weights all but vanish, so the draw fails and hands
        // out the first adapter, which still has a weight.
        Assert.Equal(2f, _manager.listRewardedVideos.probability_sum);
        // The sum is still 2 while the weights add up to 0.000001, so practically every draw lands
        // beyond them and fails. The adapter handed out is ready and has a weight, so only the
        // failed draw itself can keep it from being shown.
        _manager.SetProviderProbability(Provider.IronSource, 1e-6f);
        _manager.SetProviderProbability(Provider.AdMob, 0f);

        Show(AdType.RewardedVideo);
        _t.Frame(2 * PollFrames);

        Assert.Equal(new[] { "failed NoAds" }, _outcomes);
        Assert.Equal(0, first.RewardedShows);
    }

    [Theory]
    [InlineData(AdType.Interstitial, "RequestInterstitial")]
    [InlineData(AdType.RewardedVideo, "RequestRewarded")]
    public void An_adapter_that_keeps_loading_is_polled_sixty_times_then_a_ready_one_of_the_list_shows(AdType kind, string step)
    {
        var stuck = Fake(Provider.IronSource);
        // Weight 0 until the preload has run, so that the stuck adapter is certain to be the one
        // chosen.
        var spare = Fake(Provider.AdMob, weight: 0f);
        Initialised(false, false, stuck, spare);
        _manager.PreLoadAd(kind);
        // Out of the draw until the stuck one was chosen; a spare with a weight may take over.
        _manager.SetProviderProbability(Provider.AdMob, 1f);
        spare.SetState(kind, AdState.Ready);
        // Set only after the adapter was chosen, so the show below finds a chosen adapter that is
        // still loading and has to wait for it.
        stuck.LoadForever(kind);

        Show(kind);
        Assert.Equal(AdState.Loading, stuck.StateOf(kind));
        // 359 frames, one short of the sixtieth poll. Nothing may have been shown or given up yet,
        // and the next frame brings both.
        _t.Frame(60 * PollFrames - 1);
        Assert.Equal(0, CountLogged($"IronSource ({step}) - Timeout..."));
        Assert.Equal(0, spare.ShowsOf(kind));
        Assert.Equal(Provider.None, _manager.currentProvider);

        _t.Frame(1);

        Assert.Equal(1, CountLogged($"IronSource ({step}) - Timeout..."));
        Assert.True(Logged(LogLevel.Info, $"IronSource ({step}) - Loading"));
        Assert.Equal(1, spare.ShowsOf(kind));
        Assert.Equal(0, stuck.ShowsOf(kind));
        // The two queries part here: currentProvider names the network that shows, while
        // GetProviderType still names the one that was drawn.
        Assert.Equal(Provider.AdMob, _manager.currentProvider);
        Assert.Equal(Provider.IronSource, _manager.GetProviderType(kind));
    }

    [Theory]
    [InlineData(AdType.Interstitial, "RequestInterstitial")]
    [InlineData(AdType.RewardedVideo, "RequestRewarded")]
    public void With_no_ready_adapter_of_weight_the_time_out_fails_the_show_and_a_weight_0_one_is_never_shown(AdType kind, string step)
    {
        var stuck = Fake(Provider.IronSource);
        // Always ready, as the stand-in networks are, but kept out of the draws.
        var unweighted = Fake(Provider.EngineAds, weight: 0f);
        var other = Fake(Provider.AdMob, weight: 0f);
        Initialised(false, false, stuck, unweighted, other);
        _manager.PreLoadAd(kind);
        _manager.SetProviderProbability(Provider.AdMob, 1f);
        stuck.LoadForever(kind);
        unweighted.SetState(kind, AdState.Ready);
        // Asked to load, this one stays in Loading. So each adapter lacks something: the stuck one
        // and this one are not ready, and the ready one has no weight.
        other.LoadsTo = AdState.Loading;
        other.SetState(kind, AdState.Loading);

        Show(kind);
        _t.Frame(60 * PollFrames - 1);
        Assert.Empty(_outcomes);
        _t.Frame(1);

        Assert.Equal(new[] { "failed NoAds" }, _outcomes);
        Assert.Equal(1, CountLogged($"IronSource ({step}) - Timeout..."));
        Assert.Equal(0, stuck.ShowsOf(kind) + unweighted.ShowsOf(kind) + other.ShowsOf(kind));
        Assert.Equal(Provider.None, _manager.currentProvider);

        // A load that ends later shows nothing by itself, and the time-out is not repeated.
        stuck.SetState(kind, AdState.Ready);
        // Ten more polls would reveal a wait that was still alive and reacted to the adapter
        // becoming ready.
        _t.Frame(10 * PollFrames);
        Assert.Equal(1, CountLogged($"IronSource ({step}) - Timeout..."));
        Assert.Equal(0, stuck.ShowsOf(kind));
        Assert.Equal(new[] { "failed NoAds" }, _outcomes);
    }

    [Fact]
    public void A_load_that_ends_without_an_advert_fails_the_show_with_no_ads()
    {
        var adapter = Fake(Provider.IronSource);
        Initialised(true, false, adapter);
        adapter.LoadForever(AdType.Interstitial);

        Show(AdType.Interstitial);
        _t.Frame(3 * PollFrames);
        // Neither Loading nor Ready: the wait ends on the next poll without an advert. The manager
        // still makes its attempt to show, as the warning tells, and that attempt fails with
        // NoAds.
        adapter.Interstitial = AdState.Init;
        _t.Frame(PollFrames);

        Assert.Equal(new[] { "failed NoAds" }, _outcomes);
        Assert.Equal(0, adapter.InterstitialShows);
        Assert.True(Logged(LogLevel.Warning, "IronSource (ShowInterstitial) - Try to Show..."));
    }

    [Fact]
    public void A_rewarded_advert_is_requested_only_while_the_network_is_up()
    {
        var adapter = Fake(Provider.IronSource);
        Initialised(false, false, adapter);
        _network.IsReachable = false;

        _manager.PreLoadAd(AdType.RewardedVideo);
        Assert.Equal(0, adapter.RewardedRequests);

        _network.IsReachable = true;
        _manager.PreLoadAd(AdType.RewardedVideo);
        Assert.Equal(1, adapter.RewardedRequests);
        Assert.True(Logged(LogLevel.Info, "IronSource(RequestRewarded) - Loading..."));
        // The adapter has loaded by now, so the repeated preload leaves it alone and the count
        // stays at 1.
        _manager.PreLoadAd(AdType.RewardedVideo);
        Assert.Equal(1, adapter.RewardedRequests);
    }

    [Fact]
    public void With_debug_off_the_manager_writes_nothing_at_all()
    {
        AdsManager.IsDebug = false;
        // Counted after the runtime and manager were made, so only what the calls below write can
        // change it.
        int linesBefore = _t.Logger.Captured.Count;
        var stuck = Fake(Provider.IronSource);
        Use(stuck);
        _network.IsReachable = false;
        _manager.Init(true, true);
        _network.IsReachable = true;
        _manager.OnInternerConnection(true);
        _t.Frame(3 * PollFrames);
        stuck.LoadForever(AdType.Interstitial);
        Show(AdType.Interstitial);
        Show(AdType.Interstitial);
        Show(AdType.Test);
        _manager.InvokeOnRewardedVideo(AdState.Finished);
        _manager.HideBannerAD();
        // One poll past the sixty of the time-out, so its line would have been written by now.
        _t.Frame(61 * PollFrames);

        // Shows that the manager really started; a manager that did nothing would also leave the
        // log empty.
        Assert.True(_manager.isInitialized);
        Assert.DoesNotContain(_t.Logger.Captured, e => e.Message.Contains("[AdsManager]", StringComparison.Ordinal));
        Assert.Equal(linesBefore, _t.Logger.Captured.Count);
    }

    [Fact]
    public void Queries_answer_none_while_no_adapter_of_the_kind_is_chosen()
    {
        Initialised(false, false, Fake(Provider.IronSource));

        // Goes through all the kinds, Banner and Test included. An adapter exists, but without a
        // preload none has been chosen.
        foreach (var kind in Enum.GetValues<AdType>())
        {
            Assert.Equal(AdState.None, _manager.GetState(kind));
            Assert.Equal(Provider.None, _manager.GetProviderType(kind));
            Assert.False(_manager.IsReady(kind));
        }
    }

    [Fact]
    public void A_weight_change_reaches_the_draws_sums_only_when_they_are_refreshed_and_never_the_banners()
    {
        var a = Fake(Provider.IronSource, 1f);
        var b = Fake(Provider.FacebookAdNetwork, 3f);
        Initialised(false, false, a, b);
        Assert.Equal(4f, _manager.listInterstitials.probability_sum);
        Assert.Equal(4f, _manager.listRewardedVideos.probability_sum);
        Assert.Equal(4f, _manager.listBanners.probability_sum);

        _manager.SetProviderProbability(Provider.FacebookAdNetwork, 1f);
        // No adapter of this network is set up, so the call changes no weight and no sum, and it
        // does not throw.
        _manager.SetProviderProbability(Provider.AdColony, 9f);
        Assert.Equal(1f, b.GetProbability());
        Assert.Equal(4f, _manager.listRewardedVideos.probability_sum);

        // The weights are now 1 and 1, so the two refreshed sums drop from 4 to 2. The banners'
        // sum keeps the 4 it was given at set-up.
        _manager.UpdateProbabilities();
        Assert.Equal(2f, _manager.listInterstitials.probability_sum);
        Assert.Equal(2f, _manager.listRewardedVideos.probability_sum);
        Assert.Equal(4f, _manager.listBanners.probability_sum);
    }

    [Fact]
    public void Drawing_networks_leaves_the_games_own_random_stream_where_it_was()
    {
        // A twin of the game's generator, made from the same seed. The two agree for five values,
        // the manager then draws 50 times, and the next five must agree as well; a single draw
        // taken from the game's stream would shift them.
        var expected = new GameRandom(_t.Runtime.Random.Seed);
        for (int i = 0; i < 5; i++) Assert.Equal(expected.Value, _t.Runtime.Random.Value);
        Initialised(false, false, Fake(Provider.AdMob, 1f), Fake(Provider.IronSource, 3f));
        for (int i = 0; i < 50; i++) _manager.PreLoadNextInterstitial();

        for (int i = 0; i < 5; i++) Assert.Equal(expected.Value, _t.Runtime.Random.Value);
    }

    [Fact]
    public void Each_preload_draws_its_adapter_by_weight_and_a_stale_sum_fails_some_draws_until_refreshed()
    {
        var light = Fake(Provider.AdMob, 1f);
        var heavy = Fake(Provider.IronSource, 3f);
        var never = Fake(Provider.EngineAds, 0f);
        Initialised(false, false, light, heavy, never);
        // Holds just the three networks in use, so a preload that left no adapter chosen would
        // fail at the count below with a missing key.
        var drawn = new Dictionary<Provider, int> { [Provider.AdMob] = 0, [Provider.IronSource] = 0, [Provider.EngineAds] = 0 };

        for (int i = 0; i < 2000; i++)
        {
            _manager.PreLoadNextInterstitial();
            drawn[_manager.GetProviderType(AdType.Interstitial)]++;
        }
        Assert.Equal(0, drawn[Provider.EngineAds]);
        // A share of 1 in 4 makes 500 of 2000 draws the expected number; the range leaves room for
        // chance.
        Assert.InRange(drawn[Provider.AdMob], 400, 600);

        // The sum stays at 4 while only AdMob's 1 remains, so three draws in four miss: about 150
        // of 200, which is the middle of the range below.
        _manager.SetProviderProbability(Provider.IronSource, 0f);
        int StaleFailures() => _t.Logger.Captured.Count(e => e.Message == "[AdsManager] No Ads Providers with Interstitial Video!");
        for (int i = 0; i < 200; i++) _manager.PreLoadNextInterstitial();
        // The count covers the log from its beginning, so a failure among the first 2000 draws
        // would be in it too. It is then the base for the check that no draw fails after the
        // refresh.
        int failures = StaleFailures();
        Assert.InRange(failures, 120, 180);

        _manager.UpdateProbabilities();
        for (int i = 0; i < 200; i++)
        {
            _manager.PreLoadNextInterstitial();
            Assert.Equal(Provider.AdMob, _manager.GetProviderType(AdType.Interstitial));
        }
        Assert.Equal(failures, StaleFailures());
    }

    [Theory]
    [InlineData(AdType.Interstitial, false)]
    [InlineData(AdType.RewardedVideo, false)]
    [InlineData(AdType.Interstitial, true)]
    [InlineData(AdType.RewardedVideo, true)]
    public void A_network_of_weight_0_is_never_chosen_not_even_when_a_draw_fails_and_hands_it_out(AdType kind, bool staleSum)
    {
        // Both always ready: whichever the manager keeps, it would show at once.
        var zero = Fake(Provider.EngineAds, 0f);
        // With staleSum the sum is taken at 1 and the weight removed afterwards; without it both
        // weights are 0 from the start.
        var weighted = Fake(Provider.AdMob, staleSum ? 1f : 0f);
        zero.SetState(kind, AdState.Ready);
        weighted.SetState(kind, AdState.Ready);
        Initialised(false, false, zero, weighted);
        // Every draw fails: all weights 0, or the only weight taken away behind a sum that was not refreshed.
        if (staleSum) _manager.SetProviderProbability(Provider.AdMob, 0f);
        _manager.PreLoadAd(kind);
        Assert.Equal(Provider.None, _manager.GetProviderType(kind));

        Show(kind);
        _t.Frame(2 * PollFrames);

        Assert.Equal(new[] { "failed NoAds" }, _outcomes);
        Assert.Equal(0, zero.ShowsOf(kind) + weighted.ShowsOf(kind));
    }

    [Fact]
    public void The_lists_hold_the_adapters_of_their_kind_in_the_order_of_the_settings()
    {
        var banner = Fake(Provider.FacebookAdNetwork);
        // Serves interstitials only, so it may appear in the first list and in neither of the
        // others. It is set up first to make the order visible.
        var plain = new InterstitialOnlyAdapter(_manager, Provider.EngineAds);
        Use(plain, banner);

        Assert.Equal(new IInterstitialVideo[] { plain, banner }, _manager.listInterstitials.List);
        Assert.Equal(new IRewardedVideo[] { banner }, _manager.listRewardedVideos.List);
        Assert.Equal(new IBannerAd[] { banner }, _manager.listBanners.List);
        Assert.Equal(new[] { Provider.EngineAds, Provider.FacebookAdNetwork }, _manager.providers.Keys);
    }

    [Fact]
    public void Adapters_cannot_be_replaced_once_the_manager_is_initialised()
    {
        Initialised(false, false, Fake(Provider.IronSource));

        _manager.SetupCustomProviders(new List<AdProviderBase> { Fake(Provider.AdMob) });
        _manager.SetupProviders(new AdsSettings());

        Assert.Equal(2, CountLogged("Can't setup new Providers! Already initialized..."));
        Assert.Equal(new[] { Provider.IronSource }, _manager.providers.Keys);
    }

    [Theory]
    [InlineData(AdState.Showing, "show True")]
    [InlineData(AdState.Failed, "show False")]
    public void A_banner_set_up_polls_while_it_loads_then_says_whether_it_is_on_screen(AdState loaded, string expected)
    {
        var banner = Fake(Provider.IronSource);
        // Keeps the banner loading until the test changes its state, so the answer can come only
        // from the manager's polling.
        banner.BannerLoadsTo = AdState.Loading;
        Initialised(false, false, banner);
        var heard = new List<string>();

        _manager.ShowBannerAD(BannerPositon.TOP, BannerSize.CUSTOM, 320, 50, on => heard.Add("show " + on));
        Assert.True(Logged(LogLevel.Warning, "Banned ad is not initialized!"));
        Assert.Equal(new[] { "init TOP CUSTOM 320x50" }, banner.BannerCalls);
        // Twenty polls without an answer: the manager goes on waiting while the banner loads.
        _t.Frame(20 * PollFrames);
        Assert.Empty(heard);

        banner.Banner = loaded;
        _t.Frame(PollFrames);
        Assert.Equal(new[] { expected }, heard);
        Assert.Equal(loaded == AdState.Showing, _manager.IsReady(AdType.Banner));
        Assert.Equal(Provider.IronSource, _manager.GetProviderType(AdType.Banner));
    }

    [Fact]
    public void A_set_up_banner_is_shown_and_hidden_directly()
    {
        var banner = Fake(Provider.IronSource);
        Initialised(false, false, banner);
        // The preload sets the banner up by itself, at the bottom, with size BANNER and 0x0, as
        // the recorded call shows. The later ShowBannerAD therefore only shows it and does not
        // initialise it again.
        _manager.PreLoadAd(AdType.Banner);
        _t.Frame(PollFrames);
        var heard = new List<bool>();

        _manager.HideBannerAD();
        _manager.ShowBannerAD(BannerPositon.BOTTOM, BannerSize.BANNER, 0, 0, heard.Add);

        Assert.Equal(new[] { "init BOTTOM BANNER 0x0", "hide", "show" }, banner.BannerCalls);
        // Answered within the call: no frame has run since ShowBannerAD.
        Assert.Equal(new[] { true }, heard);
        Assert.Equal(AdState.Showing, _manager.GetState(AdType.Banner));
    }

    [Fact]
    public void Without_a_banner_adapter_a_banner_set_up_warns_and_answers_nothing()
    {
        Initialised(false, false, new InterstitialOnlyAdapter(_manager, Provider.AdMob));
        var heard = new List<bool>();

        _manager.ShowBannerAD(BannerPositon.BOTTOM, BannerSize.BANNER, 0, 0, heard.Add);
        _manager.HideBannerAD();
        _t.Frame(PollFrames);

        Assert.True(Logged(LogLevel.Warning, "Can find provider with Banned ad!"));
        // One warning from ShowBannerAD and one from HideBannerAD.
        Assert.Equal(2, CountLogged("Banned ad is not initialized!"));
        Assert.Empty(heard);
    }

    [Fact]
    public void A_manager_that_goes_away_ends_its_waits_quietly()
    {
        var stuck = Fake(Provider.IronSource);
        Initialised(true, false, stuck);
        stuck.LoadForever(AdType.Interstitial);
        Show(AdType.Interstitial);

        // Destroyed while the show is still polling the stuck adapter. The 70 polls that follow go
        // past the sixtieth, where a surviving wait would log its time-out.
        _t.Runtime.Destroy(_manager.SceneObject);
        _t.Frame(70 * PollFrames);

        Assert.Equal(0, CountLogged("IronSource (RequestInterstitial) - Timeout..."));
        Assert.Equal(0, _t.Logger.ErrorCount);
    }

    [Fact]
    public void An_adapter_that_throws_ends_the_operation_with_one_error_line()
    {
        var broken = Fake(Provider.AdMob);
        broken.Broken = true;
        Use(broken);

        _manager.Init(false, false);
        _t.Frame(PollFrames);

        Assert.False(_manager.isInitialized);
        // This line lacks the "[AdsManager] " prefix that Logged adds, so the log is searched
        // directly. The quoted name is that of the scene object the manager sits on.
        Assert.Single(_t.Logger.Captured, e => e.Level == LogLevel.Error && e.Message == "AdsManager on 'AdsManager': InvalidOperationException: broken adapter");
    }
}

/// <summary>The advert managers of one run, one per scene, over two networks of the same weight.</summary>
public sealed class AdvertRotationAcrossScenesTests : IDisposable
{
    private const string SceneName = "Adverts";
    private readonly TestRuntime _t = new(seed: 5);

    /// <summary>
    /// The builder runs at each load of the scene, so every load brings a new manager with no
    /// adapters yet.
    /// </summary>
    public AdvertRotationAcrossScenesTests() =>
        _t.Runtime.Scenes.Register(SceneName, scene => scene.CreateObject("AdsManager").AddComponent<AdsManager>().settings = new AdsSettings { AutoStart = false });

    public void Dispose() => _t.Dispose();

    /// <summary>Loads the scene afresh, starts its manager over the two networks and answers the network it chose.</summary>
    private Provider ChosenInANewScene()
    {
        _t.Runtime.Scenes.LoadNow(SceneName);
        // Has to be looked up after the load, since the manager of the scene before is a different
        // object.
        var manager = _t.Runtime.Find<AdsManager>()!;
        var adapters = new List<AdProviderBase> { new FakeAdapter(manager, Provider.IronSource), new FakeAdapter(manager, Provider.AdMob) };
        manager.SetupCustomProviders(adapters);
        // The interstitial preload makes the draw; without it no network would be chosen and the
        // answer would be None.
        manager.Init(preloadInterstitial: true, preloadRewarded: false);
        Assert.True(_t.Host.RunUntil(() => manager.isInitialized, 600));
        return manager.GetProviderType(AdType.Interstitial);
    }

    [Fact]
    public void Two_networks_of_weight_1_share_the_interstitials_of_a_run_across_scene_loads()
    {
        // ToList is needed here: the list is read several times below, and a lazy query would load
        // the scenes and draw again at each reading.
        var chosen = Enumerable.Range(0, 20).Select(_ => ChosenInANewScene()).ToList();

        int ironSource = chosen.Count(p => p == Provider.IronSource);
        // Together the two networks account for all 20 loads, so no scene ended up without a
        // choice.
        Assert.Equal(20, ironSource + chosen.Count(p => p == Provider.AdMob));
        // Ten of 20 is the even share, with four either way for chance. The balance alone would
        // accept ten of one network followed by ten of the other, so the check after it looks at
        // the 19 neighbouring pairs and wants at least five changes.
        Assert.InRange(ironSource, 6, 14);
        // And not in long runs of one network, as a stream started again in every scene would give.
        Assert.True(chosen.Zip(chosen.Skip(1)).Count(pair => pair.First != pair.Second) >= 5, string.Join(" ", chosen));
    }
}
