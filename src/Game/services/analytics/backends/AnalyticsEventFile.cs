using System.Text;
using Engine.Core;
using Engine.Platform;

namespace QEV.Services.Backends;

/// <summary>
/// One back-end's record of what it would send: one JSON object a line, appended and flushed line by line,
/// so a crash loses at most the line being written. A line cut off by an earlier crash is closed before the
/// next one is appended, so it never spoils the lines after it. A file that cannot be written costs its
/// events, never the game: one warning, then a few tries at growing intervals before the run gives up on it.
/// </summary>
public sealed class AnalyticsEventFile : IDisposable
{
    /// <summary>How many times a file that failed is tried again before this run stops writing it.</summary>
    public const int MaxRetries = 5;

    public static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(1);

    private static readonly byte[] NewLine = { (byte)'\n' };

    private readonly object _gate = new();
    private readonly Logger _logger;
    private FileStream? _stream;
    private int _failures;
    private bool _warned;
    private DateTimeOffset _retryAt = DateTimeOffset.MinValue;

    /// <param name="path">The file; null keeps nothing (a run without a data folder) but still counts.</param>
    public AnalyticsEventFile(string? path, Logger logger)
    {
        Path = path;
        _logger = logger;
    }

    public string? Path { get; }

    /// <summary>Lines written to the file in this run.</summary>
    public int Written { get; private set; }

    /// <summary>Writes tried, whether or not they succeeded.</summary>
    public int Attempts { get; private set; }

    /// <summary>Lines lost because the file could not be written.</summary>
    public int Dropped { get; private set; }

    /// <summary>The file failed more than <see cref="MaxRetries"/> times in a row; this run writes it no more.</summary>
    public bool GaveUp { get; private set; }

    /// <summary>Appends <paramref name="line"/> (one JSON object, no line break) as written at <paramref name="at"/>, which also times the retries.</summary>
    public void Append(string line, DateTimeOffset at)
    {
        if (Path == null) return;
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        lock (_gate)
        {
            if (GaveUp || at < _retryAt)
            {
                Dropped++;
                return;
            }
            Attempts++;
            try
            {
                var stream = _stream ??= Open(Path);
                stream.Write(bytes);
                stream.Flush();
                Written++;
                _failures = 0;
                _retryAt = DateTimeOffset.MinValue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Dropped++;
                Failed(e.Message, at);
            }
        }
    }

    private void Failed(string reason, DateTimeOffset at)
    {
        _stream?.Dispose();
        _stream = null;
        _failures++;
        if (!_warned)
        {
            _warned = true;
            _logger.Warning($"[Analytic] Cannot write {Path}: {reason}; its events are lost until it can be written (tried again {MaxRetries} times at most)");
        }
        if (_failures > MaxRetries)
        {
            GaveUp = true;
            return;
        }
        _retryAt = at + TimeSpan.FromTicks(FirstRetryDelay.Ticks << (_failures - 1));
    }

    // Opened for reading too, to see whether the last run broke off in the middle of a line.
    // Never through a symbolic link, in the file's place or the folder's: the events would land in whatever it leads to.
    private FileStream Open(string path)
    {
        string folder = System.IO.Path.GetDirectoryName(path)!;
        if (DataFile.MoveLinkAside(folder) is string folderMoved) _logger.Warning($"[Analytic] {folderMoved}");
        Directory.CreateDirectory(folder);
        if (!DataFile.IsLink(path) && StoredFile.KindOf(path) is StoredFileKind.Directory or StoredFileKind.Other) throw new IOException("it is not a regular file");
        var stream = DataFile.OpenForWriting(path, DataFileMode.OpenOrCreate, out var moved, read: true);
        if (moved != null) _logger.Warning($"[Analytic] {moved}");
        try
        {
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                bool cut = stream.ReadByte() != '\n';
                stream.Seek(0, SeekOrigin.End);
                if (cut) stream.Write(NewLine);
            }
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }
}
