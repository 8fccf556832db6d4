using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Mathematics;

namespace Engine.Rendering;

public enum ParticleShape
{
    /// <summary>A small square that faces the camera.</summary>
    Quad,
    Cube,
}

/// <summary>A value drawn uniformly between two bounds for each particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Pick(SeededStream random) => Min + (Max - Min) * random.NextSingle();
}

/// <summary>A number of particles let out at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float SizeFactor;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float LifeFraction => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Lets out small coloured quads or cubes from its object: continuously at <see cref="RateOverTime"/> and in
/// <see cref="Bursts"/>, for <see cref="Duration"/> seconds a cycle (repeating while <see cref="Looping"/>).
/// Particles fly in world space with gravity, and change size and colour over their life. It runs on
/// game time, so it freezes while the game is paused.
/// </summary>
public sealed class ParticleSystem : Component, IRoomAhead
{
    public const float StandardGravity = 9.81f;

    private List<Particle> _particles = new();
    // Set once the room for the particles comes from the runtime's kept lists; given back when destroyed.
    private ParticleBuffers? _buffers;
    private bool _retired;
    private readonly EmissionCycle _cycle = new();
    private readonly SeededStream _random = new(1);

    public bool PlayOnAwake { get; set; } = true;

    public bool Looping { get => _cycle.Looping; set => _cycle.Looping = value; }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get => _cycle.Duration; set => _cycle.Duration = value; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get => _cycle.RateOverTime; set => _cycle.RateOverTime = value; }

    public List<ParticleBurst> Bursts => _cycle.Bursts;

    public FloatRange StartLifetime { get; set; } = 1f;

    public FloatRange StartSpeed { get; set; } = 2f;

    /// <summary>A size multiplier drawn per particle, applied over <see cref="StartSize"/>…<see cref="EndSize"/>.</summary>
    public FloatRange SizeJitter { get; set; } = 1f;

    public float StartSize { get; set; } = 0.2f;

    public float EndSize { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="StandardGravity"/>; 0 floats, negative rises.</summary>
    public float GravityModifier { get; set; }

    /// <summary>The direction particles leave in, in the object's own space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle in degrees of the cone round <see cref="Direction"/>; 180 sends them every way.</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Particles are born anywhere within this distance of the object.</summary>
    public float EmitRadius { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Quad;

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Switches emission on and off without stopping the particles already out.</summary>
    public bool EmissionEnabled { get => _cycle.EmissionEnabled; set => _cycle.EmissionEnabled = value; }

    /// <summary>Started and neither stopped nor paused; a finished one-shot stays playing until its last particle dies.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Not playing, not paused and no particle left.</summary>
    public bool IsStopped => !IsPlaying && !IsPaused && _particles.Count == 0;

    public IReadOnlyList<Particle> Particles => _particles;

    public int ParticleCount => _particles.Count;

    public float CycleTime => _cycle.CycleTime;

    /// <summary>Sets the generator of this system's scatter; each system has its own so effects never disturb the game's draws.</summary>
    public void Reseed(int seed) => _random.Reseed(seed);

    /// <summary>Starts from the beginning of a cycle, or resumes after <see cref="Pause"/>.</summary>
    public void Play()
    {
        ResumeUpdates();
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
            return;
        }
        IsPlaying = true;
        _cycle.Restart();
        MakeRoom();
    }

    /// <summary>Stops letting out particles; those already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        // A paused system stopped lets its particles fly on.
        ResumeUpdates();
        IsPlaying = false;
        IsPaused = false;
        _cycle.End();
        if (clear) _particles.Clear();
    }

    /// <summary>Freezes the system and its particles where they are.</summary>
    public void Pause()
    {
        if (!IsPlaying && _particles.Count == 0) return;
        IsPaused = true;
        IsPlaying = false;
    }

    public void Clear() => _particles.Clear();

    /// <summary>Lets out <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        if (_retired) return;
        if (count > 0 && _particles.Count < MaxParticles) ResumeUpdates();
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++) _particles.Add(NewParticle());
    }

    /// <summary>The size of a particle now.</summary>
    public float SizeOf(in Particle p) => Mathx.LerpUnclamped(StartSize, EndSize, p.LifeFraction) * p.SizeFactor;

    /// <summary>The colour of a particle now.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.LifeFraction);

    protected override void Awake()
    {
        Reseed(StableSeed(Name));
        if (PlayOnAwake) Play();
    }

    /// <summary>
    /// The settings are in place by now (a system wakes as it is added, before it is set up): the room for its
    /// particles is made with the object, not in the frame of its first burst.
    /// </summary>
    protected override void Start() => MakeRoom();

    /// <summary>
    /// A system with nothing out and nothing to let out, or paused, has nothing to do until it is played or
    /// made to emit: it rests from the update passes until then, so a level's idle bursts cost nothing.
    /// </summary>
    protected override void Update()
    {
        Simulate(Time.DeltaTime);
        if (IsIdle) RestFromUpdates();
    }

    /// <summary>Nothing a frame would change: paused, or neither playing nor any particle out.</summary>
    internal bool IsIdle => IsPaused || (!IsPlaying && _particles.Count == 0);

    /// <summary>
    /// The most particles this system's settings keep alive at once: the continuous ones of a lifetime and the
    /// bursts of every cycle a particle can live through. A one-shot counts twice: it may be played again while
    /// its last burst still flies (a wrecked car that then falls).
    /// </summary>
    public int ExpectedPeak()
    {
        float lifetime = MathF.Max(StartLifetime.Min, StartLifetime.Max);
        int bursts = 0;
        foreach (var b in Bursts) bursts += b.Count;
        float cycles = Looping ? MathF.Ceiling(lifetime / MathF.Max(Duration, 1e-3f)) + 1f : 2f;
        double peak = Math.Ceiling(RateOverTime * (double)lifetime) + 1 + bursts * (double)cycles;
        return (int)Math.Min(MaxParticles, Math.Max(0, peak));
    }

    /// <summary>
    /// Makes room once for the expected peak, so that playing allocates nothing frame by frame: a list left by a
    /// destroyed system where one is kept, the particles already out carried over.
    /// </summary>
    private void MakeRoom()
    {
        if (_retired) return;
        int peak = ExpectedPeak();
        if (_particles.Capacity >= peak) return;
        if (_buffers == null)
        {
            _buffers = ParticleBuffers.Of(Runtime);
            var room = _buffers.Rent(peak);
            room.AddRange(_particles);
            _particles = room;
        }
        _particles.EnsureCapacity(peak);
    }

    /// <summary>
    /// A copy built ahead into a pool has a list of its expected peak kept for the start of a take: a copy that
    /// lives on after it (a dropped coin's burst) then takes no new room in play.
    /// </summary>
    void IRoomAhead.MakeRoomAhead() => ParticleBuffers.Of(Runtime).Promise(ExpectedPeak(), Runtime.Scenes.ActiveScene);

    protected override void OnDestroy()
    {
        if (_buffers == null) return;
        _retired = true;
        _buffers.Return(_particles);
        _particles = _buffers.Retired;
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages and moves particles, then lets out new ones.</summary>
    public void Simulate(float dt)
    {
        if (IsPaused || dt <= 0f) return;
        var gravity = new Vector3(0f, -StandardGravity * GravityModifier, 0f);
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
            _particles[i] = p;
        }
        if (IsPlaying && _cycle.Emitting) Emit(_cycle.Advance(dt));
        if (IsPlaying && !_cycle.Emitting && _particles.Count == 0) IsPlaying = false;
    }

    private Particle NewParticle()
    {
        var rotation = Transform.Rotation;
        var axis = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var direction = Vector3.Transform(RandomInCone(axis, SpreadAngle), rotation);
        var offset = EmitRadius > 0f ? RandomInCone(Vector3.UnitY, 180f) * EmitRadius * MathF.Cbrt(_random.NextSingle()) : Vector3.Zero;
        return new Particle
        {
            Position = Transform.Position + offset,
            Velocity = direction * StartSpeed.Pick(_random),
            Lifetime = MathF.Max(StartLifetime.Pick(_random), 1e-3f),
            SizeFactor = SizeJitter.Pick(_random),
        };
    }

    /// <summary>A unit vector within <paramref name="halfAngleDegrees"/> of <paramref name="axis"/>, uniform over the cap.</summary>
    private Vector3 RandomInCone(Vector3 axis, float halfAngleDegrees)
    {
        float cosMax = MathF.Cos(Math.Clamp(halfAngleDegrees, 0f, 180f) * Angles.Deg2Rad);
        float cos = 1f - _random.NextSingle() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = _random.NextSingle() * MathF.Tau;
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
    }

    internal static int StableSeed(string text)
    {
        unchecked
        {
            int hash = (int)2166136261;
            foreach (char c in text) hash = (hash ^ c) * 16777619;
            return hash;
        }
    }
}
