/*
 * Holds the display settings that LocalNotifyPlatform finds when it shows a notification, by
 * taking the first channel whose Id equals the notification's Group; the shorter constructors
 * chain into the longest, which assigns each field.
 */
namespace QEV.Services.Internal;

/// <summary>A channel of notifications, for the platform adapter: how its notifications are shown.</summary>
public class NotificationChannel
{
    /// <summary>
    /// Also the initial NotificationData.ChannelID, so the parameterless constructor builds a
    /// channel with that same id.
    /// </summary>
    public const string DEFAULT_ID = "Default";

    /// <summary>
    /// LocalNotifyPlatform makes the desktop notice silent for None and NoSound; the other styles,
    /// or no matching channel, leave it not silent.
    /// </summary>
    public enum NotificationStyle
    {
        None = 0,
        NoSound = 2,
        Default = 3,
        Popup = 4,
    }

    public enum PrivacyMode
    {
        Secret = -1,
        Private = 0,
        Public = 1,
    }

    public string Id;
    public string Name;
    public string Description;
    public bool ShowsBadge;
    public bool ShowLights;
    public bool Vibrates;
    /// <summary>
    /// Read when the notice is built, as its Urgent flag, so a change also reaches notifications
    /// already scheduled.
    /// </summary>
    public bool HighPriority;
    public NotificationStyle Style;
    public PrivacyMode Privacy;

    public NotificationChannel()
        : this(DEFAULT_ID, "Default", "Default notification channel")
    {
    }

    public NotificationChannel(string id, string name, string description)
        : this(id, name, description, showsBadge: true, showLights: false, vibrates: true, highPriority: false, NotificationStyle.Popup, PrivacyMode.Public)
    {
    }

    public NotificationChannel(string id, string name, string description, bool showsBadge, bool showLights, bool vibrates, bool highPriority, NotificationStyle style, PrivacyMode privacy)
    {
        Id = id;
        Name = name;
        Description = description;
        ShowsBadge = showsBadge;
        ShowLights = showLights;
        Vibrates = vibrates;
        HighPriority = highPriority;
        Style = style;
        Privacy = privacy;
    }

    public void Init()
    {
    }

    /// <summary>
    /// Null and empty both fail; whitespace passes, and Description is not checked.
    /// </summary>
    public bool IsValid() => !string.IsNullOrEmpty(Id) && !string.IsNullOrEmpty(Name);
}
