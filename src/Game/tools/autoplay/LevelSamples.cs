using Engine.Core;

/// <summary>
/// What was alive when a level began: its place in the run, which level it was and what it was made of
/// (its type, band, data file and bonus platform), the live scene objects and components, and (on the
/// levels asked for) the managed heap after a full collection.
/// </summary>
public readonly record struct LevelSample(
    int Ordinal,
    int LevelNumber,
    GameController.levelType LevelType,
    GameController.levelDificulty Difficulty,
    string LevelFile,
    string Platform,
    int Objects,
    int Components,
    long? ManagedBytes)
{
    /// <summary>
    /// What the level's start is built from: two starts with the same key hold the same content, so any
    /// difference between their counts is something left alive in between.
    /// </summary>
    public string Content => $"{LevelType} {Difficulty} {(LevelFile.Length > 0 ? LevelFile : "-")} {(Platform.Length > 0 ? Platform : "-")}";
}

/// <summary>
/// Counts what is alive at the same point of every level: the end of the frame in which a new level's
/// controller has started it (the previous scene is gone by then, the car and the first chunks built), so
/// a level that leaves objects behind shows as a count that rises from level to level. A long run reads it
/// to tell a leak.
/// </summary>
public sealed class LevelSamples : IRuntimeSystem
{
    private readonly Runtime _runtime;
    private readonly List<LevelSample> _samples = new();
    private GameController? _seen;

    private LevelSamples(Runtime runtime) => _runtime = runtime;

    /// <summary>The samples of <paramref name="runtime"/>, taken from the next level on.</summary>
    public static LevelSamples Of(Runtime runtime) => runtime.GetService(r => new LevelSamples(r));

    /// <summary>The managed heap is weighed at the first level and every this many after it (never when 0): a full collection is slow.</summary>
    public int MemoryEvery { get; set; }

    public IReadOnlyList<LevelSample> Samples => _samples;

    public void EndOfFrame()
    {
        var controller = _runtime.Find<GameController>();
        if (controller == null || controller == _seen || !controller.gameStarted) return;
        _seen = controller;
        int ordinal = _samples.Count + 1;
        int objects = 0;
        foreach (var scene in _runtime.Scenes.LoadedScenes) objects += scene.AllObjects().Count;
        bool weigh = MemoryEvery > 0 && (ordinal == 1 || ordinal % MemoryEvery == 0);
        long? bytes = weigh ? GC.GetTotalMemory(forceFullCollection: true) : null;
        string platform = controller.curretLevelType == GameController.levelType.bonusLevel
            ? _runtime.Find<BonusLevelLogic>()?.Platform?.Template?.Name ?? ""
            : "";
        _samples.Add(new LevelSample(ordinal, controller.LevelNumber, controller.curretLevelType, controller.currentDificulty,
            controller.LevelFile, platform, objects, _runtime.LiveComponentCount, bytes));
    }
}
