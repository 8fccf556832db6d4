using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

public enum FollowOffsetSpace
{
    /// <summary>The offset is in world axes.</summary>
    World,

    /// <summary>The offset turns with the follow target's yaw, so the camera stays behind it.</summary>
    TargetYaw,
}

/// <summary>
/// Where the camera would like to be: <see cref="FollowOffset"/> from its follow target, turned to its
/// look-at target, both eased with damping. Its own transform carries that pose; the camera brain copies
/// it to the real camera. Each live virtual camera moves once a frame after all after-update calls.
/// </summary>
public sealed class VirtualCamera : Component
{
    private bool _placed;

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    public Vector3 FollowOffset { get; set; } = new(0f, 6f, -9f);

    public FollowOffsetSpace OffsetSpace { get; set; } = FollowOffsetSpace.TargetYaw;

    /// <summary>Added to the look-at target's position; it turns with the target's yaw like the follow offset does.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Seconds for the position to close all but 1/e of the gap (0: it sticks to the target).</summary>
    public float PositionDamping { get; set; } = 0.3f;

    /// <summary>Seconds for the aim to turn all but 1/e of the way (0: it aims exactly).</summary>
    public float AimDamping { get; set; }

    /// <summary>Of several live virtual cameras the brain takes the highest; the one enabled last wins a tie.</summary>
    public int Priority { get; set; }

    /// <summary>The vertical field of view to give the camera; null leaves the camera's own.</summary>
    public float? FieldOfView { get; set; }

    internal long EnabledOrder { get; private set; }

    /// <summary>The position it moves towards this frame.</summary>
    public Vector3 DesiredPosition()
    {
        if (Follow == null) return Transform.Position;
        return Follow.Position + InOffsetSpace(FollowOffset, Follow);
    }

    /// <summary>The point it aims at this frame.</summary>
    public Vector3 DesiredAim() => LookAt == null ? Transform.Position + Transform.Forward : LookAt.Position + InOffsetSpace(LookAtOffset, LookAt);

    private Vector3 InOffsetSpace(Vector3 offset, Transform target)
    {
        if (OffsetSpace == FollowOffsetSpace.World) return offset;
        return Vector3.Transform(offset, Angles.AngleAxis(Angles.YawOf(target.Forward), Vector3.UnitY));
    }

    /// <summary>Jumps to the desired pose at the next move, without damping (after a cut or a teleport).</summary>
    public void Snap() => _placed = false;

    /// <summary>Moves towards the desired pose over <paramref name="dt"/> seconds.</summary>
    public void Move(float dt)
    {
        bool snap = !_placed;
        _placed = true;
        var position = Transform.Position;
        var target = DesiredPosition();
        position = snap ? target : Vector3.Lerp(position, target, Approach(dt, PositionDamping));

        var rotation = Transform.Rotation;
        if (LookAt != null)
        {
            var aim = DesiredAim() - position;
            if (aim.LengthSquared() > 1e-10f)
            {
                var wanted = Angles.LookRotation(aim, Vector3.UnitY);
                rotation = snap ? wanted : Quaternion.Slerp(rotation, wanted, Approach(dt, AimDamping));
            }
        }
        else if (Follow != null && snap)
        {
            rotation = Follow.Rotation;
        }
        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>The share of the gap closed in <paramref name="dt"/> seconds: the same path at any frame rate.</summary>
    public static float Approach(float dt, float damping) =>
        damping <= 0f ? 1f : dt <= 0f ? 0f : 1f - MathF.Exp(-dt / damping);

    protected override void OnEnable()
    {
        var rig = CameraRig.For(Runtime);
        EnabledOrder = rig.NextOrder();
        rig.Add(this);
    }

    protected override void OnDisable() => CameraRig.For(Runtime).Remove(this);
}
