using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// Reads and writes records by their public fields, by name: absent members keep their defaults, unknown
/// members are ignored, output is compact and in field order. Properties are not part of a record's data.
/// </summary>
public static class Json
{
    // The published build keeps the game's own assemblies whole, so the records' fields and constructors are
    // there to reflect on.
    private const string Rooted = "The records read and written are in assemblies the published build keeps whole";

    public static JsonSerializerOptions Options { get; } = CreateOptions();

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Rooted)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = Rooted)]
    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(KeepPublicFieldsOnly);
        return new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = resolver,
        };
    }

    private static void KeepPublicFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is not System.Reflection.FieldInfo) info.Properties.RemoveAt(i);
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Rooted)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = Rooted)]
    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Parses <paramref name="text"/>; on malformed text logs one line naming <paramref name="source"/> and answers false.</summary>
    public static bool TryFromJson<T>(string? text, [NotNullWhen(true)] out T? value, string source = "JSON text")
    {
        if (TryParse(text, out value, out var problem)) return true;
        Log.Error($"{source}: {problem}");
        return false;
    }

    /// <summary>Parses <paramref name="text"/> without logging; on malformed text answers false and what was wrong, as one short line.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Rooted)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = Rooted)]
    public static bool TryParse<T>(string? text, [NotNullWhen(true)] out T? value, out string problem)
    {
        value = default;
        problem = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = $"empty, expected a JSON {typeof(T).Name}";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Options);
            if (value != null) return true;
            problem = $"JSON null, expected a {typeof(T).Name}";
            return false;
        }
        catch (JsonException e)
        {
            problem = $"malformed JSON ({Shown(e)})";
            return false;
        }
        catch (NotSupportedException e)
        {
            problem = $"cannot map JSON to {typeof(T).Name} ({Shown(e)})";
            return false;
        }
    }

    // The parser's message quotes the text it stopped at, which may be long and hold line breaks.
    private static string Shown(Exception e) => LogText.Shown(e.Message, 300);

    /// <summary>Parses <paramref name="text"/> or answers null (with the error logged).</summary>
    public static T? FromJson<T>(string? text, string source = "JSON text") where T : class =>
        TryFromJson<T>(text, out var value, source) ? value : null;
}
