using System.Numerics;
using Engine.Core;
using Engine.Rendering;

/// <summary>Scrolls a sprite's texture along its v axis at <see cref="speed"/> texture lengths a second.</summary>
public class MoveTexture : Component
{
    public SpriteRenderer? sprite;
    public Material? mat;
    public float timer;
    public float speed = 1f;

    protected override void Start() => mat = sprite?.Material;

    protected override void Update() => timer = TextureScroll.Step(mat, timer, speed, Time.DeltaTime);
}

/// <summary>The scroll both texture movers share.</summary>
internal static class TextureScroll
{
    public static float Step(Material? mat, float timer, float speed, float dt)
    {
        timer += dt * speed;
        if (mat != null) mat.MainTextureOffset = new Vector2(0f, -timer);
        return timer;
    }
}
