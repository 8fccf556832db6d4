using Engine.Core;

namespace QEV.Services;

/// <summary>
/// The user's tracking consent. The status is read from the operating system the first time it is needed
/// and again whenever the app gains focus; a change is logged, reported to analytics and announced. The
/// state lasts for the run, whichever scene the component is in.
/// </summary>
public class AppTracking : Component
{
    public const string EVENT_TRACKING_ENABLED = "app_tracking_enabled";
    public const string EVENT_TRACKING_DISABLED = "app_tracking_disabled";

    public enum Status
    {
        NOT_DETERMINED = 0,
        RESTRICTED = 1,
        DENIED = 2,
        AUTHORIZED = 3,
    }

    /// <summary>Raised with the new status when a focus gain finds it changed.</summary>
    public static event Action<Status>? OnStatusChanged
    {
        add => State.statusChanged += value;
        remove => State.statusChanged -= value;
    }

    /// <summary>The operating system's side; a platform without tracking authorisation unless replaced.</summary>
    public static ITrackingAuthorization Platform
    {
        get => State.platform;
        set => State.platform = value;
    }

    public static Status CurrentStatus
    {
        get
        {
            var state = State;
            state.currentStatus ??= CheckStatus();
            return state.currentStatus.Value;
        }
    }

    public static bool IsAutorized => CurrentStatus == Status.AUTHORIZED;

    private static TrackingState State => Runtime.Current is { } runtime
        ? runtime.GetService(_ => new TrackingState())
        : throw new InvalidOperationException("The tracking status belongs to a runtime, and none is current");

    public static Status CheckStatus()
    {
        Log.Info("[AppTracking] Check Status ...");
        if (!Platform.IsSupported)
        {
            Log.Warning("[AppTracking] Check Status: Platform not supported!");
            return Status.RESTRICTED;
        }
        return Platform.GetStatus();
    }

    public static void RequestAppTrack()
    {
        Log.Info("[AppTracking] Request Authorization Tracking ...");
        if (!Platform.IsSupported)
        {
            Log.Warning("[AppTracking] Request Authorization: Platform not supported!");
            return;
        }
        Platform.RequestAuthorization();
    }

    /// <summary>Reports a status already known; asks the user only while it is still undetermined.</summary>
    public static void RequestAppTrackingBestBracties()
    {
        var status = CurrentStatus;
        Log.Info($"[AppTracking] Status = {status}");
        if (status != Status.NOT_DETERMINED) Report();
        else RequestAppTrack();
    }

    private static void Report() => Analytics.SendEvent(IsAutorized ? EVENT_TRACKING_ENABLED : EVENT_TRACKING_DISABLED);

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) return;
        var now = CheckStatus();
        var old = CurrentStatus;
        if (now == old) return;
        Log.Info($"[AppTracking] Status Changed: {old} -> {now}");
        State.currentStatus = now;
        Report();
        State.statusChanged?.Invoke(now);
    }

    private sealed class TrackingState
    {
        public ITrackingAuthorization platform = new NoTrackingAuthorization();
        public Status? currentStatus;
        public Action<Status>? statusChanged;
    }
}
