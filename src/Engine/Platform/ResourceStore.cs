using System.Diagnostics.CodeAnalysis;
using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// Text assets shipped beside the executable under Resources/, read by path without extension
/// ("Levels/Default/Level_3" finds Levels/Default/Level_3.json).
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] Extensions = { ".json", ".txt", ".bytes", "" };
    /// <summary>The largest asset read; a bigger file is refused rather than read whole.</summary>
    public const int MaxAssetBytes = StoredFile.OneMegabyte;

    private readonly string _root;

    public ResourceStore(string root) => _root = Path.GetFullPath(root);

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    public string Root => _root;

    /// <summary>The text of the asset, or null with an error line when it is missing or outside the resources.</summary>
    public string? LoadText(string path)
    {
        if (TryLoadText(path, out var text, out var problem)) return text;
        Log.Error($"Text asset '{path}' {problem}");
        return null;
    }

    /// <summary>The text of the asset without logging; false with what was wrong when it is missing, unreadable or outside the resources.</summary>
    public bool TryLoadText(string path, [NotNullWhen(true)] out string? text, out string problem)
    {
        text = null;
        var file = Locate(path);
        if (file == null)
        {
            problem = $"not found under {_root}";
            return false;
        }
        if (!StoredFile.TryRead(file, MaxAssetBytes, out var bytes, out var unread, out _))
        {
            problem = $"could not be read: {unread}";
            return false;
        }
        problem = "";
        text = ReadText(bytes);
        return true;
    }

    // As File.ReadAllText: UTF-8, with or without its byte-order mark.
    private static string ReadText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public bool Exists(string path) => Locate(path) != null;

    private string? Locate(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        foreach (var extension in Extensions)
        {
            var full = Path.GetFullPath(Path.Combine(_root, path + extension));
            // A path with ".." must not read files outside the resources.
            if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
