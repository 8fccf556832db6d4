using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Interface;

/// <summary>One live interface particle, in its element's own space (canvas units, y up, the pivot at 0).</summary>
public struct InterfaceParticle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float SizeFactor;

    /// <summary>Degrees about the screen's normal.</summary>
    public float Rotation;

    public float Spin;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float LifeFraction => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// The interface's effects (sparkles, bursts, a loading swirl): pictures or round dots let out from the
/// element's pivot in its own space, so they move, scale and turn with it and are drawn in its place in the
/// tree, over its parent and under later siblings. Emission follows an <see cref="EmissionCycle"/>. Being
/// switched on plays it (<see cref="PlayOnEnable"/>), so activating the effect's object is how code fires it.
/// It runs on real time unless told otherwise, since popups animate while the game is paused. The
/// simulation is headless; the window only draws <see cref="Particles"/>.
/// </summary>
public sealed class InterfaceParticles : Graphic
{
    private readonly List<InterfaceParticle> _particles = new();
    private readonly EmissionCycle _cycle = new();
    private readonly SeededStream _random = new(1);

    public InterfaceParticles() => RaycastTarget = false;

    public EmissionCycle Emission => _cycle;

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Real (unscaled) frame time; false follows game time and freezes while paused.</summary>
    public bool UnscaledTime { get; set; } = true;

    /// <summary>Drawn for each particle, tinted; none draws a round dot.</summary>
    public Texture? Picture { get; set; }

    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>Canvas units per second.</summary>
    public FloatRange StartSpeed { get; set; } = 300f;

    /// <summary>Canvas units across, at birth and at death; times a <see cref="SizeJitter"/> drawn per particle.</summary>
    public float StartSize { get; set; } = 40f;

    public float EndSize { get; set; } = 40f;

    public FloatRange SizeJitter { get; set; } = 1f;

    /// <summary>Over life, multiplied with the graphic's <see cref="Graphic.Color"/>.</summary>
    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Canvas units per second squared, downwards; negative rises.</summary>
    public float Gravity { get; set; }

    /// <summary>Where particles head, in the element's space (y up).</summary>
    public Vector2 Direction { get; set; } = Vector2.UnitY;

    /// <summary>Half-angle in degrees round <see cref="Direction"/>; 180 sends them every way.</summary>
    public float SpreadAngle { get; set; } = 180f;

    /// <summary>Particles are born anywhere within this distance of the pivot.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Degrees per second each particle turns, drawn per particle.</summary>
    public FloatRange SpinSpeed { get; set; } = 0f;

    public int MaxParticles { get; set; } = 200;

    /// <summary>Started and not stopped; a finished one-shot stays playing until its last particle dies.</summary>
    public bool IsPlaying { get; private set; }

    public IReadOnlyList<InterfaceParticle> Particles => _particles;

    public int ParticleCount => _particles.Count;

    public void Reseed(int seed) => _random.Reseed(seed);

    public void Play()
    {
        // Room for the most there can be, once, so that playing allocates nothing frame by frame.
        _particles.EnsureCapacity(MaxParticles);
        IsPlaying = true;
        _cycle.Restart();
    }

    /// <summary>Stops letting out particles; those out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        _cycle.End();
        if (clear) _particles.Clear();
    }

    public void Emit(int count)
    {
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++) _particles.Add(NewParticle());
    }

    public float SizeOf(in InterfaceParticle p) => Mathx.LerpUnclamped(StartSize, EndSize, p.LifeFraction) * p.SizeFactor;

    /// <summary>The particle's colour as drawn: its colour over life times the graphic's own colour.</summary>
    public Color ColorOf(in InterfaceParticle p) => Color.Lerp(StartColor, EndColor, p.LifeFraction) * DrawColor;

    protected override void Awake() => Reseed(ParticleSystem.StableSeed(Name));

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    // A switched-off effect starts clean when it is switched on again.
    protected override void OnDisable() => Stop(clear: true);

    protected override void Update() => Simulate(UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Ages and moves the particles by <paramref name="dt"/> seconds, then lets out those due.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var gravity = new Vector2(0f, -Gravity);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            _particles[i] = p;
        }
        if (IsPlaying && _cycle.Emitting) Emit(_cycle.Advance(dt));
        if (IsPlaying && !_cycle.Emitting && _particles.Count == 0) IsPlaying = false;
    }

    private InterfaceParticle NewParticle()
    {
        float heading = MathF.Atan2(Direction.Y, Direction.X);
        if (Direction.LengthSquared() < 1e-12f) heading = MathF.PI / 2f;
        float spread = Math.Clamp(SpreadAngle, 0f, 180f) * Angles.Deg2Rad;
        float angle = heading + (2f * _random.NextSingle() - 1f) * spread;
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var offset = Vector2.Zero;
        if (EmitRadius > 0f)
        {
            float around = _random.NextSingle() * MathF.Tau;
            offset = new Vector2(MathF.Cos(around), MathF.Sin(around)) * EmitRadius * MathF.Sqrt(_random.NextSingle());
        }
        return new InterfaceParticle
        {
            Position = offset,
            Velocity = direction * StartSpeed.Pick(_random),
            Lifetime = MathF.Max(StartLifetime.Pick(_random), 1e-3f),
            SizeFactor = SizeJitter.Pick(_random),
            Rotation = _random.NextSingle() * 360f,
            Spin = SpinSpeed.Pick(_random),
        };
    }
}
