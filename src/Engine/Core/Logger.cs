using System.Globalization;
using System.Text;
using Engine.Platform;

namespace Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// One line of the log. <see cref="Message"/> is already one clean line (see <see cref="Logger.Write(LogLevel, string, string?)"/>);
/// <see cref="Detail"/>, such as an exception's whole trace, goes to the log file only.
/// </summary>
public readonly record struct LogEntry(LogLevel Level, string Message)
{
    public string? Detail { get; init; }

    public override string ToString() => $"{Label(Level)} {Message}";

    internal static string Label(LogLevel level) => level switch
    {
        LogLevel.Info => "[info]",
        LogLevel.Warning => "[warn]",
        _ => "[error]",
    };
}

/// <summary>
/// The engine's log at three levels. Lines go to every sink: standard error and the log file in a real
/// run, a capture list in tests. Whatever a message carries (an HTTP status line, a catalogue's names, a
/// file name, a script's field) is written as one line that starts with the level's own prefix: control
/// characters, escape sequences and line breaks are shown as escapes here, where lines are written, so no
/// caller can forget it. A failing sink never takes the game down: while the log file cannot be written
/// (a full disk) its lines are dropped and counted, every later line tries again, and the first that gets
/// through says how many were lost.
/// </summary>
public sealed class Logger : IDisposable
{
    /// <summary>The log's name in the data folder.</summary>
    public const string FileName = "getaway.log";

    /// <summary>The longest message written; the rest is cut, with a note of how much.</summary>
    public const int LongestMessage = 4000;

    private readonly List<Action<LogEntry>> _sinks = new();
    private readonly object _gate = new();
    private List<LogEntry>? _captured;
    private Stream? _file;
    private string? _fileProblem;

    /// <summary>Lowest level written to standard error (tests keep it quiet with Error or above).</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public bool WriteToConsole { get; set; } = true;

    /// <summary>Where console lines go; standard error when not set.</summary>
    public TextWriter? Console { get; set; }

    /// <summary>Error lines written so far (a headless run reports it).</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Lines the log file has not taken since its last successful write (0 while it writes).</summary>
    public int FileLinesLost { get; private set; }

    public IReadOnlyList<LogEntry> Captured => _captured ?? (IReadOnlyList<LogEntry>)Array.Empty<LogEntry>();

    /// <summary>Keeps every later line in <see cref="Captured"/>.</summary>
    public void StartCapture() => _captured ??= new List<LogEntry>();

    public void AddSink(Action<LogEntry> sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    /// <summary>The log file lines go to, once <see cref="OpenFile"/> opened one.</summary>
    public string? FilePath { get; private set; }

    /// <summary>
    /// Writes every later line also to <paramref name="path"/>. The previous run's file is kept as
    /// <paramref name="path"/>.1 (replacing the one before it), so the log of a run that crashed survives
    /// the next start. A symbolic link in the log's place is moved aside, never written through.
    /// </summary>
    public void OpenFile(string path)
    {
        string? notice = null;
        try
        {
            if (DataFile.IsLink(path)) notice = DataFile.MoveLinkAside(path);
            else if (File.Exists(path)) File.Move(path, PreviousRunPath(path), overwrite: true);
            var stream = DataFile.OpenForWriting(path, DataFileMode.Create, out _);
            WriteTo(stream, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Warning, $"Cannot open the log file {path}: {e.Message}");
        }
        if (notice != null) Write(LogLevel.Warning, notice);
    }

    /// <summary>Writes every later line also to <paramref name="stream"/> (named <paramref name="path"/>), which the logger then owns.</summary>
    public void WriteTo(Stream stream, string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = stream;
            FilePath = path;
            FileLinesLost = 0;
        }
    }

    public static string PreviousRunPath(string path) => path + ".1";

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An error line of <paramref name="message"/>; the whole of <paramref name="failure"/>, its trace included, goes to the log file only.</summary>
    public void Error(string message, Exception failure) => Write(LogLevel.Error, message, failure.ToString());

    public void Write(LogLevel level, string message) => Write(level, message, null);

    /// <summary>
    /// Writes <paramref name="message"/> as one line to every sink; <paramref name="detail"/> (any number of
    /// lines) follows it in the log file only, each of its lines under the same prefix.
    /// </summary>
    public void Write(LogLevel level, string message, string? detail)
    {
        var entry = new LogEntry(level, LogText.OneLine(message, LongestMessage)) { Detail = detail };
        lock (_gate)
        {
            _captured?.Add(entry);
            if (level == LogLevel.Error) ErrorCount++;
            if (WriteToConsole && level >= ConsoleLevel) WriteConsole(entry.ToString());
            WriteFile(entry);
            foreach (var sink in _sinks) sink(entry);
        }
    }

    private void WriteConsole(string line)
    {
        try { (Console ?? System.Console.Error).WriteLine(line); }
        catch (IOException)
        {
            // A closed terminal or pipe: the file still has the line.
        }
    }

    private void WriteFile(LogEntry entry)
    {
        if (_file == null) return;
        var text = new StringBuilder();
        if (FileLinesLost > 0)
        {
            text.Append(LogEntry.Label(LogLevel.Warning)).Append(' ')
                .Append(CultureInfo.InvariantCulture, $"{FileLinesLost} lines of the log were lost: the file could not be written ({LogText.OneLine(_fileProblem ?? "", 300)})")
                .Append('\n');
        }
        text.Append(entry.ToString()).Append('\n');
        if (entry.Detail != null)
        {
            string label = LogEntry.Label(entry.Level);
            foreach (var line in entry.Detail.Split('\n'))
            {
                text.Append(label).Append("   ").Append(LogText.OneLine(line.TrimEnd('\r'), LongestMessage)).Append('\n');
            }
        }
        try
        {
            // A write that failed part-way left a piece of a line after the last whole one: cut it off first.
            if (FileLinesLost > 0 && _file.CanSeek && _file.Length > _file.Position) _file.SetLength(_file.Position);
            _file.Write(Encoding.UTF8.GetBytes(text.ToString()));
            _file.Flush();
            FileLinesLost = 0;
            _fileProblem = null;
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
        {
            FileLinesLost++;
            _fileProblem ??= e.Message;
        }
    }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (_gate) return Captured.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}

/// <summary>The log of the current runtime, for code that has no component at hand.</summary>
public static class Log
{
    private static readonly Logger Fallback = new();

    public static Logger Current => Runtime.Current?.Logger ?? Fallback;

    public static void Info(string message) => Current.Info(message);

    public static void Warning(string message) => Current.Warning(message);

    public static void Error(string message) => Current.Error(message);

    /// <summary>An error line; the failure's whole trace goes to the log file only.</summary>
    public static void Error(string message, Exception failure) => Current.Error(message, failure);
}
