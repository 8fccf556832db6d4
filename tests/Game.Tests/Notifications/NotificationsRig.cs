/*
 * Sets up the manager in a fixed order: runtime, component, samples, platform, and then one frame,
 * which starts the manager with those settings. Tests afterwards act through Send, Background and
 * Foreground, and read the results from the manager, the platform, the tally and the log.
 */
using Engine.Core;
using Engine.Platform;
using QEV.Services;
using QEV.Services.Internal;
using Testing;

namespace Game.Tests.Notifications;

/// <summary>A headless runtime with a notification manager on the in-memory platform, started by its first frame.</summary>
internal sealed class NotificationsRig : IDisposable
{
    public NotificationsRig(string? dataFolder = null, IEnumerable<NotificationData>? samples = null, bool withPlatform = true, IDesktopNotifications? desktop = null)
    {
        Test = new TestRuntime(dataFolder: dataFolder);
        Manager = Test.Create("Notifications").AddComponent<NotificationsManager>();
        Manager.samplesNotifications = samples?.ToList() ?? new List<NotificationData>();
        Platform = withPlatform ? new LocalNotifyPlatform(Runtime, desktop) : null;
        // Called for null as well, which gives a manager without a platform.
        Manager.UsePlatform(Platform);
        Test.Frame();
    }

    public TestRuntime Test { get; }

    public Runtime Runtime => Test.Runtime;

    public NotificationsManager Manager { get; }

    public LocalNotifyPlatform? Platform { get; }

    public SteppedClock Clock => (SteppedClock)Runtime.Clock;

    /// <summary>
    /// The stepped clock stands still between frames, so tests can compare delivery times for exact
    /// equality.
    /// </summary>
    public DateTime Now => Runtime.Clock.GetLocalNow().DateTime;

    public NotificationTally Tally => NotificationTally.Of(Runtime);

    /// <summary>
    /// A negative span gives a delivery time already in the past.
    /// </summary>
    public void Send(int id, TimeSpan after, bool reschedule = true, int? badge = null, string title = "Title") =>
        Manager.SendNotification(id, title, "Body", Now + after, badge, reschedule, "Default", null, null);

    public void Background() => Runtime.SetApplicationFocus(false);

    public void Foreground() => Runtime.SetApplicationFocus(true);

    public bool Logged(string fragment) => Test.Logger.Contains(LogLevel.Info, fragment);

    /// <summary>
    /// Counts messages of every level, whereas Logged looks at Info alone.
    /// </summary>
    public int Count(string fragment) => Test.Logger.Captured.Count(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Test.Dispose();
}
