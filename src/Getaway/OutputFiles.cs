using Engine.Core;
using Engine.Platform;
using QEV.Services;
using QEV.Services.Backends;

namespace Getaway;

/// <summary>
/// Keeps the run's outputs (--trace, --record, --audio-out, --screenshot) off the files the game keeps in
/// its data folder: an output naming one of them, by any path, symbolic link or hard link, would empty the
/// player's progress or the log, so it is refused before anything is opened.
/// </summary>
public static class OutputFiles
{
    /// <summary>The files the game keeps directly in the data folder.</summary>
    public static readonly IReadOnlyList<string> KeptNames =
    [
        Preferences.FileName,
        NotificationsManager.SAVE_FILE,
        Logger.FileName,
        Logger.PreviousRunPath(Logger.FileName),
        DataFolderLock.FileName,
    ];

    /// <summary>Why one of the options' outputs cannot be written, naming the option; null when none is in the way.</summary>
    public static string? Conflict(LaunchOptions options, string dataFolder)
    {
        foreach (var (option, path) in new[] { ("--trace", options.TracePath), ("--record", options.RecordPath), ("--audio-out", options.AudioOut), ("--screenshot", options.ScreenshotPath) })
        {
            if (path != null && KeptFileAt(path, dataFolder) is string kept)
                return $"{option} {path} is the game's own {kept} in {dataFolder}: writing it would destroy it; name another file";
        }
        return null;
    }

    /// <summary>The name of the kept file <paramref name="path"/> lands on, or null.</summary>
    public static string? KeptFileAt(string path, string dataFolder)
    {
        string folder = FileIdentity.Resolved(dataFolder);
        string landing = FileIdentity.Resolved(path);
        if (Path.GetDirectoryName(landing) == folder && IsKeptName(Path.GetFileName(landing))) return Path.GetFileName(landing);
        string analytics = Path.Combine(folder, AnalyticsBackend.FolderName);
        if (landing == analytics || landing.StartsWith(analytics + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return Path.GetRelativePath(folder, landing);
        // A hard link elsewhere is the same file under another name.
        if (FileIdentity.Of(path) is not { } identity) return null;
        foreach (var kept in KeptFiles(folder))
        {
            if (FileIdentity.Of(kept) == identity) return Path.GetRelativePath(folder, kept);
        }
        return null;
    }

    // Its temporary files too (".preferences.json.<pid>.tmp"), which a save renames over the real one.
    private static bool IsKeptName(string name) =>
        KeptNames.Contains(name, StringComparer.Ordinal) ||
        KeptNames.Any(kept => name.StartsWith($".{kept}.", StringComparison.Ordinal) && name.EndsWith(".tmp", StringComparison.Ordinal));

    private static IEnumerable<string> KeptFiles(string folder)
    {
        foreach (var name in KeptNames) yield return Path.Combine(folder, name);
        string analytics = Path.Combine(folder, AnalyticsBackend.FolderName);
        IEnumerable<string> logged;
        try
        {
            logged = Directory.Exists(analytics) ? Directory.EnumerateFiles(analytics).ToList() : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logged = [];
        }
        foreach (var file in logged) yield return file;
    }
}
