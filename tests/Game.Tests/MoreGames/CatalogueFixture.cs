using System.Text;
using Engine.Graphics;
using Engine.Platform;
using QEV.Tools.MoreGames;
using Testing;

namespace Game.Tests.MoreGames;

/// <summary>
/// A test runtime, a catalogue server on 127.0.0.1 whose answers each test sets by path, and the loader
/// pointed at it with nothing kept. Calls into the loader run in a frame's main-thread step, as a
/// component's would.
/// </summary>
public sealed class CatalogueFixture : IDisposable
{
    private readonly Dictionary<string, LoopbackAnswer> _answers = new();
    private readonly TaskCompletionSource _never = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public CatalogueFixture()
    {
        T = new TestRuntime();
        Server = new LoopbackHttpServer(async (path, stop) =>
        {
            if (path.StartsWith("/slow", StringComparison.Ordinal)) await _never.Task.WaitAsync(stop);
            lock (_answers)
            {
                Paths.Add(path);
                return _answers.TryGetValue(path, out var answer) ? answer : LoopbackAnswer.NotFound;
            }
        });
        Assert.True(GamesLoader.SetRootLink(Server.Root));
        GamesLoader.ClearApiData();
    }

    public TestRuntime T { get; }

    public LoopbackHttpServer Server { get; }

    /// <summary>The paths asked for, in order.</summary>
    public List<string> Paths { get; } = new();

    public void Serve(string path, string json) => Serve(path, new LoopbackAnswer(200, "application/json", Encoding.UTF8.GetBytes(json)));

    public void Serve(string path, LoopbackAnswer answer)
    {
        lock (_answers) _answers[path] = answer;
    }

    public void ServePicture(string path, Texture picture) => Serve(path, new LoopbackAnswer(200, "image/png", PngEncoder.Encode(picture)));

    /// <summary>A catalogue of games by name, each with a thumbnail at "/img/{name}.png" and a store page.</summary>
    public static string Catalogue(params (string Name, string Platform)[] games)
    {
        var entries = games.Select(g =>
            $$"""{"_id":"x","name":"{{g.Name}}","thumb":"/img/{{g.Name}}.png","icon":"/img/{{g.Name}}.png","platforms":[{"platform":"{{g.Platform}}","gameID":"id","link":"https://store.example/{{g.Name.Replace(" ", "")}}"}]}""");
        return $$"""{"total":{{games.Length}},"timestamp":1,"games":[{{string.Join(",", entries)}}]}""";
    }

    /// <summary>Runs <paramref name="call"/> in the next frame's main-thread step.</summary>
    public void OnMainThread(Action call)
    {
        T.Runtime.MainThread.Post(_ => call(), null);
        T.Frame();
    }

    /// <summary>Runs frames until the condition holds (at most a bounded number); true when it did.</summary>
    public bool FramesUntil(Func<bool> done, int most = 40)
    {
        for (int i = 0; i < most && !done(); i++) T.Frame();
        return done();
    }

    public void Dispose()
    {
        GamesLoader.ClearApiData();
        Server.Dispose();
        T.Dispose();
    }
}
