using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Platform;
using QEV.Services.Backends;

namespace QEV.Services;

/// <summary>
/// The analytics set-up of the build, a text asset: the module rows, the AppsFlyer developer key and app
/// ids, and how the Firebase stand-in's dependency check ends. The key lives here rather than in code, and
/// no log line ever shows it.
/// </summary>
public sealed class AnalyticsSettings
{
    public const string ResourcePath = "Analytics/AnalyticsSettings";

    /// <summary>How many letters and digits an AppsFlyer developer key has.</summary>
    public const int DEV_KEY_LENGTH = 22;

    public List<AnalyticsModuleData?>? modulesData;
    public string AppsFlyerDevKey = "";
    public string appID_Android = "";
    public string appID_iOS = "";
    public float firebaseCheckSeconds = (float)FirebaseBackend.DefaultCheckDelay.TotalSeconds;

    [JsonConverter(typeof(JsonStringEnumConverter<DependencyStatus>))]
    public DependencyStatus firebaseCheckResult = DependencyStatus.Available;

    /// <summary>The settings shipped with the game; when they cannot be read, one error line and no rows (so the default rows) and no key.</summary>
    public static AnalyticsSettings Load(Runtime runtime)
    {
        var text = runtime.Resources.LoadText(ResourcePath);
        var settings = text == null ? null : Json.FromJson<AnalyticsSettings>(text, "[Analytic] " + ResourcePath);
        if (settings == null) return new AnalyticsSettings();
        if (!IsWellFormedKey(settings.AppsFlyerDevKey))
        {
            Log.Warning($"[Analytic] {ResourcePath}: the AppsFlyer developer key is not {DEV_KEY_LENGTH} letters and digits");
        }
        return settings;
    }

    public static bool IsWellFormedKey(string? key) => key is { Length: DEV_KEY_LENGTH } && key.All(char.IsAsciiLetterOrDigit);

    public void ApplyTo(Analytics analytics)
    {
        // Copies: the modules switch their own rows, and the settings stay as shipped.
        analytics.modulesData = modulesData?.Select(row => row == null ? null : new AnalyticsModuleData(row.type, row.isEnable)).ToList() ?? new List<AnalyticsModuleData?>();
        analytics.AppsFlyerDevKey = AppsFlyerDevKey;
        analytics.appID_Android = appID_Android;
        analytics.appID_iOS = appID_iOS;
    }

    public void ApplyTo(AppsFlyerManager manager)
    {
        manager.devKey = AppsFlyerDevKey;
        manager.appID_Android = appID_Android;
        manager.appID_iOS = appID_iOS;
    }

    public void ApplyTo(FirebaseBackend firebase)
    {
        firebase.CheckDelay = float.IsFinite(firebaseCheckSeconds) && firebaseCheckSeconds > 0f
            ? TimeSpan.FromSeconds(Math.Min(firebaseCheckSeconds, 600f))
            : TimeSpan.Zero;
        firebase.CheckResult = firebaseCheckResult;
    }
}
