using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

public enum HapticImpact
{
    Medium,
    Heavy,
}

/// <summary>One impact asked for, with the frame it was asked in.</summary>
public readonly record struct HapticEvent(HapticImpact Impact, long Frame);

/// <summary>
/// Impact feedback. A desktop has no vibration motor, so an impact becomes a short shake of the camera
/// (<see cref="ShakeOffset"/>, in the camera's right and up directions), and every impact is recorded so
/// that tests can see it.
/// </summary>
public sealed class Haptics : IRuntimeSystem
{
    public const float MediumSeconds = 0.15f;
    public const float HeavySeconds = 0.3f;
    public const float MediumAmplitude = 0.08f;
    public const float HeavyAmplitude = 0.2f;

    private readonly Runtime _runtime;
    /// <summary>How many of the latest impacts are kept: a whole level of crashes would otherwise grow the record without end.</summary>
    public const int KeptImpacts = 64;

    private readonly List<HapticEvent> _impacts = new(KeptImpacts);
    private float _remaining;
    private float _duration;
    private float _amplitude;
    private float _elapsed;

    private Haptics(Runtime runtime) => _runtime = runtime;

    public static Haptics For(Runtime runtime) => runtime.GetService(r => new Haptics(r));

    /// <summary>The latest impacts, oldest first: at most <see cref="KeptImpacts"/>.</summary>
    public IReadOnlyList<HapticEvent> Impacts => _impacts;

    /// <summary>How far the camera is pushed this frame, in world units along its right (x) and up (y).</summary>
    public Vector2 ShakeOffset { get; private set; }

    public bool IsShaking => _remaining > 0f;

    /// <summary>How much of the shake reaches the camera, 0 (none: impacts are still recorded) to 1; for players who ask for less motion.</summary>
    public float ShakeScale
    {
        get => _shakeScale;
        set => _shakeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    private float _shakeScale = 1f;

    public void Impact(HapticImpact impact)
    {
        if (_impacts.Count == KeptImpacts) _impacts.RemoveAt(0);
        _impacts.Add(new HapticEvent(impact, _runtime.Time.FrameCount));
        float seconds = impact == HapticImpact.Heavy ? HeavySeconds : MediumSeconds;
        float amplitude = impact == HapticImpact.Heavy ? HeavyAmplitude : MediumAmplitude;
        // A stronger or longer shake is never cut short by a weaker one.
        if (amplitude >= _amplitude * (_remaining / MathF.Max(_duration, 1e-3f)))
        {
            _amplitude = amplitude;
            _duration = seconds;
            _remaining = MathF.Max(_remaining, seconds);
            _elapsed = 0f;
        }
    }

    public void Medium() => Impact(HapticImpact.Medium);

    public void Heavy() => Impact(HapticImpact.Heavy);

    /// <summary>The shake runs on real time: it still settles while the game is paused.</summary>
    public void EndOfFrame()
    {
        float dt = _runtime.Time.UnscaledDeltaTime;
        if (_remaining <= 0f)
        {
            ShakeOffset = Vector2.Zero;
            return;
        }
        _remaining = MathF.Max(0f, _remaining - dt);
        _elapsed += dt;
        float strength = _amplitude * (_remaining / MathF.Max(_duration, 1e-3f));
        ShakeOffset = new Vector2(MathF.Sin(_elapsed * 83f), MathF.Cos(_elapsed * 61f)) * (strength * _shakeScale);
        if (_remaining <= 0f) _amplitude = 0f;
    }
}
