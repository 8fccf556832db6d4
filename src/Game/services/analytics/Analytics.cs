using Engine.Core;

namespace QEV.Services;

/// <summary>The analytics facade: only the members the notification manager calls, until the facade itself is built.</summary>
public class Analytics : Component
{
    public static void SendNotificationOpen(string id)
    {
    }

    public static void SendNotificationReceive(string id)
    {
    }
}
