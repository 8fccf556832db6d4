/*
 * Drives the advert SDK frame by frame in a simulated run and checks which reports it raises, in
 * what order and on which thread. The constructor sets short advert times and subscribes to the
 * SDK's events, and each handler passes a short name to Heard, which queues it. A test then calls
 * Init, loads or shows an advert, steps time with Seconds or T.Frame, and compares Names() or the
 * overlay's state. xUnit builds a new instance per test, so the run and the queue are never shared
 * between tests.
 */
using System.Collections.Concurrent;
using Engine.Interface;
using Game.Tests.Support;
using Services.Ads.Sdk;
using Testing;

namespace Game.Tests.Ads;

public sealed class IronSourceSdkTests : IDisposable
{
    private readonly GameRun _run = new(seed: 4);
    /// <summary>
    /// Handlers run on threads other than the one stepping the frames, so the queue has to accept
    /// writes while the test reads it.
    /// </summary>
    private readonly ConcurrentQueue<(string Name, int Thread, long Frame)> _heard = new();
    /// <summary>
    /// Taken while the test object is built, on the thread that goes on to step the frames. The
    /// first test compares each report's thread with it.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public IronSourceSdkTests()
    {
        Sdk = IronSourceSdk.Of(T.Runtime);
        // Set before Init so that the first load already uses these times. At 60 frames a second
        // they come to 30 frames for a load, 60 for an interstitial and 120 for a rewarded advert;
        // the waits in the tests are chosen around these numbers.
        Sdk.Settings = new IronSourceSdkSettings { loadSeconds = 0.5f, interstitialSeconds = 1f, rewardedSeconds = 2f };
        Sdk.OnInterstitialAdReady += () => Heard("ready");
        Sdk.OnInterstitialAdLoadFailed += e => Heard("loadFailed " + e.Code);
        Sdk.OnInterstitialAdOpened += () => Heard("opened");
        Sdk.OnInterstitialAdShowSucceeded += () => Heard("showSucceeded");
        Sdk.OnInterstitialAdClosed += () => Heard("closed");
        Sdk.OnInterstitialAdShowFailed += e => Heard("showFailed " + e.Code);
        Sdk.OnInterstitialAdClicked += () => Heard("clicked");
        Sdk.OnRewardedVideoAvailabilityChanged += a => Heard("available " + a);
        Sdk.OnRewardedVideoAdOpened += () => Heard("rewardedOpened");
        Sdk.OnRewardedVideoAdStarted += () => Heard("rewardedStarted");
        Sdk.OnRewardedVideoAdEnded += () => Heard("rewardedEnded");
        Sdk.OnRewardedVideoAdRewarded += p => Heard("rewarded " + p.PlacementName);
        Sdk.OnRewardedVideoAdClosed += () => Heard("rewardedClosed");
        Sdk.OnRewardedVideoAdShowFailed += e => Heard("rewardedShowFailed " + e.Code);
        Sdk.OnBannerAdLoaded += () => Heard("bannerLoaded");
        Sdk.OnBannerAdLoadFailed += e => Heard("bannerFailed " + e.Code);
    }

    private IronSourceSdk Sdk { get; }

    private TestRuntime T => _run.T;

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Runs inside the SDK's event, so the thread id it stores is that of the raising thread.
    /// </summary>
    private void Heard(string name) => _heard.Enqueue((name, Environment.CurrentManagedThreadId, T.Runtime.Time.FrameCount));

    private string[] Names() => _heard.Select(h => h.Name).ToArray();

    /// <summary>
    /// Turns seconds into whole frames at 60 a second, so 0.6 gives 36 frames, just past the 30 of
    /// a load. Rounding keeps a product such as 1.1 * 60 from losing a frame to floating-point
    /// error.
    /// </summary>
    private void Seconds(double seconds) => T.Frame((int)Math.Round(seconds * 60));

    [Fact]
    public void Every_report_is_raised_off_the_main_thread_in_order_after_the_load_time()
    {
        Sdk.Init("app");
        T.Frame();
        // One frame is far short of the 0.5 s load, so a report here would mean availability was
        // announced before the advert had loaded.
        Assert.Empty(_heard);
        Seconds(0.5);
        Assert.True(Sdk.RewardedVideoLoaded);

        Sdk.LoadInterstitial();
        Seconds(0.6);
        Assert.True(Sdk.IsInterstitialReady());
        Sdk.ShowInterstitial();
        // Showing uses up the loaded advert at once, before any frame has passed.
        Assert.False(Sdk.IsInterstitialReady());
        Assert.NotNull(Sdk.Showing);
        // 72 frames outlast the 60 of the interstitial, and the spare ones let the close report
        // arrive.
        Seconds(1.2);

        Assert.Null(Sdk.Showing);
        Assert.Equal(new[] { "available True", "ready", "opened", "showSucceeded", "closed" }, Names());
        Assert.All(_heard, h => Assert.NotEqual(_mainThread, h.Thread));
    }

