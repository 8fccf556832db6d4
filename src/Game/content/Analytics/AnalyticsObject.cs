using Engine.Core;
using QEV.Services;
using QEV.Services.Backends;

/// <summary>
/// The "Analytics" object of a scene: the facade, the tracking-consent holder and the AppsFlyer settings
/// holder, all set from the analytics settings. Build it before the objects whose first frame sends events,
/// so that the facade has started by then.
/// </summary>
public static class AnalyticsObject
{
    public const string Name = "Analytics";

    public static Analytics Create(Scene scene)
    {
        var runtime = scene.Runtime;
        var settings = AnalyticsSettings.Load(runtime);
        settings.ApplyTo(AnalyticsBackends.Of(runtime).Firebase);
        var obj = scene.CreateObject(Name);
        var analytics = obj.AddComponent<Analytics>();
        settings.ApplyTo(analytics);
        obj.AddComponent<AppTracking>();
        settings.ApplyTo(obj.AddComponent<AppsFlyerManager>());
        return analytics;
    }
}
