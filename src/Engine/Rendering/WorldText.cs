using Engine.Core;
using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>A line of text placed in the world, centred on its object.</summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in world units, before the object's scale.</summary>
    public float Size { get; set; } = 1f;

    /// <summary>Turns to the camera; otherwise it reads from the object's −z side, like a sign.</summary>
    public bool FaceCamera { get; set; } = true;
}
