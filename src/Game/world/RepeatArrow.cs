using Engine.Core;
using Engine.Rendering;

/// <summary>The scrolling arrows of a sign: its texture runs along v at a fixed 1.25 lengths a second.</summary>
public class RepeatArrow : Component
{
    public const float SPEED = 1.25f;

    public SpriteRenderer? sprite;
    public Material? mat;
    public float timer;

    protected override void Start() => mat = sprite?.Material;

    protected override void Update() => timer = TextureScroll.Step(mat, timer, SPEED, Time.DeltaTime);
}
