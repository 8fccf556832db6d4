using Engine.Core;
using QEV.Services;
using QEV.Services.Internal;
using static QEV.Services.Internal.NotificationData;

/// <summary>The game's notifications: its channels, the reminders it sends by itself and the test panel's samples.</summary>
public static class NotificationContent
{
    public const string ObjectName = "NotificationsManager";
    public const string RemindersChannel = "Reminders";

    public static List<NotificationChannel> Channels() => new()
    {
        new NotificationChannel(),
        new NotificationChannel(RemindersChannel, "Reminders", "Come back and play", showsBadge: true, showLights: false, vibrates: false,
            highPriority: false, NotificationChannel.NotificationStyle.Default, NotificationChannel.PrivacyMode.Public),
    };

    /// <summary>Sent at every return to the game, so there is always a reminder a day and three days ahead.</summary>
    public static List<NotificationData> Reminders() => new()
    {
        Reminder(1, "comeback_1d", "The cops miss you!", "Jump in and make your getaway.", days: 1),
        Reminder(2, "comeback_3d", "Your garage is waiting", "New levels, same old cops. Ready to drive?", days: 3),
    };

    /// <summary>The test panel's manual notifications: soon enough to watch them arrive.</summary>
    public static List<NotificationData> DemoSamples() => new()
    {
        Manual(101, "demo_10s", "Ten seconds", "Sent ten seconds ago from the test panel.", new TimeSpan(0, 0, 10)),
        Manual(102, "demo_1m", "One minute", "Sent a minute ago from the test panel.", new TimeSpan(0, 1, 0)),
        Manual(103, "demo_1h", "One hour", "Sent an hour ago from the test panel.", new TimeSpan(1, 0, 0)),
        new NotificationData(TriggerType.Manual, 104, "demo_9am", "Good morning", "Tomorrow at nine, as asked.", DeliveryType.SpecificTime, 1, 9, 0, 0),
    };

    /// <summary>The scene's notification manager, with the game's channels and reminders.</summary>
    public static NotificationsManager AddManager(Scene scene, IEnumerable<NotificationData>? extraSamples = null)
    {
        var manager = scene.CreateObject(ObjectName).AddComponent<NotificationsManager>();
        manager.channels = Channels();
        manager.samplesNotifications = Reminders();
        if (extraSamples != null) manager.samplesNotifications.AddRange(extraSamples);
        return manager;
    }

    private static NotificationData Reminder(int id, string nameId, string title, string body, int days) =>
        new(TriggerType.Automatic, id, nameId, title, body, DeliveryType.TimeSpan, days, 0, 0, 0) { ChannelID = RemindersChannel };

    private static NotificationData Manual(int id, string nameId, string title, string body, TimeSpan after) =>
        new(TriggerType.Manual, id, nameId, title, body, DeliveryType.TimeSpan, after.Days, after.Hours, after.Minutes, after.Seconds);
}
