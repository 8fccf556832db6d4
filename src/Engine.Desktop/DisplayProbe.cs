using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Answers whether a window can be opened here. raylib kills the process when it cannot make a window
/// (no display, no GLX, no OpenGL 3.3), so the answer comes first from a quick X11 check and then from a
/// child process that opens a hidden window and reports how that went.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>The argument that makes the executable run the probe and nothing else.</summary>
    public const string ProbeArgument = "--probe-window";

    /// <summary>Set in the probe's environment by the parent: by hand, the argument is not an option.</summary>
    public const string ProbeMarker = "GETAWAY_WINDOW_PROBE";

    public const string NoDisplayMessage = "no display: run with --headless, or under a display server";

    private const int ProbeOk = 0;
    private const int ProbeFailed = 3;
    private const int ProbeTimeoutMilliseconds = 15000;

    // What raylib's start-up report calls the OpenGL renderer, in the probe child's output.
    private const string RendererLine = "> Renderer: ";

    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why.</summary>
    public static bool CanOpenWindow(out string reason) => CanOpenWindow(out reason, out _);

    /// <summary>As <see cref="CanOpenWindow(out string)"/>, with the name of the OpenGL renderer the probe's window got.</summary>
    public static bool CanOpenWindow(out string reason, out string renderer)
    {
        renderer = "";
        if (!HasXDisplay(out reason)) return false;
        return ChildCanOpenWindow(out reason, out renderer);
    }

    /// <summary>Whether a renderer's name is one of the software rasterisers, which pay dearly for multisampling.</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase) || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>True in a process the parent started as its window probe.</summary>
    public static bool IsProbeChild => Environment.GetEnvironmentVariable(ProbeMarker) == "1";

    /// <summary>The probe itself, in the child process: open a hidden window, close it, answer by exit code.</summary>
    public static int RunProbe()
    {
        // raylib ends the process with a signal where there is no display at all.
        if (!HasXDisplay(out _)) return ProbeFailed;
        // Its start-up report names the OpenGL renderer, which the parent reads.
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "probe");
        bool ok = Raylib.IsWindowReady();
        Raylib.CloseWindow();
        return ok ? ProbeOk : ProbeFailed;
    }

    private static bool HasXDisplay(out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "DISPLAY is not set";
            return false;
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            reason = "libGL.so.1 is missing";
            return false;
        }
        NativeLibrary.Free(gl);
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = "the X display cannot be opened";
                return false;
            }
            _ = XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            reason = "libX11 is missing";
            return false;
        }
    }

    private static bool ChildCanOpenWindow(out string reason, out string renderer)
    {
        reason = "";
        renderer = "";
        string? exe = Environment.ProcessPath;
        if (exe == null)
        {
            reason = "the executable's path is unknown";
            return false;
        }
        var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
        {
            string? entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
            if (string.IsNullOrEmpty(entry))
            {
                reason = "the entry assembly is unknown";
                return false;
            }
            start.ArgumentList.Add(entry);
        }
        start.ArgumentList.Add(ProbeArgument);
        start.Environment[ProbeMarker] = "1";
        using var child = Process.Start(start);
        if (child == null)
        {
            reason = "the window probe did not start";
            return false;
        }
        // Drain both pipes as the child writes, so that neither can fill up and stall it.
        string found = "";
        child.OutputDataReceived += (_, line) =>
        {
            int at = line.Data?.IndexOf(RendererLine, StringComparison.Ordinal) ?? -1;
            if (at >= 0) found = line.Data![(at + RendererLine.Length)..].Trim();
        };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!child.WaitForExit(ProbeTimeoutMilliseconds))
        {
            child.Kill(entireProcessTree: true);
            reason = "the window probe did not finish";
            return false;
        }
        // The output is complete once the child has gone.
        child.WaitForExit();
        renderer = found;
        if (child.ExitCode == ProbeOk) return true;
        reason = $"the window probe failed with exit code {child.ExitCode}";
        return false;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
