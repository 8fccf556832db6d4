/*
 * Registers two templates: the checkpoint gate and the counter that goes with it. Build puts the
 * trigger and the CheckpointPart on the root, gathers the standing visuals under a Gate child, and
 * gives the part references to the trigger, that child and a separate burst. The burst hangs on
 * the root beside Gate, so hiding Gate does not take the burst with it. Most heights follow from
 * RingRadius, so the ring, veil, beam and burst move together when it changes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// The checkpoint: a glowing gold ring standing over a bright circle on the ground, with a beam of light
/// that shows it from afar and sparkles rising through it; the player's car drives through the ring. And
/// the floating counter that rises from a reached checkpoint.
/// </summary>
public static class CheckpointGate
{
    public const string Path = "Level/Checkpoint";
    public const string CounterPath = "Level/CheckpointCounter";
    public const float TriggerRadius = 4f;
    /// <summary>
    /// Measured to the middle of the ring's 0.45 thick boxes, so the clear opening has a radius of
    /// 3.375.
    /// </summary>
    public const float RingRadius = 3.6f;
    public const float CounterHeight = 6f;

    private static readonly Color Gold = Color.FromHex("#FFD23F");
    private static readonly Color Glow = Color.FromHex("#FFB000");

    public static void Register(Runtime runtime)
    {
        runtime.Templates.Register(Path, Build);
        runtime.Templates.Register(CounterPath, BuildCounter);
    }

    private static void Build(SceneObject root)
    {
        var part = root.AddComponent<CheckpointPart>();
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = TriggerRadius;
        // Kept low, where the cars are: a radius of 4 around height 1 covers about 3.87 to each
        // side at ground level and reaches up to 5, well short of the ring's top.
        trigger.Center = new Vector3(0f, 1f, 0f);
        part.colider = trigger;

        var holder = root.CreateChild("Gate");
        part.holder = holder;
        Ring(holder);
        // A flat disc as wide as the ring, tipped 90 degrees about X to stand upright in the
        // ring's plane.
        var inside = SceneShapes.Draw(holder, "Veil", Mesh.Cylinder, Gold.WithAlpha(0.16f), new Vector3(0f, RingRadius + 0.2f, 0f),
            new Vector3(RingRadius * 2f, 0.05f, RingRadius * 2f), new Vector3(90f, 0f, 0f));
        inside.Material.EmissionColor = Glow * 0.5f;
        // The width of 8 equals twice TriggerRadius but is written out, so change both together if
        // the circle is to keep showing the trigger's reach.
        var circle = SceneShapes.Draw(holder, "GroundCircle", Mesh.Cylinder, Gold.WithAlpha(0.45f), new Vector3(0f, 0.04f, 0f), new Vector3(8f, 0.04f, 8f));
        circle.Material.EmissionColor = Glow * 0.6f;
        // The centre is at 2 × 3.6 + 12 = 19.2, where 12 is half the 24 height; change those two
        // together or the beam's foot leaves the ring's top.
        var beam = SceneShapes.Draw(holder, "Beam", Mesh.Cylinder, Color.FromHex("#FFF2B0").WithAlpha(0.28f), new Vector3(0f, 2f * RingRadius + 12f, 0f), new Vector3(1.2f, 24f, 1.2f));
        beam.Material.EmissionColor = Glow * 0.7f;
        Sparkles(holder);

        var burst = root.CreateChild("Burst");
        burst.Transform.LocalPosition = new Vector3(0f, RingRadius, 0f);
        var p = burst.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = false;
        p.RateOverTime = 0f;
        p.Bursts.Add(new ParticleBurst(0f, 60));
        p.Duration = 0.8f;
        p.StartSpeed = new FloatRange(5f, 11f);
        p.StartLifetime = new FloatRange(0.5f, 0.9f);
        p.StartSize = 0.45f;
        p.EndSize = 0.1f;
        p.StartColor = Color.FromHex("#FFF6C8");
        p.EndColor = Glow.WithAlpha(0f);
        p.SpreadAngle = 180f;
        p.GravityModifier = 0.8f;
        p.Shape = ParticleShape.Cube;
        part.particle = p;
    }

    /// <summary>The ring is a circle of short boxes in the gate's upright plane, facing the way the gate faces.</summary>
    private static void Ring(SceneObject holder)
    {
        const int segments = 24;
        // One step of the circle is 2π × 3.6 / 24, about 0.942; the extra 8 percent makes it about
        // 1.018, enough for neighbouring boxes to meet at the ring's wider outer edge too.
        float length = 2f * MathF.PI * RingRadius / segments * 1.08f;
        var centre = new Vector3(0f, RingRadius + 0.2f, 0f);
        for (int i = 0; i < segments; i++)
        {
            float angle = i * 360f / segments;
            float rad = angle * MathF.PI / 180f;
            var at = centre + new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * RingRadius;
            // Turning each box by its own angle lays its length along the circle: piece 6, at 90
            // degrees, sits at the top and lies level.
            var piece = SceneShapes.Box(holder, "Ring", Gold, at, new Vector3(0.45f, length, 0.45f), new Vector3(0f, 0f, angle));
            piece.Material.EmissionColor = Glow;
        }
    }

    /// <summary>
    /// No reference to this system is kept, so it depends on the engine's defaults to start
    /// playing, unlike the burst, which waits to be started.
    /// </summary>
    private static void Sparkles(SceneObject holder)
    {
        var obj = holder.CreateChild("Sparkles");
        obj.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var p = obj.AddComponent<ParticleSystem>();
        p.RateOverTime = 14f;
        p.EmitRadius = RingRadius;
        p.StartSpeed = new FloatRange(1.5f, 3f);
        p.StartLifetime = new FloatRange(1.2f, 2f);
        p.StartSize = 0.3f;
        p.EndSize = 0.05f;
        p.StartColor = Color.FromHex("#FFF3B0");
        p.EndColor = Gold.WithAlpha(0f);
        p.SpreadAngle = 10f;
    }

    private static void BuildCounter(SceneObject root)
    {
        // The height is the root's own local position, so code that places a counter by assigning
        // that position has to add CounterHeight itself.
        root.Transform.LocalPosition = new Vector3(0f, CounterHeight, 0f);
        var counter = root.AddComponent<CheckpointVisualCount>();
        var text = root.AddComponent<WorldText>();
        text.Size = 3f;
        text.Color = Color.White;
        counter.countText = text;
    }
}
