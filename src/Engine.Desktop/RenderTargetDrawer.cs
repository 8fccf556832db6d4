using Engine.Core;
using Raylib_cs;
using EngineCamera = Engine.Rendering.Camera;
using EngineTexture = Engine.Graphics.Texture;

namespace Engine.Desktop;

/// <summary>
/// Draws the enabled cameras that have a target texture into GPU pictures of their own, before the screen
/// is drawn, so that pictures of the interface (or of the scene) can show a small 3D stage like any other
/// picture; <see cref="RenderTargetSchedule{T}"/> says when. A render texture reads back upside down, so each
/// view is copied once more into a second one that reads the right way up; that copy is the one handed
/// out. One window at a time: the drawer of the open window answers lookups.
/// </summary>
internal sealed class RenderTargetDrawer : IDisposable
{
    private static RenderTargetDrawer? _open;

    private readonly RenderTargetSchedule<Target> _schedule = new(Target.For);
    private readonly List<EngineCamera> _cameras = new();
    private readonly Action<Target> _unload = static t => t.Unload();

    public RenderTargetDrawer() => _open = this;

    /// <summary>The right-way-up GPU picture of <paramref name="texture"/> in the open window; made, empty, on first sight.</summary>
    public static Texture2D? TextureOf(EngineTexture texture) => _open?._schedule.Shown(texture).Upright.Texture;

    /// <summary>Draws each target camera's view of the scene into its picture; call before the frame's drawing begins.</summary>
    public void Draw(SceneRenderer renderer, Runtime runtime)
    {
        _schedule.BeginFrame();
        runtime.FindAll(_cameras);
        foreach (var camera in _cameras)
        {
            if (!camera.Enabled || camera.TargetTexture is not { } texture) continue;
            if (!_schedule.ShouldDraw(texture, out var target)) continue;
            Raylib.BeginTextureMode(target.Scene);
            renderer.DrawView(runtime, camera, target.Scene.Texture.Width / (float)Math.Max(1, target.Scene.Texture.Height));
            Raylib.EndTextureMode();
            CopyUpright(target);
        }
        _schedule.ReleaseStale(_unload);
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

    public void Dispose()
    {
        foreach (var target in _schedule.All) target.Unload();
        _schedule.Clear();
        if (_open == this) _open = null;
    }

    private sealed class Target(RenderTexture2D scene, RenderTexture2D upright)
    {
        public RenderTexture2D Scene { get; } = scene;

        public RenderTexture2D Upright { get; } = upright;

        public static Target For(EngineTexture texture)
        {
            var target = new Target(Raylib.LoadRenderTexture(texture.Width, texture.Height), Raylib.LoadRenderTexture(texture.Width, texture.Height));
            Raylib.SetTextureFilter(target.Scene.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(target.Upright.Texture, TextureFilter.Bilinear);
            return target;
        }

        public void Unload()
        {
            Raylib.UnloadRenderTexture(Scene);
            Raylib.UnloadRenderTexture(Upright);
        }
    }
}
