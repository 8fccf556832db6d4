/*
 * Tests desktop notifications over D-Bus, from no bus at all to a service that records what it is
 * sent. Show hands back a handle at once while the work goes on in the background, so tests wait
 * for Settled before they look at the outcome. Each failure must turn notifications off with a
 * single log line and throw nothing. Clicks are posted to a HeldContext, which keeps them until
 * the test calls RunPosted, so a test can see which side of that call the event falls on.
 */
using Tmds.DBus.Protocol;
using Engine.Core;
using Engine.Desktop.Notifications;
using Engine.Platform;
using QEV.Services.Internal;

namespace Game.Tests.Notifications;

public class DbusNotificationsTests
{
    /// <summary>
    /// A ceiling for waits that should end much sooner, so that a hang fails the test instead of
    /// stalling the run. It must stay well above the 300 ms answer limit used below.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private static Logger CapturingLogger()
    {
        var logger = new Logger { WriteToConsole = false };
        logger.StartCapture();
        return logger;
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Without_a_session_bus_it_says_so_once_and_does_nothing(string? address)
    {
        var logger = CapturingLogger();
        using var desktop = DbusNotifications.Open(address, new HeldContext(), logger);
        int first = desktop.Show(new DesktopNotice("Title", "Body"));
        int second = desktop.Show(new DesktopNotice("Title", "Body"));
        desktop.Close(first);
        Assert.False(desktop.Available);
        Assert.True(desktop.Settled.IsCompletedSuccessfully);
        // Handles are given out even when notifications are off, and they are nonzero and
        // distinct, so callers can store and close them without asking whether a desktop is there.
        Assert.NotEqual(0, first);
        Assert.NotEqual(first, second);
        Assert.Equal("Desktop notifications are off: there is no session bus", Assert.Single(logger.Captured).Message);
    }

    [Fact]
    public async Task A_bus_that_cannot_be_reached_is_one_warning_and_nothing_thrown()
    {
        using var folder = new Testing.TempFolder();
        var logger = CapturingLogger();
        // Nothing listens at this path in a fresh temporary folder, so the address is well formed
        // but connecting fails.
        using var desktop = DbusNotifications.Open($"unix:path={folder.File("no-bus")}", new HeldContext(), logger);
        desktop.Show(new DesktopNotice("Title", "Body"));
        await desktop.Settled.WaitAsync(Patience);
        // Calls made after the failure must stay silent, or the single captured line below would
        // become several.
        desktop.Show(new DesktopNotice("Again", "Body"));
        desktop.Close(1);
        await desktop.Settled.WaitAsync(Patience);
        Assert.False(desktop.Available);
        var line = Assert.Single(logger.Captured);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("Desktop notifications are off: cannot reach the session bus at unix:path=", line.Message, StringComparison.Ordinal);
    }

    [BusFact]
    public async Task A_bus_without_a_notification_service_turns_it_off_with_one_warning()
    {
        // The bus runs but nobody owns the notification service on it, so connecting works and the
        // first call is what fails.
        using var bus = new PrivateBus();
        var logger = CapturingLogger();
        using var desktop = DbusNotifications.Open(bus.Address, new HeldContext(), logger);
        desktop.Show(new DesktopNotice("Title", "Body"));
        await desktop.Settled.WaitAsync(Patience);
        desktop.Show(new DesktopNotice("Again", "Body"));
        await desktop.Settled.WaitAsync(Patience);
        Assert.False(desktop.Available);
        Assert.StartsWith("Desktop notifications are off: the notification service failed", Assert.Single(logger.Captured).Message, StringComparison.Ordinal);
    }

    [BusFact]
    public async Task A_service_that_never_answers_times_out_with_one_line_and_holds_nothing_up()
    {
        using var bus = new PrivateBus();
        using var silent = await SilentNotificationService.StartAsync(bus.Address);
        var logger = CapturingLogger();
        // Short enough to keep the test quick, and it reappears in the expected message as 0.3 s.
        var limit = TimeSpan.FromMilliseconds(300);
        using var desktop = DbusNotifications.Open(bus.Address, new HeldContext(), logger, limit);
        desktop.Show(new DesktopNotice("Title", "Body"));
        desktop.Show(new DesktopNotice("Queued behind it", "Body"));
        desktop.Close(1);
        await desktop.Settled.WaitAsync(Patience);
        Assert.False(desktop.Available);
        var line = Assert.Single(logger.Captured);
        Assert.True(line.Message.Contains("did not answer", StringComparison.Ordinal), line.Message);
        // Only the first notice was sent. The queued notice and the close were dropped when it
        // timed out, rather than each waiting out a limit of its own.
        Assert.Equal(1, silent.Calls);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal("Desktop notifications are off: the notification service did not answer within 0.3 s", line.Message);
    }

    /// <summary>A notification service that takes every call and never answers one.</summary>
    private sealed class SilentNotificationService : IPathMethodHandler, IDisposable
    {
        private readonly DBusConnection _connection;
        private int _calls;

        private SilentNotificationService(DBusConnection connection) => _connection = connection;

        public string Path => DbusNotifications.ObjectPath;

        public bool HandlesChildPaths => false;

        /// <summary>
        /// Calls are counted as the connection delivers them, which may be on another thread than
        /// the test's, hence the interlocked increment and the volatile read.
        /// </summary>
        public int Calls => Volatile.Read(ref _calls);

        public static Task<SilentNotificationService> StartAsync(string address) =>
            PrivateBus.OwnNotificationService(address, connection => new SilentNotificationService(connection));

        // A handler that ends without replying gets an error sent for it: this one never ends until the service goes.
        public ValueTask HandleMethodAsync(MethodContext context)
        {
            Interlocked.Increment(ref _calls);
            return new ValueTask(_gone.Task);
        }

        /// <summary>
        /// Keeps every call pending until Dispose. Continuations run asynchronously, so completing
        /// it does not run the waiting handlers inside Dispose, before the connection is closed.
        /// </summary>
        private readonly TaskCompletionSource _gone = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Dispose()
        {
            // Lets the pending handlers end before their connection goes away.
            _gone.TrySetResult();
            _connection.Dispose();
        }
    }

    [BusFact]
    public async Task Notices_reach_the_service_are_closed_by_their_handle_and_clicks_come_back_on_the_main_thread()
    {
        using var bus = new PrivateBus();
        using var service = await RecordingNotificationService.StartAsync(bus.Address);
        var context = new HeldContext();
        var logger = CapturingLogger();
        using var desktop = DbusNotifications.Open(bus.Address, context, logger);
        var clicked = new List<int>();
        desktop.Activated += clicked.Add;

        int plain = desktop.Show(new DesktopNotice("The cops miss you!", "Jump in."));
        int loud = desktop.Show(new DesktopNotice("Urgent", "Quiet body", Urgent: true, Silent: true));
        await desktop.Settled.WaitAsync(Patience);

        var calls = service.Notified.ToArray();
        Assert.Equal(new[] { "The cops miss you!", "Urgent" }, calls.Select(c => c.Summary).ToArray());
        // In the notification protocol, replacing 0 means a new notice, and a timeout of -1 leaves
        // the duration to the service.
        Assert.Equal(("Getaway", 0u, "Jump in.", -1), (calls[0].App, calls[0].Replaces, calls[0].Body, calls[0].Timeout));
        // Actions come as pairs of key and label, so this is one action: key "default", labelled
        // "Open".
        Assert.Equal(new[] { "default", "Open" }, calls[0].Actions);
        Assert.Equal((byte)1, calls[0].Hints["urgency"].GetByte());
        Assert.False(calls[0].Hints.ContainsKey("suppress-sound"));
        // Urgent raises the urgency from 1 to 2, and Silent adds the sound hint, which is left out
        // altogether for the plain notice.
        Assert.Equal((byte)2, calls[1].Hints["urgency"].GetByte());
        Assert.True(calls[1].Hints["suppress-sound"].GetBool());

        desktop.Close(plain);
        await desktop.Settled.WaitAsync(Patience);
        // Close was given the local handle, yet the service must receive the id it handed out
        // itself, so this checks the mapping from one to the other.
        Assert.Equal(calls[0].Id, Assert.Single(service.Closed));

        service.Click(calls[1].Id);
        await context.Arrived.WaitAsync(Patience);
        // The click has reached the context but has not been run, so the event must not have been
        // raised yet. Raising it straight from the connection would fail here.
        Assert.Empty(clicked);
        context.RunPosted();
        // The mapping works in the other direction too: the service reports its own id and the
        // listener gets the handle from Show.
        Assert.Equal(new[] { loud }, clicked);
        Assert.True(desktop.Available);
        Assert.Empty(logger.Captured);
    }

    [BusFact]
    public async Task A_notice_closed_before_the_service_answered_is_closed_once_it_has()
    {
        using var bus = new PrivateBus();
        using var service = await RecordingNotificationService.StartAsync(bus.Address);
        using var desktop = DbusNotifications.Open(bus.Address, new HeldContext(), CapturingLogger());
        int handle = desktop.Show(new DesktopNotice("Short", "lived"));
        // Called without waiting, when the service's id for the notice may not be known yet. The
        // close has to be remembered until the answer brings that id, or the notice would stay on
        // screen.
        desktop.Close(handle);
        await desktop.Settled.WaitAsync(Patience);
        Assert.Equal(Assert.Single(service.Notified).Id, Assert.Single(service.Closed));
    }

    // Nothing is awaited once the test runtime exists: its main-thread context is then the current one, and
    // an await would resume only when a frame pumps it.
    [BusFact]
    public async Task A_due_notification_of_the_game_in_the_background_reaches_the_desktop_and_a_click_opens_the_game()
    {
        using var bus = new PrivateBus();
        using var service = await RecordingNotificationService.StartAsync(bus.Address);
        using var t = new Testing.TestRuntime();
        var context = new HeldContext();
        using var desktop = DbusNotifications.Open(bus.Address, context, t.Logger);
        // Done before the manager is created, so that the runtime already holds this desktop when
        // the notification platform asks for one.
        t.Runtime.GetService<IDesktopNotifications>(_ => desktop);
        var manager = t.Create("Notifications").AddComponent<QEV.Services.NotificationsManager>();
        manager.channels = NotificationContent.Channels();
        t.Frame();
        var platform = Assert.IsType<LocalNotifyPlatform>(manager.Platform);
        manager.SendNotification(6, "Your garage is waiting", "Ready?", t.Runtime.Clock.GetLocalNow().DateTime.AddSeconds(3), null, true, NotificationContent.RemindersChannel, null, null);
        // The game must be in the background when the notice falls due, as that is the case in
        // which it goes to the desktop.
        t.Runtime.SetApplicationFocus(false);
        // At 60 frames a second this is four seconds of game time, one more than the three after
        // which the notice is due.
        t.Frame(4 * 60);
        Assert.True(Settles(desktop));
        var call = Assert.Single(service.Notified);
        Assert.Equal(("Your garage is waiting", "Ready?"), (call.Summary, call.Body));

        service.Click(call.Id);
        Assert.True(SpinWait.SpinUntil(() => context.Arrived.IsCompleted, Patience));
        // Delivers the click while the game is still unfocused. The focus that follows is when the
        // manager reports the notification that opened it, by the id 6 given to SendNotification.
        context.RunPosted();
        t.Runtime.SetApplicationFocus(true);
        Assert.True(t.Logger.Contains(LogLevel.Info, "[Notification] Last Notification: id=6"));
        Assert.True(Settles(desktop));
        // Coming back to the game also withdraws the notice from the desktop, and the platform no
        // longer counts it as shown.
        Assert.Equal(call.Id, Assert.Single(service.Closed));
        Assert.Empty(platform.Shown);
    }

    /// <summary>
    /// Blocks the thread instead of awaiting, and runs no frames meanwhile. Settled is read once,
    /// so work queued after the call is not waited for; the result is false if Patience runs out.
    /// </summary>
    private static bool Settles(DbusNotifications desktop)
    {
        var settled = desktop.Settled;
        return SpinWait.SpinUntil(() => settled.IsCompleted, Patience);
    }
}
