using Engine.Core;
using Engine.Platform;
using QEV.Tools.MoreGames;

/// <summary>
/// Chooses where the catalogue comes from: a host given by the command line, else the maker's catalogue
/// served from inside the process on 127.0.0.1, which lives as long as the runtime.
/// </summary>
public sealed class CatalogueHost : IDisposable
{
    private readonly LoopbackHttpServer _server;

    private CatalogueHost()
    {
        string root = "";
        _server = new LoopbackHttpServer((path, _) => Task.FromResult(MakerCatalogue.Answer(path, root)));
        root = _server.Root;
    }

    public string Root => _server.Root;

    /// <summary>Points the catalogue loader at <paramref name="host"/>, or at the built-in catalogue without one; false for an address that is not a web host.</summary>
    public static bool Use(Runtime runtime, string? host)
    {
        if (host != null) return GamesLoader.SetRootLink(host);
        return GamesLoader.SetRootLink(runtime.GetService(_ => new CatalogueHost()).Root);
    }

    public void Dispose() => _server.Dispose();
}
