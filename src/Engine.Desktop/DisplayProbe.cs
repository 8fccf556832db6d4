using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// What the display server said when asked whether a window can be opened: each step of what raylib's
/// window needs (an X display, its GLX extension at 1.3 or later, a frame-buffer configuration, OpenGL 3.3)
/// as far as the asking got. <see cref="RendererKnown"/> is false where the driver does not answer the
/// renderer questions (drivers other than Mesa's): the window is then tried, and the renderer read from it.
/// </summary>
public sealed record DisplayFacts
{
    public bool DisplaySet { get; init; }

    public bool GlLibrary { get; init; }

    public bool ServerAnswered { get; init; }

    public bool Glx { get; init; }

    public (int Major, int Minor) GlxVersion { get; init; }

    public int FrameBufferConfigs { get; init; }

    public bool RendererKnown { get; init; }

    /// <summary>The highest OpenGL core profile the renderer offers, when known.</summary>
    public (int Major, int Minor) CoreProfile { get; init; }

    public bool Accelerated { get; init; }

    public string Renderer { get; init; } = "";

    /// <summary>A step that could not be asked at all (a library without the call); the asking stopped there.</summary>
    public string Failure { get; init; } = "";
}

/// <summary>Whether a window can be opened and why not; the renderer's name when the server told it.</summary>
public readonly record struct DisplayDecision(bool Opens, string Reason, string Renderer, bool Software);

/// <summary>
/// Answers whether a window can be opened here. raylib kills the process when it cannot make a window (no
/// display, no GLX, no OpenGL 3.3), so the display server is asked first, in this process, through Xlib and
/// GLX: no window and no drawing context is made, so nothing is left to crash the way a test window in a
/// child process did (a third of such children died on a loaded machine, and were taken for no display).
/// </summary>
public static partial class DisplayProbe
{
    public const string NoDisplayMessage = "no display: run with --headless, or under a display server";

    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxDoubleBuffer = 5;
    private const int GlxRendererDeviceId = 0x8184;
    private const int GlxRendererAccelerated = 0x8186;
    private const int GlxRendererCoreProfileVersion = 0x818A;

    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why.</summary>
    public static bool CanOpenWindow(out string reason) => CanOpenWindow(out reason, out _);

    /// <summary>As <see cref="CanOpenWindow(out string)"/>, with the name of the OpenGL renderer where the server gave it.</summary>
    public static bool CanOpenWindow(out string reason, out string renderer)
    {
        var decision = Decide(AskServer());
        reason = decision.Reason;
        renderer = decision.Renderer;
        return decision.Opens;
    }

    /// <summary>What the server's answers mean for the window.</summary>
    public static DisplayDecision Decide(DisplayFacts facts)
    {
        static DisplayDecision No(string reason) => new(false, reason, "", false);
        if (!facts.DisplaySet) return No("DISPLAY is not set");
        if (!facts.GlLibrary) return No("libGL.so.1 is missing");
        if (!facts.ServerAnswered) return No(facts.Failure != "" ? facts.Failure : "the X display cannot be opened");
        if (!facts.Glx) return No(facts.Failure != "" ? facts.Failure : "the X display has no GLX extension");
        if (facts.GlxVersion.Major < 1 || (facts.GlxVersion.Major == 1 && facts.GlxVersion.Minor < 3))
            return No($"the X display offers GLX {facts.GlxVersion.Major}.{facts.GlxVersion.Minor}, not 1.3");
        if (facts.FrameBufferConfigs == 0) return No("the X display offers no colour frame buffer for OpenGL");
        // Where the renderer questions went unanswered, all that is known says yes; the window tells the rest.
        if (!facts.RendererKnown) return new DisplayDecision(true, "", "", false);
        if (facts.CoreProfile.Major < 3 || (facts.CoreProfile.Major == 3 && facts.CoreProfile.Minor < 3))
            return No($"the renderer {facts.Renderer} offers OpenGL {facts.CoreProfile.Major}.{facts.CoreProfile.Minor}, not 3.3");
        return new DisplayDecision(true, "", facts.Renderer, !facts.Accelerated || IsSoftwareRenderer(facts.Renderer));
    }

    /// <summary>Whether a renderer's name is one of the software rasterisers, which pay dearly for multisampling.</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase) || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>Asks the display server named by DISPLAY each question in turn, and stops at the first no.</summary>
    public static DisplayFacts AskServer() => AskServer(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>As <see cref="AskServer()"/>, of the display server with the given name (":1", "host:0.0").</summary>
    public static DisplayFacts AskServer(string? displayName)
    {
        var facts = new DisplayFacts { DisplaySet = !string.IsNullOrEmpty(displayName) };
        if (!facts.DisplaySet) return facts;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return facts;
        facts = facts with { GlLibrary = true };
        IntPtr display;
        try
        {
            display = XOpenDisplay(displayName!);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return facts with { Failure = "libX11 is missing" };
        }
        if (display == IntPtr.Zero) return facts;
        try
        {
            return AskGlx(display, gl, facts with { ServerAnswered = true });
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    private static unsafe DisplayFacts AskGlx(IntPtr display, IntPtr gl, DisplayFacts facts)
    {
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryExtension)
            || !NativeLibrary.TryGetExport(gl, "glXQueryVersion", out var queryVersion)
            || !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var chooseConfig)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var procAddress))
        {
            return facts with { Failure = "libGL.so.1 has no GLX" };
        }
        int errorBase, eventBase;
        if (((delegate* unmanaged<IntPtr, int*, int*, int>)queryExtension)(display, &errorBase, &eventBase) == 0) return facts;
        int major, minor;
        if (((delegate* unmanaged<IntPtr, int*, int*, int>)queryVersion)(display, &major, &minor) == 0) return facts;
        facts = facts with { Glx = true, GlxVersion = (major, minor) };
        if (major < 1 || (major == 1 && minor < 3)) return facts;

        int screen = XDefaultScreen(display);
        int* wanted = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
        int count;
        var configs = ((delegate* unmanaged<IntPtr, int, int*, int*, IntPtr>)chooseConfig)(display, screen, wanted, &count);
        if (configs != IntPtr.Zero) _ = XFree(configs);
        facts = facts with { FrameBufferConfigs = configs == IntPtr.Zero ? 0 : count };
        if (facts.FrameBufferConfigs == 0) return facts;

        // Mesa answers the renderer questions without a context once the screen is in use (the choice above).
        var getProc = (delegate* unmanaged<byte*, IntPtr>)procAddress;
        IntPtr queryInteger, queryString;
        fixed (byte* name = "glXQueryRendererIntegerMESA\0"u8) queryInteger = getProc(name);
        fixed (byte* name = "glXQueryRendererStringMESA\0"u8) queryString = getProc(name);
        if (queryInteger == IntPtr.Zero || queryString == IntPtr.Zero) return facts;
        var integer = (delegate* unmanaged<IntPtr, int, int, int, uint*, int>)queryInteger;
        uint* values = stackalloc uint[3];
        if (integer(display, screen, 0, GlxRendererCoreProfileVersion, values) == 0) return facts;
        var core = ((int)values[0], (int)values[1]);
        if (integer(display, screen, 0, GlxRendererAccelerated, values) == 0) return facts;
        bool accelerated = values[0] != 0;
        var device = ((delegate* unmanaged<IntPtr, int, int, int, IntPtr>)queryString)(display, screen, 0, GlxRendererDeviceId);
        return facts with
        {
            RendererKnown = true,
            CoreProfile = core,
            Accelerated = accelerated,
            Renderer = Marshal.PtrToStringUTF8(device) ?? "",
        };
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);
}