    [Fact]
    public void A_rewarded_advert_watched_to_its_end_reports_its_reward_ahead_of_the_close_and_loads_the_next()
    {
        Sdk.Init("app");
        Seconds(0.6);
        Assert.True(Sdk.IsRewardedVideoAvailable());
        Sdk.ShowRewardedVideo();
        // Kept in a local because Showing becomes null when the advert ends, while the test still
        // has to read Closed afterwards.
        var overlay = Sdk.Showing!;
        Assert.Equal(AdvertKind.RewardedVideo, overlay.Kind);
        Seconds(1);
        Assert.False(overlay.WatchedToEnd);
        // One of the two seconds has passed, so the countdown stands at 1.
        Assert.Equal("REWARD IN 1", overlay.countdown!.Value);
        // Brings the total to 2.1 s, past the 2 s length, and the advert closes without a press.
        Seconds(1.1);

        Assert.True(overlay.Closed);
        Assert.Equal(new[] { "available True", "rewardedOpened", "rewardedStarted", "rewardedEnded", "rewarded DefaultRewardedVideo", "rewardedClosed" },
            Names());
        // No load is requested here: closing the advert starts the next one, which is ready after
        // another 0.5 s.
        Seconds(0.6);
        Assert.True(Sdk.RewardedVideoLoaded);
        Assert.Equal("available True", Names()[^1]);
    }

    [Fact]
    public void A_rewarded_advert_closed_before_its_countdown_ends_earns_nothing()
    {
        Sdk.Init("app");
        Seconds(0.6);
        Sdk.ShowRewardedVideo();
        // 114 of the 120 frames, so the close comes just before the reward would be earned.
        Seconds(1.9);
        Sdk.Showing!.Close();
        // Gives the reports time to arrive; without these frames the two negative checks below
        // could pass merely because nothing had been raised yet.
        T.Frame(2);

        Assert.Contains("rewardedClosed", Names());
        Assert.DoesNotContain("rewarded DefaultRewardedVideo", Names());
        Assert.DoesNotContain("rewardedEnded", Names());
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(900, 500)]
    public void The_advert_hides_the_game_under_an_opaque_veil_over_the_whole_screen(int width, int height)
    {
        T.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        // Without this the advert would end by itself after its set time.
        Sdk.ClosesItself = false;
        Sdk.Init("app");
        Seconds(0.6);
        Sdk.ShowRewardedVideo();
        T.Frame();
        var veil = Sdk.Showing!.SceneObject.Transform.Find("Veil")!.SceneObject;
        Assert.Equal(1f, veil.GetComponent<Engine.Interface.Image>()!.Color.A);
        var corners = Engine.Interface.RectTransform.Of(veil).ScreenCorners();
        // The corners may lie beyond the screen but not inside it, so the check holds for portrait
        // and landscape sizes alike.
        Assert.True(corners.Min(c => c.X) <= 0f && corners.Max(c => c.X) >= width, "the veil spans the screen's width");
        Assert.True(corners.Min(c => c.Y) <= 0f && corners.Max(c => c.Y) >= height, "the veil spans the screen's height");
    }

    [Fact]
    public void With_a_person_at_the_window_the_advert_stays_until_its_close_button_is_pressed()
    {
        Sdk.ClosesItself = false;
        Sdk.Init("app");
        Seconds(0.6);
        Sdk.ShowRewardedVideo();
        var overlay = Sdk.Showing!;
        // Well past the 2 s length: the reward is earned, yet the overlay waits for the press.
        Seconds(5);
        Assert.False(overlay.Closed);
        Assert.Equal("REWARD EARNED!", overlay.countdown!.Value);

        var close = T.Runtime.FindObject(AdvertOverlayContent.CloseButton)!;
        _run.Press(close);

        Assert.True(overlay.Closed);
        Assert.Contains("rewarded DefaultRewardedVideo", Names());
        Assert.Equal("rewardedClosed", Names()[^1]);
    }

    [Fact]
    public void With_close_at_once_the_advert_is_over_in_its_first_frame_and_counts_as_watched()
    {
        Sdk.Settings.closeAtOnce = true;
        Sdk.Init("app");
        Seconds(0.6);
        Sdk.ShowRewardedVideo();
        // Three frames against a set length of 2 s, so only closeAtOnce can have ended the advert.
        T.Frame(3);

        Assert.Null(Sdk.Showing);
        Assert.Contains("rewarded DefaultRewardedVideo", Names());
    }

