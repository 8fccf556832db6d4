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

    /// <summary>A cop ahead-right driving across the car's way: out of its rays' reach, on a course to meet it.</summary>
    private static (float[] Risks, float Decided, float Alone) FacingACrossingCop(bool beginner)
    {
        float alone;
        using (var empty = Yard(beginner))
        {
            empty.Target(new Vector3(0f, 0f, 80f));
            empty.T.Frame(2);
            alone = empty.Pilot.Decided;
        }
        using var yard = Yard(beginner);
        yard.Target(new Vector3(0f, 0f, 80f));
        var cop = yard.T.Runtime.Templates.Get(ChaseCarTemplates.CopPath).Instantiate(new Vector3(16f, 0.05f, 14f), Angles.FromEuler(0f, 270f, 0f)).GetComponent<EnemyCar>()!;
        cop.speed = 14f;
        cop.speedVariation = 0f;
        yard.T.Frame(2);
        return (yard.Pilot.Fan.Risks.ToArray(), yard.Pilot.Decided, alone);
    }

    [Fact]
    public void It_cannot_foresee_a_cop_on_a_course_to_meet_it()
    {
        var autopilot = FacingACrossingCop(beginner: false);
        var beginner = FacingACrossingCop(beginner: true);

        // The beginner keeps clear of where the cop stands, which is off its way: straight on is no risk to it,
        // and it steers exactly as if the cop were not there.
        int straight = Array.IndexOf(Enumerable.Range(0, AvoidanceFan.Count).Select(AvoidanceFan.AngleOf).ToArray(), 0f);
        Assert.True(autopilot.Risks[straight] > 0.2f, $"the autopilot sees the straight way meet the cop: {autopilot.Risks[straight]}");
        Assert.Equal(0f, beginner.Risks[straight]);
        Assert.Equal(beginner.Alone, beginner.Decided, 4);
    }

    [Fact]
    public void Its_hands_wobble_within_bounds_the_same_way_for_the_same_seed_and_differently_for_another()
    {
        static float[] Wobbles(int seed)
        {
            var hands = new BeginnerHandicap(seed);
            var seen = new float[600];
            for (int i = 0; i < seen.Length; i++) seen[i] = hands.Steer(0f, 0f, Autopilot.FULL_LOCK_ANGLE, (i + 1) * Frame, (float)Frame);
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

    public static TheoryData<double[], float[], float, float> Delays => new()
    {
        // frame times (s), headings decided (degrees), the car's heading at the last frame, and the steering then
        // without the wobble (full lock 20 degrees off). At 60 frames a second the heading of 18 frames back arrives.
        { Enumerable.Range(1, 30).Select(i => i / 60.0).ToArray(), Enumerable.Range(1, 30).Select(i => i * 1f).ToArray(), 0f, 0.6f },
        // Uneven frames: the newest heading at least 0.3 s old.
        { new[] { 0.1, 0.25, 0.5, 0.52, 0.6 }, new[] { 5f, 10f, 15f, 20f, 25f }, 0f, 0.5f },
        // The hands steer from where the car points now: it has turned part of the way already.
        { new[] { 0.1, 0.25, 0.5, 0.52, 0.6 }, new[] { 5f, 10f, 15f, 20f, 25f }, 6f, 0.2f },
        // Across north, and beyond full lock.
        { new[] { 0.1, 0.5 }, new[] { 350f, 0f }, 5f, -0.75f },
        { new[] { 0.1, 0.5 }, new[] { 90f, 90f }, 0f, 1f },
        // Nothing old enough yet: straight on, whatever it decided.
        { new[] { 0.01, 0.1, 0.2 }, new[] { 90f, 90f, 90f }, 30f, 0f },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void It_steers_towards_the_newest_heading_a_reaction_delay_old(double[] times, float[] headings, float carYaw, float steering)
    {
        var hands = new BeginnerHandicap(3);
        float last = 0f;
        for (int i = 0; i < times.Length; i++) last = hands.Steer(headings[i], carYaw, Autopilot.FULL_LOCK_ANGLE, times[i], 0f);
        // With no time passing the wobble stays at rest, so only the delay shows.
        Assert.Equal(steering, last, 4);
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
