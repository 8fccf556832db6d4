using System.Net;
using Engine.Core;

namespace Engine.Platform;

/// <summary>How a web request ended.</summary>
public enum HttpOutcome
{
    Pending,
    Succeeded,
    /// <summary>The server answered with a status of 400 or more.</summary>
    HttpError,
    /// <summary>No answer: no connection, a refused one, a broken one, or the network is not reachable.</summary>
    NetworkError,
    TimedOut,
    /// <summary>The answer was longer than the service takes.</summary>
    TooLarge,
    /// <summary>The scene that asked was unloaded, or the asker cancelled it.</summary>
    Cancelled,
}

/// <summary>
/// The game's one way onto the web: GET requests over a single <see cref="HttpClient"/>, run as background
/// work, so a request's end is handed to the main thread in a frame step like any other work, the same in
/// headless runs as in the window. Every request has a time-out and a size limit on its answer, and stops
/// when the scene that asked for it is unloaded.
/// </summary>
public sealed class HttpService : IDisposable
{
    /// <summary>
    /// Below the headless host's wait for background work (5 s), so a server that never answers ends a
    /// request before the host would stop waiting for it, and the run still repeats exactly.
    /// </summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(4);

    public const long DefaultMaxAnswerBytes = 8L * 1024 * 1024;

    /// <summary>Redirects followed for one request; one more is a failure.</summary>
    public const int MaxRedirects = 5;

    private readonly Runtime _runtime;
    private readonly HttpClient _client;

    private HttpService(Runtime runtime)
    {
        _runtime = runtime;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = MaxRedirects,
            // The size limit counts what comes out of the decompression, so a packed bomb is cut short too.
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            UseCookies = false,
        };
        // The one HttpClient of the game: every request goes through this service.
#pragma warning disable RS0030
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
#pragma warning restore RS0030
    }

    public static HttpService Of(Runtime runtime) => runtime.GetService(r => new HttpService(r));

    /// <summary>How long a request may take, from sending to the last byte of the answer (real time: the network's).</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>The longest answer taken; a longer one ends the request as <see cref="HttpOutcome.TooLarge"/>.</summary>
    public long MaxAnswerBytes { get; set; } = DefaultMaxAnswerBytes;

    /// <summary>Requests sent so far (those refused before sending do not count).</summary>
    public int Sent { get; private set; }

    /// <summary>
    /// Starts a GET of <paramref name="url"/> (http or https only) on behalf of <paramref name="owner"/>
    /// (the active scene when none is given): when that scene is unloaded the request is cancelled. Call on
    /// the main thread; the request's state changes only there.
    /// </summary>
    public HttpRequest Get(string url, Scene? owner = null)
    {
        var request = new HttpRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish(HttpOutcome.NetworkError, 0, $"not a web address: {url}", null);
            return request;
        }
        if (!_runtime.Network.IsReachable)
        {
            request.Finish(HttpOutcome.NetworkError, 0, "the network is not reachable", null);
            return request;
        }
        owner ??= _runtime.Scenes.ActiveScene;
        request.Bind(owner.Unloaded);
        Sent++;
        var timeout = Timeout;
        long limit = MaxAnswerBytes;
        var cancel = request.CancelToken;
        var work = _runtime.Background.Run($"HTTP GET {url}", () => FetchAsync(uri, timeout, limit, cancel));
        work.ContinueWith(t => request.Finish(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return request;
    }

    private async Task<HttpAnswer> FetchAsync(Uri uri, TimeSpan timeout, long limit, CancellationToken cancel)
    {
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(timeout);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status >= 400) return new HttpAnswer(HttpOutcome.HttpError, status, $"HTTP/{response.Version} {status} {response.ReasonPhrase}", null);
            // The client stops following after the last redirect it may take and hands that one back.
            if (status is >= 300 and < 400 && response.Headers.Location != null)
                return new HttpAnswer(HttpOutcome.HttpError, status, $"too many redirects (more than {MaxRedirects})", null);
            if (response.Content.Headers.ContentLength > limit) return TooLarge(status, limit);
            await using var body = await response.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
            var bytes = await ReadAtMostAsync(body, limit, timer.Token).ConfigureAwait(false);
            return bytes == null ? TooLarge(status, limit) : new HttpAnswer(HttpOutcome.Succeeded, status, null, bytes);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new HttpAnswer(HttpOutcome.Cancelled, 0, "the request was cancelled", null);
        }
        catch (OperationCanceledException)
        {
            return new HttpAnswer(HttpOutcome.TimedOut, 0, $"the request timed out after {timeout.TotalSeconds:0.###} s", null);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return new HttpAnswer(HttpOutcome.NetworkError, 0, e.Message, null);
        }
    }

    private static HttpAnswer TooLarge(int status, long limit) =>
        new(HttpOutcome.TooLarge, status, $"the answer is longer than {limit} bytes", null);

    /// <summary>The whole body, or null as soon as it runs past <paramref name="limit"/> bytes.</summary>
    private static async Task<byte[]?> ReadAtMostAsync(Stream body, long limit, CancellationToken cancel)
    {
        using var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (read == 0) return kept.ToArray();
            if (kept.Length + read > limit) return null;
            kept.Write(buffer, 0, read);
        }
    }

    public void Dispose() => _client.Dispose();
}