    [Fact]
    public void A_report_is_handed_over_in_the_frame_after_it_went_out_on_every_run()
    {
        // Plays one rewarded advert in a run of its own and returns the number of the frame in
        // which a continuation posted from the reward report ran.
        long RewardFrame(int seed)
        {
            using var run = new GameRun(seed);
            var sdk = IronSourceSdk.Of(run.T.Runtime);
            sdk.Settings = new IronSourceSdkSettings { loadSeconds = 0.5f, rewardedSeconds = 1f };
            var main = TaskScheduler.Default;
            // Stays -1 if the continuation never runs, which the check for a positive frame then
            // catches.
            long handed = -1;
            run.T.Frame();
            // Captured on the main thread, as the adapter does; the continuation runs there.
            run.T.Runtime.MainThread.Post(_ => main = TaskScheduler.FromCurrentSynchronizationContext(), null);
            // Runs the posted callback, so main holds the main thread's scheduler before a report
            // can need it. The handler reads the variable when it is raised, not when it is
            // subscribed.
            run.T.Frame();
            sdk.OnRewardedVideoAdRewarded += _ => Task.Factory.StartNew(() => handed = run.T.Runtime.Time.FrameCount, CancellationToken.None,
                TaskCreationOptions.None, main);
            sdk.Init("app");
            run.T.Frame(30);
            sdk.ShowRewardedVideo();
            run.T.Frame(120);
            return handed;
        }

        long first = RewardFrame(1);
        Assert.True(first > 0);
        // A different seed must give the same frame number, although the report itself comes from
        // another thread.
        Assert.Equal(first, RewardFrame(2));
    }

    [Fact]
    public void Offline_loads_fail_with_the_network_error_and_a_show_without_an_advert_fails()
    {
        Sdk.IsOnline = () => false;
        Sdk.Init("app");
        Sdk.LoadInterstitial();
        Sdk.LoadBanner(IronSourceBannerSize.Banner, IronSourceBannerPosition.Bottom);
        Sdk.ShowInterstitial();
        T.Frame(2);

        // The reports follow the order of the calls: Init, the two loads, then the show. Both
        // loads fail with 520, whereas the show fails with 509 because no advert is loaded.
        Assert.Equal(new[] { "available False", "loadFailed 520", "bannerFailed 520", "showFailed 509" }, Names());
        Assert.Null(Sdk.Showing);
    }

    [Fact]
    public void A_second_show_while_one_is_on_screen_is_refused()
    {
        Sdk.Init("app");
        Sdk.LoadInterstitial();
        Seconds(0.6);
        Sdk.ShowRewardedVideo();
        Sdk.ShowInterstitial();
        T.Frame(2);

        Assert.Equal(AdvertKind.RewardedVideo, Sdk.Showing!.Kind);
        Assert.Contains("showFailed 1036", Names());
        // The refused show does not use up the loaded interstitial, which can still be shown
        // later.
        Assert.True(Sdk.IsInterstitialReady());
    }

    [Fact]
    public void The_house_advert_shows_the_cars_that_cost_something_in_turn_over_the_whole_screen()
    {
        // A length of zero lets each advert end within the two frames at the foot of the loop,
        // which starts the load for the next round.
        Sdk.Settings.rewardedSeconds = 0f;
        Sdk.Init("app");
        var shown = new List<string>();
        // Three cars are on offer, so the fourth round shows that the turn wraps back to the
        // first.
        for (int i = 0; i < 4; i++)
        {
            Seconds(0.6);
            Sdk.ShowRewardedVideo();
            var overlay = Sdk.Showing!;
            shown.Add(overlay.headline!.Value + " / " + overlay.offer!.Value + " " + overlay.price!.Value);
            if (i == 0)
            {
                var canvas = InterfaceQuery.ShownCanvases(T.Runtime).Last();
                Assert.Equal("Overlay", canvas.Name);
                Assert.Contains(canvas.Buttons, b => b.Path.EndsWith(AdvertOverlayContent.CloseButton, StringComparison.Ordinal));
            }
            T.Frame(2);
        }

        Assert.Equal(new[] { "THE RACER / IN THE GARAGE FOR 500", "THE PICKUP / IN THE GARAGE FOR 1500", "THE MUSCLE / IN THE GARAGE FOR 3000",
            "THE RACER / IN THE GARAGE FOR 500" }, shown);
    }

    [Fact]
    public void A_loaded_banner_is_a_strip_at_the_asked_edge_that_can_be_hidden_and_shown()
    {
        Sdk.Init("app");
        Sdk.LoadBanner(IronSourceBannerSize.Large, IronSourceBannerPosition.Top);
        // 0.4 s is short of the 0.5 s load and the next 0.2 s passes it, which brackets the moment
        // the banner appears.
        Seconds(0.4);
        Assert.False(Sdk.BannerVisible);
        Seconds(0.2);
        Assert.True(Sdk.BannerVisible);
        var banner = T.Runtime.Find<AdvertBanner>()!;
        // An anchor of 1 on the vertical axis is the top edge that was asked for.
        Assert.Equal(1f, banner.strip!.AnchorMin.Y);
        Assert.Equal(270f, banner.strip.SizeDelta.Y);
        Sdk.HideBanner();
        Assert.False(Sdk.BannerVisible);
        Sdk.DisplayBanner();
        Assert.True(Sdk.BannerVisible);
        Assert.Contains("bannerLoaded", Names());
    }
}
