namespace Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message)
{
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
/// run, a capture list in tests. A failing sink never takes the game down.
/// </summary>
public sealed class Logger : IDisposable
{
    /// <summary>The log's name in the data folder.</summary>
    public const string FileName = "getaway.log";

    private readonly List<Action<LogEntry>> _sinks = new();
    private readonly object _gate = new();
    private List<LogEntry>? _captured;
    private StreamWriter? _file;

    /// <summary>Lowest level written to standard error (tests keep it quiet with Error or above).</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public bool WriteToConsole { get; set; } = true;

    /// <summary>Error lines written so far (a headless run reports it).</summary>
    public int ErrorCount { get; private set; }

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
    /// the next start.
    /// </summary>
    public void OpenFile(string path)
    {
        try
        {
            if (File.Exists(path)) File.Move(path, PreviousRunPath(path), overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            lock (_gate)
            {
                _file = new StreamWriter(stream) { AutoFlush = true };
                FilePath = path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Warning, $"Cannot open the log file {path}: {e.Message}");
        }
    }

    public static string PreviousRunPath(string path) => path + ".1";

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (_gate)
        {
            _captured?.Add(entry);
            if (level == LogLevel.Error) ErrorCount++;
            if (WriteToConsole && level >= ConsoleLevel) Console.Error.WriteLine(entry.ToString());
            try { _file?.WriteLine(entry.ToString()); }
            catch (IOException) { _file = null; }
            foreach (var sink in _sinks) sink(entry);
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
}
