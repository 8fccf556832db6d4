using System.Text;
using Getaway;
using Testing;

namespace Game.Tests.Launching;

/// <summary>
/// --input reads only a regular file of at most 64 MB, a line at a time: a device, a FIFO, a folder, a link
/// to one of them or a larger file is one "getaway:" line and exit code 2 before the run (no data folder is
/// made), at once and whatever the file would have given if read.
/// </summary>
public sealed class InputFileTests : IDisposable
{
    private const string Script = "{\"frame\":3,\"kind\":\"quit\"}\n";

    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Data => _dir.File("data");

    private string Make(string kind)
    {
        string path = _dir.File("script-" + kind.Replace(' ', '-'));
        switch (kind)
        {
            case "regular": File.WriteAllText(path, Script); break;
            case "fifo": SpecialFiles.Fifo(path); break;
            case "dev zero": return "/dev/zero";
            case "dev urandom": return "/dev/urandom";
            case "link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to a fifo": File.CreateSymbolicLink(path, SpecialFiles.Fifo(path + ".fifo")); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "missing": break;
            case "larger than 64 MB":
                // Sparse: the size is what counts, and nothing of it is read.
                using (var big = File.Create(path))
                {
                    big.Write(Encoding.UTF8.GetBytes(Script));
                    big.SetLength(ScriptedPlay.MaxScriptBytes + 1);
                }
                break;
            default: throw new ArgumentException(kind);
        }
        return path;
    }

    [Theory]
    [InlineData("fifo", "it is not a regular file (a FIFO, a device or a socket)")]
    [InlineData("dev zero", "it is not a regular file (a FIFO, a device or a socket)")]
    [InlineData("dev urandom", "it is not a regular file (a FIFO, a device or a socket)")]
    [InlineData("link to a device", "it is not a regular file (a FIFO, a device or a socket)")]
    [InlineData("link to a fifo", "it is not a regular file (a FIFO, a device or a socket)")]
    [InlineData("folder", "it is a folder, not a file")]
    [InlineData("missing", "No such file or directory")]
    [InlineData("larger than 64 MB", "it is larger than 64 MB")]
    public void What_is_not_a_small_regular_file_is_refused_before_the_run(string kind, string reason)
    {
        string path = Make(kind);
        var stderr = new StringWriter();
        int code = -1;
        // A FIFO opened as a file waits for a writer that never comes: the refusal must not.
        var run = new Thread(() => code = Launcher.Run(["--headless", "--input", path, "--data-dir", Data], new StringWriter(), stderr)) { IsBackground = true };
        run.Start();
        Assert.True(run.Join(TimeSpan.FromSeconds(20)), $"--input {kind} blocked the start");

        Assert.Equal(Launcher.ExitUsage, code);
        Assert.Equal([$"getaway: --input cannot read {path}: {reason}"], stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.False(Directory.Exists(Data), "the run began");
    }

    [Fact]
    public void A_regular_file_plays()
    {
        var stdout = new StringWriter();
        Assert.Equal(Launcher.ExitOk, Launcher.Run(["--headless", "--input", Make("regular"), "--data-dir", Data], stdout, new StringWriter()));
        Assert.Contains("\"frames\":3,", stdout.ToString());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void The_size_limit_is_inclusive(int belowSize, bool read)
    {
        string path = Make("regular");
        var stderr = new StringWriter();
        var script = ScriptedPlay.Load(path, stderr, Encoding.UTF8.GetByteCount(Script) + belowSize);
        Assert.Equal(read, script != null);
        Assert.Equal(read ? "" : $"getaway: --input cannot read {path}: it is larger than {Script.Length - 1} bytes", stderr.ToString().Trim());
    }
}
