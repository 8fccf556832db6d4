namespace Engine.Platform;

/// <summary>One notice for the desktop's notification area.</summary>
/// <param name="Urgent">Shown as urgent where the desktop tells urgency apart.</param>
/// <param name="Silent">Shown without the desktop's sound.</param>
public sealed record DesktopNotice(string Title, string Body, bool Urgent = false, bool Silent = false);

/// <summary>
/// The desktop's notification area, as the game may use it: show a notice, take one away again, and hear
/// that the player clicked one. Calls never block and never throw; where there is no notification service
/// they do nothing. Registered as a runtime service by the host that has one.
/// </summary>
public interface IDesktopNotifications : IDisposable
{
    /// <summary>A service was found; false means every call does nothing.</summary>
    bool Available { get; }

    /// <summary>Shows <paramref name="notice"/>; the answer is this run's handle for it (never 0).</summary>
    int Show(DesktopNotice notice);

    /// <summary>Takes a shown notice away; an unknown or closed handle is ignored.</summary>
    void Close(int handle);

    /// <summary>The player clicked the notice with this handle. Raised on the main thread.</summary>
    event Action<int>? Activated;
}
