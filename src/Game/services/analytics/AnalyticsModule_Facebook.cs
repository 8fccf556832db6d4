/*
 * Passes events to the Facebook SDK, which Init starts only if it is not yet initialised.
 */
namespace QEV.Services;

/// <summary>Facebook app events; until the SDK reports itself initialised, events are dropped.</summary>
public sealed class AnalyticsModule_Facebook : AnalyticsModule
{
    public AnalyticsModule_Facebook(AnalyticsModuleData data)
        : base(data)
    {
    }

    public override void Init(Analytics analytics)
    {
        base.Init(analytics);
        if (!Backends.Facebook.IsInitialized) Backends.Facebook.Init();
    }

    public override void SendEvent(string eventName, AnalyticParam[] analyticParams)
    {
        if (!isEnable || !Backends.Facebook.IsInitialized) return;
        // An event without parameters passes null instead of an empty dictionary, so
        // app_quit-style events carry no parameter object at all.
        Backends.Facebook.LogAppEvent(eventName, null, analyticParams.Length > 0 ? analyticParams.ToDictionary() : null);
    }
}
