namespace QEV.Services;

/// <summary>The operating system's tracking authorisation: its status, and the prompt that asks the user.</summary>
public interface ITrackingAuthorization
{
    /// <summary>False on a platform that has no tracking authorisation (Android, the desktop).</summary>
    bool IsSupported { get; }

    AppTracking.Status GetStatus();

    void RequestAuthorization();
}

/// <summary>A platform without tracking authorisation, as every platform this game runs on is.</summary>
public sealed class NoTrackingAuthorization : ITrackingAuthorization
{
    public bool IsSupported => false;

    public AppTracking.Status GetStatus() => AppTracking.Status.RESTRICTED;

    public void RequestAuthorization()
    {
    }
}
