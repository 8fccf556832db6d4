/*
 * Builds the particle systems of a player car and hands them over in one PlayerParticle component
 * on the car's root. Build picks positions and colours; Burst, Smoke, Dirt and TireMarks shape
 * each kind, starting from Make, which hangs a system that does not play by itself on its own
 * child object. Burst and Smoke also serve ChaseEffects, which overrides some settings on the
 * systems they return.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Mathematics;
using Engine.Rendering;

/// <summary>The particle effects of a player car: sparks, explosion, smokes, dirt spray and tire marks.</summary>
public static class CarEffects
{
    /// <summary>
    /// Offsets are local to the root, with bodySize as full width, height and length and the car's
    /// front towards positive Z. The dirtSplatter and tireLine arrays are filled by index, so
    /// PlayerParticle must already hold two slots in each.
    /// </summary>
    public static PlayerParticle Build(SceneObject root, Vector3 bodySize)
    {
        var effects = root.AddComponent<PlayerParticle>();
        var up = new Vector3(0f, 1.2f, 0f);
        effects.carHit = Burst(root, "CarHit", up, 24, Color.FromHex("#FFE27A"), Color.FromHex("#FF7A1A"), speed: 7f, life: 0.4f, size: 0.18f);
        effects.carExplosion = Burst(root, "CarExplosion", up, 60, Color.FromHex("#FFB347"), Color.FromHex("#5A2A0A").WithAlpha(0f), speed: 9f, life: 0.9f, size: 0.6f);
        effects.smokeGrey = Smoke(root, "SmokeGrey", Color.FromHex("#C8C8C8"), rate: 10f);
        effects.smokeBlack = Smoke(root, "SmokeBlack", Color.FromHex("#333333"), rate: 16f);
        effects.deadSmoke = Smoke(root, "DeadSmoke", Color.FromHex("#1A1A1A"), rate: 24f);
        effects.flameThrower = Burst(root, "FlameThrower", new Vector3(0f, 0.5f, -bodySize.Z / 2f), 10, Color.FromHex("#FF9F1A"), Color.FromHex("#FF3B1A"), 4f, 0.3f, 0.3f);
        // For a 1.9 wide, 3.6 long body this gives rearZ -1.2 and sideX 0.8: in line sideways with
        // the rear wheels, which CarTemplates puts at 0.8 and -1.05, and 0.15 behind their
        // centres.
        float rearZ = -bodySize.Z / 2f + 0.6f, sideX = bodySize.X / 2f - 0.15f;
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -sideX : sideX;
            effects.dirtSplatter[i] = Dirt(root, $"DirtSplatter_{i}", new Vector3(x, 0.2f, rearZ));
            effects.tireLine[i] = TireMarks(root, $"TireLine_{i}", new Vector3(x, 0.03f, rearZ));
        }
        return effects;
    }

    internal static ParticleSystem Make(SceneObject root, string name, Vector3 at)
    {
        var obj = root.CreateChild(name);
        obj.Transform.LocalPosition = at;
        var p = obj.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        return p;
    }

    /// <summary>
    /// With no steady rate, the whole count leaves at time zero. CarHit, for example, throws 24
    /// particles at speeds from 3.5 to 7 that live 0.24 to 0.4 seconds and shrink from 0.18 to
    /// 0.054.
    /// </summary>
    internal static ParticleSystem Burst(SceneObject root, string name, Vector3 at, int count, Color start, Color end, float speed, float life, float size)
    {
        var p = Make(root, name, at);
        p.Looping = false;
        p.RateOverTime = 0f;
        p.Bursts.Add(new ParticleBurst(0f, count));
        p.Duration = life;
        p.StartSpeed = new FloatRange(speed * 0.5f, speed);
        p.StartLifetime = new FloatRange(life * 0.6f, life);
        p.StartSize = size;
        p.EndSize = size * 0.3f;
        p.StartColor = start;
        p.EndColor = end;
        p.SpreadAngle = 80f;
        p.GravityModifier = 0.6f;
        p.Shape = ParticleShape.Cube;
        return p;
    }

    internal static ParticleSystem Smoke(SceneObject root, string name, Color color, float rate)
    {
        var p = Make(root, name, new Vector3(0f, 1.1f, 0.9f));
        p.RateOverTime = rate;
        p.StartSpeed = new FloatRange(0.8f, 1.6f);
        p.StartLifetime = new FloatRange(0.8f, 1.4f);
        p.StartSize = 0.35f;
        p.EndSize = 1.2f;
        p.StartColor = color.WithAlpha(0.8f);
        p.EndColor = color.WithAlpha(0f);
        p.SpreadAngle = 20f;
        // Negative gravity makes the smoke drift up while it swells and fades.
        p.GravityModifier = -0.1f;
        return p;
    }

    private static ParticleSystem Dirt(SceneObject root, string name, Vector3 at)
    {
        var p = Make(root, name, at);
        p.Transform.LocalRotation = Angles.FromEuler(-30f, 90f, 0f);
        p.RateOverTime = 30f;
        p.Direction = Vector3.UnitZ;
        p.StartSpeed = new FloatRange(2f, 4f);
        p.StartLifetime = new FloatRange(0.3f, 0.6f);
        p.StartSize = 0.15f;
        p.EndSize = 0.05f;
        p.StartColor = Color.FromHex("#A07845");
        p.EndColor = Color.FromHex("#7A5A35").WithAlpha(0f);
        p.GravityModifier = 1f;
        p.SpreadAngle = 30f;
        p.Shape = ParticleShape.Cube;
        return p;
    }

    /// <summary>Dark flat marks left lying where the rear wheels were: they stay in the world as the car drives on.</summary>
    private static ParticleSystem TireMarks(SceneObject root, string name, Vector3 at)
    {
        var p = Make(root, name, at);
        // Dense enough at cruising speed for the marks to read as lines.
        p.RateOverTime = 80f;
        // Without speed or spread a mark stays where it was born. At 80 a second for 2.5 seconds
        // each wheel keeps about 200 alive, and marks 0.32 long still touch at up to 80 × 0.32 =
        // 25.6 units a second.
        p.StartSpeed = 0f;
        p.StartLifetime = 2.5f;
        p.StartSize = 0.32f;
        p.EndSize = 0.32f;
        p.StartColor = Color.FromHex("#202020").WithAlpha(0.7f);
        p.EndColor = Color.FromHex("#202020").WithAlpha(0f);
        p.SpreadAngle = 0f;
        return p;
    }
}
