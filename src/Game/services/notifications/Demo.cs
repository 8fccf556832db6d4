using Engine.Core;

namespace QEV.Services.Demo;

/// <summary>The notification test panel: its buttons send the manager's sample notifications by id.</summary>
public class Demo : Component
{
    public NotificationsManager? notificationsManager;

    public void OnButton_TestNotification(int id) => notificationsManager?.SendNotification(id);
}
