using System.Collections.Concurrent;
using System.Diagnostics;
using Engine.Desktop.Notifications;
using Tmds.DBus.Protocol;

namespace Game.Tests.Notifications;

/// <summary>
/// A test that needs a session bus of its own. Without dbus-daemon on the machine (a fresh machine with only the
/// .NET SDK) it is reported as skipped rather than failed; CI installs dbus-daemon, so there it always runs.
/// </summary>
internal sealed class BusFactAttribute : FactAttribute
{
    public BusFactAttribute()
    {
        if (!PrivateBus.DaemonInstalled) Skip = "needs dbus-daemon (apt-get install dbus-daemon)";
    }
}

/// <summary>A session bus of the test's own (dbus-daemon in a fresh folder), ended with the test.</summary>
internal sealed class PrivateBus : IDisposable
{
    private readonly Process _daemon;
    private readonly Testing.TempFolder _folder = new();

    public PrivateBus()
    {
        var start = new ProcessStartInfo("dbus-daemon")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // --nofork keeps the daemon in the process that _daemon holds, so killing that process
        // ends the bus; --print-address=1 sends the address to standard output, where the
        // constructor reads it.
        foreach (var argument in new[] { "--session", "--nofork", "--print-address=1", $"--address=unix:path={_folder.File("bus")}" }) start.ArgumentList.Add(argument);
        _daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
        _daemon.ErrorDataReceived += (_, _) => { };
        // Standard error is redirected, so it has to be drained: with nobody reading, a full pipe
        // would block the daemon. The handler drops the text.
        _daemon.BeginErrorReadLine();
        // Blocks until the daemon prints its address; null means its output ended without one.
        Address = _daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address");
    }

    public string Address { get; }

    /// <summary>Connects to the bus at <paramref name="address"/> and serves the notification service's name there with <paramref name="make"/>'s handler.</summary>
    public static async Task<T> OwnNotificationService<T>(string address, Func<DBusConnection, T> make) where T : IPathMethodHandler
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var service = make(connection);
        connection.AddMethodHandler(service);
        await connection.RequestNameAsync(DbusNotifications.ServiceName, RequestNameOptions.Default);
        return service;
    }

    public static bool DaemonInstalled { get; } = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(folder => File.Exists(Path.Combine(folder, "dbus-daemon")));

    public void Dispose()
    {
        try
        {
            _daemon.Kill();
            // Waits at most five seconds for the process to go before the folder that holds its
            // socket is deleted.
            _daemon.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        _daemon.Dispose();
        _folder.Dispose();
    }
}

/// <summary>A notification service of the test's own on a bus: it records what it is asked and can report clicks.</summary>
internal sealed class RecordingNotificationService : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection _connection;
    private uint _lastId = 40;

    private RecordingNotificationService(DBusConnection connection) => _connection = connection;

    public string Path => DbusNotifications.ObjectPath;

    public bool HandlesChildPaths => false;

    public ConcurrentQueue<ShownCall> Notified { get; } = new();

    public ConcurrentQueue<uint> Closed { get; } = new();

    public static async Task<RecordingNotificationService> StartAsync(string address) =>
        await PrivateBus.OwnNotificationService(address, connection => new RecordingNotificationService(connection));

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        var reader = request.GetBodyReader();
        switch (request.MemberAsString)
        {
            case "Notify":
                // Arguments are evaluated left to right, so these reads follow the order of the
                // message body and have to stay in it.
                var call = new ShownCall(reader.ReadString(), reader.ReadUInt32(), reader.ReadString(), reader.ReadString(), reader.ReadString(),
                    reader.ReadArrayOfString(), reader.ReadDictionaryOfStringToVariantValue(), reader.ReadInt32());
                // The first id is 41, since the increment returns the new value. The call is
                // queued before the reply goes out, so once a client has its id the test can find
                // the call in Notified.
                uint id = Interlocked.Increment(ref _lastId);
                Notified.Enqueue(call with { Id = id });
                using (var writer = context.CreateReplyWriter("u"))
                {
                    writer.WriteUInt32(id);
                    context.Reply(writer.CreateMessage());
                }
                break;
            case "CloseNotification":
                Closed.Enqueue(reader.ReadUInt32());
                using (var writer = context.CreateReplyWriter(null!))
                {
                    context.Reply(writer.CreateMessage());
                }
                break;
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return default;
    }

    /// <summary>Says on the bus that the player clicked the notice with this id.</summary>
    public void Click(uint id)
    {
        using var writer = _connection.GetMessageWriter();
        // No destination makes the signal a broadcast; "us" announces the uint and the string that
        // follow, in that order.
        writer.WriteSignalHeader(null, DbusNotifications.ObjectPath, DbusNotifications.InterfaceName, "ActionInvoked", "us");
        writer.WriteUInt32(id);
        writer.WriteString(DbusNotifications.DefaultAction);
        _connection.TrySendMessage(writer.CreateMessage());
    }

    public void Dispose() => _connection.Dispose();
}

internal sealed record ShownCall(string App, uint Replaces, string Icon, string Summary, string Body, string[] Actions, Dictionary<string, VariantValue> Hints, int Timeout)
{
    public uint Id { get; init; }
}

/// <summary>A main thread's context that keeps what is posted to it until the test runs it.</summary>
internal sealed class HeldContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _posted = new();
    /// <summary>
    /// Continuations run asynchronously so that a test awaiting Arrived does not resume inside
    /// Post, on the poster's thread.
    /// </summary>
    private TaskCompletionSource _arrived = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task Arrived => _arrived.Task;

    public override void Post(SendOrPostCallback d, object? state)
    {
        _posted.Enqueue((d, state));
        _arrived.TrySetResult();
    }

    /// <summary>
    /// Runs the callbacks on the caller's thread in the order posted, including those posted
    /// meanwhile, and returns how many ran. Arrived is a new task afterwards, so read the property
    /// again for the next wait.
    /// </summary>
    public int RunPosted()
    {
        int ran = 0;
        while (_posted.TryDequeue(out var item))
        {
            item.Callback(item.State);
            ran++;
        }
        _arrived = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return ran;
    }
}
