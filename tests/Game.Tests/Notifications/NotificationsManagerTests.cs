/*
 * Exercises NotificationsManager over its whole life: start, queueing, backgrounding, return,
 * restart and destruction. A notification first waits in PendingNotifications; losing focus hands
 * the list to the platform and saves the entries marked Reschedule, and regaining focus takes it
 * back. Most tests build a NotificationsRig, whose first frame has already started the manager,
 * then move the stepped clock with Frame and compare the pending list, the platform's lists and
 * the log. Tests about saved files share one TempFolder between two managers.
 */
using Engine.Core;
using QEV.Services;
using QEV.Services.Internal;
using Testing;
using static QEV.Services.Internal.NotificationData;

namespace Game.Tests.Notifications;

public class NotificationsManagerTests
{
    private static readonly TimeSpan Day = TimeSpan.FromDays(1);

    /// <summary>
    /// The last four numbers are days, hours, minutes and seconds counted from the moment of
    /// queueing, so Automatic(1, 1) falls due one day after the start.
    /// </summary>
    private static NotificationData Automatic(int id, int days) => new(TriggerType.Automatic, id, $"auto{id}", $"Auto {id}", "Body", DeliveryType.TimeSpan, days, 0, 0, 0);

    /// <summary>
    /// A manual sample waits until it is sent by id; Manual(7, 5) then falls due five minutes after
    /// the send.
    /// </summary>
    private static NotificationData Manual(int id, int minutes) => new(TriggerType.Manual, id, $"manual{id}", $"Manual {id}", "Body", DeliveryType.TimeSpan, 0, 0, minutes, 0);

    [Fact]
    public void Without_an_adapter_it_only_logs_its_initialisation()
    {
        using var t = new TestRuntime();
        // The factory has to be replaced before the first frame, since the manager gets its
        // platform when that frame starts it.
        NotifyPlatforms.Of(t.Runtime).Create = (_, _) => null;
        var manager = t.Create("Notifications").AddComponent<NotificationsManager>();
        manager.samplesNotifications.Add(Automatic(1, 1));
        t.Frame();
        manager.SendNotification(1);
        manager.SendNotification(5, "T", "B", new DateTime(2030, 1, 1), null, true, null, null, null);
        // Losing focus and quitting would normally schedule and save; here both must pass without
        // an adapter and without a further log line.
        t.Runtime.SetApplicationFocus(false);
        t.Runtime.Quit();
        // Initialized is true even with no platform, so it does not tell a caller that
        // notifications can be delivered.
        Assert.True(manager.Initialized);
        Assert.Empty(manager.PendingNotifications);
        Assert.Equal(new[] { "[Notification] Initialize...", "[Notification] Send Notification - " + manager.samplesNotifications[0] },
            t.Logger.Captured.Select(e => e.Message).Where(m => m.Contains("Notification", StringComparison.Ordinal)).ToArray());
    }

    [Fact]
    public void A_second_initialisation_only_warns()
    {
        // The rig has already initialised the manager, so the explicit call below is the second
        // one. If it ran in full, the sample could be queued again and OnForegrounding logged
        // twice.
        using var rig = new NotificationsRig(samples: new[] { Automatic(1, 1) });
        rig.Manager.Initialize(Array.Empty<NotificationChannel>());
        Assert.True(rig.Test.Logger.Contains(LogLevel.Warning, "[Notifications] NotificationsManager already initialized."));
        Assert.Single(rig.Manager.PendingNotifications);
        Assert.Equal(1, rig.Count("OnForegrounding"));
    }

    [Fact]
    public void Automatic_samples_are_queued_at_start_with_the_defaults_filled_in()
    {
        using var rig = new NotificationsRig(samples: new[] { Automatic(1, 1), Manual(2, 5) });
        // Single also proves that manual sample 2 was left out of the queue.
        var queued = Assert.Single(rig.Manager.PendingNotifications);
        // Reschedule is false for an automatic sample, which is why it stays out of the saved
        // file; each start queues it afresh from the samples.
        Assert.Equal((1, "Default", "icon_small", "icon_large", false, false), (queued.Id, queued.Group, queued.SmallIcon, queued.LargeIcon, queued.Reschedule, queued.Scheduled));
        Assert.Equal(rig.Now + Day, queued.DeliveryTime);
        Assert.Null(queued.BadgeNumber);
        Assert.Empty(rig.Platform!.Scheduled);
    }

