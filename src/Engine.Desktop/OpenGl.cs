using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>The few OpenGL calls raylib does not pass on; the window's context must be current on the calling thread.</summary>
internal static partial class OpenGl
{
    /// <summary>Sends the commands given so far to the GPU without waiting for them to be done.</summary>
    public static void Flush() => GlFlush();

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();
}
