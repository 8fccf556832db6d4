using Engine.Core;

/// <summary>
/// Whether the development keys act (R, Q, C and Z in a level, F3 in the window): with the launcher's
/// <c>--dev</c>, and in the development scenes, which exist for looking at things. In the game's own scenes
/// of a normal run a stray key does nothing.
/// </summary>
public sealed class DevelopmentKeys
{
    /// <summary>The scenes a player meets; every other registered scene is a development one.</summary>
    public static readonly IReadOnlySet<string> GameScenes = new HashSet<string>(StringComparer.Ordinal)
    {
        PreloaderScene.Name, MenuScene.Name, GameplayScene.Name, BonusLevelScene.Name,
    };

    private DevelopmentKeys()
    {
    }

    public static DevelopmentKeys Of(Runtime runtime) => runtime.GetService(_ => new DevelopmentKeys());

    /// <summary>Set from <c>--dev</c>: the keys act in every scene.</summary>
    public bool Enabled { get; set; }

    /// <summary>Whether the keys act in the scene shown now.</summary>
    public bool ActNow(Runtime runtime) => Enabled || !GameScenes.Contains(runtime.Scenes.ActiveScene.Name);

    /// <summary>Whether <paramref name="key"/> went down this frame and the development keys act.</summary>
    public static bool Pressed(Component asking, Engine.Input.Key key) =>
        asking.Input.GetKeyDown(key) && Of(asking.Runtime).ActNow(asking.Runtime);
}
