namespace Engine.Rendering;

/// <summary>
/// When a particle effect lets particles out: continuously at <see cref="RateOverTime"/> and in
/// <see cref="Bursts"/>, for <see cref="Duration"/> seconds a cycle, repeating while <see cref="Looping"/>.
/// Shared by the 3D particle systems and the interface's particles; it only counts, the owner makes them.
/// </summary>
public sealed class EmissionCycle
{
    private readonly List<ParticleBurst> _bursts = new();
    private float _emitDebt;
    private int _nextBurst;

    public bool Looping { get; set; } = true;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts => _bursts;

    /// <summary>Switches emission on and off without ending the cycle.</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Still in a cycle: a one-shot stops at the end of its first.</summary>
    public bool Emitting { get; private set; }

    public float CycleTime { get; private set; }

    public void Restart()
    {
        Emitting = true;
        _bursts.Sort((a, b) => a.Time.CompareTo(b.Time));
        CycleTime = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
    }

    public void End() => Emitting = false;

    /// <summary>Moves the cycle on by <paramref name="dt"/> seconds and answers how many particles are due.</summary>
    public int Advance(float dt)
    {
        int due = 0;
        float duration = MathF.Max(Duration, 1e-3f);
        float remaining = dt;
        while (remaining > 0f && Emitting)
        {
            float step = MathF.Min(remaining, duration - CycleTime);
            CycleTime += step;
            remaining -= step;
            if (EmissionEnabled)
            {
                _emitDebt += RateOverTime * step;
                int whole = (int)_emitDebt;
                _emitDebt -= whole;
                due += whole;
            }
            due += DueBursts(CycleTime);
            if (CycleTime >= duration)
            {
                if (Looping)
                {
                    CycleTime = 0f;
                    _nextBurst = 0;
                    // A burst at time 0 belongs to the new cycle.
                    due += DueBursts(0f);
                }
                else
                {
                    Emitting = false;
                }
            }
        }
        return due;
    }

    private int DueBursts(float upTo)
    {
        int due = 0;
        while (_nextBurst < _bursts.Count && _bursts[_nextBurst].Time <= upTo)
        {
            if (EmissionEnabled) due += _bursts[_nextBurst].Count;
            _nextBurst++;
        }
        return due;
    }
}
