using Engine.Core;

namespace QEV.Services.Backends;

/// <summary>
/// The analytics services of one run: set up once and kept for the rest of it, across scene loads, as the
/// SDKs of a phone app live for its process. Each keeps its file in the run's data folder.
/// </summary>
public sealed class AnalyticsBackends : IDisposable
{
    private AnalyticsBackends(Runtime runtime)
    {
        var folder = runtime.DataFolder;
        Engine = new EngineAnalyticsBackend(folder, runtime.Clock, runtime.Logger);
        Firebase = new FirebaseBackend(folder, runtime.Clock, runtime.Logger, runtime.MainThread, runtime.Background);
        Facebook = new FacebookBackend(folder, runtime.Clock, runtime.Logger);
        AppsFlyer = new AppsFlyerBackend(folder, runtime.Clock, runtime.Logger);
        All = new AnalyticsBackend[] { Engine, Firebase, Facebook, AppsFlyer };
    }

    public EngineAnalyticsBackend Engine { get; }

    public FirebaseBackend Firebase { get; }

    public FacebookBackend Facebook { get; }

    public AppsFlyerBackend AppsFlyer { get; }

    /// <summary>The four, in the order of the module types.</summary>
    public IReadOnlyList<AnalyticsBackend> All { get; }

    public static AnalyticsBackends Of(Runtime runtime) => runtime.GetService(r => new AnalyticsBackends(r));

    /// <summary>Those of the current runtime.</summary>
    public static AnalyticsBackends Current => Of(Runtime.Current ?? throw new InvalidOperationException("The analytics back-ends belong to a runtime, and none is current"));

    public void Dispose()
    {
        foreach (var backend in All) backend.Dispose();
    }
}
