/*
 * Builds the JSON object that a headless run prints to standard output. Launcher calls Build after
 * the last frame and after the runtime has quit, but before it is disposed, so the values show the
 * run's end state. Build sets the run's own figures first, then adds sections from the other
 * report classes and from its helpers Camera and Interface. Some sections appear only when there
 * is something to describe, so a reader must allow for missing keys.
 */
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Hosting;
using Engine.Interface;
using Engine.Platform;

namespace Getaway;

/// <summary>The one JSON line a headless run ends with.</summary>
public static class RunReport
{
    public static string Build(Runtime runtime, HeadlessHost host, double wallSeconds)
    {
        // The two times are rounded to milliseconds, so 12.34567 becomes 12.346. The preferences
        // are parsed back from their text so that they nest as an object instead of appearing as
        // one escaped string.
        var report = new JsonObject
        {
            ["frames"] = host.Frames,
            ["seconds"] = Math.Round(host.SimulatedSeconds, 3),
            ["wallSeconds"] = Math.Round(wallSeconds, 3),
            ["scene"] = runtime.Scenes.ActiveScene.Name,
            ["seed"] = runtime.Random.Seed,
            ["errors"] = runtime.Logger.ErrorCount,
            ["saveFailures"] = runtime.Preferences.SaveFailures,
            ["network"] = runtime.Network.IsReachable ? "online" : "offline",
            ["preferences"] = JsonNode.Parse(runtime.Preferences.ToJson()),
        };
        var game = GameReport.Describe(runtime);
        if (game != null) report["game"] = game;
        var menu = MenuReport.Describe(runtime);
        if (menu != null) report["menu"] = menu;
        if (MoreGamesReport.Describe(runtime) is { } moreGames) report["moreGames"] = moreGames;
        report["analytics"] = QEV.Services.AnalyticsReport.Describe(runtime);
        report["notifications"] = NotificationReport.Describe(runtime);
        if (runtime.FindService<CameraSight>() is { } sight) report["camera"] = Camera(sight);
        report["interface"] = Interface(runtime);
        if (AdsReport.Describe(runtime) is { } ads) report["ads"] = ads;
        // Only a recording opener has a list to give: with nothing opened the key holds an empty
        // array, and with another kind of opener it is absent.
        if (runtime.Links is RecordingUrlOpener links) report["links"] = new JsonArray(links.Opened.Select(l => (JsonNode?)l).ToArray());
        // Without options the serializer does not indent, which keeps the report on one line.
        return report.ToJsonString();
    }

    /// <summary>How well the camera saw the car over the run.</summary>
    public static JsonObject Camera(CameraSight sight) => new()
    {
        ["framesWatched"] = sight.FramesWatched,
        ["blockedFrames"] = sight.BlockedFrames,
        ["fadedFrames"] = sight.FadedFrames,
        ["pulledInFrames"] = sight.PulledInFrames,
        ["insideFrames"] = sight.InsideFrames,
    };

    /// <summary>The shown canvases, their top-level panels, the buttons a script could press now, and the keys' focus.</summary>
    public static JsonObject Interface(Runtime runtime)
    {
        var canvases = new JsonArray();
        foreach (var canvas in InterfaceQuery.ShownCanvases(runtime))
        {
            var buttons = new JsonArray();
            foreach (var button in canvas.Buttons)
            {
                // The cast selects the JsonNode overload of Add over the generic one.
                buttons.Add((JsonNode)new JsonObject
                {
                    ["path"] = button.Path,
                    ["label"] = button.Label,
                    ["at"] = new JsonArray(Math.Round(button.Centre.X, 1), Math.Round(button.Centre.Y, 1)),
                });
            }
            canvases.Add((JsonNode)new JsonObject
            {
                ["name"] = canvas.Name,
                ["path"] = canvas.Path,
                ["panels"] = new JsonArray(canvas.Panels.Select(p => (JsonNode?)p).ToArray()),
                ["buttons"] = buttons,
            });
        }
        // Without an interface service both focus keys are still written, as null and false.
        var focus = runtime.FindService<InterfaceSystem>()?.Focus;
        return new JsonObject
        {
            ["canvases"] = canvases,
            ["focus"] = focus?.Current is { } focused ? ElementPath.Of(focused.SceneObject) : null,
            ["focusShown"] = focus?.Shown ?? false,
        };
    }
}
