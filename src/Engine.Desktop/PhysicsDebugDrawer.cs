using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The physics debug view (F3): every collider as a wire box or sphere over the scene, yellow for triggers,
/// grey for static, cyan for kinematic and green for moving bodies. It never creates a physics world.
/// </summary>
internal static class PhysicsDebugDrawer
{
    private static readonly Raylib_cs.Color TriggerColor = new(255, 220, 40, 255);
    private static readonly Raylib_cs.Color StaticColor = new(200, 200, 200, 255);
    private static readonly Raylib_cs.Color KinematicColor = new(60, 220, 255, 255);
    private static readonly Raylib_cs.Color DynamicColor = new(60, 255, 110, 255);

    public static void Draw(Runtime runtime)
    {
        var world = runtime.FindService<PhysicsWorld>();
        if (world == null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var shape in world.DebugShapes)
        {
            var color = shape.IsTrigger ? TriggerColor : shape.Motion switch
            {
                PhysicsMotion.Static => StaticColor,
                PhysicsMotion.Kinematic => KinematicColor,
                _ => DynamicColor,
            };
            if (shape.Kind == PhysicsShapeKind.Sphere)
            {
                Raylib.DrawSphereWires(WorldMapping.ToRl(shape.Position), shape.Size.X / 2f, 8, 12, color);
                continue;
            }
            var pose = Matrix4x4.CreateScale(shape.Size) * Matrix4x4.CreateFromQuaternion(shape.Rotation) * Matrix4x4.CreateTranslation(shape.Position);
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(WorldMapping.ModelMatrix(pose));
            Raylib.DrawCubeWires(Vector3.Zero, 1f, 1f, 1f, color);
            Rlgl.PopMatrix();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }
}
