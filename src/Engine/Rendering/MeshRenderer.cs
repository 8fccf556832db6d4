using Engine.Core;

namespace Engine.Rendering;

/// <summary>Draws a mesh at its object's pose with a material. Disabled, it draws nothing.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh Mesh { get; set; } = Mesh.Box;

    /// <summary>This renderer's own material; give several renderers the same one to change them together.</summary>
    public Material Material { get; set; } = new();
}