    [Fact]
    public void Sending_by_id_uses_the_sample_and_an_unknown_id_is_an_error()
    {
        using var rig = new NotificationsRig(samples: new[] { Manual(7, 5) });
        rig.Manager.SendNotification(7);
        rig.Manager.SendNotification(8);
        var sent = Assert.Single(rig.Manager.PendingNotifications);
        // Unlike an automatic sample, one sent by id is marked Reschedule, so it is saved and
        // outlives a restart.
        Assert.True(sent.Reschedule);
        Assert.Equal(rig.Now.AddMinutes(5), sent.DeliveryTime);
        Assert.True(rig.Test.Logger.Contains(LogLevel.Error, "[Notification] Can't find notification with ID = 8"));
    }

    [Fact]
    public void Queuing_an_id_that_is_pending_replaces_it_in_place()
    {
        using var rig = new NotificationsRig();
        rig.Send(1, Day, title: "first");
        rig.Send(2, Day, title: "second");
        rig.Send(1, 2 * Day, title: "replaced");
        // Id 1 was sent last but keeps the first position, so the old entry was overwritten rather
        // than removed and appended.
        Assert.Equal(new[] { "replaced", "second" }, rig.Manager.PendingNotifications.Select(n => n.Title).ToArray());
        Assert.True(rig.Logged("[Notification] Update and Schedule Notification - 1 time="));
    }

    [Fact]
    public void Nothing_reaches_the_system_until_the_background_and_then_everything_does()
    {
        using var rig = new NotificationsRig();
        rig.Send(1, Day);
        rig.Send(2, 2 * Day);
        rig.Test.Frame(3);
        Assert.Empty(rig.Platform!.Scheduled);
        rig.Background();
        Assert.False(rig.Manager.InForeground);
        // The list is sorted by delivery time and handed over from its end, so id 2, due in two
        // days, reaches the platform before id 1.
        Assert.Equal(new int?[] { 2, 1 }, rig.Platform.Scheduled.Select(n => n.Id).ToArray());
        Assert.All(rig.Manager.PendingNotifications, n => Assert.True(n.Scheduled));
        Assert.Equal(2, rig.Tally.Scheduled);
    }

    [Fact]
    public void A_notification_less_than_two_seconds_ahead_is_dropped_on_backgrounding()
    {
        // The three sends surround the limit: one second ahead is dropped, exactly two seconds is
        // kept, and five seconds in the past is dropped.
        using var rig = new NotificationsRig();
        rig.Send(1, TimeSpan.FromSeconds(1));
        rig.Send(2, TimeSpan.FromSeconds(2));
        rig.Send(3, TimeSpan.FromSeconds(-5));
        rig.Background();
        Assert.Equal(new int?[] { 2 }, rig.Manager.PendingNotifications.Select(n => n.Id).ToArray());
        Assert.True(rig.Logged("[Notification] Pending Notification Expired = 1 time="));
        Assert.True(rig.Logged("[Notification] Pending Notification Expired = 3 time="));
    }

    [Fact]
    public void Badges_are_numbered_in_time_order_for_the_system_and_cleared_again_on_the_records()
    {
        using var rig = new NotificationsRig();
        rig.Send(1, 2 * Day);
        rig.Send(2, Day);
        rig.Background();
        // Id 2 is due first and gets badge 1, id 1 gets badge 2. The platform receives them latest
        // first, hence the reversed numbers.
        Assert.Equal(new (int?, int?)[] { (1, 2), (2, 1) }, rig.Platform!.Scheduled.Select(n => (n.Id, n.BadgeNumber)).ToArray());
        // Two notifications used 1 and 2, so the number logged is one past the last badge given.
        Assert.True(rig.Logged("[Notification] Set badge number = 3"));
        Assert.Equal(new int?[] { 2, 1 }, rig.Manager.PendingNotifications.Select(n => n.Id).ToArray());
        // The records must lose their badges again: one left in place would count as set by the
        // caller and stop the numbering on the next trip to the background.
        Assert.All(rig.Manager.PendingNotifications, n => Assert.Null(n.BadgeNumber));
    }

