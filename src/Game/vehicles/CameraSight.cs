using System.Numerics;
using Engine.Core;
using Engine.Rendering;

/// <summary>
/// Keeps the car in the camera's sight, once a frame after the follow-camera rig has placed the camera.
/// Buildings and obstacles between the camera and the car fade to see-through (<see cref="SeeThrough"/>);
/// lines to points round the car, not only to its middle, start the fade before the car itself is covered.
/// The solid things are the scene's box colliders as their transforms stand (<see cref="SolidBoxes"/>).
/// A camera that would stand inside a solid thing (or nearer to it than <see cref="Clearance"/>) is pulled
/// in along its line to the car at once and lets out again smoothly. The car is the follow target of the
/// live virtual camera; the camera is the main one. Counted over the run for the report: frames in which
/// something solid still covered the car, and frames the camera stood inside something solid.
/// </summary>
public sealed class CameraSight : IRuntimeSystem
{
    /// <summary>What the camera keeps between itself and any solid thing; more than its near plane and a shake.</summary>
    public const float Clearance = 0.6f;

    /// <summary>Seconds for a pulled-in camera to let out all but 1/e of the way back.</summary>
    public const float ReturnDamping = 0.4f;

    /// <summary>How far to the sides of the car the widest lines look, so a block fades before it reaches the car.</summary>
    public const float ProbeReach = 5f;

    /// <summary>The point of the car the camera must see: the middle of its body.</summary>
    public static readonly Vector3 FocusHeight = new(0f, 0.9f, 0f);

    // The nearest the camera comes to the car's middle, pulled in as far as it goes.
    private const float MinDistance = 0.5f;

    private readonly Runtime _runtime;
    // Room for more occluders at once than a street holds, so a steady frame never grows them.
    private readonly List<SeeThrough> _fading = new(64);
    private readonly HashSet<SeeThrough> _inTheWay = new(64);
    private readonly SolidBoxes _solids = new(PlayerLayer);
    private float _heldDistance = float.PositiveInfinity;

    /// <summary>The layer of the player's car, which never blocks its own camera.</summary>
    public const int PlayerLayer = GroundCheckerPlayer.PLAYER_LAYER;

    private CameraSight(Runtime runtime) => _runtime = runtime;

    /// <summary>The sight of <paramref name="runtime"/>; it takes its turn after the camera rig, so make the rig first.</summary>
    public static CameraSight For(Runtime runtime)
    {
        CameraRig.For(runtime);
        return runtime.GetService(r => new CameraSight(r));
    }

    /// <summary>Raised once a frame when the camera stands where it is drawn from: what is placed by the camera's picture goes here.</summary>
    public event Action? Settled;

    /// <summary>Frames the camera looked at a car.</summary>
    public long FramesWatched { get; private set; }

    /// <summary>Frames in which a building or obstacle stood between the camera and the car's middle without being faded.</summary>
    public long BlockedFrames { get; private set; }

    /// <summary>Frames in which something was faded for the camera.</summary>
    public long FadedFrames { get; private set; }

    /// <summary>Frames in which the camera was pulled in towards the car.</summary>
    public long PulledInFrames { get; private set; }

    /// <summary>Frames in which the camera, as drawn, stood inside a solid thing.</summary>
    public long InsideFrames { get; private set; }

    public void AfterLateUpdate()
    {
        var camera = Camera.Main(_runtime);
        var car = CameraRig.For(_runtime).Active()?.Follow;
        if (camera == null || car == null || !car.SceneObject.IsAlive)
        {
            _heldDistance = float.PositiveInfinity;
            Settled?.Invoke();
            return;
        }
        float dt = _runtime.Time.UnscaledDeltaTime;
        var focus = car.Position + FocusHeight;
        FramesWatched++;
        // The lines it draws lie within 5 units round the camera's line to the car; the clearance and a little more on top.
        _solids.Gather(_runtime, camera.Transform.Position, focus, ProbeReach + Clearance + 1f);
        if (KeepOutOfSolids(camera.Transform, focus, dt)) PulledInFrames++;
        FadeWhatIsInTheWay(camera.Transform, focus, dt);
        if (CoversCar(camera.Transform.Position, focus)) BlockedFrames++;
        if (IsInsideSolid(camera.Transform.Position, camera.NearClip)) InsideFrames++;
        Settled?.Invoke();
    }

    /// <summary>The building or obstacle a box belongs to, if it is one the camera fades (static, tagged "Building" or "Obstacle").</summary>
    private static SceneObject? Occluder(in SolidBoxes.Box box)
    {
        if (box.Collider.AttachedRigidbody != null) return null;
        var obj = box.Collider.SceneObject;
        return obj.Tag is Constant.building or Constant.obstacle ? obj : null;
    }

