using System.Collections;
using Utilites;

/// <summary>
/// The "Truck is here" banner. Only its entry point exists so far: the banner itself comes with the
/// in-level interface.
/// </summary>
public class TruckIsHereUI : Singleton<TruckIsHereUI>
{
    public IEnumerator TruckIsHereVisualSequence(bool withTimer)
    {
        yield break;
    }
}
