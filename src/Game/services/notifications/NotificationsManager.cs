using System.Collections;
using Engine.Core;
using Engine.Sequences;
using QEV.Services.Internal;

namespace QEV.Services;

/// <summary>
/// Keeps the game's local notifications. While the app is in front they wait in
/// <see cref="PendingNotifications"/>; when it goes to the background they are handed to the platform
/// adapter, which shows them at their time, and the re-schedulable ones are saved to
/// "notifications.bin"; when it returns they are all taken back from the platform and the saved ones that
/// are still ahead are read back. Without an adapter the manager only logs its initialisation.
/// The window's focus and minimising are the app's background and foreground; quitting from the
/// foreground goes to the background first, so what is pending then is kept for the next start, and
/// leaving the scene from the foreground saves what is pending for the next scene's manager.
/// </summary>
public class NotificationsManager : Component
{
    public static readonly TimeSpan MIN_NOTIFY_TIME = TimeSpan.FromSeconds(2);
    public const float UPDATE_DELTA_TIME = 0.5f;
    public const string SAVE_FILE = "notifications.bin";
    public const string SMALL_ICON_ID = "icon_small";
    public const string LARGE_ICON_ID = "icon_large";

    private static readonly Wait CheckInterval = Wait.Seconds(UPDATE_DELTA_TIME);

    private INotifyPlatform? _core;
    private bool _platformChosen;
    private PendingFile? _pendingFile;
    private Sequence? _checkLoop;
    // The side whose steps ran last: focus and minimising both report a change, and it is handled once.
    private bool _handedToPlatform;
    private bool _focused = true;
    private bool _minimised;
    private Action<INotification>? _received;
    private Action<INotification>? _expired;

    public NotificationsSettings platformNotificationSettings = new();
    public List<DrawableResourceData> SmallIcons = new();
    public List<DrawableResourceData> LargeIcons = new();
    public List<NotificationChannel> channels = new();
    public List<NotificationData> samplesNotifications = new();

    public bool InForeground { get; private set; }

    public bool Initialized { get; private set; }

    public List<INotification> PendingNotifications { get; private set; } = new();

    /// <summary>The serializer of the pending file; none without a data folder.</summary>
    private Serializer? _serializer { get; set; }

    /// <summary>A pending notification was delivered while the app is in front. Subscribing is safe from any thread.</summary>
    public event Action<INotification>? OnNotificationResieved
    {
        add => Change(ref _received, value, add: true);
        remove => Change(ref _received, value, add: false);
    }

    /// <summary>A pending notification's time passed. Subscribing is safe from any thread.</summary>
    public event Action<INotification>? OnNotificationExpired
    {
        add => Change(ref _expired, value, add: true);
        remove => Change(ref _expired, value, add: false);
    }

    /// <summary>The adapter this manager uses instead of the runtime's choice; set it before the first frame.</summary>
    public void UsePlatform(INotifyPlatform? platform)
    {
        _core = platform;
        _platformChosen = true;
    }

    /// <summary>The adapter in use, if any.</summary>
    public INotifyPlatform? Platform => _core;

    protected override void Start() => Initialize(channels.ToArray());

    public void Initialize(NotificationChannel[] channels)
    {
        if (Initialized)
        {
            Log.Warning("[Notifications] NotificationsManager already initialized.");
            return;
        }
        Log.Info("[Notification] Initialize...");
        Initialized = true;
        if (!_platformChosen)
        {
            _platformChosen = true;
            _core = NotifyPlatforms.Of(Runtime).Create(Runtime, this.channels);
        }
        if (_core == null) return;
        PendingNotifications = new List<INotification>();
        _core.OnNotificationReceived += OnReceived;
        if (_serializer == null && Runtime.DataFolder is string folder)
        {
            _serializer = new Serializer(Path.Combine(folder, SAVE_FILE));
            _pendingFile = new PendingFile(_serializer);
        }
        OnForegrounding();
    }

    /// <summary>The app gained or lost focus.</summary>
    public void ApplicationFocus(bool hasFocus)
    {
        if (_core == null || !Initialized) return;
        InForeground = hasFocus;
        if (hasFocus != _handedToPlatform) return;
        if (hasFocus) OnForegrounding();
        else OnBackgrounding();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        _focused = hasFocus;
        ApplicationFocus(_focused && !_minimised);
    }

    protected override void OnApplicationPause(bool paused)
    {
        _minimised = paused;
        ApplicationFocus(_focused && !_minimised);
    }

    protected override void OnApplicationQuit()
    {
        if (_core != null && Initialized && !_handedToPlatform) OnBackgrounding();
    }

