using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Hosting;

namespace Getaway;

/// <summary>The one JSON line a headless run ends with.</summary>
public static class RunReport
{
    public static string Build(Runtime runtime, HeadlessHost host, double wallSeconds)
    {
        var report = new JsonObject
        {
            ["frames"] = host.Frames,
            ["seconds"] = Math.Round(host.SimulatedSeconds, 3),
            ["wallSeconds"] = Math.Round(wallSeconds, 3),
            ["scene"] = runtime.Scenes.ActiveScene.Name,
            ["seed"] = runtime.Random.Seed,
            ["errors"] = runtime.Logger.ErrorCount,
            ["saveFailures"] = runtime.Preferences.SaveFailures,
            ["preferences"] = JsonNode.Parse(runtime.Preferences.ToJson()),
        };
        var game = GameReport.Describe(runtime);
        if (game != null) report["game"] = game;
        return report.ToJsonString();
    }
}
