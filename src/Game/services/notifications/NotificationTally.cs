using Engine.Core;

namespace QEV.Services.Internal;

/// <summary>What the notification platforms of a run did, across scene loads: for the run's report.</summary>
public sealed class NotificationTally
{
    /// <summary>Notifications handed to the system to show later.</summary>
    public int Scheduled { get; internal set; }

    /// <summary>Notifications the system showed.</summary>
    public int Shown { get; internal set; }

    public static NotificationTally Of(Runtime runtime) => runtime.GetService(_ => new NotificationTally());
}
