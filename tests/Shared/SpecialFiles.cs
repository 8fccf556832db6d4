using System.Diagnostics;

namespace Testing;

/// <summary>Files .NET cannot make itself, made with the system's own tools: FIFOs and hard links.</summary>
public static class SpecialFiles
{
    public static string Fifo(string path)
    {
        Run("mkfifo", path);
        return path;
    }

    /// <summary>A second name <paramref name="at"/> for the file <paramref name="to"/>.</summary>
    public static string HardLink(string at, string to)
    {
        Run("ln", to, at);
        return at;
    }

    private static void Run(string program, params string[] arguments)
    {
        using var made = Process.Start(program, arguments) ?? throw new InvalidOperationException($"{program} did not start");
        made.WaitForExit();
        Assert.Equal(0, made.ExitCode);
    }
}
