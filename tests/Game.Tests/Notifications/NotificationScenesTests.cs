/*
 * Checks notifications in the assembled game rather than on a bare manager. Three tests drive a
 * GameRun: they load a scene, find the NotificationsManager it created, act through buttons, focus
 * changes or the platform, then read the pending list, the on-screen board or the analytics
 * counts. The last test goes through Launcher instead and judges the run by its JSON report and
 * the file left in the data folder.
 */
using System.Text.Json.Nodes;
using Game.Tests.Support;
using Getaway;
using QEV.Services;
using QEV.Services.Demo;
using QEV.Services.Internal;
using Testing;

namespace Game.Tests.Notifications;

public class NotificationScenesTests
{
    [Fact]
    public void The_demo_panels_buttons_send_their_samples_and_cancel_them()
    {
        using var run = new GameRun();
        // LoadNow builds the scene, and the frame after it lets the components start; the
        // manager's queue is read after that.
        run.T.Runtime.Scenes.LoadNow(NotificationsDemoScene.Name);
        run.T.Frame();
        var manager = run.T.Runtime.Find<NotificationsManager>()!;
        Assert.NotNull(run.T.Runtime.Find<Demo>()!.notificationsManager);
        Assert.Equal(new int?[] { 1, 2 }, manager.PendingNotifications.Select(n => n.Id).ToArray());

        run.Press(run.T.Runtime.FindObject("Send101")!);
        run.Press(run.T.Runtime.FindObject("Send104")!);
        // Ids 1 and 2 are pending before a button is pressed, so the filter above 100 isolates
        // what the buttons sent. The board's 4 is those two plus 101 and 104.
        var sent = manager.PendingNotifications.Where(n => n.Id > 100).ToList();
        Assert.Equal(new int?[] { 101, 104 }, sent.Select(n => n.Id).ToArray());
        Assert.All(sent, n => Assert.True(n.Reschedule));
        var board = run.T.Runtime.FindObject("Board")!.GetComponentInChildren<Engine.Interface.Text>()!;
        Assert.Contains("Pending: 4", board.Value, StringComparison.Ordinal);
        Assert.Contains("#104 Good morning at 2026-01-02 09:00:00", board.Value, StringComparison.Ordinal);

        run.Press(run.T.Runtime.FindObject("CancelAll")!);
        Assert.Empty(manager.PendingNotifications);
    }

    [Fact]
    public void The_gameplay_scene_keeps_the_games_reminders()
    {
        using var run = new GameRun();
        run.StartLevel(0);
        var manager = run.T.Runtime.Find<NotificationsManager>()!;
        Assert.True(manager.Initialized);
        Assert.IsType<LocalNotifyPlatform>(manager.Platform);
        Assert.Equal(new[] { NotificationContent.RemindersChannel, NotificationContent.RemindersChannel }, manager.PendingNotifications.Select(n => n.Group).ToArray());
    }

    [Fact]
    public void Opening_the_game_through_a_notification_and_receiving_one_in_front_reach_analytics()
    {
        using var run = new GameRun();
        run.StartLevel(0);
        var manager = run.T.Runtime.Find<NotificationsManager>()!;
        var platform = (LocalNotifyPlatform)manager.Platform!;
        var now = run.T.Runtime.Clock.GetLocalNow().DateTime;
        manager.SendNotification(31, "Back?", "Body", now.AddSeconds(3), null, true, null, null, null);
        run.T.Runtime.SetApplicationFocus(false);
        // At 60 frames a second this is four seconds, enough for the notification due in three to
        // be shown. It is opened before focus returns, because the return is when the manager
        // looks for an opened notification.
        run.T.Frame(4 * 60);
        platform.Open(platform.Shown.Single(n => n.Id == 31));
        run.T.Runtime.SetApplicationFocus(true);
        manager.SendNotification(32, "Now", "Body", now.AddDays(1), null, true, null, null, null);
        // A second object with the pending id 32 goes straight to the platform, so it can be shown
        // now while the manager's own entry is due tomorrow.
        var again = (LocalNotification)platform.CreateNotification();
        again.Id = 32;
        platform.ScheduleNotification(again);
        platform.ShowDue(now);
        run.T.Frame();

        var backend = run.T.Runtime.FindService<QEV.Services.Backends.AnalyticsBackends>()!.All.First();
        var sent = backend.SentByEvent().ToDictionary(e => e.Key, e => e.Value);
        Assert.Equal(1, sent.GetValueOrDefault("notification_open"));
        Assert.Equal(1, sent.GetValueOrDefault("notification_receive"));
    }

    [Fact]
    public void The_headless_report_counts_the_notifications_and_the_file_is_written_at_quit()
    {
        using var folder = new TempFolder();
        var stdout = new StringWriter();
        int code = Launcher.Run(new[] { "--headless", "--scene", GameplayScene.Name, "--frames", "30", "--data-dir", folder.Path }, stdout, new StringWriter());
        Assert.Equal(Launcher.ExitOk, code);
        // The report is the last line of the output; without TrimEnd the final line break would
        // make the last piece empty.
        var report = JsonNode.Parse(stdout.ToString().TrimEnd().Split('\n')[^1])!.AsObject();
        var notifications = report["notifications"]!;
        Assert.Equal((2, 2, 0), ((int)notifications["scheduled"]!, (int)notifications["pending"]!, (int)notifications["shown"]!));
        // One leading byte and a four-byte record count of zero: the two reminders still pending
        // at quit are not saved.
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0 }, File.ReadAllBytes(Path.Combine(folder.Path, NotificationsManager.SAVE_FILE)));
    }
}
