using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Core;

namespace QEV.Services.Backends;

/// <summary>
/// What the stand-in of an analytics service shares: it keeps what it would send, one JSON line an event
/// ("time", "event", "parameters") in analytics/&lt;name&gt;.jsonl of the data folder, and counts it by event name.
/// </summary>
public abstract class AnalyticsBackend : IDisposable
{
    public const string FolderName = "analytics";

    private readonly object _gate = new();
    private readonly SortedDictionary<string, int> _sentByEvent = new(StringComparer.Ordinal);
    private readonly TimeProvider _clock;

    protected AnalyticsBackend(string name, string? dataFolder, TimeProvider clock, Logger logger)
    {
        Name = name;
        _clock = clock;
        Logger = logger;
        File = new AnalyticsEventFile(dataFolder == null ? null : PathIn(dataFolder, name), logger);
    }

    /// <summary>The back-end's name, which is also its file's.</summary>
    public string Name { get; }

    public AnalyticsEventFile File { get; }

    /// <summary>Events this back-end received in this run.</summary>
    public int Sent
    {
        get
        {
            lock (_gate) return _sentByEvent.Values.Sum();
        }
    }

    protected Logger Logger { get; }

    public static string PathIn(string dataFolder, string name) => Path.Combine(dataFolder, FolderName, name + ".jsonl");

    /// <summary>The events received so far, by name, in name order.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> SentByEvent()
    {
        lock (_gate) return _sentByEvent.ToList();
    }

    public void Dispose() => File.Dispose();

    /// <summary>The time a line is stamped with: the runtime's clock, unless the back-end knows better.</summary>
    protected virtual DateTimeOffset Now() => _clock.GetUtcNow();

    protected void RecordEvent(string eventName, JsonObject parameters)
    {
        lock (_gate) _sentByEvent[eventName] = _sentByEvent.GetValueOrDefault(eventName) + 1;
        Write(new JsonObject { ["event"] = eventName, ["parameters"] = parameters });
    }

    /// <summary>Writes a line that is not an event (a user property, say), stamped like one.</summary>
    protected void Write(JsonObject line)
    {
        var at = Now();
        var stamped = new JsonObject { ["time"] = at.UtcDateTime.ToString("o", CultureInfo.InvariantCulture) };
        foreach (var (key, value) in line.ToList())
        {
            line.Remove(key);
            stamped[key] = value;
        }
        File.Append(stamped.ToJsonString(), at);
    }

    /// <summary>A parameter value as JSON: numbers stay numbers (a float that is not finite becomes its text), anything else its text.</summary>
    public static JsonNode ValueNode(object? value) => value switch
    {
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        float f when float.IsFinite(f) => JsonValue.Create(f),
        double d when double.IsFinite(d) => JsonValue.Create(d),
        IFormattable formattable => JsonValue.Create(formattable.ToString(null, CultureInfo.InvariantCulture)),
        _ => JsonValue.Create(value?.ToString() ?? ""),
    };

    protected static JsonObject ObjectOf<T>(IEnumerable<KeyValuePair<string, T>>? parameters)
    {
        var obj = new JsonObject();
        if (parameters == null) return obj;
        foreach (var (key, value) in parameters) obj[key] = ValueNode(value);
        return obj;
    }
}
