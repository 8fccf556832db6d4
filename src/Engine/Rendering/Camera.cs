using Engine.Core;
using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>
/// The real camera: the window draws the scene from the first active, enabled camera, looking along its
/// transform's forward.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color ClearColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>The camera the window draws from, if any: the first enabled one on an active object, in hierarchy order.</summary>
    public static Camera? Main(Runtime runtime) => runtime.Find<Camera>(static camera => camera.Enabled);
}
