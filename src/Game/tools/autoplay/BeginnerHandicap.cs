using Engine.Core;

/// <summary>
/// A new player's limits on the autopilot's steering. The way it decides to head (a heading in the world: towards
/// the checkpoint, round a wall, away from a cop) reaches the hands only <see cref="REACTION_DELAY"/> later, so
/// everything that appears or moves is answered that much late; the hands then steer the car onto that heading
/// by the feel of where it points now, as a player feels the car turn under the keys. And the hands wobble (a
/// slow random drift, seeded from the game's seed so a run repeats, drawn from a stream of its own so the game's
/// draws stay the same). Allocates nothing once made.
/// </summary>
public sealed class BeginnerHandicap
{
    /// <summary>Seconds between seeing something and the steering answering it: a typical human reaction.</summary>
    public const float REACTION_DELAY = 0.3f;

    /// <summary>How far the wobble strays, in steering units (1 is full lock): its spread, and the most it ever reaches.</summary>
    public const float NOISE_SPREAD = 0.12f;

    public const float NOISE_LIMIT = 0.25f;

    /// <summary>How long a wobble lasts before the hands drift elsewhere, in seconds.</summary>
    public const float NOISE_TIME = 0.5f;

    // Decisions still on their way to the wheel: enough for the delay at well over 600 frames a second.
    private const int Capacity = 256;

    private readonly double[] _times = new double[Capacity];
    private readonly float[] _values = new float[Capacity];
    private readonly Random _noise;
    private int _first;
    private int _count;
    private float _wobble;

    /// <param name="seed">The game's seed: the wobble of two runs with the same seed is the same.</param>
    public BeginnerHandicap(int seed) => _noise = GameRandom.NewStream(unchecked(seed * 7919 + 17));

    /// <summary>The wobble now, in steering units.</summary>
    public float Wobble => _wobble;

    /// <summary>
    /// The steering at game time <paramref name="now"/> (−1 … 1): towards the newest heading decided at least
    /// <see cref="REACTION_DELAY"/> before (straight on while there is none yet), from the car's heading
    /// <paramref name="carYaw"/>, full lock from <paramref name="fullLockAngle"/> degrees off; plus the wobble.
    /// </summary>
    /// <param name="decidedYaw">The world heading the autopilot would drive now, in degrees.</param>
    public float Steer(float decidedYaw, float carYaw, float fullLockAngle, double now, float deltaTime)
    {
        Remember(now, decidedYaw);
        // Drop what a newer decision, itself old enough, has replaced.
        double due = now - REACTION_DELAY + 1e-6;
        while (_count > 1 && _times[(_first + 1) % Capacity] <= due)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        float reached = _times[_first] <= due ? _values[_first] : carYaw;
        Drift(deltaTime);
        float steering = Engine.Mathematics.Angles.DeltaAngle(carYaw, reached) / fullLockAngle;
        return Math.Clamp(Math.Clamp(steering, -1f, 1f) + _wobble, -1f, 1f);
    }

    /// <summary>Forgets what was on its way: after a pause or a new level the player reacts afresh.</summary>
    public void Reset()
    {
        _first = 0;
        _count = 0;
    }

    private void Remember(double now, float decidedYaw)
    {
        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        int slot = (_first + _count) % Capacity;
        _times[slot] = now;
        _values[slot] = decidedYaw;
        _count++;
    }

    // A drift that pulls back towards the middle as it strays (its spread settles at NOISE_SPREAD).
    private void Drift(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        float pull = MathF.Min(deltaTime / NOISE_TIME, 1f);
        float kick = NOISE_SPREAD * MathF.Sqrt(2f * pull) * Gaussian();
        _wobble = Math.Clamp(_wobble * (1f - pull) + kick, -NOISE_LIMIT, NOISE_LIMIT);
    }

    private float Gaussian()
    {
        double u = 1.0 - _noise.NextDouble();
        double v = _noise.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }
}
