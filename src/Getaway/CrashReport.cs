using Engine.Core;
using Engine.Platform;

namespace Getaway;

/// <summary>
/// The last word of a process that fails with an exception nothing caught: the whole trace goes to the
/// log file (kept for the next start as getaway.log.1) and one line on standard error says where it is.
/// </summary>
public static class CrashReport
{
    /// <summary>The log file of this run, once the data folder is known.</summary>
    public static string? LogPath { get; set; }

    private static int _watching;

    /// <summary>
    /// Runs <paramref name="run"/>; an exception escaping it is reported and answers
    /// <see cref="Launcher.ExitFailed"/>. One that ends the process from another thread is reported too.
    /// </summary>
    public static int Guard(Func<int> run, TextWriter stderr)
    {
        if (Interlocked.Exchange(ref _watching, 1) == 0)
        {
            AppDomain.CurrentDomain.UnhandledException += (_, e) => Report(e.ExceptionObject, stderr, LogPath);
        }
        try
        {
            return run();
        }
        catch (Exception e)
        {
            Report(e, stderr, LogPath);
            return Launcher.ExitFailed;
        }
    }

    /// <summary>Writes <paramref name="failure"/> to the log at <paramref name="logPath"/> and one line to <paramref name="stderr"/>.</summary>
    public static void Report(object failure, TextWriter stderr, string? logPath)
    {
        string summary = failure is Exception e ? $"{e.GetType().Name}: {e.Message}" : failure.ToString() ?? "unknown failure";
        if (logPath != null && TryAppend(logPath, LogLines($"Unhandled exception, the process ends: {failure}")))
        {
            stderr.WriteLine($"getaway: crashed ({summary}); the trace is in {logPath}");
            return;
        }
        stderr.WriteLine($"getaway: crashed ({summary}); no log file could take the trace:");
        stderr.WriteLine(failure);
    }

    // Every line of the trace under the error prefix, as the logger writes a failure's detail.
    private static string LogLines(string text) =>
        string.Concat(text.Split('\n').Select(line => $"[error] {LogText.OneLine(line.TrimEnd('\r'), Logger.LongestMessage)}\n"));

    private static bool TryAppend(string path, string text)
    {
        try
        {
            using var file = DataFile.OpenForWriting(path, DataFileMode.OpenOrCreate, out _);
            file.Seek(0, SeekOrigin.End);
            file.Write(System.Text.Encoding.UTF8.GetBytes(text));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
