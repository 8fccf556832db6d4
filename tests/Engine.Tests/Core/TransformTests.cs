/*
 * Verifies the transform hierarchy and its angle conventions: Euler conversion, axis directions,
 * world values under parents, reparenting, cached matrices, aiming and rejected input. Most of the
 * tests create named objects in a test runtime, set values through one property and read them back
 * through another. Expected vectors are worked out by hand and compared with a small tolerance,
 * because rotations leave rounding errors.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Testing;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Pitch stays within 90 degrees of level in each case (350 is the same as -10). Beyond that, a
    /// rotation can be written with a smaller pitch and other yaw and roll, and the numbers would
    /// not come back unchanged.
    /// </summary>
    public static TheoryData<float, float, float> EulerCases => new()
    {
        { 0, 0, 0 }, { 0, 90, 0 }, { 0, 270, 0 }, { 30, 0, 0 }, { 0, 0, 45 },
        { 20, 135, 10 }, { 350, 10, 5 }, { 80, 200, 300 }, { 10, 359, 0 },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_round_trip_through_a_rotation(float x, float y, float z)
    {
        var back = Angles.ToEuler(Angles.FromEuler(x, y, z));
        var again = Angles.FromEuler(back);
        // Same rotation (q and -q are the same turn) and the same numbers, each in [0, 360).
        Assert.True(MathF.Abs(Quaternion.Dot(again, Angles.FromEuler(x, y, z))) > 0.99999f);
        Assert.Equal(x, back.X, 0.01f);
        Assert.Equal(y, back.Y, 0.01f);
        Assert.Equal(z, back.Z, 0.01f);
    }

    [Theory]
    [InlineData(-10f, 350f)]
    [InlineData(-90f, 270f)]
    [InlineData(370f, 10f)]
    [InlineData(-360f, 0f)]
    [InlineData(720f, 0f)]
    public void Yaw_reads_back_in_zero_to_360(float set, float expected)
    {
        var obj = _t.Create("car");
        obj.Transform.EulerAngles = new Vector3(0, set, 0);
        float yaw = obj.Transform.EulerAngles.Y;
        // The range check is separate from the value check: a result of 360 would be the right
        // direction but break the half-open range.
        Assert.InRange(yaw, 0f, 359.9999f);
        Assert.Equal(expected, yaw, 0.01f);
    }

    [Fact]
    public void Positive_yaw_turns_forward_to_the_right_and_roll_then_pitch_then_yaw_is_the_order()
    {
        var t = _t.Create("car").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        AssertNear(Vector3.UnitX, t.Forward);

        // Pitch 90 points the nose down; a following yaw of 90 turns the down-pointing nose about world up,
        // so the order shows in where the car's right axis ends up.
        t.EulerAngles = new Vector3(90, 90, 0);
        AssertNear(-Vector3.UnitY, t.Forward);
        // Pitch leaves the right axis on +X and yaw then carries it to -Z. In the opposite order
        // it would end on +Y, so this line tells the two orders apart.
        AssertNear(-Vector3.UnitZ, t.Right);
    }

    [Fact]
    public void World_values_follow_the_parent_and_reparenting_keeps_or_resets_the_world_pose()
    {
        var parent = _t.Create("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = _t.Create("child").Transform;
        child.Position = new Vector3(0, 0, 5);

        // Keeping the world pose means the local values are recomputed: under a parent scaled by
        // 2, a world scale of 1 becomes a local scale of 0.5.
        child.SetParent(parent, worldPositionStays: true);
        AssertNear(new Vector3(0, 0, 5), child.Position);
        AssertNear(Vector3.One * 0.5f, child.LocalScale);

        var other = _t.Create("other").Transform;
        other.LocalPosition = new Vector3(0, 0, 1);
        other.SetParent(parent, worldPositionStays: false);
        // The local offset (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0) and
        // moved by the parent's 10 to x = 12.
        AssertNear(new Vector3(12, 0, 0), other.Position);
        AssertNear(Vector3.UnitX, other.Forward);

        parent.Position += new Vector3(0, 3, 0);
        AssertNear(new Vector3(12, 3, 0), other.Position);
        Assert.Same(parent, other.Parent);
        Assert.Equal(new[] { "child", "other" }, parent.Children.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void A_kept_world_matrix_follows_every_change_up_the_chain()
    {
        var grandparent = _t.Create("grandparent").Transform;
        var parent = _t.Create("parent").Transform;
        var child = _t.Create("child").Transform;
        parent.SetParent(grandparent, worldPositionStays: false);
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // Read once so that every level keeps its matrix, then change each level in turn.
        AssertNear(new Vector3(0, 0, 1), child.LocalToWorldMatrix.Translation);

        grandparent.Position = new Vector3(5, 0, 0);
        AssertNear(new Vector3(5, 0, 1), child.LocalToWorldMatrix.Translation);
        // The middle level turns the child's offset from +Z to +X, so the child sits at 5 + 1 = 6
        // on X. The scale of 3 set next stretches that offset, giving 5 + 3 = 8.
        parent.LocalRotation = Angles.FromEuler(0, 90, 0);
        AssertNear(new Vector3(6, 0, 0), child.LocalToWorldMatrix.Translation);
        parent.LocalScale = new Vector3(3, 3, 3);
        AssertNear(new Vector3(8, 0, 0), child.TransformPoint(Vector3.Zero));

        // A transform moved under another parent, or out of every parent, takes the new chain.
        var elsewhere = _t.Create("elsewhere").Transform;
        elsewhere.Position = new Vector3(0, 7, 0);
        // Reads the matrix before the child arrives, so the new parent also has one computed when
        // the chain changes.
        Assert.Equal(elsewhere.LocalToWorldMatrix.Translation, elsewhere.Position);
        child.SetParent(elsewhere, worldPositionStays: false);
        AssertNear(new Vector3(0, 7, 1), child.LocalToWorldMatrix.Translation);
        // With no parent and no kept pose, the local position (0, 0, 1) becomes the world
        // position.
        child.SetParent(null, worldPositionStays: false);
        AssertNear(new Vector3(0, 0, 1), child.LocalToWorldMatrix.Translation);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_and_changes_mark_the_transform()
    {
        var t = _t.Create("camera").Transform;
        t.Position = new Vector3(0, 10, -10);
        // Setting the position may have raised the flag, so it is cleared to make sure that a true
        // value below comes from LookAt.
        t.HasChanged = false;
        t.LookAt(Vector3.Zero);
        // The target minus the position is (0, -10, 10), which has this direction once normalised.
        AssertNear(Vector3.Normalize(new Vector3(0, -1, 1)), t.Forward);
        Assert.True(t.HasChanged);
        Assert.True(t.Up.Y > 0);
    }

    [Fact]
    public void Non_finite_positions_are_refused_with_a_warning()
    {
        var t = _t.Create("car").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Position = new Vector3(float.NaN, 0, 0);
        // One bad component rejects the whole vector, so the earlier position stays complete
        // instead of being partly overwritten.
        Assert.Equal(new Vector3(1, 2, 3), t.Position);
        Assert.True(_t.Logger.Contains(LogLevel.Warning, "non-finite position"));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
