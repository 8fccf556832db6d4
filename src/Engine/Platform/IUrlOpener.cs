namespace Engine.Platform;

/// <summary>Hands a link to the system, which opens it in the browser or the app that owns its scheme.</summary>
public interface IUrlOpener
{
    /// <summary>
    /// True when the link went to the system; false, after one log line, when its scheme is not one the
    /// game opens or the system could not open it (so a caller can try another link).
    /// </summary>
    bool Open(string url);
}
