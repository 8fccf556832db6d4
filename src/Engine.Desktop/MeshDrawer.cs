using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the frame's mesh renderers as a <see cref="SceneDrawList"/> gathered them: each group of opaque
/// renderers sharing a mesh and a picture as one instanced call whatever their colours, then the see-through
/// ones back to front without writing depth, each run of neighbours that share a mesh and a picture as one
/// call (the copies of a call are drawn in order, so the order from back to front holds).
/// </summary>
internal sealed class MeshDrawer
{
    private readonly GpuCache _gpu;
    private readonly LitShaders _shaders;
    private readonly List<Matrix4x4> _run = new();

    public MeshDrawer(GpuCache gpu, LitShaders shaders)
    {
        _gpu = gpu;
        _shaders = shaders;
    }

    public int DrawCalls { get; set; }

    public void DrawOpaque(SceneDrawList list)
    {
        Rlgl.DrawRenderBatchActive();
        foreach (var (group, models) in list.Groups)
        {
            if (models.Count == 0) continue;
            // An opaque copy without a picture is whole (its alpha is 1), so blending it would give its own colour
            // back at the cost of reading every pixel under it; a picture may have see-through pixels, so it blends.
            if (group.Texture == null) Rlgl.DisableColorBlend();
            DrawInstanced(group, models);
            if (group.Texture == null) Rlgl.EnableColorBlend();
        }
    }

    public void DrawTransparent(SceneDrawList list)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var items = list.Transparent;
        for (int i = 0; i < items.Count;)
        {
            var group = items[i].Group;
            _run.Clear();
            for (; i < items.Count && items[i].Group == group; i++) _run.Add(items[i].Model);
            DrawInstanced(group, _run);
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawInstanced(MeshGroup group, List<Matrix4x4> models)
    {
        var program = group.Texture == null ? _shaders.Plain : _shaders.Instanced;
        program.SetUvTransform(group.Offset, group.Scale);
        program.DrawInstances(_gpu.MeshFor(group.Mesh), _gpu.TextureFor(group.Texture), models);
        DrawCalls++;
    }
}
