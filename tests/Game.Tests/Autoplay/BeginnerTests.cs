using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Game.Tests.Support;

namespace Game.Tests.Autoplay;

/// <summary>The beginner: the autopilot with a new player's limits (slow to react, blind to where the cops go, unsteady).</summary>
public sealed class BeginnerTests
{
    private const double Frame = 1.0 / 60;

    private static AutopilotYard Yard(bool beginner, int seed = 1)
    {
        var yard = new AutopilotYard();
        if (beginner) yard.Pilot.PlayAsBeginner(seed);
        return yard;
    }

    /// <summary>
    /// Drives at a target far ahead, then moves it square to the right and records, frame by frame, the steering
    /// the level controller read; answers the seconds until it first turned hard right.
    /// </summary>
    private static double ReactionSeconds(bool beginner)
    {
        using var yard = Yard(beginner);
        var target = yard.Target(new Vector3(0f, 0f, 300f));
        yard.T.Host.RunSeconds(1);
        var car = yard.Car.Transform.Position;
        target.Position = new Vector3(car.X + 60f, 0f, car.Z);

        var trace = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            yard.T.Frame();
            trace.Add(yard.Controller.playerDirection);
        }
        int answered = trace.FindIndex(s => s > 0.6f);
        Assert.True(answered >= 0, "it never turned towards the target: " + string.Join(" ", trace));
        // Before it answered, the steering held on as before: no more than a wobble off straight.
        Assert.All(trace.Take(answered), s => Assert.InRange(s, -0.5f, 0.5f));
        return (answered + 1) * Frame;
    }

    [Fact]
    public void Its_reaction_delay_measured_from_a_trace_of_its_steering_is_three_tenths_of_a_second_more_than_the_autopilots()
    {
        double autopilot = ReactionSeconds(beginner: false);
        double beginner = ReactionSeconds(beginner: true);

        // The autopilot answers in the next frame or the one after; the beginner a reaction delay later.
        Assert.InRange(autopilot, Frame, 2 * Frame + 1e-9);
        Assert.InRange(beginner - autopilot, BeginnerHandicap.REACTION_DELAY - 1.5 * Frame, BeginnerHandicap.REACTION_DELAY + 1.5 * Frame);
    }

    /// <summary>
    /// A cop ahead-right driving across the car's way, out of its rays' reach, on a course to meet it; put there
    /// once the car has driven long enough for a beginner to have taken in its goal.
    /// </summary>
    private static (float[] Risks, float Decided, float Alone) FacingACrossingCop(bool beginner)
    {
        float alone;
        using (var empty = Yard(beginner))
        {
            empty.Target(new Vector3(0f, 0f, 200f));
            empty.T.Host.RunSeconds(0.5);
            empty.T.Frame(2);
            alone = empty.Pilot.Decided;
        }
        using var yard = Yard(beginner);
        yard.Target(new Vector3(0f, 0f, 200f));
        yard.T.Host.RunSeconds(0.5);
        CopBeside(yard, new Vector3(16f, 0f, 14f), 270f, 14f);
        yard.T.Frame(2);
        Assert.NotEqual(0f, yard.Pilot.Fan.Risks.Max());
        return (yard.Pilot.Fan.Risks.ToArray(), yard.Pilot.Decided, alone);
    }

    /// <summary>A cop at <paramref name="offset"/> from the car, heading <paramref name="yaw"/> at a steady <paramref name="speed"/>.</summary>
    private static void CopBeside(AutopilotYard yard, Vector3 offset, float yaw, float speed)
    {
        var at = yard.Car.Transform.Position + offset;
        var cop = yard.T.Runtime.Templates.Get(ChaseCarTemplates.CopPath).Instantiate(at, Angles.FromEuler(0f, yaw, 0f)).GetComponent<EnemyCar>()!;
        cop.speed = speed;
        cop.speedVariation = 0f;
    }

    private static readonly int Straight = Array.IndexOf(Enumerable.Range(0, AvoidanceFan.Count).Select(AvoidanceFan.AngleOf).ToArray(), 0f);

    [Fact]
    public void It_cannot_foresee_a_cop_on_a_course_to_meet_it()
    {
        var autopilot = FacingACrossingCop(beginner: false);
        var beginner = FacingACrossingCop(beginner: true);

        // The beginner keeps clear of where the cop stands, which is off its way: straight on is no risk to it,
        // and it steers exactly as if the cop were not there.
        Assert.True(autopilot.Risks[Straight] > 0.2f, $"the autopilot sees the straight way meet the cop: {autopilot.Risks[Straight]}");
        Assert.Equal(0f, beginner.Risks[Straight]);
        Assert.Equal(beginner.Alone, beginner.Decided, 4);
    }

    [Fact]
    public void It_sees_a_cop_where_it_was_a_reaction_delay_ago()
    {
        using var yard = Yard(beginner: true);
        yard.Target(new Vector3(0f, 0f, 200f));
        yard.T.Host.RunSeconds(0.5);
        // Beside the way ahead, driving off it fast: 0.3 s ago it stood in the way (9 - 20 x 0.3 = 3 off).
        CopBeside(yard, new Vector3(9f, 0f, 14f), 90f, 20f);
        yard.T.Frame();

        Assert.True(yard.Pilot.Fan.Risks[Straight] > 0.3f, $"the way straight on is kept clear of where the cop was: {yard.Pilot.Fan.Risks[Straight]}");
    }

    [Fact]
    public void Its_hands_wobble_within_bounds_the_same_way_for_the_same_seed_and_differently_for_another()
    {
        static float[] Wobbles(int seed)
        {
            var hands = new BeginnerHandicap(seed);
            var seen = new float[600];
            for (int i = 0; i < seen.Length; i++) seen[i] = hands.Shake(0f, (float)Frame);
            return seen;
        }
        var once = Wobbles(5);

        Assert.Equal(once, Wobbles(5));
        Assert.NotEqual(once, Wobbles(6));
        Assert.All(once, w => Assert.InRange(w, -BeginnerHandicap.NOISE_LIMIT, BeginnerHandicap.NOISE_LIMIT));
        // A wobble, not a twitch: it strays noticeably but moves little from one frame to the next.
        float spread = MathF.Sqrt(once.Average(w => w * w));
        Assert.InRange(spread, 0.5f * BeginnerHandicap.NOISE_SPREAD, 1.5f * BeginnerHandicap.NOISE_SPREAD);
        Assert.True(once.Zip(once.Skip(1)).Max(p => MathF.Abs(p.First - p.Second)) < 0.15f);
    }

    public static TheoryData<double[], float[], float?> Sightings => new()
    {
        // frame times (s), the goal's x at each, and the x the player has taken in by the last frame
        // At 60 frames a second the sighting of 18 frames back.
        { Enumerable.Range(1, 30).Select(i => i / 60.0).ToArray(), Enumerable.Range(1, 30).Select(i => i * 1f).ToArray(), 12f },
        // Uneven frames: the newest sighting at least 0.3 s old.
        { new[] { 0.1, 0.25, 0.5, 0.52, 0.6 }, new[] { 5f, 10f, 15f, 20f, 25f }, 10f },
        { new[] { 0.1, 0.25, 0.5, 0.52, 0.6, 0.85 }, new[] { 5f, 10f, 15f, 20f, 25f, 30f }, 20f },
        // Nothing old enough yet: no goal at all.
        { new[] { 0.01, 0.1, 0.2 }, new[] { 90f, 90f, 90f }, null },
    };

    [Theory]
    [MemberData(nameof(Sightings))]
    public void It_goes_for_the_goal_where_it_saw_it_a_reaction_delay_ago(double[] times, float[] xs, float? taken)
    {
        var eyes = new BeginnerHandicap(3);
        Vector3? last = null;
        for (int i = 0; i < times.Length; i++) last = eyes.Perceive(new Vector3(xs[i], 0f, 40f), times[i]);
        Assert.Equal(taken, last?.X);
    }

    [Fact]
    public void After_a_pause_it_takes_its_reaction_delay_again()
    {
        var eyes = new BeginnerHandicap(3);
        for (int i = 1; i <= 60; i++) eyes.Perceive(Vector3.UnitX, i / 60.0);
        Assert.NotNull(eyes.Perceive(Vector3.UnitX, 61 / 60.0));
        eyes.Reset();
        Assert.Null(eyes.Perceive(Vector3.UnitX, 2.0));
        Assert.Null(eyes.Perceive(Vector3.UnitX, 2.29));
        Assert.Equal(Vector3.UnitX, eyes.Perceive(Vector3.UnitX, 2.3));
    }

    [Fact]
    public void The_command_line_attaches_a_beginner_only_when_asked()
    {
        using var run = new GameRun(4);
        var beginner = Autopilot.Attach(run.T.Runtime, beginner: true);
        var autopilot = Autopilot.Attach(run.T.Runtime);

        Assert.Equal(("beginner", false), (beginner.Driver, beginner.Fan.ForeseesCars));
        Assert.Equal(("autopilot", true, (BeginnerHandicap?)null), (autopilot.Driver, autopilot.Fan.ForeseesCars, autopilot.Handicap));
    }
}
