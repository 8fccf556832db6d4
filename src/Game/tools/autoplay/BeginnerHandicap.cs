using System.Numerics;
using Engine.Core;

/// <summary>
/// A new player's limits on the autopilot. What it goes for (the checkpoint, the truck's plate, a pickup) is
/// seen <see cref="REACTION_DELAY"/> late, so a new or moved goal is answered that much later; the cars round it
/// are seen where they were that long ago (see <see cref="AvoidanceFan.PerceptionDelay"/>). Its own car it
/// feels at once, as a player feels the car turn under the keys: steering a stale bearing instead would make a
/// 200-degree-a-second car circle every checkpoint. And its hands wobble (a slow random drift, seeded from the
/// game's seed so a run repeats, drawn from a stream of its own so the game's draws stay the same). Allocates
/// nothing once made.
/// </summary>
public sealed class BeginnerHandicap
{
    /// <summary>Seconds between something happening and the steering answering it: a typical human reaction.</summary>
    public const float REACTION_DELAY = 0.3f;

    /// <summary>How far the wobble strays, in steering units (1 is full lock): its spread, and the most it ever reaches.</summary>
    public const float NOISE_SPREAD = 0.12f;

    public const float NOISE_LIMIT = 0.25f;

    /// <summary>How long a wobble lasts before the hands drift elsewhere, in seconds.</summary>
    public const float NOISE_TIME = 0.5f;

    // What was seen and is still on its way to the hands: enough for the delay at well over 600 frames a second.
    private const int Capacity = 256;

    private readonly double[] _times = new double[Capacity];
    private readonly Vector3[] _seen = new Vector3[Capacity];
    private readonly Random _noise;
    private int _first;
    private int _count;
    private float _wobble;

    /// <param name="seed">The game's seed: the wobble of two runs with the same seed is the same.</param>
    public BeginnerHandicap(int seed) => _noise = GameRandom.NewStream(unchecked(seed * 7919 + 17));

    /// <summary>The wobble now, in steering units.</summary>
    public float Wobble => _wobble;

    /// <summary>
    /// Where the goal is as the player has taken it in by game time <paramref name="now"/>: where it was
    /// <see cref="REACTION_DELAY"/> ago (the newest sighting at least that old); null while nothing is that old yet.
    /// </summary>
    public Vector3? Perceive(Vector3 goal, double now)
    {
        Remember(now, goal);
        // Drop what a newer sighting, itself old enough, has replaced.
        double due = now - REACTION_DELAY + 1e-6;
        while (_count > 1 && _times[(_first + 1) % Capacity] <= due)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        return _times[_first] <= due ? _seen[_first] : null;
    }

    /// <summary>The steering the hands give for <paramref name="steering"/>: the wobble added, within full lock.</summary>
    public float Shake(float steering, float deltaTime)
    {
        Drift(deltaTime);
        return Math.Clamp(steering + _wobble, -1f, 1f);
    }

    /// <summary>Forgets what was on its way: after a pause or a new level the player reacts afresh.</summary>
    public void Reset()
    {
        _first = 0;
        _count = 0;
    }

    private void Remember(double now, Vector3 goal)
    {
        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        int slot = (_first + _count) % Capacity;
        _times[slot] = now;
        _seen[slot] = goal;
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
