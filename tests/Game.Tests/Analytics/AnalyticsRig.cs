using System.Text.Json.Nodes;
using QEV.Services;
using QEV.Services.Backends;
using Testing;

namespace Game.Tests.Analytics;

/// <summary>A runtime with a data folder and an analytics object; reads back what each back-end wrote.</summary>
public sealed class AnalyticsRig : IDisposable
{
    public const string Key = "Abc123Def456Ghi789Jkl0";

    public AnalyticsRig()
    {
        T = new TestRuntime(dataFolder: Folder.Path);
    }

    public TempFolder Folder { get; } = new();

    public TestRuntime T { get; }

    public AnalyticsBackends Backends => AnalyticsBackends.Of(T.Runtime);

    /// <summary>
    /// Adds an analytics component with these rows (none: the four defaults) and runs frames until it has
    /// started; with no delay, also until the Firebase check has answered.
    /// </summary>
    public QEV.Services.Analytics Start(List<AnalyticsModuleData?>? rows = null, TimeSpan? firebaseDelay = null,
        DependencyStatus firebaseResult = DependencyStatus.Available, string name = "Analytics")
    {
        Backends.Firebase.CheckDelay = firebaseDelay ?? TimeSpan.Zero;
        Backends.Firebase.CheckResult = firebaseResult;
        var analytics = T.Create(name).AddComponent<QEV.Services.Analytics>();
        analytics.modulesData = rows ?? AnalyticsModulesRegistry.GetDefaultModulesData().ToList<AnalyticsModuleData?>();
        analytics.AppsFlyerDevKey = Key;
        analytics.appID_Android = "com.example.game";
        T.Frame(firebaseDelay == null ? 2 : 1);
        return analytics;
    }

    public string FileOf(string backend) => AnalyticsBackend.PathIn(Folder.Path, backend);

    /// <summary>The events in a back-end's file as (name, parameters as JSON), skipping lines that do not parse.</summary>
    public List<(string Event, string Parameters)> Events(string backend) =>
        ReadLines(FileOf(backend))
            .Where(l => l["event"] != null)
            .Select(l => (l["event"]!.GetValue<string>(), l["parameters"]!.ToJsonString()))
            .ToList();

    public List<string> EventNames(string backend) => Events(backend).Select(e => e.Event).ToList();

    /// <summary>Every line of the file that is a whole JSON object.</summary>
    public static List<JsonObject> ReadLines(string path)
    {
        var result = new List<JsonObject>();
        if (!File.Exists(path)) return result;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            try
            {
                if (JsonNode.Parse(line) is JsonObject obj) result.Add(obj);
            }
            catch (System.Text.Json.JsonException)
            {
            }
        }
        return result;
    }

    public void Dispose()
    {
        T.Dispose();
        Folder.Dispose();
    }
}
