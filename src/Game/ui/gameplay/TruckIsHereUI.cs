using System.Collections;
using Utilites;

/// <summary>
/// The "Truck is here" banner. Only its entry point exists so far: the banner itself, with its count-down,
/// comes with the in-level interface.
/// </summary>
public class TruckIsHereUI : Singleton<TruckIsHereUI>
{
    /// <summary>How often the banner was asked for with its count-down (its drawing comes with the interface).</summary>
    public int timerBannerRequests;

    public IEnumerator TruckIsHereVisualSequence(bool withTimer)
    {
        if (withTimer) timerBannerRequests++;
        yield break;
    }
}
