namespace QEV.Services.Internal;

/// <summary>The operating system's local notifications, as the notification manager uses them.</summary>
public interface INotifyPlatform
{
    /// <summary>The system delivered a notification while the app runs; raised on the main thread.</summary>
    event Action<INotification>? OnNotificationReceived;

    /// <summary>The notification through which the app was opened, or null.</summary>
    INotification? GetLastNotification();

    /// <summary>A new notification, not scheduled and without an id.</summary>
    INotification CreateNotification();

    /// <summary>Hands it to the system for its delivery time; afterwards it is scheduled.</summary>
    void ScheduleNotification(INotification gameNotification);

    /// <summary>Removes a scheduled notification from the system.</summary>
    void CancelNotification(int notificationId);

    /// <summary>Removes a shown notification from the notification area.</summary>
    void DismissNotification(int notificationId);

    void CancelAllScheduledNotifications();

    void DismissAllDisplayedNotifications();

    /// <summary>Told first when the app comes to the foreground.</summary>
    void OnForeground();

    /// <summary>Told first when the app goes to the background.</summary>
    void OnBackground();
}
