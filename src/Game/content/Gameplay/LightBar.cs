using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;

/// <summary>
/// Flashes a cop's light bar: the red lamp and its glow for half the period, then the blue ones. With the
/// player's "reduce motion" on, the bar instead glows slowly from one colour to the other over
/// <see cref="calmPeriod"/>, its glows never bright. It sets colours directly rather than through an
/// animator, so a whole pack of cops flashing costs no allocation.
/// </summary>
public sealed class LightBar : Component
{
    public MeshRenderer? red;
    public MeshRenderer? blue;
    public SpriteRenderer? redGlow;
    public SpriteRenderer? blueGlow;
    public float period = 0.5f;
    public float dim = 0.35f;
    public float calmPeriod = 3f;
    public float calmGlow = 0.3f;

    private float _timer;

    /// <summary>The red lamp's share of the light now: 1 red, 0 blue (a flashing bar only ever shows 1 or 0).</summary>
    public float RedShare { get; private set; }

    /// <summary>The brightest either glow is now.</summary>
    public float GlowAlpha { get; private set; }

    protected override void Update()
    {
        if (MotionComfort.IsReduced(Preferences))
        {
            _timer = (_timer + Time.DeltaTime) % calmPeriod;
            // A cosine from red to blue and back: no step anywhere, once every few seconds.
            Show(0.5f + 0.5f * MathF.Cos(_timer / calmPeriod * 2f * MathF.PI), calmGlow);
            return;
        }
        _timer = (_timer + Time.DeltaTime) % period;
        Show(_timer < period / 2f ? 1f : 0f, 0.9f);
    }

    private void Show(float redShare, float glow)
    {
        RedShare = redShare;
        GlowAlpha = glow * MathF.Max(redShare, 1f - redShare);
        Light(red, redGlow, ChaseCarTemplates.SirenRed, redShare, glow);
        Light(blue, blueGlow, ChaseCarTemplates.SirenBlue, 1f - redShare, glow);
    }

    private void Light(MeshRenderer? lamp, SpriteRenderer? glowSprite, Color color, float on, float glow)
    {
        var dark = (color * dim).WithAlpha(1f);
        if (lamp != null) lamp.Material.Color = on >= 1f ? color : on <= 0f ? dark : Color.Lerp(dark, color, on);
        if (glowSprite != null) glowSprite.Color = color.WithAlpha(glow * on);
    }
}
