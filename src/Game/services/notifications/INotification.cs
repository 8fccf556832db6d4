namespace QEV.Services.Internal;

/// <summary>A notification as the platform adapter keeps it; its text form is the adapter's.</summary>
public interface INotification
{
    int? Id { get; set; }

    string Title { get; set; }

    string Body { get; set; }

    string Subtitle { get; set; }

    /// <summary>The channel (group) id.</summary>
    string Group { get; set; }

    /// <summary>The app-icon badge number shown on delivery.</summary>
    int? BadgeNumber { get; set; }

    /// <summary>When the system shows it, in local time.</summary>
    DateTime? DeliveryTime { get; set; }

    /// <summary>True once the platform has scheduled it with the system.</summary>
    bool Scheduled { get; }

    /// <summary>Saved to the pending file, so that it survives a restart.</summary>
    bool Reschedule { get; set; }

    string SmallIcon { get; set; }

    string LargeIcon { get; set; }
}
