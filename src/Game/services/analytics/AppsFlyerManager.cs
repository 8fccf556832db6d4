using Engine.Core;

namespace QEV.Services;

/// <summary>A holder of the AppsFlyer settings, set from the analytics settings like the facade's; nothing reads it.</summary>
public class AppsFlyerManager : Component
{
    /// <summary>A secret of the build; never logged.</summary>
    public string devKey = "";
    public string appID_Android = "";
    public string appID_iOS = "";

    public string appID => OperatingSystem.IsIOS() ? appID_iOS : appID_Android;
}
