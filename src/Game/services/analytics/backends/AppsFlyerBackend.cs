using Engine.Core;

namespace QEV.Services.Backends;

/// <summary>
/// Stand-in for the AppsFlyer SDK. The developer key is a secret of the build: it is kept to sign what
/// would be sent and never written to a log line or to the event file.
/// </summary>
public sealed class AppsFlyerBackend : AnalyticsBackend
{
    private string _devKey = "";

    public AppsFlyerBackend(string? dataFolder, TimeProvider clock, Logger logger)
        : base("appsflyer", dataFolder, clock, logger)
    {
    }

    public bool IsDebug { get; private set; }

    public string AppId { get; private set; } = "";

    public bool HasDevKey => _devKey.Length > 0;

    public bool IsStarted { get; private set; }

    public AppsFlyerCallbacks? Listener { get; private set; }

    public void SetIsDebug(bool debug) => IsDebug = debug;

    public void InitSdk(string devKey, string appId, AppsFlyerCallbacks? listener)
    {
        _devKey = devKey ?? "";
        AppId = appId ?? "";
        Listener = listener;
        if (!HasDevKey) Logger.Warning("[Analytic] AppsFlyer - no developer key is set: its events would be refused");
    }

    public void StartSdk()
    {
        IsStarted = true;
        Listener?.SdkStarted(AppId);
    }

    /// <summary>An in-app event with its values as texts.</summary>
    public void SendEvent(string eventName, Dictionary<string, string> eventValues) => RecordEvent(eventName, ObjectOf(eventValues));
}
