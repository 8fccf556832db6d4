using Engine.Core;
using Engine.Platform;

namespace QEV.Services.Internal;

/// <summary>
/// Chooses the platform adapter a notification manager gets: by default the game's own local
/// notifications, shown on the desktop when the host registered an <see cref="IDesktopNotifications"/>.
/// A test or a host may replace the choice; a choice of null leaves the manager without an adapter.
/// </summary>
public sealed class NotifyPlatforms
{
    public Func<Runtime, IReadOnlyList<NotificationChannel>, INotifyPlatform?> Create { get; set; } =
        (runtime, channels) => new LocalNotifyPlatform(runtime, runtime.FindService<IDesktopNotifications>(), channels);

    public static NotifyPlatforms Of(Runtime runtime) => runtime.GetService(_ => new NotifyPlatforms());
}
