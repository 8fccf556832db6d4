/*
 * Tests the in-process notification platform: scheduling, showing what is due, passing notices to
 * the desktop and cleaning up. Most tests call ShowDue with a time of their own, so delivery
 * depends on no clock; the disposal test runs frames and uses the runtime's clock instead. A
 * notification moves from Scheduled to Shown when it becomes due and leaves Shown when dismissed.
 * FakeDesktop records the calls it gets and raises clicks, taking the place of a real desktop.
 */
using Engine.Platform;
using QEV.Services.Internal;
using Testing;

namespace Game.Tests.Notifications;

public class LocalNotifyPlatformTests
{
    private static readonly DateTime Start = new(2026, 1, 1, 12, 0, 0);

    /// <summary>
    /// Makes a notification due the given number of minutes after Start. A null id is allowed, and
    /// the group names the channel it belongs to.
    /// </summary>
    private static LocalNotification Due(LocalNotifyPlatform platform, int? id, int minutes, string title = "T", string group = "Default")
    {
        var n = (LocalNotification)platform.CreateNotification();
        n.Id = id;
        n.Title = title;
        n.Group = group;
        n.DeliveryTime = Start.AddMinutes(minutes);
        return n;
    }

    [Fact]
    public void The_system_keeps_its_own_copy_and_shows_due_ones_in_schedule_order()
    {
        using var t = new TestRuntime();
        using var platform = new LocalNotifyPlatform(t.Runtime);
        var shown = new List<INotification>();
        platform.OnNotificationReceived += shown.Add;
        var late = Due(platform, 1, 10, "late");
        var early = Due(platform, 2, 5, "early");
        var untimed = Due(platform, null, 0, "untimed");
        // Without a delivery time a notification counts as due at the next check, whatever time
        // that check is given.
        untimed.DeliveryTime = null;
        foreach (var n in new[] { late, early, untimed }) platform.ScheduleNotification(n);
        Assert.True(late.Scheduled);
        // Changes the caller's object after scheduling; the title "late" expected below shows that
        // the platform works from a copy.
        late.Title = "changed afterwards";

        platform.ShowDue(Start.AddMinutes(4));
        Assert.Equal(new[] { "untimed" }, shown.Select(n => n.Title).ToArray());
        platform.ShowDue(Start.AddMinutes(10));
        // Both remaining ones are due by minute 10, a limit that counts itself in. Late comes
        // first because it was scheduled first, although its delivery time is five minutes after
        // early's.
        Assert.Equal(new[] { "untimed", "late", "early" }, shown.Select(n => n.Title).ToArray());
        Assert.Empty(platform.Scheduled);
        Assert.Equal((3, 3), (NotificationTally.Of(t.Runtime).Scheduled, NotificationTally.Of(t.Runtime).Shown));
    }

    [Fact]
    public void Scheduling_an_id_again_replaces_the_systems_copy()
    {
        using var t = new TestRuntime();
        using var platform = new LocalNotifyPlatform(t.Runtime);
        platform.ScheduleNotification(Due(platform, 1, 5, "first"));
        platform.ScheduleNotification(Due(platform, 1, 9, "second"));
        platform.ScheduleNotification(Due(platform, null, 5, "no id"));
        platform.ScheduleNotification(Due(platform, null, 5, "no id either"));
        // The second notification with id 1 takes the place of the first. Null ids never match
        // each other, so both of those stay.
        Assert.Equal(new[] { "second", "no id", "no id either" }, platform.Scheduled.Select(n => n.Title).ToArray());
    }

