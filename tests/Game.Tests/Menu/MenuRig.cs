using System.Numerics;
using Engine.Core;
using Engine.Interface;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Menu;

/// <summary>The game's content with the menu scene loaded and its first frame run, on a screen of the size given.</summary>
public sealed class MenuRig : IDisposable
{
    private readonly GameRun _run = new();

    public MenuRig(Action<Preferences>? stored = null, Vector2? screen = null)
    {
        if (screen is Vector2 size) T.Input.ScreenSize = size;
        stored?.Invoke(Prefs);
        T.Runtime.Scenes.LoadNow(MenuScene.Name);
        T.Frame();
    }

    public TestRuntime T => _run.T;

    public Preferences Prefs => T.Runtime.Preferences;

    public MenuUI Menu => T.Runtime.Find<MenuUI>()!;

    public SkinsUI Garage => T.Runtime.Find<SkinsUI>()!;

    public SceneObject Element(string path) =>
        ElementPath.Find(T.Runtime, $"{MenuScene.CanvasName}/{path}") ?? throw new InvalidOperationException($"no element at {path}");

    /// <summary>Taps the element as a player would; three frames pass.</summary>
    public void Press(string path) => _run.Press(Element(path));

    public void Seconds(double seconds) => T.Frame((int)Math.Round(seconds * 60));

    /// <summary>Whether sound <paramref name="id"/> is sounding now.</summary>
    public static bool Playing(SoundConstant.Sounds id) => SoundManagerController.instance.soundAudioSources[(int)id]!.IsPlaying;

    public void Dispose() => _run.Dispose();
}
