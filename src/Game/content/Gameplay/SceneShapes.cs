using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

/// <summary>Small builders for the pieces content is made of: drawn shapes and their colliders.</summary>
public static class SceneShapes
{
    /// <summary>A drawn child of <paramref name="parent"/>, centred at <paramref name="centre"/>, scaled to <paramref name="size"/>.</summary>
    public static MeshRenderer Draw(SceneObject parent, string name, Mesh mesh, Color color, Vector3 centre, Vector3 size,
        Vector3? euler = null)
    {
        var obj = parent.CreateChild(name);
        obj.Layer = parent.Layer;
        obj.Transform.LocalPosition = centre;
        obj.Transform.LocalScale = size;
        if (euler is Vector3 e) obj.Transform.LocalRotation = Angles.FromEuler(e);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(color);
        return renderer;
    }

    public static MeshRenderer Box(SceneObject parent, string name, Color color, Vector3 centre, Vector3 size, Vector3? euler = null) =>
        Draw(parent, name, Mesh.Box, color, centre, size, euler);

    /// <summary>A box collider on <paramref name="obj"/> whose bottom face sits at the object's origin.</summary>
    public static BoxCollider StandingCollider(SceneObject obj, Vector3 size)
    {
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Center = new Vector3(0f, size.Y / 2f, 0f);
        return collider;
    }

    /// <summary>A cylinder lying along x: a wheel.</summary>
    public static MeshRenderer Wheel(SceneObject parent, string name, Color color, float radius, float width)
    {
        // The cylinder stands along y; a quarter turn about z lays it along x.
        return Draw(parent, name, Mesh.Cylinder, color, Vector3.Zero, new Vector3(radius * 2f, width, radius * 2f), new Vector3(0f, 0f, 90f));
    }
}
