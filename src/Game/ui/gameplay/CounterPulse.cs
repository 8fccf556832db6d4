using Engine.Interface;

/// <summary>
/// A counter of the display that swells once and settles when what it counts was just picked up, so the eye
/// goes from the "+N" over the world to the number it went into.
/// </summary>
public class CounterPulse : Engine.Core.Component
{
    public const float SECONDS = 0.3f;
    public const float SWELL = 0.22f;

    private float _timer = -1f;

    /// <summary>The scale it stands at now: 1 at rest.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Starts the swell again from the beginning (a second pickup during one restarts it).</summary>
    public void Pulse() => _timer = 0f;

    protected override void Update()
    {
        if (_timer < 0f) return;
        _timer += Time.DeltaTime;
        float t = _timer / SECONDS;
        // Up and back on half a sine: it ends exactly at rest.
        Scale = t >= 1f ? 1f : 1f + SWELL * MathF.Sin(t * MathF.PI);
        if (t >= 1f) _timer = -1f;
        RectTransform.Of(SceneObject).LocalScale = new System.Numerics.Vector3(Scale, Scale, 1f);
    }
}