/// <summary>What the background part of a request hands back.</summary>
internal sealed record HttpAnswer(HttpOutcome Outcome, int Status, string? Error, byte[]? Body);

/// <summary>
/// One GET in flight or ended. Its state changes only on the main thread (in the frame's main-thread step,
/// or at once when its scene is unloaded or it is cancelled), so code there may poll <see cref="IsDone"/>.
/// </summary>
public sealed class HttpRequest : IDisposable
{
    private readonly CancellationTokenSource _cancel = new();
    private CancellationTokenRegistration _sceneUnloaded;
    private byte[]? _body;

    internal HttpRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => Outcome != HttpOutcome.Pending;

    public HttpOutcome Outcome { get; private set; }

    /// <summary>The answer's status code; 0 when there was no answer.</summary>
    public int Status { get; private set; }

    /// <summary>Why it failed, in words; null when it succeeded or is still running.</summary>
    public string? Error { get; private set; }

    /// <summary>The answer's bytes once it succeeded (null after <see cref="Dispose"/>).</summary>
    public byte[]? Body => _body;

    /// <summary>The answer as UTF-8 text; empty without one.</summary>
    public string Text => _body == null ? "" : System.Text.Encoding.UTF8.GetString(_body);

    internal CancellationToken CancelToken => _cancel.Token;

    /// <summary>Stops the request; it ends as cancelled at once.</summary>
    public void Cancel()
    {
        if (IsDone) return;
        Finish(HttpOutcome.Cancelled, 0, "the request was cancelled", null);
        _cancel.Cancel();
    }

    /// <summary>Releases the answer and stops the request if it still runs.</summary>
    public void Dispose()
    {
        Cancel();
        _body = null;
    }

    internal void Bind(CancellationToken sceneUnloaded) => _sceneUnloaded = sceneUnloaded.Register(static r => ((HttpRequest)r!).Cancel(), this);

    internal void Finish(Task<HttpAnswer> work)
    {
        if (work.IsCompletedSuccessfully)
        {
            // Already complete: reading it does not wait.
            var answer = work.GetAwaiter().GetResult();
            Finish(answer.Outcome, answer.Status, answer.Error, answer.Body);
        }
        else Finish(HttpOutcome.NetworkError, 0, work.Exception?.GetBaseException().Message ?? "the request failed", null);
    }

    internal void Finish(HttpOutcome outcome, int status, string? error, byte[]? body)
    {
        // A request cancelled on the main thread stays cancelled when its background part ends later.
        if (IsDone) return;
        Outcome = outcome;
        Status = status;
        Error = error;
        _body = body;
        _sceneUnloaded.Dispose();
    }
}