    [Fact]
    public void When_any_notification_carries_a_badge_nothing_is_numbered_or_cleared()
    {
        using var rig = new NotificationsRig();
        rig.Send(1, 2 * Day, badge: 7);
        rig.Send(2, Day);
        rig.Background();
        // Id 1 keeps its own 7 and id 2 gets none. The pending list is not sorted by time in this
        // case either, so the platform gets the sending order reversed.
        Assert.Equal(new (int?, int?)[] { (2, null), (1, 7) }, rig.Platform!.Scheduled.Select(n => (n.Id, n.BadgeNumber)).ToArray());
        Assert.Equal(new int?[] { 7, null }, rig.Manager.PendingNotifications.Select(n => n.BadgeNumber).ToArray());
        Assert.False(rig.Logged("Set badge number"));
    }

    [Fact]
    public void Returning_to_the_foreground_takes_everything_back_from_the_system()
    {
        using var rig = new NotificationsRig(samples: new[] { Automatic(1, 1) });
        // With reschedule off, id 5 is gone after the return although its ten minutes have not
        // passed. The automatic sample is pending again, with Scheduled cleared because the
        // platform no longer holds it.
        rig.Send(5, TimeSpan.FromMinutes(10), reschedule: false);
        rig.Background();
        rig.Foreground();
        Assert.True(rig.Manager.InForeground);
        Assert.Empty(rig.Platform!.Scheduled);
        var back = Assert.Single(rig.Manager.PendingNotifications);
        Assert.Equal(1, back.Id);
        Assert.False(back.Scheduled);
    }

    [Fact]
    public void Manual_notifications_survive_a_restart_and_automatic_ones_are_never_saved()
    {
        using var folder = new TempFolder();
        DateTime due;
        // The inner block disposes the first runtime before the file is read and before a second
        // one starts on the same folder, which stands for closing the game and starting it again.
        using (var first = new NotificationsRig(folder.Path, samples: new[] { Automatic(1, 1), Manual(2, 30) }))
        {
            first.Manager.SendNotification(2);
            first.Send(3, TimeSpan.FromMinutes(1), reschedule: false);
            due = first.Now.AddMinutes(30);
            first.Background();
            // Of three pending entries just id 2 is written: automatic sample 1 and id 3 both have
            // Reschedule off.
            Assert.True(first.Logged("[Notification] Saving Notifications num = 1"));
        }
        // Reading the file directly checks what was saved without the second manager's help; the
        // platform argument supplies the objects to fill.
        var saved = new Serializer(Path.Combine(folder.Path, NotificationsManager.SAVE_FILE)).Deserialize(new FakePlatform())!;
        Assert.Equal(2, Assert.Single(saved).Id);

        using var second = new NotificationsRig(folder.Path, samples: new[] { Automatic(1, 1), Manual(2, 30) });
        Assert.True(second.Logged("[Notification] Loaded Notification num = 1"));
        // The loaded entry comes before the automatic sample, so loading happens ahead of queueing
        // the samples.
        Assert.Equal(new int?[] { 2, 1 }, second.Manager.PendingNotifications.Select(n => n.Id).ToArray());
        var restored = second.Manager.PendingNotifications[0];
        Assert.True(restored.Reschedule);
        Assert.False(restored.Scheduled);
        // The file holds the absolute delivery time, so a restart does not begin the thirty
        // minutes again.
        Assert.Equal(due, restored.DeliveryTime);
    }

