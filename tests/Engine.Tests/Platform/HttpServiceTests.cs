/*
 * Drives HttpService through a TestRuntime against a loopback server whose path decides the kind
 * of answer: plain text, silence, a given number of bytes, redirects or a false length. A test
 * starts a request with Http.Get, then steps frames until it is done, because results are handed
 * over inside a frame. Refusals that need no connection, and cancellation by a scene change, show
 * in the outcome without a frame. Limits such as Timeout and MaxAnswerBytes are set before the
 * request they are meant to govern.
 */
using System.Text;
using Engine.Platform;
using Testing;

namespace Engine.Tests.Platform;

/// <summary>Real requests to a server on 127.0.0.1 that each test starts; nothing leaves the machine.</summary>
public sealed class HttpServiceTests : IDisposable
{
    private readonly TestRuntime _t = new();
    /// <summary>
    /// Nothing completes this task, so a request for "/slow" can only end from outside: by
    /// time-out, by cancellation or by the server stopping.
    /// </summary>
    private readonly TaskCompletionSource _neverAnswered = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly LoopbackHttpServer _server;

    public HttpServiceTests()
    {
        _server = new LoopbackHttpServer(async (path, stop) =>
        {
            switch (path)
            {
                case "/hello":
                    return Answer("hello, world");
                case "/slow":
                    // The server's stop token ends this wait; without it the handler would hang on
                    // after the test.
                    await _neverAnswered.Task.WaitAsync(stop);
                    return Answer("too late");
                case var p when p.StartsWith("/bytes/", StringComparison.Ordinal):
                    // "/bytes/N" answers N bytes, "/bytes/N/open" without a length header.
                    var parts = p.Split('/');
                    // Splitting "/bytes/1000" gives three parts, the first one empty, and
                    // "/bytes/1000/open" gives four, so a fourth part switches the length header
                    // off.
                    return new LoopbackAnswer(200, "application/octet-stream", new byte[int.Parse(parts[2])]) { WithoutLength = parts.Length > 3 };
                case "/loop":
                    return new LoopbackAnswer(302, "text/plain", []) { Location = "/loop" };
                case var p when p.StartsWith("/hops/", StringComparison.Ordinal):
                    // "/hops/N" redirects N times before it answers.
                    int hops = int.Parse(p["/hops/".Length..]);
                    // "/hops/2" leads to "/hops/1", then "/hops/0", which answers: two redirects
                    // in all.
                    return hops == 0 ? Answer("arrived") : new LoopbackAnswer(302, "text/plain", []) { Location = $"/hops/{hops - 1}" };
                case "/claims-a-gigabyte":
                    // Declares 1,073,741,824 bytes but carries 10, so the header and the body
                    // disagree on purpose.
                    return new LoopbackAnswer(200, "application/octet-stream", new byte[10]) { DeclaredLength = 1L << 30 };
                default:
                    return LoopbackAnswer.NotFound;
            }
        });
    }

    public void Dispose()
    {
        _server.Dispose();
        _t.Dispose();
    }

