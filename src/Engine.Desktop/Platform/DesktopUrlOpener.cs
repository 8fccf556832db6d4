using System.ComponentModel;
using System.Diagnostics;
using Engine.Core;
using Engine.Platform;

namespace Engine.Desktop.Platform;

/// <summary>
/// Opens links with the desktop's opener, <c>xdg-open</c>. The link is one argument of a process started
/// directly, never a line for a shell, so nothing in it can become a command. A scheme other than the
/// web's counts as failing when the desktop has no application for it, which is what lets a caller fall
/// back from the store application's link to the store's web page.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public const string OpenerProgram = "xdg-open";
    public const string QueryProgram = "xdg-mime";

    private static readonly TimeSpan QueryLimit = TimeSpan.FromSeconds(2);

    private readonly Logger _logger;
    private readonly Func<ProcessStartInfo, bool> _start;
    private readonly Func<string, bool> _schemeHasHandler;

    /// <param name="start">Starts the opener, true when it started (tests look at what would be started); a real process by default.</param>
    /// <param name="schemeHasHandler">Whether the desktop has an application for a scheme; asks xdg-mime by default.</param>
    public DesktopUrlOpener(Logger logger, Func<ProcessStartInfo, bool>? start = null, Func<string, bool>? schemeHasHandler = null)
    {
        _logger = logger;
        _start = start ?? StartAndWatch;
        _schemeHasHandler = schemeHasHandler ?? SchemeHasHandler;
    }

    public bool Open(string url)
    {
        if (LinkRule.AllowedScheme(url, out string reason, out string link) is not string scheme) return Refuse(url, reason);
        bool web = scheme is "http" or "https";
        if (!web && !_schemeHasHandler(scheme)) return Refuse(url, $"nothing on this system opens '{scheme}' links");
        bool started;
        try
        {
            started = _start(Command(OpenerProgram, link));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return Refuse(url, $"{OpenerProgram} could not be started: {e.Message}");
        }
        return started || Refuse(url, $"{OpenerProgram} did not start");
    }

    /// <summary>A process of <paramref name="program"/> with each argument passed as it is, without a shell.</summary>
    public static ProcessStartInfo Command(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        return info;
    }

    // The opener may keep running as long as the browser it started, so it is never waited for;
    // a failure it reports later is logged.
    private bool StartAndWatch(ProcessStartInfo info)
    {
        var process = Process.Start(info);
        if (process == null) return false;
        string url = info.ArgumentList[0];
        try
        {
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                if (process.ExitCode != 0) _logger.Warning($"{OpenerProgram} could not open {url} (exit code {process.ExitCode})");
                process.Dispose();
            };
        }
        catch (InvalidOperationException)
        {
            // The handle went with a process that already ended; nothing to watch.
        }
        return true;
    }

    /// <summary>Asks the desktop's database of applications whether one handles <paramref name="scheme"/> links.</summary>
    private bool SchemeHasHandler(string scheme)
    {
        var info = Command(QueryProgram, "query", "default", $"x-scheme-handler/{scheme}");
        info.RedirectStandardOutput = true;
        try
        {
            using var query = Process.Start(info);
            if (query == null) return false;
            var answer = query.StandardOutput.ReadToEndAsync();
            if (!query.WaitForExit(QueryLimit))
            {
                query.Kill();
                return false;
            }
            return query.ExitCode == 0 && answer.GetAwaiter().GetResult().Trim().Length > 0;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _logger.Info($"{QueryProgram} could not be asked about '{scheme}' links: {e.Message}");
            return false;
        }
    }

    private bool Refuse(string url, string reason)
    {
        _logger.Warning(LinkRule.RefusedLine(url, reason));
        return false;
    }
}
