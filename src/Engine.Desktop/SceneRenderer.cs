using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using EngineCamera = Engine.Rendering.Camera;

namespace Engine.Desktop;

/// <summary>
/// Draws the loaded scenes from the main camera: opaque meshes lit by one directional light, particle
/// cubes, sprites, world text, see-through meshes and then particle quads.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>The direction the light travels in the world: from the upper left, a little from behind the viewer.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.55f, -1f, 0.35f));

    private static readonly Raylib_cs.Color NoCameraColor = new(30, 30, 36, 255);

    private readonly GpuCache _gpu = new();
    private readonly LitShaders _shaders = new(WorldMapping.ToRl(LightDirection));
    private readonly MeshDrawer _meshes;
    private readonly SpriteDrawer _sprites;
    private readonly WorldTextDrawer _texts = new();
    private readonly ParticleDrawer _particles;
    private readonly List<SpriteRenderer> _spriteList = new();
    private readonly List<WorldText> _textList = new();
    private readonly List<ParticleSystem> _particleList = new();

    public SceneRenderer()
    {
        _meshes = new MeshDrawer(_gpu, _shaders);
        _sprites = new SpriteDrawer(_gpu);
        _particles = new ParticleDrawer(_gpu);
    }

    public int MeshDrawCalls => _meshes.DrawCalls;

    public void Draw(Runtime runtime)
    {
        var camera = EngineCamera.Main(runtime);
        if (camera == null)
        {
            Raylib.ClearBackground(NoCameraColor);
            return;
        }
        var shake = runtime.FindService<Haptics>()?.ShakeOffset ?? Vector2.Zero;
        var view = new CameraView(camera, shake);
        Raylib.ClearBackground(WorldMapping.ToRl(camera.ClearColor));
        Collect(runtime, view.PositionWorld);

        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.Raylib);
        _meshes.DrawOpaque();
        _particles.DrawCubes(_particleList);
        Rlgl.DrawRenderBatchActive();

        // Pictures, letters and particles have see-through edges: they test depth but do not write it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _sprites.Draw(_spriteList, view);
        _texts.Draw(_textList, view);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        _meshes.DrawTransparent();
        Rlgl.DisableDepthMask();
        _particles.DrawQuads(_particleList, view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        _meshes.Clear();
    }

    private void Collect(Runtime runtime, Vector3 cameraWorld)
    {
        _spriteList.Clear();
        _textList.Clear();
        _particleList.Clear();
        foreach (var component in runtime.LiveComponents)
        {
            switch (component)
            {
                case MeshRenderer mesh when mesh.IsActiveAndEnabled: _meshes.Add(mesh, cameraWorld); break;
                case SpriteRenderer sprite when sprite.IsActiveAndEnabled: _spriteList.Add(sprite); break;
                case WorldText text when text.IsActiveAndEnabled: _textList.Add(text); break;
                case ParticleSystem particles when particles.IsActiveAndEnabled && particles.ParticleCount > 0: _particleList.Add(particles); break;
            }
        }
        // They write no depth, so the far ones go first.
        _spriteList.Sort((a, b) => Farther(a, b, cameraWorld));
        _textList.Sort((a, b) => Farther(a, b, cameraWorld));
    }

    private static int Farther(Component a, Component b, Vector3 from) =>
        Vector3.DistanceSquared(b.Transform.Position, from).CompareTo(Vector3.DistanceSquared(a.Transform.Position, from));

    public void Dispose()
    {
        _texts.Dispose();
        _shaders.Dispose();
        _gpu.Dispose();
    }
}
