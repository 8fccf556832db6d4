using Engine.Core;

namespace QEV.Services.Backends;

/// <summary>Stand-in for the engine vendor's analytics service: custom events, with or without a parameter dictionary.</summary>
public sealed class EngineAnalyticsBackend : AnalyticsBackend
{
    public EngineAnalyticsBackend(string? dataFolder, TimeProvider clock, Logger logger)
        : base("engine", dataFolder, clock, logger)
    {
    }

    public void CustomEvent(string eventName) => RecordEvent(eventName, ObjectOf<object>(null));

    public void CustomEvent(string eventName, IDictionary<string, object> parameters) => RecordEvent(eventName, ObjectOf(parameters));
}
