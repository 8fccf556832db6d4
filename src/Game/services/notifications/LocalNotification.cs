using System.Globalization;

namespace QEV.Services.Internal;

/// <summary>The notification of <see cref="LocalNotifyPlatform"/>.</summary>
public sealed class LocalNotification : INotification
{
    public int? Id { get; set; }

    public string Title { get; set; } = "";

    public string Body { get; set; } = "";

    public string Subtitle { get; set; } = "";

    public string Group { get; set; } = "";

    public int? BadgeNumber { get; set; }

    public DateTime? DeliveryTime { get; set; }

    public bool Scheduled { get; internal set; }

    public bool Reschedule { get; set; }

    public string SmallIcon { get; set; } = "";

    public string LargeIcon { get; set; } = "";

    /// <summary>The copy the system keeps: what was handed over, as it was then.</summary>
    internal LocalNotification Copy() => (LocalNotification)MemberwiseClone();

    public override string ToString() =>
        $"id={NotificationText.Id(Id)} title={Title} group={Group} badge={NotificationText.Id(BadgeNumber)} time={NotificationText.Time(DeliveryTime)}";
}

/// <summary>How notification ids and times are written in log lines: the value, or nothing when absent.</summary>
public static class NotificationText
{
    public static string Id(int? id) => id?.ToString(CultureInfo.InvariantCulture) ?? "";

    public static string Time(DateTime? time) => time?.ToString(CultureInfo.InvariantCulture) ?? "";
}
