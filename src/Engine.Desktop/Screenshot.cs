using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Saves what is drawn so far in this frame as a PNG.</summary>
internal static class Screenshot
{
    /// <summary>Call inside the frame's drawing: the pending batch is flushed first, or its shapes would be missing.</summary>
    public static bool Save(string path, out string error)
    {
        error = "";
        string full = Path.GetFullPath(path);
        try
        {
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok || !File.Exists(full)) error = $"raylib could not write {full}";
        return error.Length == 0;
    }
}