    protected override void OnDestroy()
    {
        if (_core == null) return;
        // Leaving the scene from the foreground: the next scene's manager reads the file, so it must hold what
        // is pending now, or a queued notification would be lost and a cancelled one would come back.
        if (Initialized && !_handedToPlatform) Save(PendingNotifications.FindAll(n => n.Reschedule && n.DeliveryTime.HasValue));
        _core.OnNotificationReceived -= OnReceived;
        (_core as IDisposable)?.Dispose();
        InForeground = false;
        Initialized = false;
    }

    /// <summary>The largest id among the samples plus one.</summary>
    public int GetNewID()
    {
        int largest = int.MinValue;
        foreach (var sample in samplesNotifications) largest = Math.Max(largest, sample.Id);
        return unchecked(largest + 1);
    }

    protected INotification? CreateNotification() => Initialized && _core != null ? _core.CreateNotification() : null;

    /// <summary>Queues a notification, replacing a pending one with the same id in its place; it reaches the system when the app goes to the background.</summary>
    protected INotification? ScheduleNotification(INotification? _notification)
    {
        if (_notification == null || !Initialized || _core == null) return null;
        int index = _notification.Id is int id ? PendingNotifications.FindIndex(p => p.Id == id) : -1;
        string said = $"{NotificationText.Id(_notification.Id)} time={NotificationText.Time(_notification.DeliveryTime)}";
        if (index < 0)
        {
            Log.Info($"[Notification] Add and Schedule Notification - {said}");
            PendingNotifications.Add(_notification);
        }
        else
        {
            Log.Info($"[Notification] Update and Schedule Notification - {said}");
            PendingNotifications[index] = _notification;
        }
        return _notification;
    }

    public void SendNotification(int id, string title, string body, DateTime deliveryTime, int? badgeNumber, bool reschedule, string? channelId, string? smallIcon, string? largeIcon)
    {
        var n = CreateNotification();
        if (n == null) return;
        n.Id = id;
        n.Title = title;
        n.Body = body;
        n.Group = string.IsNullOrEmpty(channelId) ? NotificationChannel.DEFAULT_ID : channelId;
        n.DeliveryTime = deliveryTime;
        n.SmallIcon = smallIcon ?? SMALL_ICON_ID;
        n.LargeIcon = largeIcon ?? LARGE_ICON_ID;
        n.Reschedule = reschedule;
        if (badgeNumber.HasValue) n.BadgeNumber = badgeNumber;
        ScheduleNotification(n);
    }

    public void SendNotification(NotificationData notificationData)
    {
        Log.Info("[Notification] Send Notification - " + notificationData);
        SendNotification(notificationData.Id, notificationData.Title, notificationData.Body, notificationData.GetDeliveryTime(LocalNow()), null,
            notificationData.Type == NotificationData.TriggerType.Manual, notificationData.ChannelID, notificationData.SmallIcon, notificationData.LargeIcon);
    }

    public void SendNotification(int notificationID)
    {
        var data = samplesNotifications.Find(s => s.Id == notificationID);
        if (data == null)
        {
            Log.Error($"[Notification] Can't find notification with ID = {notificationID}");
            return;
        }
        SendNotification(data);
    }

    public void CancelNotification(int id)
    {
        if (!Initialized || _core == null) return;
        _core.CancelNotification(id);
        int index = PendingNotifications.FindIndex(p => p.Id == id);
        if (index >= 0) PendingNotifications.RemoveAt(index);
    }

    public void CancelAllNotifications()
    {
        if (!Initialized || _core == null) return;
        _core.CancelAllScheduledNotifications();
        PendingNotifications.Clear();
    }

    public void DismissNotification(int id)
    {
        if (Initialized && _core != null) _core.DismissNotification(id);
    }

    public void DismissAllNotifications()
    {
        if (Initialized && _core != null) _core.DismissAllDisplayedNotifications();
    }

    /// <summary>Every half game second while initialised: drops the pending notifications whose time has passed.</summary>
    public IEnumerator CheckNotifications()
    {
        Log.Info("[Notification] Start Check Notifications...");
        while (Initialized)
        {
            yield return CheckInterval;
            if (!Initialized) break;
            var now = LocalNow();
            for (int i = PendingNotifications.Count - 1; i >= 0; i--)
            {
                var n = PendingNotifications[i];
                if (n.DeliveryTime is not DateTime at || at >= now) continue;
                PendingNotifications.RemoveAt(i);
                Log.Info($"[Notification] OnNotificationExpired = {NotificationText.Id(n.Id)}");
                Volatile.Read(ref _expired)?.Invoke(n);
            }
        }
    }

