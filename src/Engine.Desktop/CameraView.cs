using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EngineCamera = Engine.Rendering.Camera;

namespace Engine.Desktop;

/// <summary>The camera of one frame in raylib's axes, with the directions that camera-facing quads need.</summary>
internal readonly struct CameraView
{
    public CameraView(EngineCamera camera, Vector2 shake)
    {
        var t = camera.Transform;
        var right = t.Right;
        var up = t.Up;
        var positionWorld = t.Position + right * shake.X + up * shake.Y;
        PositionWorld = positionWorld;
        Position = WorldMapping.ToRl(positionWorld);
        Forward = WorldMapping.ToRl(t.Forward);
        Up = WorldMapping.ToRl(up);
        Right = Vector3.Normalize(Vector3.Cross(Forward, Up));
        FieldOfView = Math.Clamp(camera.FieldOfView, 1f, 179f);
        Raylib = new Camera3D(Position, Position + Forward, Up, FieldOfView, CameraProjection.Perspective);
        Near = Math.Max(camera.NearClip, 0.001f);
        Far = Math.Max(camera.FarClip, Near + 0.01f);
    }

    public Camera3D Raylib { get; }

    public Vector3 PositionWorld { get; }

    /// <summary>Position and directions in raylib's axes.</summary>
    public Vector3 Position { get; }

    public Vector3 Forward { get; }

    public Vector3 Up { get; }

    public Vector3 Right { get; }

    /// <summary>Vertical, in degrees, as drawn.</summary>
    public float FieldOfView { get; }

    public float Near { get; }

    public float Far { get; }

    /// <summary>The right, up and facing directions (raylib axes) of a quad on <paramref name="transform"/>.</summary>
    public (Vector3 Right, Vector3 Up, Vector3 Normal) Basis(Engine.Core.Transform transform, bool faceCamera)
    {
        if (faceCamera) return (Right, Vector3.Normalize(Vector3.Cross(Right, Forward)), -Forward);
        // Seen from the object's −z side in the world, which is its +z side once mirrored.
        return (WorldMapping.ToRl(transform.Right), WorldMapping.ToRl(transform.Up), WorldMapping.ToRl(-transform.Forward));
    }
}
