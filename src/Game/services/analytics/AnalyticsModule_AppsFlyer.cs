/*
 * Sends the facade's events to the AppsFlyer SDK, which Init configures and starts first, with
 * each parameter array turned into a dictionary of texts.
 */
using QEV.Services.Backends;

namespace QEV.Services;

/// <summary>AppsFlyer in-app events, whose values are all texts; an event without parameters carries "value" = "1".</summary>
public sealed class AnalyticsModule_AppsFlyer : AnalyticsModule
{
    public const string CALLBACKS_OBJECT = "AppsFlyerCallbacks";

    public AnalyticsModule_AppsFlyer(AnalyticsModuleData data)
        : base(data)
    {
    }

    public override void Init(Analytics analytics)
    {
        Engine.Core.Log.Info("[Analytic] Init - " + type);
        var sdk = Backends.AppsFlyer;
        sdk.SetIsDebug(false);
        // The callbacks component is made before InitSdk because that call takes it as an
        // argument; it sits on a child of the facade's own scene object.
        var callbacks = analytics.SceneObject.CreateChild(CALLBACKS_OBJECT).AddComponent<AppsFlyerCallbacks>();
        sdk.InitSdk(analytics.AppsFlyerDevKey, analytics.appID_Android, callbacks);
        sdk.StartSdk();
    }

    public override void SendEvent(string eventName, AnalyticParam[] analyticParams)
    {
        // The facade skips disabled modules too; this covers direct calls.
        if (!isEnable) return;
        var values = analyticParams.Length > 0 ? analyticParams.ToStringDictionary() : new Dictionary<string, string> { ["value"] = "1" };
        Backends.AppsFlyer.SendEvent(eventName, values);
    }
}
