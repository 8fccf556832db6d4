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
        foreach (var (group, models) in list.Groups)
        {
            if (models.Count > 0) DrawInstanced(group, models);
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
