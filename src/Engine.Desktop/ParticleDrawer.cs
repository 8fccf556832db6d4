using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Draws live particles: soft round quads turned to the camera, or small cubes.</summary>
internal sealed class ParticleDrawer
{
    private static readonly Vector4 FullUv = new(0f, 0f, 1f, 1f);

    private readonly GpuCache _gpu;

    public ParticleDrawer(GpuCache gpu) => _gpu = gpu;

    public void DrawCubes(List<ParticleSystem> systems)
    {
        foreach (var system in systems)
        {
            if (system.Shape != ParticleShape.Cube) continue;
            var particles = system.Particles;
            for (int i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                float size = system.SizeOf(p);
                Raylib.DrawCube(WorldMapping.ToRl(p.Position), size, size, size, WorldMapping.ToRl(system.ColorOf(p)));
            }
        }
    }

    public void DrawQuads(List<ParticleSystem> systems, in CameraView view)
    {
        var up = Vector3.Normalize(Vector3.Cross(view.Right, view.Forward));
        foreach (var system in systems)
        {
            if (system.Shape != ParticleShape.Quad) continue;
            var particles = system.Particles;
            for (int i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                float half = system.SizeOf(p) * 0.5f;
                QuadBatch.Draw(_gpu.SoftDisc, WorldMapping.ToRl(p.Position), view.Right, up, new Vector2(half, half), FullUv, WorldMapping.ToRl(system.ColorOf(p)));
            }
        }
    }
}
