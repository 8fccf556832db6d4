using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Platform;

namespace Engine.Core;

/// <summary>
/// The preferences store: integer, float and string keys with defaults, kept as preferences.json in the
/// data folder. Changes are written atomically at the end of each frame that made them and on quit. A
/// damaged file is moved aside (never overwritten) and the store starts from defaults.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    private readonly SortedDictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly TimeProvider? _clock;
    private bool _keepDamagedFile;

    /// <summary>A store kept only in memory.</summary>
    public Preferences()
    {
    }

    /// <summary>A store backed by <paramref name="path"/>; loads it now. The clock stamps a damaged file's new name.</summary>
    public Preferences(string path, TimeProvider clock)
    {
        _path = path;
        _clock = clock;
        Load(path);
    }

    public string? FilePath => _path;

    public bool IsDirty { get; private set; }

    public int SaveCount { get; private set; }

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

    /// <summary>Writes the store if it changed since the last write. A failed write keeps it dirty for the next try.</summary>
    public void Save()
    {
        if (!IsDirty || _path == null || _keepDamagedFile) return;
        try
        {
            DataFolder.WriteAtomically(_path, Encoding.UTF8.GetBytes(ToJson()));
            IsDirty = false;
            SaveCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be written to {_path}: {e.Message}");
        }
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
        if (!File.Exists(path)) return;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file {path} could not be read ({e.Message}); using defaults for this run");
            return;
        }
        if (!TryParse(text, out var problem)) SetAside(path, problem);
    }

    private bool TryParse(string text, out string problem)
    {
        problem = "";
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root)
            {
                problem = "not a JSON object";
                return false;
            }
            var ints = new Dictionary<string, int>();
            var floats = new Dictionary<string, float>();
            var strings = new Dictionary<string, string>();
            if (!Read(root, "ints", ints, n => n.GetValue<int>(), ref problem)) return false;
            if (!Read(root, "floats", floats, n => n.GetValue<float>(), ref problem)) return false;
            if (!Read(root, "strings", strings, n => n.GetValue<string>(), ref problem)) return false;
            foreach (var (k, v) in ints) _ints[k] = v;
            foreach (var (k, v) in floats) _floats[k] = v;
            foreach (var (k, v) in strings) _strings[k] = v;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static bool Read<T>(JsonObject root, string section, Dictionary<string, T> into, Func<JsonNode, T> read, ref string problem)
    {
        if (!root.TryGetPropertyValue(section, out var node) || node == null) return true;
        if (node is not JsonObject obj)
        {
            problem = $"\"{section}\" is not an object";
            return false;
        }
        foreach (var (key, value) in obj)
        {
            if (value == null)
            {
                problem = $"\"{section}.{key}\" is null";
                return false;
            }
            into[key] = read(value);
        }
        return true;
    }

    private void SetAside(string path, string problem)
    {
        var stamp = (_clock ?? throw new InvalidOperationException("no clock")).GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            Log.Error($"Preferences file {path} is damaged ({problem}); moved it to {aside} and started from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing over it would destroy whatever can still be recovered from it by hand.
            _keepDamagedFile = true;
            Log.Error($"Preferences file {path} is damaged ({problem}) and could not be moved aside ({e.Message}); using defaults, and this run will not write over it");
        }
    }
}