    // Pulls the camera in along its line to the car when its place is inside or too near a solid thing.
    private bool KeepOutOfSolids(Transform camera, Vector3 focus, float dt)
    {
        var wanted = camera.Position;
        var toCamera = wanted - focus;
        float full = toCamera.Length();
        if (full < 1e-3f) return false;
        var direction = toCamera / full;
        float allowed = AllowedDistance(focus, direction, full);
        if (allowed < _heldDistance) _heldDistance = allowed;
        else
        {
            // Letting out, the way back may cross a block the wanted place lies beyond: it waits in front of it.
            float next = _heldDistance + (allowed - _heldDistance) * VirtualCamera.Approach(dt, ReturnDamping);
            if (next < full - 0.01f && IsInsideSolid(focus + direction * next, Clearance)) next = SteppedIn(focus, direction, MathF.Min(_heldDistance, next));
            _heldDistance = next;
        }
        if (_heldDistance >= full - 0.01f)
        {
            _heldDistance = float.PositiveInfinity;
            return false;
        }
        // The nearer it comes, the more it aims at the car itself rather than ahead of it, so the car stays in view.
        var forward = camera.Forward;
        var ahead = CameraRig.For(_runtime).Active()?.DesiredAim() ?? wanted + forward * MathF.Max(Vector3.Dot(focus - wanted, forward), 1f);
        var aim = Vector3.Lerp(focus, ahead, _heldDistance / full);
        var placed = focus + direction * _heldDistance;
        camera.SetPositionAndRotation(placed, Engine.Mathematics.Angles.LookRotation(aim - placed, Vector3.UnitY));
        return true;
    }

    // How far from the car along the direction the camera may stand. Where it wants to stand is clear, all
    // the way; otherwise short of the things it would stand in or touch by the clearance (where the line from
    // the car enters them), and never within the clearance of anything. What stands between is faded, not dodged.
    private float AllowedDistance(Vector3 focus, Vector3 direction, float full)
    {
        var wanted = focus + direction * full;
        if (!IsInsideSolid(wanted, Clearance)) return full;
        float allowed = full;
        foreach (ref readonly var box in _solids.Boxes)
        {
            if (!SolidBoxes.Touches(box, wanted, Clearance)) continue;
            if (SolidBoxes.EntryOf(box, focus, direction, full + Clearance) is float entry) allowed = MathF.Min(allowed, entry - Clearance);
        }
        return SteppedIn(focus, direction, Math.Clamp(allowed, MinDistance, full));
    }

    // A ray can slip along a face: steps in until the camera's ball is clear of every solid thing.
    private float SteppedIn(Vector3 focus, Vector3 direction, float distance)
    {
        while (distance > MinDistance && IsInsideSolid(focus + direction * distance, Clearance)) distance = MathF.Max(MinDistance, distance - 0.5f);
        return distance;
    }

    private bool IsInsideSolid(Vector3 point, float radius) => _solids.Touches(point, radius);

    // How far beside the camera the lines that warn of a block close to it start.
    private const float CameraFlank = 2.5f;

    private void FadeWhatIsInTheWay(Transform camera, Vector3 focus, float dt)
    {
        _inTheWay.Clear();
        var from = camera.Position;
        var right = camera.Right;
        // The car's middle, its sides and its roof, and wider still to the sides, where an occluder comes from.
        MarkAlong(from, focus);
        MarkAlong(from, focus + right * 1.4f);
        MarkAlong(from, focus - right * 1.4f);
        MarkAlong(from, focus + right * ProbeReach);
        MarkAlong(from, focus - right * ProbeReach);
        MarkAlong(from, focus + Vector3.UnitY * 1.5f);
        MarkAlong(from, focus - Vector3.UnitY * 0.6f);
        // Near the camera all of those lines lie within a few tenths of each other, so a roof the camera skims
        // would cross them all in a frame or two, too fast for its fade: lines from beside the camera warn of it.
        var up = camera.Up;
        MarkAlong(from + right * CameraFlank, focus);
        MarkAlong(from - right * CameraFlank, focus);
        MarkAlong(from + up * CameraFlank, focus);
        MarkAlong(from - up * CameraFlank, focus);
        foreach (var fade in _inTheWay)
        {
            if (!_fading.Contains(fade)) _fading.Add(fade);
        }
        if (_fading.Count > 0) FadedFrames++;
        for (int i = _fading.Count - 1; i >= 0; i--)
        {
            var fade = _fading[i];
            if (fade.IsDestroyed || !fade.Step(dt, _inTheWay.Contains(fade))) _fading.RemoveAt(i);
        }
    }

    private void MarkAlong(Vector3 from, Vector3 to)
    {
        var line = to - from;
        float length = line.Length();
        if (length < 1e-3f) return;
        var direction = line / length;
        foreach (ref readonly var box in _solids.Boxes)
        {
            if (Occluder(box) is not { } occluder || SolidBoxes.EntryOf(box, from, direction, length) is null) continue;
            _inTheWay.Add(occluder.GetComponent<SeeThrough>() ?? occluder.AddComponent<SeeThrough>());
        }
    }

    // Whether a building or obstacle that is not faded stands on the line from the camera to the car's middle.
    private bool CoversCar(Vector3 from, Vector3 focus)
    {
        var line = focus - from;
        float length = line.Length();
        if (length < 1e-3f) return false;
        var direction = line / length;
        foreach (ref readonly var box in _solids.Boxes)
        {
            if (Occluder(box) is not { } occluder || SolidBoxes.EntryOf(box, from, direction, length) is null) continue;
            if (occluder.GetComponent<SeeThrough>() is not { IsFaded: true }) return true;
        }
        return false;
    }
}
