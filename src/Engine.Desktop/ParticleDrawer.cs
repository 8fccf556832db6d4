using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Desktop;

/// <summary>
/// Draws live particles, those in view: every small cube of the frame in one instanced call, then every soft
/// round quad turned to the camera in another, far systems first as the draw list sorted them.
/// </summary>
internal sealed class ParticleDrawer
{
    /// <summary>
    /// A unit quad facing the viewer once mirrored into raylib's axes, with the picture's top at its top edge.
    /// Its triangles are listed the way the upload turns them round.
    /// </summary>
    private static readonly EngineMesh Quad = EngineMesh.FromTriangles(
        "particle quad",
        new[] { new Vector3(-0.5f, 0.5f, 0f), new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f) },
        new[] { 0, 2, 1, 0, 3, 2 },
        new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
        new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) });

    private static readonly Engine.Graphics.Color NoGlow = Engine.Graphics.Color.Black;

    private readonly GpuCache _gpu;
    private readonly LitShaders _shaders;
    // Room for a busy frame's particles from the start, so that a burst bigger than any before does not grow it mid-play.
    private readonly List<Matrix4x4> _copies = new(4096);

    public ParticleDrawer(GpuCache gpu, LitShaders shaders)
    {
        _gpu = gpu;
        _shaders = shaders;
    }

    public int DrawCalls { get; set; }

    public void DrawCubes(SceneDrawList list)
    {
        _copies.Clear();
        foreach (var system in list.Particles)
        {
            if (system.Shape != ParticleShape.Cube) continue;
            var particles = system.Particles;
            for (int i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                float size = system.SizeOf(p);
                if (!list.Volume.MaySee(p.Position, size)) continue;
                var at = WorldMapping.ToRl(p.Position);
                var model = new Matrix4x4(
                    size, 0f, 0f, at.X,
                    0f, size, 0f, at.Y,
                    0f, 0f, size, at.Z,
                    0f, 0f, 0f, 1f);
                _copies.Add(InstanceData.Pack(model, system.ColorOf(p), NoGlow));
            }
        }
        Draw(EngineMesh.Box, _gpu.White);
    }

    public void DrawQuads(SceneDrawList list)
    {
        var view = list.View;
        var right = view.Right;
        var up = Vector3.Normalize(Vector3.Cross(view.Right, view.Forward));
        var normal = Vector3.Cross(right, up);
        _copies.Clear();
        foreach (var system in list.Particles)
        {
            if (system.Shape != ParticleShape.Quad) continue;
            var particles = system.Particles;
            for (int i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                float size = system.SizeOf(p);
                if (!list.Volume.MaySee(p.Position, size)) continue;
                var at = WorldMapping.ToRl(p.Position);
                var r = right * size;
                var u = up * size;
                var model = new Matrix4x4(
                    r.X, u.X, normal.X, at.X,
                    r.Y, u.Y, normal.Y, at.Y,
                    r.Z, u.Z, normal.Z, at.Z,
                    0f, 0f, 0f, 1f);
                _copies.Add(InstanceData.Pack(model, system.ColorOf(p), NoGlow));
            }
        }
        Draw(Quad, _gpu.SoftDisc);
    }

    private void Draw(EngineMesh mesh, Texture2D texture)
    {
        if (_copies.Count == 0) return;
        _shaders.Unlit.DrawInstances(_gpu.MeshFor(mesh), texture, _copies);
        DrawCalls++;
    }
}
