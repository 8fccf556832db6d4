using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Graphics.Color;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Desktop;

/// <summary>
/// Draws the frame's mesh renderers. Untextured opaque renderers that share a mesh, colour and emission are
/// drawn as one instanced call, the fast path for many boxes; the rest one by one, see-through ones last
/// and back to front without writing depth.
/// </summary>
internal sealed class MeshDrawer
{
    private readonly GpuCache _gpu;
    private readonly LitShaders _shaders;
    private readonly Dictionary<(EngineMesh Mesh, EngineColor Color, EngineColor Emission), List<Matrix4x4>> _groups = new();
    private readonly List<(MeshRenderer Renderer, Matrix4x4 Model)> _textured = new();
    private readonly List<(MeshRenderer Renderer, Matrix4x4 Model, float Distance)> _transparent = new();

    public MeshDrawer(GpuCache gpu, LitShaders shaders)
    {
        _gpu = gpu;
        _shaders = shaders;
    }

    public int DrawCalls { get; private set; }

    public void Add(MeshRenderer renderer, Vector3 cameraWorld)
    {
        var world = renderer.Transform.LocalToWorldMatrix;
        var model = WorldMapping.ModelMatrix(world);
        var material = renderer.Material;
        if (material.IsTransparent)
        {
            _transparent.Add((renderer, model, Vector3.DistanceSquared(world.Translation, cameraWorld)));
            return;
        }
        if (material.MainTexture != null)
        {
            _textured.Add((renderer, model));
            return;
        }
        var key = (renderer.Mesh, material.Color, material.EmissionColor);
        if (!_groups.TryGetValue(key, out var list)) _groups[key] = list = new List<Matrix4x4>();
        list.Add(model);
    }

    public void DrawOpaque()
    {
        DrawCalls = 0;
        foreach (var ((mesh, color, emission), models) in _groups)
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
        foreach (var (renderer, model) in _textured)
        {
            var m = renderer.Material;
            DrawSingle(renderer.Mesh, m.Color, m.EmissionColor, m.MainTexture, m.MainTextureOffset, m.MainTextureScale, model);
        }
    }

    public void DrawTransparent()
    {
        _transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var (renderer, model, _) in _transparent)
        {
            var m = renderer.Material;
            DrawSingle(renderer.Mesh, m.Color, m.EmissionColor, m.MainTexture, m.MainTextureOffset, m.MainTextureScale, model);
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>Forgets this frame's renderers, keeping the lists for the next frame.</summary>
    public void Clear()
    {
        foreach (var list in _groups.Values) list.Clear();
        if (_groups.Count > 256) _groups.Clear();
        _textured.Clear();
        _transparent.Clear();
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
