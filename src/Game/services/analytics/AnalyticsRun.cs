using Engine.Core;

namespace QEV.Services;

/// <summary>
/// The facade's state for the rest of a run, across scene loads: the active component, its modules and
/// whether they are built. One per runtime, so each run (and each test) starts with none.
/// </summary>
internal sealed class AnalyticsRun
{
    public readonly OrderedDictionary<AnalyticsModule.Type, AnalyticsModule> modules = new();
    public Analytics? active;
    public bool isInit;

    /// <summary>Events the core send was given, whether or not any module took them.</summary>
    public int eventsSent;

    public static AnalyticsRun? Current => Runtime.Current is { } runtime ? Of(runtime) : null;

    public static AnalyticsRun Of(Runtime runtime) => runtime.GetService(_ => new AnalyticsRun());
}
