/*
 * Checks how the player's car answers to lost and gained hearts, hits, landings, lying on its side
 * and the finish plate. The constructor lays the ground and starts recording heart events; a test
 * then makes its car through Car(), acts on it by direct calls or field writes, and moves time on
 * by frames or seconds. Nothing advances between those steps, so a value read straight after a
 * call shows what the call itself did. The timed tests step to just before and just after a limit,
 * which makes the order and length of the waits part of what is tested.
 */
using System.Numerics;
using Core;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Vehicles;

/// <summary>The player's car on a flat test ground, with no level running (so it does not drive off).</summary>
public sealed class PlayerCarTests : IDisposable
{
    private readonly GameRun _run = new();
    private readonly List<int> _heartEvents = new();

    private TestRuntime _t => _run.T;

    /// <summary>
    /// The box is 1 high and centred at -0.5, so its top lies exactly at height 0; the start
    /// heights passed to Car() are measured from there. The listener is added before a car exists,
    /// so no heart change of the test goes unrecorded.
    /// </summary>
    public PlayerCarTests()
    {
        var ground = _t.Create("ground");
        ground.Tag = Constant.ground;
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(200, 1, 200);
        box.Center = new Vector3(0, -0.5f, 0);
        EventsController.AddListener<int>(EventsType.ChangeHeartCount, _heartEvents.Add);
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Makes a car from the template at index 0, by default 0.05 above the ground and unturned. The
    /// one frame run before returning means that the tests get a car which has already been through
    /// an update, and that their own timing begins one frame after its creation.
    /// </summary>
    private PlayerCar Car(Vector3? at = null, Vector3? euler = null)
    {
        var template = _t.Runtime.Templates.Get(CarTemplates.PathOf(0));
        var obj = template.Instantiate(at ?? new Vector3(0, 0.05f, 0), Angles.FromEuler(euler ?? Vector3.Zero));
        _t.Frame();
        return obj.GetComponent<PlayerCar>()!;
    }

    [Fact]
    public void A_landing_squashes_stretches_and_settles_in_three_even_phases_each_beginning_where_the_last_aimed()
    {
        var car = Car();
        // Settled on the ground first: its own landing starts a squash too.
        _t.Frame(60);
        var squash = new Vector3(1.2f, 0.8f, 1f);
        var stretch = new Vector3(0.9f, 1.1f, 1f);
        var shown = new List<Vector3>();
        var jelly = car.StartSequence(car.JellyEffectSequence());
        // Sampled before any frame runs, so the first entry shows that starting the sequence
        // leaves the scale at one. The limit of 100 samples in the loop ends the test with a
        // failure if the sequence never finishes.
        shown.Add(car.Transform.LocalScale);
        while (jelly.IsRunning && shown.Count < 100)
        {
            _t.Frame();
            shown.Add(car.Transform.LocalScale);
        }

        Assert.False(jelly.IsRunning);
        Assert.Equal(Vector3.One, shown[0]);
        // Each phase begins exactly at the last one's aim, in the frame the last one ran out.
        int squashAt = shown.IndexOf(squash);
        // IndexOf compares exactly, so a phase that only came close to its aim would give -1 and
        // fail the next check.
        int stretchAt = shown.IndexOf(stretch);
        Assert.True(squashAt > 1 && stretchAt > squashAt + 1, $"squash at frame {squashAt}, stretch at {stretchAt}");
        // The last two phases run on the same game time, so they last as many frames; the last frame ends it.
        Assert.Equal(stretchAt - squashAt, shown.Count - 1 - stretchAt);
        // The end is held only to a tolerance, unlike the two aims before it: no later phase
        // begins from the final size, so nothing sets it exactly.
        Assert.True(Vector3.Distance(Vector3.One, shown[^1]) < 0.05f, $"settles near its own size, not {shown[^1]}");
        // Between the phase starts it moves towards the next aim, never back.
        Assert.True(shown[squashAt - 1].X > 1.1f && shown[stretchAt - 1].Y > 1.05f);
    }

    /// <summary>
    /// The type is written with its full namespace because this property has the same name and
    /// would hide it. The newest impact is the last in the list.
    /// </summary>
    private IReadOnlyList<HapticEvent> Haptics => Engine.Rendering.Haptics.For(_t.Runtime).Impacts;

    /// <summary>
    /// The second hit comes at 1.4 s and is ignored; the third, at 1.55 s, is past the 1.5 s limit
    /// and counts. The events are 2 and 1 only, so an ignored hit must not raise one either.
    /// </summary>
    [Fact]
    public void A_lost_heart_protects_the_car_for_one_and_a_half_seconds()
    {
        var car = Car();
        car.ChangeHP(-1);
        _t.Host.RunSeconds(1.4);
        car.ChangeHP(-1);
        Assert.Equal(2, car.health);

        _t.Host.RunSeconds(0.15);
        car.ChangeHP(-1);
        Assert.Equal(1, car.health);
        Assert.Equal(new[] { 2, 1 }, _heartEvents);
    }

    /// <summary>
    /// The heart gained at 1.0 s must not restart the protection. The hit at 1.55 s counts, whereas
    /// a delay begun anew at 1.0 s would still shield the car until 2.5 s.
    /// </summary>
    [Fact]
    public void A_heart_taken_during_the_delay_counts_and_the_first_delay_s_end_ends_the_protection()
    {
        var car = Car();
        car.ChangeHP(-1);
        _t.Host.RunSeconds(1.0);
        car.ChangeHP(+1);
        Assert.Equal(3, car.health);
        _t.Host.RunSeconds(0.55);
        car.ChangeHP(-1);
        Assert.Equal(2, car.health);
    }

    [Fact]
    public void At_zero_hearts_hits_are_ignored_and_the_continue_gives_three_with_a_medium_impact()
    {
        var car = Car();
        GameController.instance.playerObject = car;
        car.health = 1;
        car.ChangeHP(-1);
        Assert.Equal(0, car.health);
        Assert.Equal(HapticImpact.Heavy, Haptics[^1].Impact);
        Assert.Equal(1, GameplayUI.instance.levelFailedRequests);
        Assert.True(GameController.instance.isPaused);

        // This wait is longer than the 1.5 s protection that follows a loss. The hit after it must
        // leave the hearts at 0 and add no event, so the list goes straight from 0 to 3.
        _t.Host.RunSeconds(2);
        car.ChangeHP(-1);
        Assert.Equal(0, car.health);
        car.ChangeHP(3);
        Assert.Equal(3, car.health);
        Assert.Equal(HapticImpact.Medium, Haptics[^1].Impact);
        Assert.Equal(new[] { 0, 3 }, _heartEvents);
    }

    [Theory]
    [InlineData(1, true, "smokeBlack")]
    [InlineData(2, true, "smokeGrey")]
    [InlineData(3, true, "")]
    [InlineData(4, false, "")]
    public void The_new_heart_count_picks_smoke_and_impact(int hearts, bool impact, string smoke)
    {
        var car = Car();
        // The field is written directly, which raises no event and no impact, so that the single
        // call below arrives at the count under test. For 4 hearts that is a step from 3 to 4, the
        // one case without an impact.
        car.health = hearts - 1;
        int before = Haptics.Count;
        car.ChangeHP(+1);
        Assert.Equal(impact, Haptics.Count > before);
        Assert.Equal(smoke == "smokeBlack", car.playerParticle!.smokeBlack!.IsPlaying);
        Assert.Equal(smoke == "smokeGrey", car.playerParticle.smokeGrey!.IsPlaying);
    }

    // Of the three sounds a change of hearts may make, exactly the one for its direction and outcome is heard.
    [Theory]
    [InlineData(3, -1, SoundConstant.Sounds.collide)]
    [InlineData(2, -1, SoundConstant.Sounds.collide)]
    [InlineData(2, +1, SoundConstant.Sounds.healSound)]
    [InlineData(4, +1, SoundConstant.Sounds.healSound)]
    [InlineData(0, +3, SoundConstant.Sounds.healSound)]
    [InlineData(1, -1, SoundConstant.Sounds.explode)]
    public void A_heart_lost_sounds_the_hit_and_a_heart_gained_the_heal(int hearts, int change, SoundConstant.Sounds heard)
    {
        var sound = SoundManagerTemplate.FindOrCreate(_t.Runtime);
        var car = Car();
        GameController.instance.playerObject = car;
        car.health = hearts;
        car.ChangeHP(change);
        _t.Frame();

        var sounds = new[] { SoundConstant.Sounds.collide, SoundConstant.Sounds.healSound, SoundConstant.Sounds.explode };
        // Both sides become three flags in the same order and are compared as a whole. For a lost
        // heart that leaves some over, the expected flags are true, false, false, so a second
        // sound playing along fails the test too.
        Assert.Equal(sounds.Select(id => id == heard), sounds.Select(id => sound.soundAudioSources[(int)id]!.IsPlaying));
    }

    [Fact]
    public void The_body_flashes_every_tenth_of_a_second_during_the_delay_and_ends_dark()
    {
        var car = Car();
        var body = car.carMeshRenderer[0]!;
        car.ChangeHP(-1);
        var seen = new List<bool>();
        // 92 frames at 60 a second are about 1.53 s, just past the end of the 1.5 s delay, so the
        // last sample is taken when the flashing is over.
        for (int i = 0; i < 92; i++)
        {
            _t.Frame();
            seen.Add(body.Material.EmissionColor != Engine.Graphics.Color.Black);
        }
        // Pairs each sample with the next and counts the pairs that differ. A switch every 0.1 s
        // over 1.5 s gives about 15; the range leaves room for switches that fall on a
        // neighbouring frame or before the first sample.
        int switches = seen.Zip(seen.Skip(1)).Count(p => p.First != p.Second);
        Assert.InRange(switches, 12, 16);
        Assert.Equal(Engine.Graphics.Color.Black, body.Material.EmissionColor);
        Assert.True(car.canMakeMinusHP);
    }

    [Theory]
    [InlineData(false, -180f)]
    [InlineData(true, 180f)]
    public void A_hit_throws_the_car_back_and_turns_it_half_round_in_half_a_second(bool rotateLeft, float turn)
    {
        var car = Car();
        _t.Host.RunSeconds(0.5);
        car.StartSequence(car.HitSequence(rotateLeft, 500f));
        // No frame has run since the start, so the sequence must block further hits and stop the
        // car at once, before its first wait.
        Assert.False(car.canHit);
        Assert.Equal(0f, car.speed);
        _t.Host.RunSeconds(0.1);
        Assert.True(car.rb!.Velocity.Z < -5f, $"thrown back at {car.rb.Velocity}");
        Assert.Equal(rotateLeft ? -1f : 1f, MathF.Sign(car.rb.Velocity.X));

        _t.Host.RunSeconds(0.45);
        // Turns of -180 and 180 both normalise to 180, so this angle cannot tell left from right;
        // the sign of the sideways speed checked above does. The time is now 0.55 s, just past the
        // half second, when hits and cruise speed must be back.
        Assert.Equal(Angles.Normalize360(turn), car.Transform.EulerAngles.Y, 0.5f);
        Assert.True(car.canHit);
        Assert.Equal(PlayerCar.CRUISE_SPEED, car.speed);
    }

    /// <summary>
    /// The car starts rolled by 90 degrees with a heading of 30. At 0.5 s nothing may have righted
    /// it yet; after 2 s in all it must stand on the ground with its heading kept to within 3
    /// degrees, so the recovery takes out the roll and not the yaw.
    /// </summary>
    [Fact]
    public void A_car_on_its_side_is_turned_upright_after_the_ground_time_runs_out()
    {
        var car = Car(new Vector3(0, 1.1f, 0), new Vector3(0, 30, 90));
        _t.Host.RunSeconds(0.5);
        Assert.False(car.groundChecker!.isGrounded);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) < 0.3f, "still on its side before 0.6 s");

