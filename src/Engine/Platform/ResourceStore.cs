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
        var file = Locate(path);
        if (file == null)
        {
            Log.Error($"Text asset '{path}' not found under {_root}");
            return null;
        }
        if (!StoredFile.TryRead(file, MaxAssetBytes, out var bytes, out var problem, out _))
        {
            Log.Error($"Text asset '{path}' could not be read: {problem}");
            return null;
        }
        return ReadText(bytes);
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