    private void OnForegrounding()
    {
        var core = _core!;
        _handedToPlatform = false;
        Log.Info("[Notification] OnForegrounding...");
        core.OnForeground();
        var last = core.GetLastNotification();
        if (last != null)
        {
            Log.Info("[Notification] Last Notification: " + last);
            Analytics.SendNotificationOpen(NotificationText.Id(last.Id));
        }
        else
        {
            Log.Info("[Notification] No last Notification...");
        }
        core.CancelAllScheduledNotifications();
        core.DismissAllDisplayedNotifications();
        PendingNotifications.Clear();

        var loaded = _pendingFile?.Load(core);
        if (loaded != null)
        {
            Log.Info($"[Notification] Loaded Notification num = {loaded.Count}");
            var now = LocalNow();
            foreach (var n in loaded)
            {
                if (n.DeliveryTime is not DateTime at || at <= now) continue;
                ScheduleNotification(n);
                n.Reschedule = true;
            }
        }
        foreach (var sample in samplesNotifications)
        {
            if (sample.Type == NotificationData.TriggerType.Automatic) SendNotification(sample);
        }
        // One loop is enough however often the app comes back; it ends by itself once uninitialised.
        if (_checkLoop is not { IsRunning: true }) _checkLoop = StartSequence(CheckNotifications());
    }

    private void OnBackgrounding()
    {
        var core = _core!;
        _handedToPlatform = true;
        Log.Info("[Notification] OnBackgrounding...");
        core.OnBackground();
        var now = LocalNow();
        for (int i = PendingNotifications.Count - 1; i >= 0; i--)
        {
            var n = PendingNotifications[i];
            if (n.Scheduled || n.DeliveryTime is not DateTime at || at - now >= MIN_NOTIFY_TIME) continue;
            PendingNotifications.RemoveAt(i);
            Log.Info($"[Notification] Pending Notification Expired = {NotificationText.Id(n.Id)} time={NotificationText.Time(n.DeliveryTime)}");
        }

        bool numbered = !PendingNotifications.Exists(n => n.BadgeNumber.HasValue);
        if (numbered) NumberBadges();
        for (int i = PendingNotifications.Count - 1; i >= 0; i--)
        {
            var n = PendingNotifications[i];
            string said = $"{NotificationText.Id(n.Id)} time={NotificationText.Time(n.DeliveryTime)}";
            if (n.Scheduled)
            {
                Log.Info($"[Notification] Pending Notification already Scheduled = {said}");
                continue;
            }
            Log.Info($"[Notification] Schedule Notification id={said}");
            core.ScheduleNotification(n);
        }
        if (numbered)
        {
            foreach (var n in PendingNotifications)
            {
                if (n.DeliveryTime.HasValue) n.BadgeNumber = null;
            }
        }

        Save(PendingNotifications.FindAll(n => n.Reschedule && n.Scheduled && n.DeliveryTime.HasValue));
    }

    private void Save(List<INotification> kept)
    {
        Log.Info($"[Notification] Saving Notifications num = {kept.Count}");
        _pendingFile?.Save(kept);
    }

    /// <summary>Earliest first (those without a time last, ties in list order): badges 1, 2, 3, … to those not yet scheduled.</summary>
    private void NumberBadges()
    {
        var ordered = PendingNotifications.OrderBy(n => n.DeliveryTime.HasValue ? 0 : 1).ThenBy(n => n.DeliveryTime ?? DateTime.MaxValue).ToList();
        PendingNotifications.Clear();
        PendingNotifications.AddRange(ordered);
        int badge = 1;
        foreach (var n in PendingNotifications)
        {
            if (n.DeliveryTime.HasValue && !n.Scheduled) n.BadgeNumber = badge++;
        }
        Log.Info($"[Notification] Set badge number = {badge}");
    }

    private void OnReceived(INotification received)
    {
        Log.Info("[Notification] OnNotificationReceived: " + received);
        if (!InForeground) return;
        var pending = PendingNotifications.Find(p => p.Id == received.Id);
        if (pending == null) return;
        Volatile.Read(ref _received)?.Invoke(pending);
        Analytics.SendNotificationReceive(NotificationText.Id(received.Id));
    }

    private DateTime LocalNow() => Runtime.Clock.GetLocalNow().DateTime;

    private static void Change(ref Action<INotification>? handlers, Action<INotification>? handler, bool add)
    {
        var seen = Volatile.Read(ref handlers);
        while (true)
        {
            var before = seen;
            var after = (Action<INotification>?)(add ? Delegate.Combine(before, handler) : Delegate.Remove(before, handler));
            seen = Interlocked.CompareExchange(ref handlers, after, before);
            if (ReferenceEquals(seen, before)) return;
        }
    }
}