        _t.Host.RunSeconds(1.5);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.95f, $"up is {car.Transform.Up}");
        Assert.True(car.groundChecker.isGrounded);
        Assert.Equal(30f, car.Transform.EulerAngles.Y, 3f);
    }

    // The recovery started by hand on a car lying on its side, at the vertical speed given (the ground checker,
    // which would start it by itself, is off): below 0.5 either way it turns the car upright within 0.3 s and
    // ends; from 0.5 on the car is still falling or rising and stays as it is.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.45f, true)]
    [InlineData(-0.45f, true)]
    [InlineData(0.5f, false)]
    [InlineData(-0.5f, false)]
    [InlineData(-4f, false)]
    public void The_upright_recovery_turns_a_car_on_its_side_within_0_3_seconds_unless_it_falls_or_rises(float verticalSpeed, bool recovers)
    {
        var car = Car(new Vector3(0, 1.1f, 0), new Vector3(0, 30, 90));
        car.groundChecker!.Enabled = false;
        car.canMakeFlip = false;
        _t.Host.RunSeconds(0.5);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) < 0.3f, "lying on its side");

        // Set after the half second of settling and directly before the start, because the
        // sequence decides by the vertical speed it finds; a frame in between would let gravity
        // and contact change it.
        car.rb!.Velocity = new Vector3(0f, verticalSpeed, 0f);
        var recovery = car.StartSequence(car.FlipCarSequence());
        _t.Frame();
        if (recovers) Assert.True(car.rb.Velocity.Y > verticalSpeed + 2f, "pushed up to turn over");
        _t.Host.RunSeconds(PlayerCar.FLIP_SECONDS);

        // The sequence must have ended in both cases: after the turn, or without one when the car
        // was moving too fast vertically.
        Assert.False(recovery.IsRunning);
        float up = Vector3.Dot(car.Transform.Up, Vector3.UnitY);
        if (recovers)
        {
            Assert.True(up > 0.99f, $"up is {car.Transform.Up}");
            Assert.Equal(30f, car.Transform.EulerAngles.Y, 1f);
        }
        else
        {
            // Left to the physics, which tips it a little but never rights it this fast.
            Assert.True(up < 0.9f, $"turned although moving: up is {car.Transform.Up}");
        }
    }

    /// <summary>
    /// A drop from 1.0 is over long before the 90 frames, 1.5 s, run out. The highest upward speed
    /// is kept because a flip would show as a push upwards, and by the last frame that speed could
    /// have died away again.
    /// </summary>
    [Fact]
    public void A_short_hop_slows_the_car_in_the_air_but_never_flips_it()
    {
        var car = Car(new Vector3(0, 1.0f, 0));
        car.speed = 10f;
        float topSpeed = 0f;
        for (int i = 0; i < 90; i++)
        {
            _t.Frame();
            topSpeed = MathF.Max(topSpeed, car.rb!.Velocity.Y);
        }
        Assert.True(topSpeed < 1f, "no flip impulse lifted the car");
        Assert.True(car.groundChecker!.isGrounded);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.99f);
    }

    /// <summary>
    /// Headings of 0 and 330 are accepted and 40 is refused. 330 is 30 degrees to the other side of
    /// straight ahead, so the angle has to be judged round the full circle and not as a plain
    /// number. The last check keeps that accepted heading and moves the plate behind the car, so
    /// only its position can refuse it.
    /// </summary>
    [Fact]
    public void The_finish_plate_counts_only_ahead_while_heading_towards_positive_z()
    {
        var car = Car();
        var plate = _t.Create("plate").Transform;
        plate.Position = new Vector3(0, 0, 10);
        Assert.True(car.AcceptsFinishPlate(plate));
        car.Transform.EulerAngles = new Vector3(0, 40, 0);
        Assert.False(car.AcceptsFinishPlate(plate));
        car.Transform.EulerAngles = new Vector3(0, 330, 0);
        Assert.True(car.AcceptsFinishPlate(plate));
        plate.Position = new Vector3(0, 0, -10);
        Assert.False(car.AcceptsFinishPlate(plate));
    }
}
