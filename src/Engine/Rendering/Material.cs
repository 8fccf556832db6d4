using System.Numerics;
using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>
/// How a surface looks: a base colour (alpha below 1 draws it see-through), an emission colour added after
/// lighting (the hurt flash), and an optional texture with an offset and a scale in texture lengths.
/// </summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(Color color) => Color = color;

    public Color Color { get; set; } = Color.White;

    public Color EmissionColor { get; set; } = Color.Black;

    public Texture? MainTexture { get; set; }

    /// <summary>Added to the texture coordinates; (0, −t) scrolls the picture along its v axis.</summary>
    public Vector2 MainTextureOffset { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public bool IsTransparent => Color.A < 0.999f;

    public Material Clone() => (Material)MemberwiseClone();
}
