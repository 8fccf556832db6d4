using System.Numerics;
using Engine.Core;
using Engine.Physics;

/// <summary>
/// The solid boxes of the scene as their transforms place them this frame, for the camera's sight: ray and
/// ball tests against the box colliders that are not triggers, not on the player's car and not moved by the
/// solver (static, or kinematic like the finish truck). Worked out on the transforms, not through the physics
/// world's queries, because a query between steps makes the world take up every pose code has set since the
/// last step (cars turned in their updates), which belongs in the step.
/// </summary>
public sealed class SolidBoxes
{
    /// <summary>One box: the collider, and its world-to-box matrix with the box's half size.</summary>
    public readonly record struct Box(BoxCollider Collider, Matrix4x4 ToLocal, Matrix4x4 ToWorld, Vector3 Centre, Vector3 Half);

    /// <summary>
    /// Frames between two looks for boxes that came (a scene's, the finish truck) when nothing was made meanwhile
    /// (a box switched on again); a frame that made a component looks at once. Where they stand is read every frame.
    /// </summary>
    public const int RefreshFrames = 30;

    private readonly List<BoxCollider> _found = new(512);
    private readonly List<BoxCollider> _colliders = new(512);
    private readonly List<Box> _boxes = new(512);
    private readonly int _skipLayer;
    private long _gatheredAt = long.MinValue;
    private long _componentsAtGather = -1;
    private Scene? _scene;

    public SolidBoxes(int skipLayer) => _skipLayer = skipLayer;

    /// <summary>The boxes placed by the last <see cref="Gather"/>.</summary>
    public ReadOnlySpan<Box> Boxes => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_boxes);

    /// <summary>Places the boxes as they stand now that reach within <paramref name="reach"/> of the segment from <paramref name="a"/> to <paramref name="b"/>: the only ones the sight asks about.</summary>
    public void Gather(Runtime runtime, Vector3 a, Vector3 b, float reach)
    {
        long frame = runtime.Time.FrameCount;
        if (frame - _gatheredAt >= RefreshFrames || frame < _gatheredAt || _scene != runtime.Scenes.ActiveScene || runtime.ComponentsAdded != _componentsAtGather)
        {
            // The lookup sorts what it finds, so it is not asked every frame.
            runtime.FindAll(_found);
            _colliders.Clear();
            foreach (var collider in _found)
            {
                if (collider.IsTrigger || collider.SceneObject.Layer == _skipLayer) continue;
                if (collider.AttachedRigidbody is { IsKinematic: false }) continue;
                _colliders.Add(collider);
            }
            _found.Clear();
            _gatheredAt = frame;
            _componentsAtGather = runtime.ComponentsAdded;
            _scene = runtime.Scenes.ActiveScene;
        }
        _boxes.Clear();
        foreach (var collider in _colliders)
        {
            if (!collider.IsActiveAndEnabled || collider.IsTrigger || collider.AttachedRigidbody is { IsKinematic: false }) continue;
            var toWorld = collider.Transform.LocalToWorldMatrix;
            var centre = Vector3.Transform(collider.Center, toWorld);
            var half = collider.Size / 2f;
            // A ball round the box: its half axes as placed, added up.
            float radius = Vector3.TransformNormal(new Vector3(half.X, 0f, 0f), toWorld).Length()
                + Vector3.TransformNormal(new Vector3(0f, half.Y, 0f), toWorld).Length()
                + Vector3.TransformNormal(new Vector3(0f, 0f, half.Z), toWorld).Length();
            if (DistanceToSegment(centre, a, b) > reach + radius) continue;
            if (!Matrix4x4.Invert(toWorld, out var toLocal)) continue;
            _boxes.Add(new Box(collider, toLocal, toWorld, collider.Center, half));
        }
    }

    /// <summary>Where the segment from <paramref name="from"/> enters <paramref name="box"/> within <paramref name="length"/>, or null if it starts inside or misses.</summary>
    public static float? EntryOf(in Box box, Vector3 from, Vector3 direction, float length) => Entry(box, from, direction, length);

    /// <summary>Whether a ball of <paramref name="radius"/> round <paramref name="point"/> reaches into any box.</summary>
    public bool Touches(Vector3 point, float radius)
    {
        foreach (ref readonly var b in Boxes)
        {
            if (Touches(b, point, radius)) return true;
        }
        return false;
    }

    /// <summary>Whether a ball of <paramref name="radius"/> round <paramref name="point"/> reaches into <paramref name="box"/>.</summary>
    public static bool Touches(in Box box, Vector3 point, float radius)
    {
        var local = Vector3.Transform(point, box.ToLocal) - box.Centre;
        var nearest = Vector3.Clamp(local, -box.Half, box.Half);
        return Vector3.Distance(Vector3.Transform(nearest + box.Centre, box.ToWorld), point) < radius;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared < 1e-9f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    // Where along the segment (in world units from its start) it enters the box, or null if it starts inside or misses.
    private static float? Entry(in Box b, Vector3 from, Vector3 direction, float length)
    {
        var origin = Vector3.Transform(from, b.ToLocal) - b.Centre;
        var way = Vector3.TransformNormal(direction, b.ToLocal);
        float near = 0f, far = length;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            float d = axis == 0 ? way.X : axis == 1 ? way.Y : way.Z;
            float h = axis == 0 ? b.Half.X : axis == 1 ? b.Half.Y : b.Half.Z;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < -h || o > h) return null;
                continue;
            }
            float t1 = (-h - o) / d, t2 = (h - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) return null;
        }
        bool inside = MathF.Abs(origin.X) <= b.Half.X && MathF.Abs(origin.Y) <= b.Half.Y && MathF.Abs(origin.Z) <= b.Half.Z;
        return inside ? null : near;
    }
}
