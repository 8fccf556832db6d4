using Engine.Core;
using Engine.Platform;
using Tmds.DBus.Protocol;

namespace Engine.Desktop.Notifications;

/// <summary>
/// The desktop's notification area through the freedesktop notification service on the session bus. Every
/// call returns at once: the bus work runs on the library's own threads, in call order, and a click on a
/// notice comes back through the main thread's context. Without a session bus, or when the bus or the
/// service fails, it writes one line and does nothing from then on.
/// </summary>
public sealed class DbusNotifications : IDesktopNotifications
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string InterfaceName = "org.freedesktop.Notifications";
    public const string AppName = "Getaway";
    public const string DefaultAction = "default";

    private readonly Logger _logger;
    private readonly SynchronizationContext _mainThread;
    private readonly DBusConnection? _connection;
    private readonly object _gate = new();
    // Desktop ids by this run's handles, once the service answered; the service's ids may be reused later.
    private readonly Dictionary<int, uint> _desktopIds = new();
    /// <summary>
    /// Handles closed before the service gave their id; NotifyAsync takes the mark out and closes
    /// the notice once it knows the id.
    /// </summary>
    private readonly HashSet<int> _closeOnceShown = new();
    private Task _tail;
    private int _nextHandle;
    /// <summary>
    /// Read without the lock from the caller's thread and from pool threads, hence volatile; it
    /// only ever goes from false to true.
    /// </summary>
    private volatile bool _off;
    private bool _disposed;

    /// <summary>How long a call may wait for the bus or the service before notifications are given up.</summary>
    public static readonly TimeSpan DefaultCallLimit = TimeSpan.FromSeconds(5);

    private readonly TimeSpan _callLimit;

    private DbusNotifications(string? address, SynchronizationContext mainThread, Logger logger, TimeSpan callLimit)
    {
        _logger = logger;
        _mainThread = mainThread;
        _callLimit = callLimit;
        if (string.IsNullOrWhiteSpace(address))
        {
            _off = true;
            _tail = Task.CompletedTask;
            _logger.Info("Desktop notifications are off: there is no session bus");
            return;
        }
        _connection = new DBusConnection(address);
        _tail = Limited(ConnectAsync(address), $"the session bus at {address}");
    }

    /// <summary>
    /// Talks to the bus at <paramref name="address"/> (null or empty: there is none). A bus or service that
    /// does not answer a call within <paramref name="callLimit"/> (<see cref="DefaultCallLimit"/>) turns
    /// notifications off with one line, so a hung service holds nothing up.
    /// </summary>
    public static DbusNotifications Open(string? address, SynchronizationContext mainThread, Logger logger, TimeSpan? callLimit = null) =>
        new(address, mainThread, logger, callLimit ?? DefaultCallLimit);

    /// <summary>The session bus of this desktop, as its environment names it.</summary>
    public static DbusNotifications ForSession(Runtime runtime) => Open(DBusAddress.Session, runtime.MainThread, runtime.Logger);

    /// <summary>
    /// Stays true while the connection is still being made, so true does not yet mean that the bus
    /// was reached.
    /// </summary>
    public bool Available => !_off;

    /// <summary>Completes once everything asked so far has been done or given up.</summary>
    public Task Settled
    {
        get
        {
            lock (_gate) return _tail;
        }
    }

    public event Action<int>? Activated;

    public int Show(DesktopNotice notice)
    {
        int handle = Interlocked.Increment(ref _nextHandle);
        Then(() => NotifyAsync(handle, notice));
        return handle;
    }

    public void Close(int handle)
    {
        uint desktopId;
        lock (_gate)
        {
            // Lookup and mark share one lock with the code in NotifyAsync that stores the id, so
            // either the id is found here or the mark is found there, and a close during the call
            // is not lost.
            if (!_desktopIds.Remove(handle, out desktopId))
            {
                _closeOnceShown.Add(handle);
                return;
            }
        }
        Then(() => CloseAsync(desktopId));
    }

    private void Then(Func<Task> step)
    {
        if (_off || _disposed) return;
        lock (_gate)
        {
            _tail = _tail.ContinueWith(async _ =>
            {
                if (_off) return;
                try
                {
                    await Limited(step(), "the notification service").ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    TurnOff($"the notification service failed: {e.Message}");
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    /// <summary><paramref name="call"/>, given up after the call limit with one line saying <paramref name="who"/> did not answer.</summary>
    private async Task Limited(Task call, string who)
    {
        try
        {
            await call.WaitAsync(_callLimit).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            TurnOff($"{who} did not answer within {_callLimit.TotalSeconds:0.###} s");
        }
    }

    /// <summary>
    /// Runs as the first link of the chain, so both signal subscriptions are in place before the
    /// first notice is sent.
    /// </summary>
    private async Task ConnectAsync(string address)
    {
        try
        {
            await _connection!.ConnectAsync().ConfigureAwait(false);
            var actions = new MatchRule { Type = MessageType.Signal, Interface = InterfaceName, Member = "ActionInvoked", Path = ObjectPath };
            await _connection.AddMatchAsync(actions, ReadActionInvoked, OnActionInvoked, emitOnCapturedContext: false, ObserverFlags.None, null).ConfigureAwait(false);
            var closed = new MatchRule { Type = MessageType.Signal, Interface = InterfaceName, Member = "NotificationClosed", Path = ObjectPath };
            await _connection.AddMatchAsync(closed, ReadClosed, OnClosed, emitOnCapturedContext: false, ObserverFlags.None, null).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            TurnOff($"cannot reach the session bus at {address}: {e.Message}");
        }
    }

    private async Task NotifyAsync(int handle, DesktopNotice notice)
    {
        var connection = _connection!;
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            // The writes below must match this signature in order and type: string, uint, three
            // strings, string array, dictionary, int.
            writer.WriteMethodCallHeader(ServiceName, ObjectPath, InterfaceName, "Notify", "susssasa{sv}i", MessageFlags.None);
            writer.WriteString(AppName);
            // Zero asks for a new notice instead of replacing an earlier one.
            writer.WriteUInt32(0);
            writer.WriteString("");
            writer.WriteString(notice.Title);
            writer.WriteString(notice.Body);
            // Actions are listed as pairs of key and label.
            writer.WriteArray(new[] { DefaultAction, "Open" });
            var hints = writer.WriteDictionaryStart();
            writer.WriteDictionaryEntryStart();
            writer.WriteString("urgency");
            writer.WriteVariantByte(notice.Urgent ? (byte)2 : (byte)1);
            if (notice.Silent)
            {
                writer.WriteDictionaryEntryStart();
                writer.WriteString("suppress-sound");
                writer.WriteVariantBool(true);
            }
            writer.WriteDictionaryEnd(hints);
            // Minus one leaves the display time to the service.
            writer.WriteInt32(-1);
            message = writer.CreateMessage();
        }
        uint desktopId = await connection.CallMethodAsync(message, (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
        bool closeNow;
        lock (_gate)
        {
            // If Show returned 1 and Close(1) came before the reply, 1 is marked here; when the
            // service answers 42, the mark is removed, 42 is not stored, and it is closed below.
            closeNow = _closeOnceShown.Remove(handle);
            if (!closeNow) _desktopIds[handle] = desktopId;
        }
        // Awaited directly because this already runs inside a queued step, so the close goes out
        // before the next step starts.
        if (closeNow) await CloseAsync(desktopId).ConfigureAwait(false);
    }

    private async Task CloseAsync(uint desktopId)
    {
        var connection = _connection!;
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(ServiceName, ObjectPath, InterfaceName, "CloseNotification", "u", MessageFlags.None);
            writer.WriteUInt32(desktopId);
            message = writer.CreateMessage();
        }
        await connection.CallMethodAsync(message).ConfigureAwait(false);
    }

    private static (uint Id, string Action) ReadActionInvoked(Message message, object? _)
    {
        var reader = message.GetBodyReader();
        return (reader.ReadUInt32(), reader.ReadString());
    }

    private static uint ReadClosed(Message message, object? _) => message.GetBodyReader().ReadUInt32();

    private void OnActionInvoked(Notification<(uint Id, string Action)> signal)
    {
        if (!signal.HasValue) return;
        int? handle = HandleOf(signal.Value.Id);
        // The handle is looked up before posting, so a closed signal that removes the mapping
        // meanwhile does not lose the click.
        if (handle is int h) _mainThread.Post(_ => Activated?.Invoke(h), null);
    }

    private void OnClosed(Notification<uint> signal)
    {
        if (!signal.HasValue) return;
        lock (_gate)
        {
            // HandleOf takes _gate again, which the same thread may do; the outer lock makes
            // lookup and removal one step.
            if (HandleOf(signal.Value) is int handle) _desktopIds.Remove(handle);
        }
    }

    /// <summary>
    /// Scans the values because the map is keyed by handle; null means the id belongs to no notice
    /// currently held here.
    /// </summary>
    private int? HandleOf(uint desktopId)
    {
        lock (_gate)
        {
            foreach (var (handle, id) in _desktopIds)
            {
                if (id == desktopId) return handle;
            }
        }
        return null;
    }

    private void TurnOff(string reason)
    {
        if (_off) return;
        _off = true;
        _logger.Warning($"Desktop notifications are off: {reason}");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Set before the connection goes, so that calls broken off by its disposal reach TurnOff
        // with _off already true and log no warning.
        _off = true;
        _connection?.Dispose();
    }
}
