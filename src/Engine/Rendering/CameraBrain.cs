using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The rig's driver on the real camera: while enabled, it puts its object at the pose of the live virtual
/// camera with the highest priority, once a frame after all after-update calls. Disabled, it leaves the
/// camera where code puts it.
/// </summary>
public sealed class CameraBrain : Component
{
    /// <summary>The virtual camera it followed last frame.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; internal set; }

    protected override void OnEnable() => CameraRig.For(Runtime).Add(this);

    protected override void OnDisable() => CameraRig.For(Runtime).Remove(this);

    internal void Drive(VirtualCamera? active)
    {
        ActiveVirtualCamera = active;
        if (active == null) return;
        Transform.SetPositionAndRotation(active.Transform.Position, active.Transform.Rotation);
        if (active.FieldOfView is float fov && GetComponent<Camera>() is { } camera) camera.FieldOfView = fov;
    }
}

/// <summary>Moves the virtual cameras and then the brains, after every after-update call of the frame.</summary>
public sealed class CameraRig : IRuntimeSystem
{
    private readonly Runtime _runtime;
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraBrain> _brains = new();
    private readonly List<VirtualCamera> _cameraPass = new();
    private readonly List<CameraBrain> _brainPass = new();
    private long _order;

    private CameraRig(Runtime runtime) => _runtime = runtime;

    public static CameraRig For(Runtime runtime) => runtime.GetService(r => new CameraRig(r));

    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    /// <summary>The live virtual camera a brain follows now.</summary>
    public VirtualCamera? Active()
    {
        VirtualCamera? best = null;
        foreach (var c in _cameras)
        {
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.EnabledOrder > best.EnabledOrder)) best = c;
        }
        return best;
    }

    public void AfterLateUpdate()
    {
        float dt = _runtime.Time.DeltaTime;
        // Kept copies, as a move may enable or disable cameras, and the rig must not allocate every frame.
        _cameraPass.Clear();
        _cameraPass.AddRange(_cameras);
        foreach (var camera in _cameraPass)
        {
            if (camera.IsActiveAndEnabled) camera.Move(dt);
        }
        var active = Active();
        _brainPass.Clear();
        _brainPass.AddRange(_brains);
        foreach (var brain in _brainPass)
        {
            if (brain.IsActiveAndEnabled) brain.Drive(active);
        }
        _cameraPass.Clear();
        _brainPass.Clear();
    }

    internal long NextOrder() => ++_order;

    internal void Add(VirtualCamera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Add(CameraBrain brain)
    {
        if (!_brains.Contains(brain)) _brains.Add(brain);
    }

    internal void Remove(CameraBrain brain) => _brains.Remove(brain);
}
