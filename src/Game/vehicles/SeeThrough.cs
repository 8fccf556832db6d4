using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

/// <summary>
/// A building or a tall prop that the camera's sight can fade: while it stands between the camera and the
/// car its pieces ease to <see cref="FadedOpacity"/>, and once it is out of the way they ease back to the
/// colours they were built with. <see cref="CameraSight"/> adds it to an occluder the first time it is in
/// the way and steps it every frame.
/// </summary>
public sealed class SeeThrough : Engine.Core.Component
{
    /// <summary>How opaque a faded piece is: the car shows through, the block still reads as a block.</summary>
    public const float FadedOpacity = 0.3f;

    /// <summary>Seconds from opaque to faded; quick, so the car is hardly ever covered meanwhile.</summary>
    public const float FadeSeconds = 0.1f;

    /// <summary>Seconds from faded back to opaque; slower, so a block that flickers in and out of the way does not blink.</summary>
    public const float ReturnSeconds = 0.4f;

    private MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    private float[] _builtAlphas = Array.Empty<float>();

    /// <summary>1 opaque … <see cref="FadedOpacity"/> faded.</summary>
    public float Opacity { get; private set; } = 1f;

    /// <summary>Faded at most half way: in the way but not hiding what lies behind.</summary>
    public bool IsFaded => Opacity <= 0.5f;

    protected override void Awake()
    {
        _renderers = SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
        _builtAlphas = _renderers.Select(r => r.Material?.Color.A ?? 1f).ToArray();
    }

    /// <summary>Moves one frame towards faded (while <paramref name="inTheWay"/>) or opaque; answers whether it is still faded at all.</summary>
    public bool Step(float dt, bool inTheWay)
    {
        float target = inTheWay ? FadedOpacity : 1f;
        float rate = (1f - FadedOpacity) / (inTheWay ? FadeSeconds : ReturnSeconds);
        float opacity = Mathx.MoveTowards(Opacity, target, rate * dt);
        if (opacity != Opacity)
        {
            Opacity = opacity;
            for (int i = 0; i < _renderers.Length; i++)
            {
                var material = _renderers[i].Material;
                // Back at full opacity the built alpha returns exactly, so the piece is drawn as opaque again.
                if (material != null) material.Color = material.Color.WithAlpha(opacity >= 1f ? _builtAlphas[i] : _builtAlphas[i] * opacity);
            }
        }
        return Opacity < 1f;
    }
}
