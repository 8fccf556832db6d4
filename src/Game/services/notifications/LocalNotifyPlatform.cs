using Engine.Core;
using Engine.Platform;

namespace QEV.Services.Internal;

/// <summary>
/// Local notifications kept by the game itself: scheduled ones wait in memory and are shown when their time
/// comes by the runtime's clock, checked at the end of every frame (the window keeps running frames while
/// it is in the background). Shown ones go to the desktop's notification area when there is one; without
/// one (headless runs, tests) they are only recorded. The system's copy of a notification is taken when it
/// is scheduled, as an operating system would, so later changes to the game's record do not reach it.
/// </summary>
public sealed class LocalNotifyPlatform : INotifyPlatform, IRuntimeSystem, IDisposable
{
    private readonly Runtime _runtime;
    private readonly IDesktopNotifications? _desktop;
    private readonly NotificationChannel[] _channels;
    private readonly List<LocalNotification> _scheduled = new();
    private readonly List<(LocalNotification Notification, int Handle)> _shown = new();
    private LocalNotification? _opened;
    private bool _disposed;

    public LocalNotifyPlatform(Runtime runtime, IDesktopNotifications? desktop = null, IEnumerable<NotificationChannel>? channels = null)
    {
        _runtime = runtime;
        _desktop = desktop;
        _channels = channels?.ToArray() ?? Array.Empty<NotificationChannel>();
        if (_desktop != null) _desktop.Activated += OnDesktopActivated;
        runtime.AddSystem(this);
    }

    public event Action<INotification>? OnNotificationReceived;

    /// <summary>The system's copies waiting for their time, in the order they were scheduled.</summary>
    public IReadOnlyList<LocalNotification> Scheduled => _scheduled;

    /// <summary>The notifications in the notification area now.</summary>
    public IEnumerable<LocalNotification> Shown => _shown.Select(s => s.Notification);

    public bool InBackground { get; private set; }

    public INotification? GetLastNotification()
    {
        // The app was opened through it once: the next return to the foreground is not another opening.
        var opened = _opened;
        _opened = null;
        return opened;
    }

    public INotification CreateNotification() => new LocalNotification();

    public void ScheduleNotification(INotification gameNotification)
    {
        if (gameNotification is not LocalNotification notification) throw new ArgumentException($"not a notification of this platform: {gameNotification}", nameof(gameNotification));
        if (notification.Id is int id) _scheduled.RemoveAll(s => s.Id == id);
        notification.Scheduled = true;
        _scheduled.Add(notification.Copy());
        NotificationTally.Of(_runtime).Scheduled++;
    }

    public void CancelNotification(int notificationId) => _scheduled.RemoveAll(s => s.Id == notificationId);

    public void DismissNotification(int notificationId)
    {
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            if (_shown[i].Notification.Id != notificationId) continue;
            _desktop?.Close(_shown[i].Handle);
            _shown.RemoveAt(i);
        }
    }

    public void CancelAllScheduledNotifications() => _scheduled.Clear();

    public void DismissAllDisplayedNotifications()
    {
        foreach (var (_, handle) in _shown) _desktop?.Close(handle);
        _shown.Clear();
    }

    public void OnForeground() => InBackground = false;

    public void OnBackground() => InBackground = true;

    /// <summary>The player opened the app through this shown notification (a click on it).</summary>
    public void Open(LocalNotification shown) => _opened = shown;

    void IRuntimeSystem.EndOfFrame() => ShowDue(_runtime.Clock.GetLocalNow().DateTime);

    /// <summary>Shows, in the order they were scheduled, the notifications whose time is not later than <paramref name="now"/>.</summary>
    public void ShowDue(DateTime now)
    {
        for (int i = 0; i < _scheduled.Count;)
        {
            var due = _scheduled[i];
            if (due.DeliveryTime is DateTime at && at > now)
            {
                i++;
                continue;
            }
            _scheduled.RemoveAt(i);
            Show(due);
        }
    }

    private void Show(LocalNotification notification)
    {
        int handle = _desktop?.Show(NoticeFor(notification)) ?? 0;
        _shown.Add((notification, handle));
        NotificationTally.Of(_runtime).Shown++;
        OnNotificationReceived?.Invoke(notification);
    }

    private DesktopNotice NoticeFor(LocalNotification n)
    {
        var channel = Array.Find(_channels, c => c.Id == n.Group);
        string body = string.IsNullOrEmpty(n.Subtitle) ? n.Body : $"{n.Subtitle}\n{n.Body}";
        bool silent = channel != null && channel.Style is NotificationChannel.NotificationStyle.None or NotificationChannel.NotificationStyle.NoSound;
        return new DesktopNotice(n.Title, body, Urgent: channel?.HighPriority ?? false, Silent: silent);
    }

    private void OnDesktopActivated(int handle)
    {
        foreach (var (notification, shownHandle) in _shown)
        {
            if (shownHandle == handle) _opened = notification;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_desktop != null) _desktop.Activated -= OnDesktopActivated;
        _runtime.RemoveSystem(this);
    }
}
