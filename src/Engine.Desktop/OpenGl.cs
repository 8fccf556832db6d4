using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>The few OpenGL calls raylib does not pass on; the window's context must be current on the calling thread.</summary>
internal static partial class OpenGl
{
    private static bool _flushMissing;

    /// <summary>
    /// Sends the commands given so far to the GPU without waiting for them to be done. Only an early start for
    /// the GPU: where the system's OpenGL library cannot be reached by this name the swap sends them as before.
    /// </summary>
    public static void Flush()
    {
        if (_flushMissing) return;
        try
        {
            GlFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _flushMissing = true;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();
}
