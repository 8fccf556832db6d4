using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = Engine.Graphics.Color;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Desktop;

/// <summary>
/// Draws the frame's mesh renderers as a <see cref="SceneDrawList"/> gathered them: each group of untextured
/// opaque renderers sharing a mesh, colour and emission as one instanced call (the fast path for many
/// boxes), the rest one by one, see-through ones last and back to front without writing depth.
/// </summary>
internal sealed class MeshDrawer
{
    private readonly GpuCache _gpu;
    private readonly LitShaders _shaders;

    public MeshDrawer(GpuCache gpu, LitShaders shaders)
    {
        _gpu = gpu;
        _shaders = shaders;
    }

    public int DrawCalls { get; private set; }

    public void DrawOpaque(SceneDrawList list)
    {
        DrawCalls = 0;
        foreach (var ((mesh, color, emission), models) in list.Groups)
        {
            if (models.Count == 0) continue;
            if (models.Count == 1)
            {
                DrawSingle(mesh, color, emission, null, Vector2.Zero, Vector2.One, models[0]);
                continue;
            }
            var program = _shaders.Instanced;
            program.SetAlbedo(WorldMapping.ToRl(color), _gpu.White);
            program.SetEmission(WorldMapping.ToVector(emission));
            unsafe
            {
                fixed (Matrix4x4* p = CollectionsMarshal.AsSpan(models)) Raylib.DrawMeshInstanced(_gpu.MeshFor(mesh), program.Material, p, models.Count);
            }
            DrawCalls++;
        }
        foreach (var (renderer, model) in list.Textured)
        {
            var m = renderer.Material;
            DrawSingle(renderer.Mesh, m.Color, m.EmissionColor, m.MainTexture, m.MainTextureOffset, m.MainTextureScale, model);
        }
    }

    public void DrawTransparent(SceneDrawList list)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var (renderer, model, _) in list.Transparent)
        {
            var m = renderer.Material;
            DrawSingle(renderer.Mesh, m.Color, m.EmissionColor, m.MainTexture, m.MainTextureOffset, m.MainTextureScale, model);
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawSingle(EngineMesh mesh, EngineColor color, EngineColor emission, Engine.Graphics.Texture? texture, Vector2 offset, Vector2 scale, Matrix4x4 model)
    {
        var program = _shaders.Single;
        program.SetAlbedo(WorldMapping.ToRl(color), _gpu.TextureFor(texture));
        program.SetEmission(WorldMapping.ToVector(emission));
        program.SetUvTransform(offset, scale);
        Raylib.DrawMesh(_gpu.MeshFor(mesh), program.Material, model);
        DrawCalls++;
    }
}
