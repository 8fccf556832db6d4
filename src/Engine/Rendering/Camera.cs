using Engine.Core;
using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>
/// The real camera: the window draws the scene from the first active, enabled camera without a target
/// texture, looking along its transform's forward. A camera with a <see cref="TargetTexture"/> draws into
/// that picture instead, before the screen is drawn, so the interface can show it like any other.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color ClearColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>
    /// A render-target picture (<see cref="Texture.RenderTarget"/>) this camera draws into every frame in the
    /// window, cleared to <see cref="ClearColor"/> (a clear alpha leaves the rest see-through); none draws to
    /// the screen. Headless nothing is drawn and the picture stays clear.
    /// </summary>
    public Texture? TargetTexture
    {
        get => _target;
        set
        {
            if (value is { IsRenderTarget: false }) throw new ArgumentException($"camera {SceneObject.Name} can only draw into a render-target texture, not '{value.Name}'", nameof(value));
            _target = value;
        }
    }

    private Texture? _target;

    /// <summary>The camera the window draws the screen from, if any: the first enabled one without a target on an active object, in hierarchy order.</summary>
    public static Camera? Main(Runtime runtime) => runtime.Find<Camera>(static camera => camera.Enabled && camera.TargetTexture == null);
}