    private static LoopbackAnswer Answer(string text) => new(200, "text/plain", Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Looked up on every use. Tests set a limit through one call and send through the next, so
    /// both must reach the same service for this runtime.
    /// </summary>
    private HttpService Http => HttpService.Of(_t.Runtime);

    /// <summary>Runs frames until the request ends (a bounded number), answering how many it took.</summary>
    private int FramesUntilDone(HttpRequest request)
    {
        int frames = 0;
        // The bound of 30 turns a request that never ends into a failed assertion instead of a
        // hung test run.
        while (!request.IsDone && frames < 30)
        {
            _t.Frame();
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData("/loop", HttpOutcome.HttpError, "too many redirects (more than 5)")]
    [InlineData("/hops/6", HttpOutcome.HttpError, "too many redirects (more than 5)")]
    [InlineData("/hops/5", HttpOutcome.Succeeded, null)]
    [InlineData("/hops/1", HttpOutcome.Succeeded, null)]
    public void Redirects_are_followed_up_to_five_and_a_loop_says_too_many_redirects(string path, HttpOutcome outcome, string? error)
    {
        using var request = Http.Get(_server.Root + path);
        FramesUntilDone(request);
        // "/hops/5" needs exactly five redirects and succeeds; "/hops/6" needs a sixth and fails
        // with the same text as the endless loop. Comparing pairs shows outcome and error together
        // when the test fails.
        Assert.Equal((outcome, error), (request.Outcome, request.Error));
        if (outcome == HttpOutcome.Succeeded) Assert.Equal("arrived", request.Text);
    }

    [Fact]
    public void An_answer_arrives_in_the_next_frame_step_on_the_main_thread()
    {
        var request = Http.Get(_server.Root + "/hello");
        // Even a quick local answer must not complete the request between frames; only the frame
        // below may do so.
        Assert.False(request.IsDone);

        // Exactly one frame is enough because the test host's frame waits for background work
        // before it hands results over.
        Assert.Equal(1, FramesUntilDone(request));
        Assert.Equal(HttpOutcome.Succeeded, request.Outcome);
        Assert.Equal(200, request.Status);
        Assert.Equal("hello, world", request.Text);
        Assert.Null(request.Error);
        Assert.Equal(1, _server.Requests);
    }

    [Fact]
    public void A_status_of_400_or_more_is_an_http_error_with_the_status_in_its_text()
    {
        var request = Http.Get(_server.Root + "/missing");
        FramesUntilDone(request);

        Assert.Equal(HttpOutcome.HttpError, request.Outcome);
        Assert.Equal(404, request.Status);
        Assert.Contains("404", request.Error);
        // The server's error page is not passed on as a body, so callers cannot mistake it for
        // content.
        Assert.Null(request.Body);
    }

    [Fact]
    public void A_server_that_never_answers_ends_the_request_at_the_time_out()
    {
        // Short enough to run out during the single frame expected below.
        Http.Timeout = TimeSpan.FromMilliseconds(200);
        var request = Http.Get(_server.Root + "/slow");

        Assert.Equal(1, FramesUntilDone(request));
        Assert.Equal(HttpOutcome.TimedOut, request.Outcome);
        Assert.Contains("timed out", request.Error);
    }

    [Theory]
    [InlineData(1000, false, HttpOutcome.Succeeded)]
    [InlineData(1001, false, HttpOutcome.TooLarge)]
    [InlineData(1000, true, HttpOutcome.Succeeded)]
    [InlineData(1001, true, HttpOutcome.TooLarge)]
    [InlineData(200_000, true, HttpOutcome.TooLarge)]
    public void An_answer_longer_than_the_limit_is_refused_with_or_without_a_length(int bytes, bool withoutLength, HttpOutcome expected)
    {
        // The limit is inclusive: 1000 bytes pass and 1001 do not. Without a length header the
        // excess can only be noticed while reading, which is why each size is tried both ways.
        Http.MaxAnswerBytes = 1000;
        var request = Http.Get($"{_server.Root}/bytes/{bytes}{(withoutLength ? "/open" : "")}");
        FramesUntilDone(request);

        Assert.Equal(expected, request.Outcome);
        // A refused answer leaves no partial body behind.
        if (expected == HttpOutcome.Succeeded) Assert.Equal(bytes, request.Body!.Length);
        else Assert.Null(request.Body);
    }

    [Fact]
    public void An_answer_whose_length_header_is_over_the_limit_is_refused_before_its_body_is_read()
    {
        Http.MaxAnswerBytes = 1000;
        var request = Http.Get(_server.Root + "/claims-a-gigabyte");
        FramesUntilDone(request);

        // Only 10 bytes are ever sent, well under the limit of 1000, so this outcome can come from
        // the declared length alone.
        Assert.Equal(HttpOutcome.TooLarge, request.Outcome);
    }

    [Fact]
    public void Unloading_the_scene_that_asked_cancels_the_request_at_once_and_stops_its_connection()
    {
        // Far beyond the host's wait for background work: only a real abort lets the next frame run promptly.
        Http.Timeout = TimeSpan.FromMinutes(5);
        _t.Runtime.Scenes.Register("Other", _ => { });
        var request = Http.Get(_server.Root + "/slow");
        Assert.False(request.IsDone);

        _t.Runtime.Scenes.LoadNow("Other");
        // Checked before any frame runs: the scene change itself has to set the outcome.
        Assert.Equal(HttpOutcome.Cancelled, request.Outcome);

        _t.Frame();
        // No background work may be left over, and the abort must not be logged as an error.
        Assert.Equal(0, _t.Runtime.Background.InFlight);
        Assert.Equal(0, _t.Logger.ErrorCount);
        // Asked again after the frame, since the aborted work finishing late must not overwrite
        // the outcome.
        Assert.Equal(HttpOutcome.Cancelled, request.Outcome);
    }

    [Fact]
    public void A_request_of_a_scene_that_stays_is_not_cancelled_by_loading_the_one_it_asked_for()
    {
        _t.Runtime.Scenes.Register("Other", _ => { });
        _t.Runtime.Scenes.Load("Other");
        // Load only asks for the change and this frame carries it out, so the request below starts
        // after the switch and must survive.
        _t.Frame();
        var request = Http.Get(_server.Root + "/hello");
        FramesUntilDone(request);
        Assert.Equal(HttpOutcome.Succeeded, request.Outcome);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("/relative/path")]
    public void Only_web_addresses_are_fetched(string url)
    {
        var request = Http.Get(url);
        // The refusal is immediate, with no frame run, and Sent staying at 0 shows the address was
        // turned down before sending.
        Assert.Equal(HttpOutcome.NetworkError, request.Outcome);
        Assert.Equal(0, Http.Sent);
    }

    [Fact]
    public void Nothing_is_sent_while_the_network_is_not_reachable()
    {
        _t.Runtime.Network = new SettableReachability { IsReachable = false };
        var request = Http.Get(_server.Root + "/hello");

        Assert.Equal(HttpOutcome.NetworkError, request.Outcome);
        Assert.Contains("not reachable", request.Error);
        // Gives a request that was wrongly queued the time to reach the server before its count is
        // read.
        _t.Frame(2);
        Assert.Equal(0, _server.Requests);
    }

    [Fact]
    public void A_refused_connection_is_a_network_error()
    {
        int port;
        // Starts a server only to learn a port that was free, then disposes it, so nothing should
        // be listening there when the request is made.
        using (var closed = new LoopbackHttpServer((_, _) => Task.FromResult(LoopbackAnswer.NotFound))) port = closed.Port;
        var request = Http.Get($"http://127.0.0.1:{port}/hello");
        FramesUntilDone(request);
        Assert.Equal(HttpOutcome.NetworkError, request.Outcome);
        // The wording of a refused connection differs between systems, so only its presence is
        // checked.
        Assert.False(string.IsNullOrEmpty(request.Error));
    }
}
