using Engine.Core;
using Engine.Platform;

namespace QEV.Services.Internal;

/// <summary>
/// The manager's way to the pending-notifications file: reading and writing never throw. A damaged file (or
/// anything that is not a small regular file in its place) is moved aside as name.damaged-&lt;time&gt;, with
/// one error line, and reading carries on with the records that were whole before the fault; a file that cannot be read just now is left
/// alone and this run does not write over it.
/// </summary>
public sealed class PendingFile
{
    private readonly Serializer _serializer;
    private bool _keepExisting;

    public PendingFile(Serializer serializer)
    {
        _serializer = serializer;
        DataFolder.RemoveStaleTemporaryFiles(serializer.filename);
    }

    public string Path => _serializer.filename;

    /// <summary>The stored notifications (of a damaged file, those that read); null when there is no file or none of it could be used.</summary>
    public List<INotification>? Load(INotifyPlatform platform)
    {
        try
        {
            var loaded = _serializer.Deserialize(platform, out string? fault);
            if (fault == null) return loaded;
            SetAside(fault, loaded!.Count);
            if (loaded.Count > 0) return loaded;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepExisting = true;
            Log.Error($"[Notification] Pending notifications file {Path} could not be read ({e.Message}); none are loaded, and this run will not write over it");
        }
        return null;
    }

    /// <summary>Replaces the file's contents; false, after one error line, when it could not be written.</summary>
    public bool Save(List<INotification> notifications)
    {
        if (_keepExisting) return false;
        try
        {
            _serializer.Serialize(notifications);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Notification] Pending notifications could not be written to {Path}: {e.Message}");
            return false;
        }
    }

    private void SetAside(string problem, int salvaged)
    {
        var aside = DataFolder.DamagedCopyPath(Path);
        try
        {
            if (StoredFile.KindOf(Path) == StoredFileKind.Directory) Directory.Move(Path, aside);
            else File.Move(Path, aside);
            string outcome = salvaged > 0 ? $"kept the {salvaged} notifications that read" : "carried on with none pending";
            Log.Error($"[Notification] Pending notifications file {Path} is damaged ({problem}); moved it to {aside} and {outcome}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepExisting = true;
            Log.Error($"[Notification] Pending notifications file {Path} is damaged ({problem}) and could not be moved aside ({e.Message}); this run will not write over it");
        }
    }
}
