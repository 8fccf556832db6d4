using Engine.Core;
using Engine.Graphics;
using Engine.Platform;

namespace QEV.Tools.MoreGames;

/// <summary>
/// The catalogue's pictures on their way, for one runtime: at most <see cref="MaxInFlight"/> at a time,
/// the rest waiting their turn in the order they were asked for. Each is fetched, then decoded and scaled to
/// its size as background work, so a large picture never holds up a frame: the main thread only takes the
/// finished texture (and the window uploads it when it is first drawn). A waiting picture whose scene is
/// unloaded is dropped unasked, as its request would have been cancelled.
/// </summary>
public sealed class PictureLoads
{
    /// <summary>Pictures fetched or decoded at once; the others wait.</summary>
    public const int MaxInFlight = 4;

    private const string LOG_PREFIX = "[MORE GAMES] ";

    private readonly Runtime _runtime;
    private readonly Queue<Asked> _waiting = new();

    private PictureLoads(Runtime runtime) => _runtime = runtime;

    public static PictureLoads Of(Runtime runtime) => runtime.GetService(r => new PictureLoads(r));

    /// <summary>Pictures being fetched or decoded now.</summary>
    public int InFlight { get; private set; }

    /// <summary>The most that were ever in flight at once.</summary>
    public int PeakInFlight { get; private set; }

    /// <summary>Pictures being decoded now, on background threads.</summary>
    public int Decoding { get; private set; }

    /// <summary>Pictures whose fetch was started.</summary>
    public int Started { get; private set; }

    /// <summary>Pictures waiting for a free place.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>Turns a picture's bytes into a texture of the asked size (0: as it is), or null with the reason; runs on a background thread.</summary>
    public Func<byte[], int, string, (Texture? Texture, string Error)> Decode { get; set; } = DecodeScaled;

    /// <summary>Decodes run so far, and how many of them ran on the main thread (none should).</summary>
    public (int All, int OnMainThread) Decodes
    {
        get
        {
            lock (_gate) return (_decodes, _decodesOnMainThread);
        }
    }

    private readonly object _gate = new();
    private int _decodes;
    private int _decodesOnMainThread;

    /// <summary>Queues <paramref name="url"/>; <paramref name="onLoad"/> gets its texture, or none on a failure, unless its scene is gone first.</summary>
    public void Load(string url, int size, Action<Texture?>? onLoad)
    {
        _waiting.Enqueue(new Asked(url, size, onLoad, _runtime.Scenes.ActiveScene));
        StartWaiting();
    }

    private void StartWaiting()
    {
        while (InFlight < MaxInFlight && _waiting.TryDequeue(out var next))
        {
            if (next.Scene.Unloaded.IsCancellationRequested) continue;
            InFlight++;
            PeakInFlight = Math.Max(PeakInFlight, InFlight);
            Started++;
            Run(next);
        }
    }

    // An async void method, so an exception from a callback is logged by the main-thread step.
    private async void Run(Asked picture)
    {
        Texture? texture = null;
        bool cancelled;
        try
        {
            (texture, cancelled) = await FetchAndDecodeAsync(picture);
        }
        finally
        {
            InFlight--;
            StartWaiting();
        }
        if (!cancelled) picture.OnLoad?.Invoke(texture);
    }

    private async Task<(Texture? Texture, bool Cancelled)> FetchAndDecodeAsync(Asked picture)
    {
        byte[]? bytes;
        using (var request = HttpService.Of(_runtime).Get(picture.Url, picture.Scene))
        {
            while (!request.IsDone) await Task.Delay(GamesLoader.POLL_INTERVAL, _runtime.Clock);
            if (request.Outcome == HttpOutcome.Cancelled) return (null, true);
            if (request.Outcome != HttpOutcome.Succeeded)
            {
                _runtime.Logger.Warning($"{LOG_PREFIX}picture {picture.Url}: {request.Error}");
                return (null, false);
            }
            bytes = request.Body;
        }
        if (bytes == null) return (null, false);
        var decode = Decode;
        Decoding++;
        Texture? texture;
        string error;
        try
        {
            (texture, error) = await _runtime.Background.Run($"decode picture {picture.Url}", () =>
            {
                lock (_gate)
                {
                    _decodes++;
                    if (_runtime.MainThread.IsMainThread) _decodesOnMainThread++;
                }
                return decode(bytes, picture.Size, picture.Url);
            });
        }
        finally
        {
            Decoding--;
        }
        if (picture.Scene.Unloaded.IsCancellationRequested) return (null, true);
        if (texture == null)
        {
            _runtime.Logger.Warning($"{LOG_PREFIX}picture {picture.Url}: {error}");
            return (null, false);
        }
        texture.Apply();
        return (texture, false);
    }

    private static (Texture?, string) DecodeScaled(byte[] data, int size, string url)
    {
        var texture = PictureDecoder.Decode(data, out string error, GamesLoader.PICTURE_LIMITS, url);
        if (texture == null) return (null, error);
        return (size > 0 ? GamesLoader.ScaleTexture(texture, size, size) : texture, "");
    }

    private sealed record Asked(string Url, int Size, Action<Texture?>? OnLoad, Scene Scene);
}
