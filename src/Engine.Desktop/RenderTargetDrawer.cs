using Engine.Core;
using Raylib_cs;
using EngineCamera = Engine.Rendering.Camera;
using EngineTexture = Engine.Graphics.Texture;

namespace Engine.Desktop;

/// <summary>
/// Draws every enabled camera that has a target texture into its own GPU picture, before the screen is
/// drawn, so that pictures of the interface (or of the scene) can show a small 3D stage like any other
/// picture. A render texture reads back upside down, so each view is copied once more into a second one
/// that reads the right way up; that copy is the one handed out. A view is drawn once at first, then only
/// while something showed its picture in the frame before, so stages nobody looks at cost nothing. A target
/// whose camera has been gone for a while (its scene unloaded) is freed. One window at a time: the drawer
/// of the open window answers lookups.
/// </summary>
internal sealed class RenderTargetDrawer : IDisposable
{
    /// <summary>Frames a target may go without its camera before its GPU copies are freed.</summary>
    public const int FramesKeptWithoutCamera = 120;

    private static RenderTargetDrawer? _open;

    private readonly Dictionary<EngineTexture, Target> _targets = new();
    private readonly List<EngineCamera> _cameras = new();
    private readonly List<EngineTexture> _stale = new();
    private long _frame;

    public RenderTargetDrawer() => _open = this;

    /// <summary>The right-way-up GPU picture of <paramref name="texture"/> in the open window; made, empty, on first sight.</summary>
    public static Texture2D? TextureOf(EngineTexture texture)
    {
        if (_open == null) return null;
        var target = _open.TargetFor(texture);
        target.LastShown = _open._frame;
        return target.Upright.Texture;
    }

    /// <summary>Draws each target camera's view of the scene into its picture; call before the frame's drawing begins.</summary>
    public void Draw(SceneRenderer renderer, Runtime runtime)
    {
        _frame++;
        runtime.FindAll(_cameras);
        foreach (var camera in _cameras)
        {
            if (!camera.Enabled || camera.TargetTexture is not { } texture) continue;
            var target = TargetFor(texture);
            target.CameraSeen = _frame;
            if (target.Drawn && _frame - target.LastShown > 1) continue;
            target.Drawn = true;
            Raylib.BeginTextureMode(target.Scene);
            renderer.Draw(runtime, camera);
            Raylib.EndTextureMode();
            CopyUpright(target);
        }
        FreeStale();
    }

    private static void CopyUpright(Target target)
    {
        Raylib.BeginTextureMode(target.Upright);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // The stage's clear alpha must pass through as it is, not be blended with the cleared copy.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexture(target.Scene.Texture, 0, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    private Target TargetFor(EngineTexture texture)
    {
        if (_targets.TryGetValue(texture, out var target)) return target;
        target = new Target(Raylib.LoadRenderTexture(texture.Width, texture.Height), Raylib.LoadRenderTexture(texture.Width, texture.Height)) { CameraSeen = _frame };
        Raylib.SetTextureFilter(target.Scene.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(target.Upright.Texture, TextureFilter.Bilinear);
        _targets[texture] = target;
        return target;
    }

    private void FreeStale()
    {
        foreach (var (texture, target) in _targets)
        {
            if (_frame - target.CameraSeen > FramesKeptWithoutCamera) _stale.Add(texture);
        }
        foreach (var texture in _stale)
        {
            _targets.Remove(texture, out var target);
            target!.Unload();
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var target in _targets.Values) target.Unload();
        _targets.Clear();
        if (_open == this) _open = null;
    }

    private sealed class Target(RenderTexture2D scene, RenderTexture2D upright)
    {
        public RenderTexture2D Scene { get; } = scene;

        public RenderTexture2D Upright { get; } = upright;

        /// <summary>The last frame a camera targeted it.</summary>
        public long CameraSeen { get; set; }

        /// <summary>The last frame something drew its picture.</summary>
        public long LastShown { get; set; }

        /// <summary>Its camera has drawn into it at least once.</summary>
        public bool Drawn { get; set; }

        public void Unload()
        {
            Raylib.UnloadRenderTexture(Scene);
            Raylib.UnloadRenderTexture(Upright);
        }
    }
}
