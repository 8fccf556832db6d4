using System.Numerics;
using Engine.Core;
using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>
/// A picture in the world, centred on its object. It lies in the object's x–y plane (seen from −z, like a
/// sign) or, with <see cref="FaceCamera"/>, always turns to the camera. Its material carries the colour
/// tint and the texture offset.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Material Material { get; set; } = new();

    public Texture? Sprite
    {
        get => Material.MainTexture;
        set => Material.MainTexture = value;
    }

    public Color Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }

    /// <summary>Width and height in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public bool FaceCamera { get; set; }

    /// <summary>Adds its light to what is behind it instead of covering it (glows, sparks).</summary>
    public bool Additive { get; set; }
}
