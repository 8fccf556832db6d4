using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Platform;

/// <summary>What a <see cref="LoopbackHttpServer"/> sends back for one request.</summary>
public sealed record LoopbackAnswer(int Status, string ContentType, byte[] Body)
{
    /// <summary>Sends no length header: the body ends when the connection closes.</summary>
    public bool WithoutLength { get; init; }

    /// <summary>A length header that differs from the body (a server that claims more than it sends).</summary>
    public long? DeclaredLength { get; init; }

    /// <summary>Where a redirect sends the asker (the Location header); none when null.</summary>
    public string? Location { get; init; }

    public static LoopbackAnswer NotFound { get; } = new(404, "text/plain", Encoding.ASCII.GetBytes("not found"));
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 at a free port, for content the process serves itself (and for
/// tests): GET only, one request a connection. It runs on its own, as a server elsewhere would, outside
/// the frame: its answers reach the game only through the web requests that asked for them.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private const int MaxRequestHeadBytes = 16 * 1024;

    private readonly TcpListener _listener;
    private readonly Func<string, CancellationToken, Task<LoopbackAnswer>> _answer;
    private readonly CancellationTokenSource _stop = new();
    private int _requests;

    /// <param name="answer">Gives the answer for a request's path and query (cancelled when the server stops).</param>
    public LoopbackHttpServer(Func<string, CancellationToken, Task<LoopbackAnswer>> answer)
    {
        _answer = answer;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoopAsync();
    }

    /// <summary>A server of fixed answers by path; other paths get 404.</summary>
    public static LoopbackHttpServer Serving(IReadOnlyDictionary<string, LoopbackAnswer> answers) =>
        new((path, _) => Task.FromResult(answers.TryGetValue(path, out var a) ? a : LoopbackAnswer.NotFound));

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port", with no trailing slash.</summary>
    public string Root => $"http://127.0.0.1:{Port}";

    /// <summary>Requests read so far.</summary>
    public int Requests => Volatile.Read(ref _requests);

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string? path = await ReadRequestPathAsync(stream).ConfigureAwait(false);
                if (path == null) return;
                Interlocked.Increment(ref _requests);
                var answer = await _answer(path, _stop.Token).ConfigureAwait(false);
                var head = new StringBuilder()
                    .Append($"HTTP/1.1 {answer.Status} {Reason(answer.Status)}\r\n")
                    .Append($"Content-Type: {answer.ContentType}\r\n")
                    .Append("Connection: close\r\n");
                if (answer.Location != null) head.Append($"Location: {answer.Location}\r\n");
                if (!answer.WithoutLength) head.Append($"Content-Length: {answer.DeclaredLength ?? answer.Body.Length}\r\n");
                head.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token).ConfigureAwait(false);
                await stream.WriteAsync(answer.Body, _stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The asker went away or the server stops: nothing to tell.
            }
        }
    }

    /// <summary>Reads the request head; the path of a GET, else null.</summary>
    private static async Task<string?> ReadRequestPathAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < MaxRequestHeadBytes)
        {
            if (await stream.ReadAsync(one).ConfigureAwait(false) == 0) return null;
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n') break;
        }
        var firstLine = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0].Split(' ');
        return firstLine.Length == 3 && firstLine[0] == "GET" ? Uri.UnescapeDataString(firstLine[1]) : null;
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        302 => "Found",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
