using Engine.Core;

namespace QEV.Services.Backends;

/// <summary>The AppsFlyer SDK's callback receiver on the analytics object; the stand-in SDK tells it when it has started.</summary>
public sealed class AppsFlyerCallbacks : Component
{
    /// <summary>The app id the SDK started for; empty until it has.</summary>
    public string startedFor = "";

    public void SdkStarted(string appId) => startedFor = appId;
}