    [Fact]
    public void Saved_notifications_whose_time_passed_while_the_game_was_closed_are_dropped()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, NotificationsManager.SAVE_FILE);
        // A fresh SteppedClock gives the moment at which the rig's clock will start too, so one
        // hour either side is plainly past or ahead.
        var start = new Engine.Platform.SteppedClock().GetLocalNow().DateTime;
        // The file must exist before the rig is built, because its first frame loads it.
        new Serializer(path).Serialize(new List<INotification>
        {
            new LocalNotification { Id = 1, Title = "past", DeliveryTime = start.AddHours(-1) },
            new LocalNotification { Id = 2, Title = "ahead", DeliveryTime = start.AddHours(1) },
        });
        using var rig = new NotificationsRig(folder.Path);
        Assert.Equal(new[] { "ahead" }, rig.Manager.PendingNotifications.Select(n => n.Title).ToArray());
    }

    [Fact]
    public void Quitting_from_the_foreground_keeps_what_is_pending_for_the_next_start()
    {
        using var folder = new TempFolder();
        using (var first = new NotificationsRig(folder.Path))
        {
            first.Send(4, Day);
            // Background is not called, so the save has to come from quitting itself.
            first.Runtime.Quit();
        }
        using var second = new NotificationsRig(folder.Path);
        Assert.Equal(4, Assert.Single(second.Manager.PendingNotifications).Id);
    }

    [Fact]
    public void Leaving_the_scene_in_front_hands_what_is_pending_to_the_next_scenes_manager()
    {
        using var folder = new TempFolder();
        using var t = new TestRuntime(dataFolder: folder.Path);
        NotificationsManager? current = null;
        t.Runtime.Scenes.Register("WithNotifications", scene => current = scene.CreateObject("Notifications").AddComponent<NotificationsManager>());
        t.Runtime.Scenes.LoadNow("WithNotifications");
        t.Frame();
        var first = current!;
        var at = t.Runtime.Clock.GetLocalNow().DateTime.AddHours(1);
        first.SendNotification(1, "kept", "", at, null, true, null, null, null);
        first.SendNotification(2, "cancelled", "", at, null, true, null, null, null);
        first.SendNotification(3, "not for keeping", "", at, null, false, null, null, null);
        first.CancelNotification(2);

        // Loading the same scene again replaces the manager inside one running game. There is no
        // focus loss and no quit, so the entries must be saved as the old manager goes away with
        // its scene.
        t.Runtime.Scenes.LoadNow("WithNotifications");
        t.Frame();
        Assert.NotSame(first, current);
        // Id 2 was cancelled before the change and id 3 has Reschedule off, which leaves the
        // first.
        Assert.Equal(new[] { "kept" }, current!.PendingNotifications.Select(n => n.Title).ToArray());
    }

    [Fact]
    public void Losing_focus_and_minimising_are_one_trip_to_the_background_and_back()
    {
        using var rig = new NotificationsRig();
        rig.Send(1, Day);
        rig.Background();
        // Pausing while focus is already lost must not count as a second backgrounding, and ending
        // the pause does not bring the game to the front until focus returns too.
        rig.Runtime.SetApplicationPaused(true);
        rig.Runtime.SetApplicationPaused(false);
        Assert.False(rig.Manager.InForeground);
        Assert.Equal(1, rig.Count("OnBackgrounding"));
        // This one comes from the manager's start; the real return below makes it two.
        Assert.Equal(1, rig.Count("OnForegrounding"));
        rig.Foreground();
        Assert.Equal(2, rig.Count("OnForegrounding"));
        Assert.True(rig.Manager.InForeground);
    }

    [Fact]
    public void A_due_notification_is_shown_in_the_background_and_expires_from_the_pending_list()
    {
        using var rig = new NotificationsRig();
        var expired = new List<INotification>();
        rig.Manager.OnNotificationExpired += expired.Add;
        rig.Send(1, TimeSpan.FromSeconds(5));
        rig.Background();
        // At 60 frames a second, 240 frames are four seconds, one short of the due time. The next
        // 62 make 302 frames, just past the 300 needed.
        rig.Test.Frame(4 * 60);
        Assert.Equal(0, rig.Tally.Shown);
        rig.Test.Frame(62);
        Assert.Equal(1, rig.Tally.Shown);
        Assert.Equal(1, Assert.Single(rig.Platform!.Shown).Id);
        Assert.True(rig.Logged("[Notification] OnNotificationReceived: id=1"));
        // Another half second lets the manager's repeating check find the entry overdue, remove it
        // and raise OnNotificationExpired.
        rig.Test.Frame(30);
        Assert.Empty(rig.Manager.PendingNotifications);
        Assert.Equal(1, Assert.Single(expired).Id);
        Assert.True(rig.Logged("[Notification] OnNotificationExpired = 1"));
    }

    [Fact]
    public void A_notification_received_in_front_is_raised_with_the_pending_entry_and_stays()
    {
        using var rig = new NotificationsRig();
        var received = new List<INotification>();
        rig.Manager.OnNotificationResieved += received.Add;
        // Focus is given explicitly because the start alone is not enough for the event to be
        // raised, as the next test shows.
        rig.Foreground();
        rig.Send(1, Day);
        RaiseReceived(rig.Platform!, 1, rig.Now);
        // The platform showed a separate object with the same id; the handler gets the manager's
        // pending entry, matched by id.
        Assert.Same(rig.Manager.PendingNotifications[0], Assert.Single(received));
        // Both method groups give delegates with the same target and method, which compare equal,
        // so this removes the handler. The count then stays at one after a second receipt.
        rig.Manager.OnNotificationResieved -= received.Add;
        RaiseReceived(rig.Platform!, 1, rig.Now);
        Assert.Single(received);
    }

    [Fact]
    public void A_notification_received_in_the_background_is_only_logged()
    {
        using var rig = new NotificationsRig();
        var received = new List<INotification>();
        rig.Manager.OnNotificationResieved += received.Add;
        // No focus call precedes this: a freshly started manager logs the receipt but does not
        // raise the event.
        rig.Send(1, Day);
        RaiseReceived(rig.Platform!, 1, rig.Now);
        Assert.Empty(received);
        Assert.True(rig.Logged("[Notification] OnNotificationReceived: id=1"));
    }

    [Fact]
    public void Opening_the_app_through_a_shown_notification_is_reported_once()
    {
        using var rig = new NotificationsRig();
        rig.Send(3, TimeSpan.FromSeconds(3));
        rig.Background();
        rig.Test.Frame(4 * 60);
        // Opening comes before the return to the front, since that return is when the manager asks
        // for the last opened notification and logs it.
        rig.Platform!.Open(rig.Platform.Shown.Single());
        rig.Foreground();
        Assert.True(rig.Logged("[Notification] Last Notification: id=3"));
        Assert.Empty(rig.Platform.Shown);
        // A second trip with nothing newly opened must not report id 3 again, so the count stays
        // at one.
        rig.Background();
        rig.Foreground();
        Assert.Equal(1, rig.Count("Last Notification: "));
    }

    [Fact]
    public void Cancelling_removes_from_the_list_and_the_system_and_dismissing_only_from_the_notification_area()
    {
        using var rig = new NotificationsRig();
        rig.Send(1, Day);
        rig.Send(2, Day);
        rig.Send(3, TimeSpan.FromSeconds(3));
        rig.Background();
        // After four seconds id 3 has been shown and has left the platform's scheduled list, while
        // 1 and 2 are still scheduled. That gives cancelling and dismissing different targets.
        rig.Test.Frame(4 * 60);
        rig.Manager.CancelNotification(1);
        Assert.Equal(new int?[] { 2 }, rig.Platform!.Scheduled.Select(n => n.Id).ToArray());
        Assert.DoesNotContain(rig.Manager.PendingNotifications, n => n.Id == 1);
        rig.Manager.DismissNotification(3);
        Assert.Empty(rig.Platform.Shown);
        rig.Manager.CancelAllNotifications();
        Assert.Empty(rig.Platform.Scheduled);
        Assert.Empty(rig.Manager.PendingNotifications);
    }

    [Fact]
    public void Being_destroyed_disposes_the_adapter_and_ends_the_check_loop()
    {
        using var rig = new NotificationsRig();
        rig.Send(1, TimeSpan.FromSeconds(3));
        rig.Background();
        rig.Manager.SceneObject.Destroy();
        // Ten seconds is far beyond the three-second due time, so a check loop that outlived the
        // manager would have shown the notification.
        rig.Test.Frame(10 * 60);
        Assert.False(rig.Manager.Initialized);
        Assert.Equal(0, rig.Tally.Shown);
    }

    [Fact]
    public void GetNewID_is_one_past_the_largest_sample_id()
    {
        using var rig = new NotificationsRig(samples: new[] { Manual(4, 1), Manual(-2, 1), Manual(9, 1) });
        Assert.Equal(10, rig.Manager.GetNewID());
        rig.Manager.samplesNotifications.Clear();
        // The search for the largest id starts from int.MinValue, so with no samples the answer is
        // one above that, not 1.
        Assert.Equal(int.MinValue + 1, rig.Manager.GetNewID());
    }

    /// <summary>
    /// Raises a receipt without going through the manager: the notification is scheduled on the
    /// platform directly and is due at the same time that ShowDue is given, so it is shown at once.
    /// </summary>
    private static void RaiseReceived(LocalNotifyPlatform platform, int id, DateTime now)
    {
        var n = (LocalNotification)platform.CreateNotification();
        n.Id = id;
        n.DeliveryTime = now;
        platform.ScheduleNotification(n);
        platform.ShowDue(now);
    }
}
