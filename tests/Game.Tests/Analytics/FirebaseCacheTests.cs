/*
 * Checks how the Firebase analytics module holds events back until its dependency check answers.
 * Each test builds its own rig, starts analytics with a chosen delay and result, sends through the
 * static facade, then compares the module's cached names with the lines each back-end wrote to its
 * file. The delay runs on the runtime's stepped clock, so a test has to advance frames before the
 * check can end. The answer is handled on a worker thread, so some tests look at thread ids and at
 * sends that overlap the flush.
 */
using Engine.Core;
using QEV.Services;
using QEV.Services.Backends;
using Facade = QEV.Services.Analytics;

namespace Game.Tests.Analytics;

public sealed class FirebaseCacheTests : IDisposable
{
    private static readonly TimeSpan OneSecond = TimeSpan.FromSeconds(1);
    private readonly AnalyticsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looked up afresh at each use, and only after analytics has started: Single throws when the
    /// list holds no Firebase module, or two.
    /// </summary>
    private AnalyticsModule_Firebase Firebase => (AnalyticsModule_Firebase)Facade.Modules.Single(m => m.type == AnalyticsModule.Type.Firebase);

    [Fact]
    public void Events_before_the_check_wait_in_order_and_reach_Firebase_right_after_it_answers()
    {
        _rig.Start(firebaseDelay: OneSecond);
        Facade.SendLevelStart(1);
        Facade.SendEvent("shop_opened");
        // With the one frame Start ran this makes 51, about 0.85 s at 60 frames a second, so the
        // one-second check is still pending.
        _rig.T.Frame(50);

        Assert.Equal(new[] { "level_start", "shop_opened" }, Firebase.CachedEvents);
        Assert.True(_rig.T.Logger.Contains(LogLevel.Warning, "[Analytic] Firebase - Cached event: level_start"));
        Assert.Empty(_rig.Events("firebase"));
        // Waiting is Firebase's alone: the engine back-end already has both events.
        Assert.Equal(2, _rig.Events("engine").Count);

        Assert.True(_rig.T.Host.RunUntil(() => Firebase.Status == DependencyStatus.Available, 30));
        // Read before the next frame moves the clock on, so it is an upper limit for the time
        // stamped on the flushed events.
        var checkEnded = _rig.T.Runtime.Clock.GetUtcNow();
        _rig.T.Frame();
        // Sent once the status is Available, so it must land behind the two flushed events and
        // never enter the cache.
        Facade.SendLevelComplete(1);

        Assert.Equal(new[] { ("level_start", """{"level":1}"""), ("shop_opened", "{}"), ("level_complete", """{"level":1}""") }, _rig.Events("firebase"));
        Assert.Empty(Firebase.CachedEvents);
        Assert.True(_rig.T.Logger.Contains(LogLevel.Info, "[Analytic] Firebase status = Available"));
        Assert.True(_rig.T.Logger.Contains(LogLevel.Info, "[Analytic] Firebase - SendEvent Cached event: shop_opened"));
        // Not before the delay, and stamped with the moment the check ended rather than a worker's read of the clock.
        var flushed = AnalyticsRig.ReadLines(_rig.FileOf("firebase"))[0]["time"]!.GetValue<string>();
        Assert.True(DateTimeOffset.Parse(flushed, System.Globalization.CultureInfo.InvariantCulture) >= Engine.Platform.SteppedClock.DefaultStart + OneSecond);
        Assert.True(DateTimeOffset.Parse(flushed, System.Globalization.CultureInfo.InvariantCulture) <= checkEnded);
    }

    [Fact]
    public void The_answer_is_handled_on_another_thread()
    {
        int main = Environment.CurrentManagedThreadId;
        int? answeredOn = null;
        _rig.T.Logger.AddSink(entry =>
        {
            if (entry.Message.StartsWith("[Analytic] Firebase status", StringComparison.Ordinal)) answeredOn = Environment.CurrentManagedThreadId;
        });
        // With no delay Start runs two frames, by which time the status line must have been logged
        // and the sink have noted its thread.
        _rig.Start();

        Assert.NotNull(answeredOn);
        Assert.NotEqual(main, answeredOn);
    }

    [Fact]
    public void An_answer_that_reaches_the_main_thread_is_still_handled_on_a_worker()
    {
        // What a continuation does when the check ended before it was attached, which the test above meets
        // only when the worker wins that race.
        int main = Environment.CurrentManagedThreadId;
        int? answeredOn = null;
        _rig.Backends.Firebase.AnswerOnWorker(() => answeredOn = Environment.CurrentManagedThreadId);
        _rig.T.Frame(2);

        Assert.NotNull(answeredOn);
        Assert.NotEqual(main, answeredOn);
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableOther)]
    public void A_failed_check_keeps_caching_and_sends_nothing(DependencyStatus failure)
    {
        _rig.Start(firebaseResult: failure);
        Facade.SendLevelStart(1);
        Facade.SendLevelLose(1);

        Assert.True(_rig.T.Logger.Contains(LogLevel.Error, $"[Analytic] Firebase - Could not resolve all Firebase dependencies: {failure}"));
        // After a failure the events stay cached in order, while AppsFlyer receives the same two:
        // one back-end's failure does not hold up another.
        Assert.Equal(new[] { "level_start", "level_lose" }, Firebase.CachedEvents);
        Assert.Empty(_rig.Events("firebase"));
        Assert.Equal(new[] { "level_start", "level_lose" }, _rig.EventNames("appsflyer"));
    }

    [Fact]
    public void A_name_sent_again_while_waiting_keeps_its_place_and_its_latest_parameters()
    {
        _rig.Start(firebaseDelay: OneSecond);
        Facade.SendLevelStart(1);
        Facade.SendEvent("shop_opened");
        // The cache keeps one entry per name: this replaces level 1 by level 2 in the first place,
        // so a single level_start is written, ahead of shop_opened.
        Facade.SendLevelStart(2);
        Assert.Equal(new[] { "level_start", "shop_opened" }, Firebase.CachedEvents);

        _rig.T.Frame(70);
        Assert.Equal(new[] { ("level_start", """{"level":2}"""), ("shop_opened", "{}") }, _rig.Events("firebase"));
    }

    [Fact]
    public void Sends_racing_the_answer_are_each_written_once_and_in_order()
    {
        const int before = 500;
        const int during = 3000;
        _rig.Backends.Firebase.CheckDelay = TimeSpan.Zero;
        // Built by hand instead of through Start, so the test decides when Init runs: after 500
        // sends and before 3000 more.
        var module = new AnalyticsModule_Firebase(new AnalyticsModuleData(AnalyticsModule.Type.Firebase));
        var holder = _rig.T.Create("Holder").AddComponent<Facade>();
        holder.Enabled = false;
        for (int i = 0; i < before; i++) module.SendEvent("e" + i, Array.Empty<AnalyticParam>());
        // The check starts on a worker now and answers while the loop below goes on.
        module.Init(holder);
        // Every name is distinct, since a repeated one would overwrite its cached entry and hide a
        // lost event.
        for (int i = before; i < before + during; i++) module.SendEvent("e" + i, Array.Empty<AnalyticParam>());
        _rig.T.Frame();

        Assert.Equal(DependencyStatus.Available, module.Status);
        Assert.Empty(module.CachedEvents);
        // Expects e0 to e3499 exactly: an event dropped, doubled or overtaken between flush and
        // direct sending breaks the equality.
        Assert.Equal(Enumerable.Range(0, before + during).Select(i => "e" + i), _rig.EventNames("firebase"));
    }
}
