namespace QEV.Services.Internal;

/// <summary>Settings for the platform adapter.</summary>
public class NotificationsSettings
{
    public List<DrawableResourceData> TrackedResourceAssets = new();
}