    [Fact]
    public void Shown_notices_reach_the_desktop_and_are_closed_there_and_a_click_is_the_last_notification_once()
    {
        using var t = new TestRuntime();
        var desktop = new FakeDesktop();
        var channels = new[]
        {
            new NotificationChannel("Loud", "Loud", "", true, false, true, highPriority: true, NotificationChannel.NotificationStyle.Popup, NotificationChannel.PrivacyMode.Public),
            new NotificationChannel("Hush", "Hush", "", true, false, true, highPriority: false, NotificationChannel.NotificationStyle.NoSound, NotificationChannel.PrivacyMode.Public),
        };
        // The channels give a notice its manner by group name: high priority makes it urgent and
        // the NoSound style makes it silent. A group with no channel, such as "Unknown", gets
        // neither.
        using var platform = new LocalNotifyPlatform(t.Runtime, desktop, channels);
        var withSubtitle = Due(platform, 1, 0, "One", "Loud");
        withSubtitle.Subtitle = "Sub";
        withSubtitle.Body = "Body";
        platform.ScheduleNotification(withSubtitle);
        platform.ScheduleNotification(Due(platform, 2, 0, "Two", "Hush"));
        platform.ScheduleNotification(Due(platform, 3, 0, "Three", "Unknown"));
        platform.ShowDue(Start);

        // Subtitle and body are joined by a line break when both are set. The other two set
        // neither, which gives an empty body and not a stray break.
        Assert.Equal(new[]
        {
            new DesktopNotice("One", "Sub\nBody", Urgent: true, Silent: false),
            new DesktopNotice("Two", "", Urgent: false, Silent: true),
            new DesktopNotice("Three", "", Urgent: false, Silent: false),
        }, desktop.Shown.ToArray());

        // The number is the desktop's handle. FakeDesktop counts from 1, so here handle 2 happens
        // to belong to the notification with id 2.
        desktop.Click(2);
        Assert.Equal(2, platform.GetLastNotification()!.Id);
        // Reading the last notification uses it up, so one click is not handled twice.
        Assert.Null(platform.GetLastNotification());

        platform.DismissNotification(1);
        Assert.Equal(new[] { 1 }, desktop.Closed);
        platform.DismissAllDisplayedNotifications();
        // Notification 1 was already dismissed, so dismissing all adds only 2 and 3 and closes
        // nothing a second time.
        Assert.Equal(new[] { 1, 2, 3 }, desktop.Closed);
        Assert.Empty(platform.Shown);
    }

    [Fact]
    public void Once_disposed_it_hears_no_clicks_and_takes_no_turn_in_the_frame()
    {
        using var t = new TestRuntime();
        var desktop = new FakeDesktop();
        var platform = new LocalNotifyPlatform(t.Runtime, desktop);
        var n = Due(platform, 1, -1);
        // The frame loop compares with the runtime's clock and not with Start, so the time is set
        // to that clock's now; the notification would be shown in the next frame if the platform
        // were still taking part.
        n.DeliveryTime = t.Runtime.Clock.GetLocalNow().DateTime;
        platform.ScheduleNotification(n);
        platform.Dispose();
        t.Frame(2);
        Assert.Empty(desktop.Shown);
        // A subscription left behind would keep the disposed platform reachable from the desktop
        // and let clicks call into it.
        Assert.Equal(0, desktop.Subscribers);
    }

    private sealed class FakeDesktop : IDesktopNotifications
    {
        /// <summary>
        /// The event is written out over this field so that its subscribers can be counted.
        /// </summary>
        private Action<int>? _activated;

        public List<DesktopNotice> Shown { get; } = new();

        public List<int> Closed { get; } = new();

        /// <summary>
        /// The field is null once the last handler is removed, and that is counted as 0.
        /// </summary>
        public int Subscribers => _activated?.GetInvocationList().Length ?? 0;

        public bool Available => true;

        public event Action<int>? Activated
        {
            add => _activated += value;
            remove => _activated -= value;
        }

        /// <summary>
        /// The handle is the count after adding, so the first notice gets 1 and none gets 0.
        /// </summary>
        public int Show(DesktopNotice notice)
        {
            Shown.Add(notice);
            return Shown.Count;
        }

        public void Close(int handle) => Closed.Add(handle);

        public void Click(int handle) => _activated?.Invoke(handle);

        public void Dispose()
        {
        }
    }
}
