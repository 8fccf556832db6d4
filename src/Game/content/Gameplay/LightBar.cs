using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;

/// <summary>
/// Flashes a cop's light bar: the red lamp and its glow for half the period, then the blue ones. It sets
/// colours directly rather than through an animator, so a whole pack of cops flashing costs no allocation.
/// </summary>
public sealed class LightBar : Component
{
    public MeshRenderer? red;
    public MeshRenderer? blue;
    public SpriteRenderer? redGlow;
    public SpriteRenderer? blueGlow;
    public float period = 0.5f;
    public float dim = 0.35f;

    private float _timer;

    protected override void Update()
    {
        _timer = (_timer + Time.DeltaTime) % period;
        bool redTurn = _timer < period / 2f;
        Light(red, redGlow, ChaseCarTemplates.SirenRed, redTurn);
        Light(blue, blueGlow, ChaseCarTemplates.SirenBlue, !redTurn);
    }

    private void Light(MeshRenderer? lamp, SpriteRenderer? glow, Color color, bool on)
    {
        if (lamp != null) lamp.Material.Color = on ? color : (color * dim).WithAlpha(1f);
        if (glow != null) glow.Color = color.WithAlpha(on ? 0.9f : 0f);
    }
}
