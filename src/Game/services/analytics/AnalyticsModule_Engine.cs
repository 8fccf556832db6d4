namespace QEV.Services;

/// <summary>The engine vendor's analytics: a custom event with its parameters as a name → value dictionary.</summary>
public sealed class AnalyticsModule_Engine : AnalyticsModule
{
    public AnalyticsModule_Engine(AnalyticsModuleData data)
        : base(data)
    {
    }

    public override void SendEvent(string eventName, AnalyticParam[] analyticParams)
    {
        if (!isEnable) return;
        if (analyticParams.Length > 0) Backends.Engine.CustomEvent(eventName, analyticParams.ToDictionary());
        else Backends.Engine.CustomEvent(eventName);
    }
}
