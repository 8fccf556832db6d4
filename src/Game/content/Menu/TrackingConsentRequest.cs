using Engine.Core;
using QEV.Services;

/// <summary>
/// Asks for the user's tracking consent once per run, at the first frame of the first menu: on the
/// analytics object after the facade, so the answer is reported rather than only logged.
/// </summary>
public sealed class TrackingConsentRequest : Component
{
    protected override void Start()
    {
        var asked = Runtime.GetService(_ => new AskedThisRun());
        if (asked.Done) return;
        asked.Done = true;
        AppTracking.RequestAppTrackingBestBracties();
    }

    private sealed class AskedThisRun
    {
        public bool Done;
    }
}
