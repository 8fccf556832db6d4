/*
 * Checks that SpinSchedule turns only the spinners a camera may see, without one ever showing a
 * wrong angle. Each test places cameras and Rotation components in a bare runtime, runs a known
 * number of frames, and compares angles with degrees per frame times frames. The schedule's Turns
 * counter shows how much work was done. Places are read in rounds of PlaceRounds frames, so tests
 * that move a spinner or count turns let a full round pass first.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Testing;

namespace Game.Tests.World;

/// <summary>
/// The spinning looks of a level turn only where a camera may see them, and each stands at the angle of the
/// frames it has spun, so one that comes into sight looks as if it had turned all along.
/// </summary>
public sealed class SpinScheduleTests : IDisposable
{
    private readonly TestRuntime _t = new(seed: 3);

    public void Dispose() => _t.Dispose();

    private SpinSchedule Schedule => SpinSchedule.Of(_t.Runtime);

    private Camera AddCamera(Vector3 at, float yaw)
    {
        var obj = _t.Create("Camera");
        obj.Transform.Position = at;
        obj.Transform.Rotation = Angles.FromEuler(0f, yaw, 0f);
        var camera = obj.AddComponent<Camera>();
        // Sets the far plane that the spinners at z 480 must lie beyond.
        camera.FarClip = 400f;
        return camera;
    }

    private Rotation AddSpinner(Vector3 at, float degreesAFrame = 3f)
    {
        var obj = _t.Create("Face");
        obj.Transform.Position = at;
        var spin = obj.AddComponent<Rotation>();
        spin.y = degreesAFrame;
        return spin;
    }

    /// <summary>The spinner's turn about its up axis, in degrees within (-180, 180].</summary>
    private static float Yaw(Rotation r) => Wrapped(Angles.ToEuler(r.Transform.LocalRotation).Y);

    /// <summary>
    /// The remainder keeps its sign, so both ends need a correction: 190 becomes -170, -190 becomes
    /// 170, and -180 becomes 180.
    /// </summary>
    private static float Wrapped(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The clamp
    /// keeps a dot product rounded to just above 1 from making Acos answer NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * Angles.Rad2Deg;

    /// <summary>Where the spinners that lie about stand against the camera (looking along +z from the origin).</summary>
    public static TheoryData<string, Vector3> OutOfSight => new()
    {
        { "behind the camera", new Vector3(0f, 0f, -60f) },
        { "beyond the far plane", new Vector3(0f, 0f, 480f) },
        { "far out to the side", new Vector3(300f, 0f, 20f) },
    };

    [Theory]
    [MemberData(nameof(OutOfSight))]
    public void Spinners_out_of_sight_are_not_turned_and_stand_where_they_would_have_when_they_come_into_it(string where, Vector3 at)
    {
        var camera = AddCamera(Vector3.Zero, 0f);
        var seen = Enumerable.Range(0, 5).Select(i => AddSpinner(new Vector3(i * 3f - 6f, 0f, 30f))).ToList();
        // Lays out 300 spinners in rows of 20, two units apart: number 45 is in column 5 of row 2,
        // at an offset of 10 in x and 4 in z.
        var unseen = Enumerable.Range(0, 300).Select(i => AddSpinner(at + new Vector3(i % 20 * 2f, 0f, i / 20 * 2f))).ToList();
        // After one full round the place of each spinner has been read, so the count that follows
        // starts from a settled state.
        _t.Frame(SpinSchedule.PlaceRounds);
        long turns = Schedule.Turns;
        var standing = unseen.Select(s => s.Transform.LocalRotation).ToList();

        _t.Frame(20);

        // Only the five in view may add turns, one a frame each, which makes 100.
        Assert.Equal(5 * 20, Schedule.Turns - turns);
        Assert.Equal(standing, unseen.Select(s => s.Transform.LocalRotation));
        Assert.Equal(Wrapped(3f * (SpinSchedule.PlaceRounds + 20)), Yaw(seen[0]), 2);

        // The camera turns to face them: they turn that frame, to the angle of every frame they lay there.
        camera.Transform.LookAt(at);
        // The far plane moves out as well, since facing the spinners at z 480 would not bring them
        // within 400.
        camera.FarClip = 1000f;
        _t.Frame();
        // The round, the 20 frames counted and the one just run make PlaceRounds + 21 frames of 3
        // degrees.
        var expected = Angles.FromEuler(0f, 3f * (SpinSchedule.PlaceRounds + 21), 0f);
        Assert.All(unseen, s => Assert.True(AngleBetween(s.Transform.LocalRotation, expected) < 0.01f, where));
    }

    [Fact]
    public void Without_a_camera_every_spinner_turns()
    {
        var spinners = new[] { AddSpinner(new Vector3(0f, 0f, -60f)), AddSpinner(new Vector3(900f, 0f, 0f)) };
        var camera = AddCamera(Vector3.Zero, 0f);
        // A disabled camera must count as none, or both spinners would lie out of its sight and
        // stand still.
        camera.Enabled = false;

        _t.Frame(10);

        Assert.All(spinners, s => Assert.Equal(30f, Yaw(s), 2));
    }

    [Fact]
    public void A_spinner_turns_only_while_enabled_and_goes_on_from_a_turn_set_by_code()
    {
        AddCamera(Vector3.Zero, 0f);
        var spinner = AddSpinner(new Vector3(0f, 0f, 20f));
        _t.Frame(10);
        Assert.Equal(30f, Yaw(spinner), 2);

        spinner.Enabled = false;
        _t.Frame(5);
        spinner.Enabled = true;
        _t.Frame(10);
        // The 5 disabled frames add nothing: 10 and 10 frames of 3 degrees make 60, not 75.
        Assert.Equal(60f, Yaw(spinner), 2);

        spinner.Transform.LocalRotation = Angles.FromEuler(0f, -90f, 0f);
        _t.Frame(4);
        // The angle set by code is the new start: -90 and 4 frames of 3 degrees give -78. The
        // changed rate below then takes off 8 more, to -86.
        Assert.Equal(-78f, Yaw(spinner), 2);

        spinner.y = -1f;
        _t.Frame(8);
        Assert.Equal(-86f, Yaw(spinner), 2);
        Assert.Equal(1, Schedule.TurnedLastFrame);
    }

    [Fact]
    public void A_spinner_carried_into_sight_turns_within_a_round_of_reads()
    {
        AddCamera(Vector3.Zero, 0f);
        var spinner = AddSpinner(new Vector3(0f, 0f, -60f));
        _t.Frame(3);
        var standing = spinner.Transform.LocalRotation;

        spinner.Transform.Position = new Vector3(0f, 0f, 20f);
        _t.Frame(SpinSchedule.PlaceRounds);

        Assert.NotEqual(standing, spinner.Transform.LocalRotation);
        // The 3 frames spent out of sight count too, although the spinner was not turned in them.
        Assert.Equal(3f * (3 + SpinSchedule.PlaceRounds), Yaw(spinner), 2);
    }
}
