using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Platform;

namespace QEV.Services.Backends;

/// <summary>The Firebase SDK's answers to its dependency check: 0 is available, the rest are kinds of unavailable.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableUpdaterequired = 6,
    UnavailableOther = 7,
}

/// <summary>One Firebase event parameter: an integer, a floating-point number or a text.</summary>
public sealed class FirebaseParameter
{
    public FirebaseParameter(string name, long value) => (Name, Value) = (name, value);

    public FirebaseParameter(string name, double value) => (Name, Value) = (name, value);

    public FirebaseParameter(string name, string value) => (Name, Value) = (name, value);

    public string Name { get; }

    /// <summary>A long, a double or a string.</summary>
    public object Value { get; }
}

/// <summary>
/// Stand-in for the Firebase SDK. Its dependency check ends on a worker thread, <see cref="CheckDelay"/>
/// after it was asked for (on the runtime's clock), with <see cref="CheckResult"/>; whatever waits on the
/// check goes on there, as it would with the real SDK.
/// </summary>
public sealed class FirebaseBackend : AnalyticsBackend
{
    public static readonly TimeSpan DefaultCheckDelay = TimeSpan.FromSeconds(0.5);

    // The worker thread must not read the stepped clock: the headless host may be moving it on meanwhile.
    // What the check's followers write there is stamped with the moment the check ended. A thread-static,
    // not an async-local: continuations run in the context captured where they were attached.
    [ThreadStatic]
    private static DateTimeOffset? _stampedAt;
    private readonly object _propertiesGate = new();
    private readonly SortedDictionary<string, string> _userProperties = new(StringComparer.Ordinal);
    private readonly TimeProvider _clock;
    private readonly MainThreadContext _mainThread;
    private readonly BackgroundWork _background;

    public FirebaseBackend(string? dataFolder, TimeProvider clock, Logger logger, MainThreadContext mainThread, BackgroundWork background)
        : base("firebase", dataFolder, clock, logger)
    {
        _clock = clock;
        _mainThread = mainThread;
        _background = background;
    }

    public TimeSpan CheckDelay { get; set; } = DefaultCheckDelay;

    /// <summary>
    /// Runs <paramref name="answer"/> on a worker: at once when called there, else as background work. A
    /// check that ended before its caller attached the continuation runs that continuation on the main
    /// thread, inside the caller; the answer is still handled on a worker, as every other answer is.
    /// </summary>
    public void AnswerOnWorker(Action answer)
    {
        if (_mainThread.IsMainThread) _background.Run("Firebase dependency answer", answer);
        else answer();
    }

    public DependencyStatus CheckResult { get; set; } = DependencyStatus.Available;

    public IReadOnlyDictionary<string, string> UserProperties
    {
        get
        {
            lock (_propertiesGate) return new Dictionary<string, string>(_userProperties);
        }
    }

    /// <summary>Starts the check; called on the main thread. The task ends on a worker thread, and continuations that run synchronously run there.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var done = new TaskCompletionSource<DependencyStatus>();
        var result = CheckResult;
        if (CheckDelay <= TimeSpan.Zero)
        {
            FinishOnWorker(done, result);
            return done.Task;
        }
        // The delay only decides when the check is handed to a worker: the work itself must not wait on the clock.
        Task.Delay(CheckDelay, _clock).ContinueWith(
            _ => _mainThread.Post(_ => FinishOnWorker(done, result), null),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return done.Task;
    }

    public void LogEvent(string eventName) => RecordEvent(eventName, new JsonObject());

    public void LogEvent(string eventName, params FirebaseParameter[] parameters) =>
        RecordEvent(eventName, ObjectOf(parameters.Select(p => new KeyValuePair<string, object>(p.Name, p.Value))));

    public void SetUserProperty(string name, string value)
    {
        lock (_propertiesGate) _userProperties[name] = value;
        Write(new JsonObject { ["userProperty"] = name, ["value"] = value });
    }

    protected override DateTimeOffset Now() => _stampedAt ?? base.Now();

    private void FinishOnWorker(TaskCompletionSource<DependencyStatus> done, DependencyStatus result)
    {
        var endedAt = _clock.GetUtcNow();
        _background.Run("Firebase dependency check", () =>
        {
            _stampedAt = endedAt;
            try
            {
                done.SetResult(result);
            }
            finally
            {
                _stampedAt = null;
            }
        });
    }
}
