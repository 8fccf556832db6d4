using System.Text.Json;

namespace Engine.Platform;

/// <summary>What a preferences file held: every entry that reads, and what was wrong with the rest.</summary>
public sealed class PreferencesContents
{
    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

    /// <summary>One short phrase per fault; empty for a sound file.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>
    /// A key present in two sections counts in both; Load writes the store back only when this is
    /// above zero.
    /// </summary>
    public int EntryCount => Ints.Count + Floats.Count + Strings.Count;
}

/// <summary>
/// Reads preferences.json ({"ints":{…},"floats":{…},"strings":{…}}) entry by entry, so that one bad value,
/// a duplicate or a cut-off end costs only what is bad: everything read before a fault in the text, and
/// every entry that is well-formed but of the wrong kind or range beside good ones, is kept.
/// Values get the checks the store applies to values set by code. Never throws.
/// </summary>
public static class PreferencesReader
{
    /// <summary>
    /// Comments and trailing commas therefore add no problem, while nesting deeper than 64 throws
    /// and ends the read.
    /// </summary>
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    public static PreferencesContents Read(ReadOnlySpan<byte> bytes)
    {
        var contents = new PreferencesContents();
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        var readable = WithoutBareNonNumbers(bytes);
        var reader = new Utf8JsonReader(readable, Options);
        var seenSections = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            if (!reader.Read())
            {
                contents.Problems.Add("the file is empty");
                return contents;
            }
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                contents.Problems.Add("not a JSON object");
                return contents;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string section = reader.GetString()!;
                reader.Read();
                if (section is not ("ints" or "floats" or "strings"))
                {
                    reader.Skip();
                    continue;
                }
                if (!seenSections.Add(section)) contents.Problems.Add($"\"{section}\" appears twice");
                ReadSection(ref reader, section, contents);
            }
            if (reader.Read()) contents.Problems.Add("text after the end of the object");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            contents.Problems.Add($"malformed at byte {reader.BytesConsumed}: {LogText.Shown(FirstLine(e.Message), 200)}");
        }
        return contents;
    }

    private static void ReadSection(ref Utf8JsonReader reader, string section, PreferencesContents into)
    {
        if (reader.TokenType == JsonTokenType.Null) return;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            into.Problems.Add($"\"{section}\" is not an object");
            reader.Skip();
            return;
        }
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            reader.Read();
            string? fault = section switch
            {
                "ints" => Take(ref reader, key, into.Ints, ReadInt),
                "floats" => Take(ref reader, key, into.Floats, ReadFloat),
                _ => Take(ref reader, key, into.Strings, ReadString),
            };
            if (fault != null) into.Problems.Add($"{section}.{LogText.Shown(key)} ({fault})");
            // The value readers do not advance, so a nested value is still at its opening token
            // here. Without the skip, {"a":{"b":1},"c":2} would offer "b" as an entry, and the
            // inner closing brace would end the loop before "c".
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
        }
    }

    private delegate bool ValueReader<T>(ref Utf8JsonReader reader, out T value, out string fault);

    private static string? Take<T>(ref Utf8JsonReader reader, string key, Dictionary<string, T> into, ValueReader<T> read)
    {
        // A failed value leaves the dictionary alone: "a":1 followed by "a":"x" keeps 1, while
        // "a":1 followed by "a":2 keeps 2.
        if (!read(ref reader, out var value, out var fault)) return fault;
        bool twice = into.ContainsKey(key);
        into[key] = value;
        return twice ? "appears twice; kept the last" : null;
    }

    private static bool ReadInt(ref Utf8JsonReader reader, out int value, out string fault)
    {
        fault = "not a whole number from -2147483648 to 2147483647";
        value = 0;
        // The token check comes first because TryGetInt32 throws on anything but a number, which
        // would end the whole read; 1.5 and 3000000000 only give false.
        return reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out value);
    }

    private static bool ReadFloat(ref Utf8JsonReader reader, out float value, out string fault)
    {
        value = 0f;
        fault = "not a number";
        if (reader.TokenType != JsonTokenType.Number) return false;
        fault = "beyond the range of a float";
        // Finiteness is tested after the cast: 1e39 fits a double but becomes infinity as a float.
        if (!reader.TryGetDouble(out double wide) || !float.IsFinite((float)wide)) return false;
        value = (float)wide;
        return true;
    }

    private static bool ReadString(ref Utf8JsonReader reader, out string value, out string fault)
    {
        value = "";
        fault = "not a string";
        if (reader.TokenType != JsonTokenType.String) return false;
        // GetString throws on invalid bytes. Caught here, that costs one entry; the same fault in
        // a key reaches Read's catch and stops the reading.
        try
        {
            value = reader.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            fault = "not valid UTF-8";
            return false;
        }
    }

    // What some writers put for a float that is not a number; not JSON, so the parser would stop there.
    private static readonly byte[][] NonNumbers = ["-Infinity"u8.ToArray(), "+Infinity"u8.ToArray(), "Infinity"u8.ToArray(), "NaN"u8.ToArray()];

    /// <summary>
    /// The text with each bare NaN or Infinity (outside a string, where a value goes) replaced by an empty
    /// array of the same length: a value of no kind, so that entry alone is bad and the parse goes on past it.
    /// </summary>
    private static byte[] WithoutBareNonNumbers(ReadOnlySpan<byte> bytes)
    {
        var text = bytes.ToArray();
        bool inString = false;
        byte before = (byte)'{';
        for (int i = 0; i < text.Length; i++)
        {
            byte b = text[i];
            if (inString)
            {
                if (b == '\\') i++;
                else if (b == '"') inString = false;
                continue;
            }
            if (b == '"')
            {
                inString = true;
                before = b;
                continue;
            }
            if (b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') continue;
            if (before is (byte)':' or (byte)',' or (byte)'[')
            {
                foreach (var word in NonNumbers)
                {
                    if (!text.AsSpan(i).StartsWith(word)) continue;
                    int end = i + word.Length;
                    if (end < text.Length && !(text[end] is (byte)',' or (byte)'}' or (byte)']' or (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) continue;
                    text[i] = (byte)'[';
                    text.AsSpan(i + 1, word.Length - 2).Fill((byte)' ');
                    text[end - 1] = (byte)']';
                    i = end - 1;
                    b = (byte)']';
                    break;
                }
            }
            before = b;
        }
        return text;
    }

    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }
}
