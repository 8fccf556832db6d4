using Engine.Core;

namespace Services.Ads;

/// <summary>
/// What the log was last told of the connection, for the whole run: a state is written when it changes,
/// not at every check (the start sequence checks every tenth of a second while offline, and again in each
/// scene). The connection counts as there until a check finds it gone, so a normal start writes nothing.
/// </summary>
public sealed class ConnectionStateLog
{
    private bool _connected = true;

    private ConnectionStateLog()
    {
    }

    public static ConnectionStateLog Of(Runtime runtime) => runtime.GetService(_ => new ConnectionStateLog());

    public void Note(bool connected)
    {
        if (connected == _connected) return;
        _connected = connected;
        if (connected) Log.Info("[ADS] Internet Connection = True");
        else Log.Warning("[ADS] Internet Connection = False");
    }
}
