/*
 * Covers how AppTracking checks the platform's tracking status, reports it as an analytics event
 * and announces changes to it. FakeAuthorization takes the platform's place: a test sets the
 * status it returns and reads back how many prompts were requested. Tests that leave
 * AppTracking.Platform alone run as an unsupported platform, whose status is RESTRICTED. The rig's
 * engine back-end file shows which events were sent.
 */
using Engine.Core;
using QEV.Services;
using Status = QEV.Services.AppTracking.Status;

namespace Game.Tests.Analytics;

public sealed class AppTrackingTests : IDisposable
{
    private readonly AnalyticsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private sealed class FakeAuthorization : ITrackingAuthorization
    {
        public Status status = Status.NOT_DETERMINED;
        public int prompts;

        public bool IsSupported => true;

        public Status GetStatus() => status;

        /// <summary>
        /// Counts the request and leaves the status as it was, like a prompt not yet answered; a
        /// test sets the answer itself.
        /// </summary>
        public void RequestAuthorization() => prompts++;
    }

    /// <summary>
    /// Matches the whole message and counts, so a test can tell a line logged once from one logged
    /// twice.
    /// </summary>
    private int Lines(LogLevel level, string text) => _rig.T.Logger.Captured.Count(e => e.Level == level && e.Message == text);

    [Fact]
    public void Without_tracking_authorisation_every_focus_gain_checks_and_changes_nothing()
    {
        _rig.Start();
        _rig.T.Create("Tracking").AddComponent<AppTracking>();
        _rig.T.Frame();
        var changes = new List<Status>();
        AppTracking.OnStatusChanged += changes.Add;
        // If this first read sets off a check of its own, that check lands in the baseline taken
        // next and not in the difference asserted below.
        _ = AppTracking.CurrentStatus;
        int checks = Lines(LogLevel.Info, "[AppTracking] Check Status ...");

        _rig.T.Runtime.SetApplicationFocus(true);
        _rig.T.Runtime.SetApplicationFocus(false);
        _rig.T.Runtime.SetApplicationFocus(true);

        // Of the three focus calls two are gains, and only those check, so the count rises by 2.
        // The first gain counts although no loss came before it.
        Assert.Equal(checks + 2, Lines(LogLevel.Info, "[AppTracking] Check Status ..."));
        Assert.Equal(checks + 2, Lines(LogLevel.Warning, "[AppTracking] Check Status: Platform not supported!"));
        Assert.Equal(Status.RESTRICTED, AppTracking.CurrentStatus);
        Assert.False(AppTracking.IsAutorized);
        Assert.Empty(changes);
        Assert.Empty(_rig.Events("engine"));
    }

    [Fact]
    public void Asking_without_tracking_authorisation_reports_disabled_and_prompts_nobody()
    {
        _rig.Start();
        AppTracking.RequestAppTrackingBestBracties();
        AppTracking.RequestAppTrack();

        Assert.True(_rig.T.Logger.Contains(LogLevel.Info, "[AppTracking] Status = RESTRICTED"));
        Assert.True(_rig.T.Logger.Contains(LogLevel.Warning, "[AppTracking] Request Authorization: Platform not supported!"));
        // Two requests but one event: the first reports the RESTRICTED status, and the direct
        // request adds no second report.
        Assert.Equal(new[] { "app_tracking_disabled" }, _rig.EventNames("engine"));
    }

    [Theory]
    [InlineData(Status.AUTHORIZED, "app_tracking_enabled", 0)]
    [InlineData(Status.DENIED, "app_tracking_disabled", 0)]
    [InlineData(Status.RESTRICTED, "app_tracking_disabled", 0)]
    [InlineData(Status.NOT_DETERMINED, null, 1)]
    public void Asking_reports_a_known_status_and_prompts_only_while_undetermined(Status status, string? reported, int prompts)
    {
        var platform = new FakeAuthorization { status = status };
        AppTracking.Platform = platform;
        _rig.Start();
        AppTracking.RequestAppTrackingBestBracties();

        // A null name stands for no event at all: an undetermined status is prompted for and not
        // reported, while the other three are reported without a prompt.
        Assert.Equal(reported == null ? Array.Empty<string>() : new[] { reported }, _rig.EventNames("engine"));
        Assert.Equal(prompts, platform.prompts);
        Assert.Equal(status == Status.AUTHORIZED, AppTracking.IsAutorized);
    }

    [Fact]
    public void A_focus_gain_that_finds_the_status_changed_logs_reports_and_announces_it_once()
    {
        var platform = new FakeAuthorization();
        AppTracking.Platform = platform;
        _rig.Start();
        _rig.T.Create("Tracking").AddComponent<AppTracking>();
        _rig.T.Frame();
        var changes = new List<Status>();
        AppTracking.OnStatusChanged += changes.Add;
        // The status is still undetermined, so this accounts for the single prompt and sends no
        // event; both events asserted below come from focus gains.
        AppTracking.RequestAppTrackingBestBracties();

        platform.status = Status.AUTHORIZED;
        _rig.T.Runtime.SetApplicationFocus(false);
        // The platform has already changed, but losing focus does not check, so CurrentStatus
        // still holds the value last seen.
        Assert.Equal(Status.NOT_DETERMINED, AppTracking.CurrentStatus);
        _rig.T.Runtime.SetApplicationFocus(true);
        // A second gain with the same status must add nothing, which is why each change is
        // expected exactly once below.
        _rig.T.Runtime.SetApplicationFocus(true);
        platform.status = Status.DENIED;
        _rig.T.Runtime.SetApplicationFocus(true);

        Assert.Equal(new[] { Status.AUTHORIZED, Status.DENIED }, changes);
        Assert.Equal(1, Lines(LogLevel.Info, "[AppTracking] Status Changed: NOT_DETERMINED -> AUTHORIZED"));
        Assert.Equal(1, Lines(LogLevel.Info, "[AppTracking] Status Changed: AUTHORIZED -> DENIED"));
        Assert.Equal(new[] { "app_tracking_enabled", "app_tracking_disabled" }, _rig.EventNames("engine"));
        Assert.Equal(1, platform.prompts);
    }
}
