using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// The opener of headless runs and tests: it keeps the links it was given instead of opening them, and
/// can be told that the system fails on a scheme (a phone without the store application, say).
/// </summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly Logger? _logger;
    private readonly HashSet<string> _failingSchemes = new(StringComparer.OrdinalIgnoreCase);

    /// <param name="logger">Where refusals go; the current runtime's log when none is given.</param>
    public RecordingUrlOpener(Logger? logger = null) => _logger = logger;

    /// <summary>The links opened, in order, as they were checked (normalised).</summary>
    public List<string> Opened { get; } = new();

    /// <summary>Schemes whose links the system is taken to fail on.</summary>
    public ISet<string> FailingSchemes => _failingSchemes;

    public bool Open(string url)
    {
        if (LinkRule.AllowedScheme(url, out string reason, out string link) is not string scheme)
        {
            Refuse(url, reason);
            return false;
        }
        if (_failingSchemes.Contains(scheme))
        {
            Refuse(url, $"nothing on this system opens '{scheme}' links");
            return false;
        }
        // What the window would hand to the system.
        Opened.Add(link);
        return true;
    }

    private void Refuse(string url, string reason) => (_logger ?? Log.Current).Warning(LinkRule.RefusedLine(url, reason));
}
