/*
 * Checks how network availability reaches the game: a headless run takes it from the command line,
 * while DesktopReachability asks a question that the tests can replace. The headless tests read
 * the answer back from the report and the trace file; the desktop tests read IsReachable, calling
 * Refresh to have the question asked again.
 */
using System.Net.NetworkInformation;
using System.Text.Json.Nodes;
using Engine.Desktop;
using Getaway;
using Testing;

namespace Game.Tests.Launching;

public sealed class NetworkTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(false, "online")]
    [InlineData(true, "offline")]
    public void A_headless_run_sees_the_network_the_command_line_gives_and_the_report_and_trace_say_which(bool offline, string expected)
    {
        string trace = _dir.File("trace.jsonl");
        var args = new List<string> { "--headless", "--frames", "70", "--trace", trace, "--data-dir", _dir.Path };
        if (offline) args.Add("--offline");
        var stdout = new StringWriter();

        int code = Launcher.Run(args, stdout, new StringWriter());

        Assert.Equal(Launcher.ExitOk, code);
        var report = JsonNode.Parse(stdout.ToString().TrimEnd().Split('\n')[^1])!.AsObject();
        Assert.Equal(expected, (string)report["network"]!);
        var lines = File.ReadAllLines(trace).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        // The count is checked first because Assert.All passes on an empty list.
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Equal(expected, (string)l["network"]!));
    }

    [Fact]
    public void Offline_is_an_option_of_its_own()
    {
        Assert.True(LaunchOptions.Parse(new[] { "--offline" }, out _)!.Offline);
        Assert.False(LaunchOptions.Parse(Array.Empty<string>(), out _)!.Offline);
        Assert.Contains("--offline", LaunchOptions.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void The_desktop_status_asks_at_once_and_again_on_each_refresh_and_a_failed_question_means_no_network()
    {
        // One answer for the first question and one for each of three refreshes. The third throws
        // and must read as false, and the fourth shows that a later refresh recovers. An extra
        // question would find the queue empty and throw; a missing one would leave an answer
        // behind.
        var answers = new Queue<Func<bool>>(new Func<bool>[]
        {
            () => true,
            () => false,
            () => throw new NetworkInformationException(5),
            () => true,
        });
        using var status = new DesktopReachability(() => answers.Dequeue()(), TimeSpan.Zero);

        var seen = new List<bool> { status.IsReachable };
        for (int i = 0; i < 3; i++)
        {
            status.Refresh();
            seen.Add(status.IsReachable);
        }

        Assert.Equal(new[] { true, false, false, true }, seen);
        Assert.Empty(answers);
    }

    [Fact]
    public void The_operating_systems_answer_is_the_status_and_it_is_let_go_cleanly()
    {
        var status = new DesktopReachability();

        Assert.Equal(NetworkInterface.GetIsNetworkAvailable(), status.IsReachable);
        status.Dispose();
        // Disposing a second time must not throw.
        status.Dispose();
    }
}
