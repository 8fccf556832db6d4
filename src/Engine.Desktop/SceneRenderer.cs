using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using EngineCamera = Engine.Rendering.Camera;

namespace Engine.Desktop;

/// <summary>
/// Draws the loaded scenes from the main camera: opaque meshes lit by one directional light, particle
/// cubes, sprites, world text, see-through meshes and then particle quads; meshes and particles go as
/// instanced draws.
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
    private readonly SceneDrawList _list = new();
    private readonly SceneDrawList _viewList = new();

    public SceneRenderer()
    {
        _meshes = new MeshDrawer(_gpu, _shaders);
        _sprites = new SpriteDrawer(_gpu);
        _particles = new ParticleDrawer(_gpu, _shaders);
    }

    /// <summary>Draw calls of the last frame's scene: meshes, instanced groups and the batches of quads and cubes.</summary>
    public int DrawCalls => _meshes.DrawCalls + _particles.DrawCalls;

    /// <summary>Mesh renderers the last frame drew.</summary>
    public int MeshesDrawn => _list.OpaqueMeshCount + _list.TransparentMeshCount;

    /// <summary>Draws the colliders over the scene (F3).</summary>
    public bool ShowPhysicsDebug { get; set; }

    /// <summary>Gathers and sorts what the frame draws, on the CPU; <see cref="Draw"/> then sends it.</summary>
    public void Prepare(Runtime runtime) =>
        _list.Prepare(runtime, Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetRenderHeight()));

    public void Draw(Runtime runtime)
    {
        _meshes.DrawCalls = 0;
        _particles.DrawCalls = 0;
        Draw(runtime, _list);
        // The software rasteriser fills a frame only once it is handed over: handed over now, its threads fill
        // the scene while this one sends the interface, instead of all of it waiting for the swap.
        Rlgl.DrawRenderBatchActive();
        OpenGl.Flush();
    }

    /// <summary>
    /// Gathers and draws <paramref name="camera"/>'s view into the picture being drawn (a render target of
    /// <paramref name="aspect"/>), in a list of its own so the screen's prepared list stays as it is.
    /// </summary>
    public void DrawView(Runtime runtime, EngineCamera camera, float aspect)
    {
        _viewList.Prepare(runtime, aspect, camera);
        Draw(runtime, _viewList);
    }

    private void Draw(Runtime runtime, SceneDrawList list)
    {
        if (list.Camera is not { } camera)
        {
            Raylib.ClearBackground(NoCameraColor);
            return;
        }
        var view = list.View;
        Raylib.ClearBackground(WorldMapping.ToRl(camera.ClearColor));

        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.Raylib);
        _meshes.DrawOpaque(list);
        _particles.DrawCubes(list);
        Rlgl.DrawRenderBatchActive();

        // Pictures, letters and particles have see-through edges: they test depth but do not write it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _sprites.Draw(list.Sprites, view);
        _texts.Draw(list.Texts, view);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        _meshes.DrawTransparent(list);
        Rlgl.DisableDepthMask();
        _particles.DrawQuads(list);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        if (ShowPhysicsDebug) PhysicsDebugDrawer.Draw(runtime);
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        _texts.Dispose();
        _shaders.Dispose();
        _gpu.Dispose();
    }
}
