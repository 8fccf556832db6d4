using System.Text.Json;
using Engine.Core;
using Engine.Graphics;
using Engine.Platform;

namespace QEV.Tools.MoreGames;

/// <summary>
/// Fetches the maker's catalogue of games and their pictures. The catalogue is kept for the rest of the
/// process once downloaded. Every callback runs on the main thread: requests are the engine's web
/// requests, polled on the runtime's clock; pictures are decoded and scaled as background work, a few at a
/// time (see <see cref="PictureLoads"/>). Call it on the main thread (from a component or a callback).
/// </summary>
public static class GamesLoader
{
    /// <summary>The catalogue service's path under <see cref="ROOT_LINK"/>.</summary>
    public const string GAMES_PATH = "/api/v1.0/games";

    /// <summary>How often a waiting load looks at its request.</summary>
    public static readonly TimeSpan POLL_INTERVAL = TimeSpan.FromMilliseconds(10);

    /// <summary>The largest picture taken from the catalogue, before it is scaled down.</summary>
    public static readonly PictureLimits PICTURE_LIMITS = new() { MaxWidth = 2048, MaxHeight = 2048, MaxPixelBytes = 2048L * 2048 * 4 };

    /// <summary>The last catalogue downloaded, or none.</summary>
    public static APIGames? apidata;

    /// <summary>The maker's web site: scheme and host, no trailing slash. A setting: see <see cref="SetRootLink"/>.</summary>
    public static string ROOT_LINK { get; private set; } = "https://games.qev.example";

    public static string GAMES_LINK => ROOT_LINK + GAMES_PATH;

    /// <summary>
    /// Points the loader at a catalogue host: an http or https address (a bare host name means https), with
    /// any trailing slash dropped. False, leaving the root as it was, for anything else.
    /// </summary>
    public static bool SetRootLink(string host)
    {
        string root = host.Trim().TrimEnd('/');
        if (!root.Contains("://", StringComparison.Ordinal)) root = "https://" + root;
        if (!Uri.TryCreate(root, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) ||
            string.IsNullOrEmpty(uri.Host) || uri.Query.Length > 0 || uri.Fragment.Length > 0) return false;
        ROOT_LINK = root;
        return true;
    }

    /// <summary>The kept catalogue at once when it has games, else a download: <paramref name="callback"/> gets it and whether it is new.</summary>
    public static void LoadGamesData(Action<APIGames, bool>? callback, Action<string>? error)
    {
        if (apidata?.games is { Count: > 0 })
        {
            callback?.Invoke(apidata, false);
            return;
        }
        LoadGamesDataSequence(callback, error);
    }

    public static void ClearApiData() => apidata = null;

    /// <summary>
    /// Downloads a picture, scaled to <paramref name="newsize"/> square when that is above 0; <paramref name="OnLoad"/>
    /// gets none on a failure. It waits its turn behind the pictures asked for before it when a few are
    /// already on their way.
    /// </summary>
    public static void LoadImage(string url, Action<Texture?>? OnLoad, int newsize)
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("pictures are loaded inside a runtime");
        PictureLoads.Of(runtime).Load(url, newsize, OnLoad);
    }

    // An async void method, so an exception from a callback is logged by the main-thread step.
    private static async void LoadGamesDataSequence(Action<APIGames, bool>? callback, Action<string>? error)
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("the catalogue is loaded inside a runtime");
        using var request = HttpService.Of(runtime).Get(GAMES_LINK);
        await WaitForAsync(request, runtime);
        // The scene that asked is gone: nobody is left to tell.
        if (request.Outcome == HttpOutcome.Cancelled) return;
        if (request.Outcome != HttpOutcome.Succeeded)
        {
            error?.Invoke(request.Error ?? "the catalogue could not be downloaded");
            return;
        }
        if (!ParseApiData(request.Text, out string problem))
        {
            error?.Invoke(problem);
            return;
        }
        callback?.Invoke(apidata!, true);
    }

    /// <summary>
    /// Keeps the answer as the catalogue (the old one is dropped first). An answer that is not a catalogue
    /// (not JSON, not an object, or an object without a game list) is refused with a reason and nothing is kept.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The catalogue's records are in an assembly the published build keeps whole")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = "The catalogue's records are in an assembly the published build keeps whole")]
    private static bool ParseApiData(string json, out string problem)
    {
        ClearApiData();
        problem = "";
        APIGames? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<APIGames>(json, Json.Options);
        }
        catch (JsonException e)
        {
            // The parser quotes what it stopped at, which may hold line breaks.
            problem = $"the answer is not a game catalogue ({LogText.Shown(e.Message, 300)})";
            return false;
        }
        if (parsed?.games == null)
        {
            problem = "the answer is not a game catalogue (it has no game list)";
            return false;
        }
        apidata = parsed;
        return true;
    }

    private static async Task WaitForAsync(HttpRequest request, Runtime runtime)
    {
        while (!request.IsDone) await Task.Delay(POLL_INTERVAL, runtime.Clock);
    }

    /// <summary>
    /// A new <paramref name="targetWidth"/> × <paramref name="targetHeight"/> copy, each pixel (x, y) sampled
    /// bilinearly at (x / width, y / height) of the source: no half-pixel offset, so the last row and column
    /// fall short of the source's far edges. The source is not changed.
    /// </summary>
    internal static Texture ScaleTexture(Texture source, int targetWidth, int targetHeight)
    {
        var result = new Texture(targetWidth, targetHeight, source.Name);
        for (int y = 0; y < targetHeight; y++)
        {
            for (int x = 0; x < targetWidth; x++)
            {
                result.SetPixel(x, y, source.GetPixelBilinear((float)x / targetWidth, (float)y / targetHeight));
            }
        }
        result.Apply();
        return result;
    }
}
