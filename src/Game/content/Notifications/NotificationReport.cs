using System.Text.Json.Nodes;
using Engine.Core;
using QEV.Services;
using QEV.Services.Internal;

/// <summary>The notifications of a run, for the headless report: handed to the system, pending with the scene's manager, shown.</summary>
public static class NotificationReport
{
    public static JsonObject Describe(Runtime runtime)
    {
        var tally = NotificationTally.Of(runtime);
        return new JsonObject
        {
            ["scheduled"] = tally.Scheduled,
            ["pending"] = runtime.Find<NotificationsManager>()?.PendingNotifications.Count ?? 0,
            ["shown"] = tally.Shown,
        };
    }
}
