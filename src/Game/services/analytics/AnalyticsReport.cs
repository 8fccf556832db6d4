/*
 * Builds a JSON summary from two runtime services, the facade's run state and the back-ends;
 * either may be absent, and its part then shows empty or zero values.
 */
using System.Text.Json.Nodes;
using Engine.Core;
using QEV.Services.Backends;

namespace QEV.Services;

/// <summary>What analytics did in a run, for the headless report: the modules in use and what each back-end received and wrote.</summary>
public static class AnalyticsReport
{
    public static JsonObject Describe(Runtime runtime)
    {
        var run = runtime.FindService<AnalyticsRun>();
        // Start leaves out rows that are disabled, so "(off)" marks a module switched off after it
        // was built.
        var report = new JsonObject
        {
            ["initialised"] = run?.isInit ?? false,
            ["modules"] = new JsonArray((run?.modules.Values ?? Enumerable.Empty<AnalyticsModule>())
                .Select(m => (JsonNode?)JsonValue.Create(m.isEnable ? m.type.ToString() : m.type + " (off)")).ToArray()),
            ["events"] = run?.eventsSent ?? 0,
        };
        // Without a Firebase module in use, the report has no "firebase" entry.
        if (run?.modules.TryGetValue(AnalyticsModule.Type.Firebase, out var module) == true && module is AnalyticsModule_Firebase firebase)
        {
            // Status and CachedEvents take the module's lock separately, so a check that ends
            // between them can give a status older than the count.
            report["firebase"] = new JsonObject { ["status"] = firebase.Status.ToString(), ["cached"] = firebase.CachedEvents.Count };
        }
        var backends = new JsonObject();
        foreach (var backend in runtime.FindService<AnalyticsBackends>()?.All ?? Array.Empty<AnalyticsBackend>())
        {
            var byEvent = new JsonObject();
            // SentByEvent returns a copied list, so events arriving meanwhile cannot disturb this
            // loop, though "sent", read afterwards, may then exceed the sum of these counts.
            foreach (var (name, count) in backend.SentByEvent()) byEvent[name] = count;
            backends[backend.Name] = new JsonObject
            {
                ["sent"] = backend.Sent,
                ["written"] = backend.File.Written,
                ["dropped"] = backend.File.Dropped,
                ["events"] = byEvent,
            };
        }
        report["backends"] = backends;
        return report;
    }
}
