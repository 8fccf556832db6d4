using System.Text;
using System.Text.Json.Nodes;
using Engine.Platform;

namespace Engine.Core;

/// <summary>
/// The preferences store: integer, float and string keys with defaults, kept as preferences.json in the
/// data folder. Changes are written atomically at the end of each frame that made them and on quit. A
/// damaged file is moved aside (never overwritten, never read past 1 MB or when it is not a regular file);
/// every entry of it that still reads is kept and written back at once.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    /// <summary>The largest preferences file read; anything bigger is damaged, not a store.</summary>
    public const int MaxFileBytes = StoredFile.OneMegabyte;

    public static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan LongestRetryDelay = TimeSpan.FromSeconds(60);
    public static readonly TimeSpan FailureLogInterval = TimeSpan.FromSeconds(60);

    private readonly SortedDictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly TimeProvider? _clock;
    private readonly Action<string, byte[]> _write = DataFolder.WriteAtomically;
    private bool _keepDamagedFile;
    private TimeSpan _retryDelay = FirstRetryDelay;
    private DateTimeOffset _retryAt = DateTimeOffset.MinValue;
    private DateTimeOffset _lastFailureLogged = DateTimeOffset.MinValue;
    private int _failuresInARow;

    /// <summary>A store kept only in memory.</summary>
    public Preferences()
    {
    }

    /// <summary>
    /// A store backed by <paramref name="path"/>; loads it now, after removing what writes of dead processes
    /// left behind. The clock times the retries of failed saves; <paramref name="write"/> replaces the
    /// atomic file write (tests make it fail).
    /// </summary>
    public Preferences(string path, TimeProvider clock, Action<string, byte[]>? write = null)
    {
        _path = path;
        _clock = clock;
        if (write != null) _write = write;
        DataFolder.RemoveStaleTemporaryFiles(path);
        Load(path);
    }

    public string? FilePath => _path;

    public bool IsDirty { get; private set; }

    public int SaveCount { get; private set; }

    /// <summary>Writes that failed in this run (each is retried later).</summary>
    public int SaveFailures { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        RemoveOtherKinds(key, keep: 0);
        _ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Preference '{key}': ignored the non-finite value {value}");
            return;
        }
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        RemoveOtherKinds(key, keep: 1);
        _floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        RemoveOtherKinds(key, keep: 2);
        _strings[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_ints.Count + _floats.Count + _strings.Count == 0) return;
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// Writes the store if it changed since the last write. A failed write keeps it dirty and waits before
    /// the next try (1 s, doubling up to a minute), with an error line for the first failure and at most
    /// one a minute after it; <paramref name="evenWhileWaiting"/> (quitting) tries at once.
    /// </summary>
    public void Save(bool evenWhileWaiting = false)
    {
        if (!IsDirty || _path == null || _keepDamagedFile) return;
        var now = _clock!.GetUtcNow();
        if (!evenWhileWaiting && now < _retryAt) return;
        try
        {
            _write(_path, Encoding.UTF8.GetBytes(ToJson()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NoteFailedSave(now, e.Message);
            return;
        }
        IsDirty = false;
        SaveCount++;
        if (_failuresInARow > 0) Log.Info($"Preferences written to {_path} again, after {_failuresInARow} failed saves");
        _failuresInARow = 0;
        _retryDelay = FirstRetryDelay;
        _retryAt = DateTimeOffset.MinValue;
    }

    private void NoteFailedSave(DateTimeOffset now, string reason)
    {
        SaveFailures++;
        _failuresInARow++;
        _retryAt = now + _retryDelay;
        var delay = _retryDelay;
        _retryDelay = TimeSpan.FromTicks(Math.Min(_retryDelay.Ticks * 2, LongestRetryDelay.Ticks));
        if (StoredFile.KindOf(_path!) == StoredFileKind.Directory)
        {
            // Something made a folder where the file goes: no write can succeed until it is out of the way.
            SetAside(_path!, "a folder is in its place", salvaged: -1);
            _retryAt = now;
        }
        if (_failuresInARow > 1 && now - _lastFailureLogged < FailureLogInterval) return;
        _lastFailureLogged = now;
        Log.Error(_failuresInARow == 1
            ? $"Preferences could not be written to {_path}: {reason}; trying again in {delay.TotalSeconds:0} s"
            : $"Preferences still cannot be written to {_path} ({_failuresInARow} failed saves in a row): {reason}");
    }

    /// <summary>The stored values as one JSON object: {"ints":{…},"floats":{…},"strings":{…}}.</summary>
    public string ToJson()
    {
        var root = new JsonObject
        {
            ["ints"] = ToNode(_ints, v => JsonValue.Create(v)),
            ["floats"] = ToNode(_floats, v => JsonValue.Create(v)),
            ["strings"] = ToNode(_strings, v => JsonValue.Create(v)),
        };
        return root.ToJsonString();
    }

    private static JsonObject ToNode<T>(SortedDictionary<string, T> values, Func<T, JsonNode?> make)
    {
        var obj = new JsonObject();
        foreach (var (k, v) in values) obj[k] = make(v);
        return obj;
    }

    private void RemoveOtherKinds(string key, int keep)
    {
        if (keep != 0) _ints.Remove(key);
        if (keep != 1) _floats.Remove(key);
        if (keep != 2) _strings.Remove(key);
    }

    private void Load(string path)
    {
        var kind = StoredFile.KindOf(path);
        if (kind == StoredFileKind.Missing) return;
        if (!StoredFile.TryRead(path, MaxFileBytes, out var bytes, out var problem, out bool unfit))
        {
            if (unfit)
            {
                SetAside(path, problem, salvaged: 0);
                return;
            }
            // It may be sound and only unreadable for now: writing over it would lose it.
            _keepDamagedFile = true;
            Log.Error($"Preferences file {path} could not be read ({problem}); using defaults, and this run will not write over it");
            return;
        }
        var contents = PreferencesReader.Read(bytes);
        foreach (var (k, v) in contents.Ints) _ints[k] = v;
        foreach (var (k, v) in contents.Floats) _floats[k] = v;
        foreach (var (k, v) in contents.Strings) _strings[k] = v;
        if (contents.Problems.Count == 0) return;
        if (SetAside(path, Describe(contents.Problems), contents.EntryCount) && contents.EntryCount > 0)
        {
            IsDirty = true;
            Save();
        }
    }

    private static string Describe(List<string> problems)
    {
        const int named = 8;
        var text = string.Join("; ", problems.Take(named));
        return problems.Count > named ? $"{text}; and {problems.Count - named} more" : text;
    }

    /// <summary>Moves the damaged file (or whatever is in its place) aside; false when it had to stay.</summary>
    private bool SetAside(string path, string problem, int salvaged)
    {
        var aside = DataFolder.DamagedCopyPath(path);
        string outcome = salvaged switch
        {
            > 0 => $"kept the {salvaged} entries that read",
            0 => "started from defaults",
            _ => "the next save goes to a fresh file",
        };
        try
        {
            if (StoredFile.KindOf(path) == StoredFileKind.Directory) Directory.Move(path, aside);
            else File.Move(path, aside);
            Log.Error($"Preferences file {path} is damaged ({problem}); moved it to {aside} and {outcome}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing over it would destroy whatever can still be recovered from it by hand.
            _keepDamagedFile = true;
            Log.Error($"Preferences file {path} is damaged ({problem}) and could not be moved aside ({e.Message}); this run will not write over it");
            return false;
        }
    }
}
