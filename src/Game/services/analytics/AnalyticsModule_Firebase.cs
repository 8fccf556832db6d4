using Engine.Core;
using QEV.Services.Backends;

namespace QEV.Services;

/// <summary>
/// Firebase events. Until the SDK's dependency check has answered "available", events wait in a cache,
/// one entry per event name in the order first cached (a name sent again replaces the parameters it waits
/// with); the check's answer comes on a worker thread, which then sends the cache in order. The status and
/// the cache are only touched under one lock, so each event is either cached before that flush or sent
/// straight after it, never lost between the two nor sent twice.
/// </summary>
public sealed class AnalyticsModule_Firebase : AnalyticsModule
{
    private readonly object _gate = new();
    private readonly OrderedDictionary<string, AnalyticParam[]> _eventsCache = new(StringComparer.Ordinal);
    private readonly Logger _logger;
    private DependencyStatus _status = DependencyStatus.UnavailableOther;

    public AnalyticsModule_Firebase(AnalyticsModuleData data)
        : base(data)
    {
        // Kept now: the check's answer is handled on a thread that has no runtime of its own.
        _logger = Log.Current;
    }

    public DependencyStatus Status
    {
        get
        {
            lock (_gate) return _status;
        }
    }

    /// <summary>The names of the events waiting for the check, in caching order.</summary>
    public IReadOnlyList<string> CachedEvents
    {
        get
        {
            lock (_gate) return _eventsCache.Keys.ToList();
        }
    }

    public override void Init(Analytics analytics)
    {
        base.Init(analytics);
        Backends.Firebase.CheckAndFixDependenciesAsync().ContinueWith(
            check =>
            {
                var status = check.IsCompletedSuccessfully ? check.GetAwaiter().GetResult() : DependencyStatus.UnavailableOther;
                Backends.Firebase.AnswerOnWorker(() => DependenciesChecked(status));
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    public override void SendEvent(string eventName, AnalyticParam[] analyticParams)
    {
        if (!isEnable) return;
        lock (_gate)
        {
            if (_status != DependencyStatus.Available)
            {
                _logger.Warning("[Analytic] Firebase - Cached event: " + eventName);
                _eventsCache[eventName] = analyticParams;
                return;
            }
            if (analyticParams.Length > 0) Backends.Firebase.LogEvent(eventName, analyticParams.ToParameters());
            else Backends.Firebase.LogEvent(eventName);
        }
    }

    // On the worker thread that ended the check.
    private void DependenciesChecked(DependencyStatus status)
    {
        lock (_gate)
        {
            _logger.Info($"[Analytic] Firebase status = {status}");
            _status = status;
            if (status != DependencyStatus.Available)
            {
                _logger.Error($"[Analytic] Firebase - Could not resolve all Firebase dependencies: {status}");
                return;
            }
            foreach (var (name, parameters) in _eventsCache)
            {
                _logger.Info("[Analytic] Firebase - SendEvent Cached event: " + name);
                SendEvent(name, parameters);
            }
            _eventsCache.Clear();
        }
    }
}
