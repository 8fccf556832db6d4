using Engine.Graphics;

namespace QEV.Services.Internal;

public enum NotificationIconType
{
    SmallIcon = 0,
    LargeIcon = 1,
}

/// <summary>An icon the platform adapter may show with a notification.</summary>
public class DrawableResourceData
{
    public string Id = "";
    public NotificationIconType Type;
    public Texture? Asset;
}
