using Engine.Core;

namespace QEV.Services.Backends;

/// <summary>Stand-in for the Facebook SDK: it must be initialised before it takes app events.</summary>
public sealed class FacebookBackend : AnalyticsBackend
{
    public FacebookBackend(string? dataFolder, TimeProvider clock, Logger logger)
        : base("facebook", dataFolder, clock, logger)
    {
    }

    public bool IsInitialized { get; private set; }

    /// <summary>App events that came before the SDK was initialised, which it refused: a caller should have waited.</summary>
    public int RefusedBeforeInit { get; private set; }

    public void Init() => IsInitialized = true;

    /// <summary>An app event; an SDK that is not initialised yet refuses it.</summary>
    public void LogAppEvent(string eventName, float? valueToSum, Dictionary<string, object>? parameters)
    {
        if (!IsInitialized)
        {
            RefusedBeforeInit++;
            return;
        }
        var line = ObjectOf(parameters);
        if (valueToSum is float sum) line["_valueToSum"] = ValueNode(sum);
        RecordEvent(eventName, line);
    }
}
