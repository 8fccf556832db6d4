/*
 * Puts cops and the player's car at chosen places on the ChaseRig's flat ground and checks
 * steering, avoidance, ramming, death and removal. Tests change a cop either through the rig's
 * before callback, which acts ahead of its first frame, or on the returned cop, which has already
 * lived one frame. Setting the player's health to 0 makes cops steer without driving, so distances
 * and headings stay as placed. Time then runs in seconds or frames, and the results are read from
 * the cop and from the spawner's list and counters.
 */
using System.Numerics;
using Core;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Vehicles;

/// <summary>Cop cars on a flat ground round a player's car that stands at the origin.</summary>
public sealed class EnemyCarTests : IDisposable
{
    private readonly ChaseRig _rig = new();

    private TestRuntime _t => _rig.T;

    public void Dispose() => _rig.Dispose();

    private void PlacePlayer(Vector3 at) => _rig.Player.Transform.Position = at;

    /// <summary>
    /// Degrees run from +z towards +x, as yaw does: At(90, 40) is (40, 0.05, 0). The height is that
    /// of the player's car in the rig.
    /// </summary>
    private static Vector3 At(float degrees, float distance) =>
        new(distance * MathF.Sin(degrees * Angles.Deg2Rad), 0.05f, distance * MathF.Cos(degrees * Angles.Deg2Rad));

    [Theory]
    [InlineData(12f, 0)]
    [InlineData(35f, 1)]
    [InlineData(-35f, -1)]
    public void A_cop_goes_straight_while_its_target_is_in_its_dead_zone_and_turns_towards_it_outside(float bearing, int turn)
    {
        PlacePlayer(At(bearing, 40f));
        var cop = _rig.Cop(Vector3.Zero, speed: 6f);
        // Set after the first frame, so it replaces the dead zone the cop drew for itself.
        cop.chaseAngle = 20f;
        _t.Host.RunSeconds(0.5);

        // Brings the 0 to 360 degree yaw into a signed turn, so 350 reads as -10, a turn to the
        // left.
        float yaw = Angles.DeltaAngle(0f, cop.Transform.EulerAngles.Y);
        // With the target at 35 degrees and a dead zone of 20, about 15 degrees of turn bring it
        // back inside, hence a lower bound of 10 for the turning cases.
        if (turn == 0) Assert.Equal(0f, yaw, 3);
        // It turns until the target is back inside its dead zone.
        else Assert.InRange(turn * yaw, 10f, 36f);
        // Nothing beside it, so its own body never shows in its rays.
        Assert.Equal(0f, cop.rotateSide);
    }

    [Fact]
    public void Every_cop_draws_its_own_dead_zone_from_the_range()
    {
        var zones = Enumerable.Range(0, 8).Select(i => _rig.Cop(new Vector3(i * 6f, 0, -40f)).chaseAngle).ToList();
        Assert.All(zones, z => Assert.InRange(z, 0f, 30f));
        // Eight draws with at least five different results rule out one value shared by them all,
        // while leaving room for a chance repeat.
        Assert.True(zones.Distinct().Count() > 4);
    }

    [Fact]
    public void Cops_stand_still_but_steer_while_the_player_has_no_hearts()
    {
        // Set before the cop is made, so that it does not drive even in its first frame.
        _rig.Player.health = 0;
        PlacePlayer(new Vector3(20f, 0.05f, 0f));
        var cop = _rig.Cop(Vector3.Zero);
        var start = cop.Transform.Position;
        _t.Host.RunSeconds(0.5);

        var moved = cop.Transform.Position - start;
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.05f, $"moved {moved}");
        // The player stands at 90 degrees to the right, so the heading has to swing well that way
        // even though the cop stays in place.
        Assert.True(Angles.DeltaAngle(0f, cop.Transform.EulerAngles.Y) > 30f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_cop_heading_at_a_crate_beside_its_path_steers_away_and_misses_it(float side)
    {
        PlacePlayer(new Vector3(0f, 0.05f, 250f));
        var crate = _t.Create("crate");
        crate.Tag = Constant.obstacle;
        // With side 1 the 2.5 wide crate spans x from -0.35 to 2.15, so a cop going straight along
        // x 0 would hit it, yet the shorter way round is clearly on the other side.
        crate.Transform.Position = new Vector3(side * 0.9f, 0f, 18f);
        // Keeps the crate square to the path, so the span it blocks is known.
        crate.AddComponent<Obstacle>().randomRotation = 0f;
        SceneShapes.StandingCollider(crate, new Vector3(2.5f, 2.5f, 2.5f));
        var touches = crate.AddComponent<ContactProbe>();

        var cop = _rig.Cop(Vector3.Zero, speed: 18f);
        cop.chaseAngle = 5f;
        float turnedAway = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            _t.Frame();
            // Turning away from a crate on the right is a negative yaw, so -side makes it
            // positive: side 1 and yaw -12 give 12. The largest value is kept because the cop
            // swings back to its target once past.
            turnedAway = MathF.Max(turnedAway, -side * Angles.DeltaAngle(0f, cop.Transform.EulerAngles.Y));
        }

        Assert.Equal(0, touches.Count);
        // Two seconds at speed 18 would cover 36 units in a straight line; 25 is well past the
        // crate and leaves room for the swerve.
        Assert.True(cop.Transform.Position.Z > 25f, $"the cop got stuck at {cop.Transform.Position}");
        Assert.True(turnedAway > 10f, $"turned away by {turnedAway} degrees");
        // A blocker on the right swings the steering left (negative), one on the left swings it right.
        Assert.True(-side * cop.rotateSide > 0f && MathF.Abs(cop.rotateSide) <= 1f, $"rotateSide {cop.rotateSide}");
    }

    /// <summary>Both cops have a 5 degree dead zone: straight on for a far target, back to it soon after a swing.</summary>
    private static void NarrowDeadZone(EnemyCar cop) => cop.chaseAngleRange = new Vector2(5f, 5f);

    [Theory]
    [InlineData(0.15f, 0f, -1)]
    [InlineData(0.5f, 0f, -1)]
    [InlineData(1f, 0f, -1)]
    [InlineData(1.5f, 0f, -1)]
    [InlineData(2f, 0f, -1)]
    [InlineData(-0.15f, 0f, 1)]
    [InlineData(-0.5f, 0f, 1)]
    [InlineData(-1.5f, 0f, 1)]
    [InlineData(-2f, 0f, 1)]
    // Dead in line it passes on the side its target lies on.
    [InlineData(0f, -15f, -1)]
    [InlineData(0f, 15f, 1)]
    // Clear of its path: no swing, and the far target lies within the dead zone.
    [InlineData(3.5f, 0f, 0)]
    public void A_cop_sees_a_cop_ahead_at_every_lateral_offset_up_to_two_units_and_swings_away_from_it(float offset, float targetX, int swing)
    {
        // With the player out of hearts the cops stand where they are put, steering still.
        _rig.Player.health = 0;
        // Even at x 15 the target lies only about 4.3 degrees off (15 over 200), inside the 5
        // degree dead zone, so any swing comes from the cop ahead and not from the chase.
        PlacePlayer(new Vector3(targetX, 0.05f, 200f));
        var follower = _rig.Cop(Vector3.Zero, before: NarrowDeadZone);
        _rig.Cop(new Vector3(offset, 0, 5f), before: NarrowDeadZone);

        // Asks for the steering directly, and only its sign matters: -1 is left, 1 is right.
        Assert.Equal(swing, MathF.Sign(follower.SteeringValue()));
    }

    [Theory]
    // A cop alongside on the target's side, a hand's breadth to two units flank to flank: hold the line.
    [InlineData(2f, 0)]
    [InlineData(2.5f, 0)]
    [InlineData(2.9f, 0)]
    // On the other side, or further out: turn to the target as ever.
    [InlineData(-2.5f, 1)]
    [InlineData(4f, 1)]
    public void A_cop_does_not_turn_into_a_cop_alongside_it(float besideAt, int steering)
    {
        _rig.Player.health = 0;
        // Ahead and well to the right: outside any dead zone.
        PlacePlayer(new Vector3(60f, 0.05f, 60f));
        var cop = _rig.Cop(Vector3.Zero, before: NarrowDeadZone);
        _rig.Cop(new Vector3(besideAt, 0, 0f), before: NarrowDeadZone);
        // Each Cop call runs a frame, in which this one already steers towards the player. Facing
        // it forward again puts the other cop exactly beside it for the reading.
        cop.Transform.EulerAngles = Vector3.Zero;

        Assert.Equal(steering, cop.SteeringValue());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2f)]
    [InlineData(-1f)]
    public void A_cop_behind_a_slower_cop_steers_round_it_without_touching_it(float offset)
    {
        PlacePlayer(new Vector3(0f, 0.05f, 400f));
        var follower = _rig.Cop(Vector3.Zero, speed: 16f, before: NarrowDeadZone);
        var leader = _rig.Cop(new Vector3(offset, 0, 8f), speed: 6f, before: NarrowDeadZone);

        // The follower gains 10 units a second, so 8 units of gap and 4 beyond take about 1.2
        // seconds if it loses no speed or way; the limit leaves ample time for the detour.
        bool passed = _t.Host.RunUntil(() => follower.Transform.Position.Z > leader.Transform.Position.Z + 4f, 60 * 5);

        Assert.Equal(0, _rig.Cops.CopCollisions);
        Assert.Equal((2, 2), (follower.health, leader.health));
        Assert.True(passed, $"the follower at {follower.Transform.Position} never got past the leader at {leader.Transform.Position}");
    }

    [Fact]
    public void Two_cops_ramming_each_other_both_lose_one_heart()
    {
        PlacePlayer(new Vector3(200f, 0.05f, 0f));
        // Sees next to nothing ahead and has a dead zone covering every direction, so the cop
        // neither avoids nor chases and drives straight on. The range has to be set before the
        // first frame, ahead of the cop's own draw.
        void Blind(EnemyCar c)
        {
            c.detectDistance = 0.01f;
            c.chaseAngleRange = new Vector2(180f, 180f);
        }
        // Ten units apart and closing at 20 a second, they meet within half a second.
        var a = _rig.Cop(new Vector3(0, 0, -5f), 0f, 10f, Blind);
        var b = _rig.Cop(new Vector3(0, 0, 5f), 180f, 10f, Blind);
        _t.Host.RunSeconds(1);

        Assert.Equal((1, 1), (a.health, b.health));
        Assert.False(a.willBeDestroy || b.willBeDestroy);
        // Both cops hear the one ram; the level counts it once.
        Assert.Equal(1, _rig.Cops.CopCollisions);
        Assert.Equal(1, GameReport.Cops(_rig.Cops, _rig.Player.Transform)["collisions"]!.GetValue<int>());
    }

    [Fact]
    public void A_cop_with_one_heart_dies_in_a_crash_and_stops_within_a_quarter_second()
    {
        var cop = _rig.Cop(new Vector3(0, 0, -30f), speed: 12f);
        cop.health = 1;
        cop.MinusHealts();
        Assert.True(cop.willBeDestroy);
        Assert.True(cop.copParticle!.copExplosion!.IsPlaying && cop.copParticle.copExplosionCartoon!.IsPlaying && cop.copParticle.smokeGrey!.IsPlaying);
        var at = cop.Transform.Position;
        // Just over the quarter second, so the speed must have reached zero; the wreck must not
        // have slid from where it died either.
        _t.Host.RunSeconds(0.27);
        Assert.Equal(0f, cop.speed);
        Assert.True(Vector3.Distance(at, cop.Transform.Position) < 1e-4f, $"moved from {at} to {cop.Transform.Position}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dead_cop_burns_for_three_seconds_and_leaves_a_coin_unless_the_level_is_complete(bool levelComplete)
    {
        var cop = _rig.Cop(new Vector3(6f, 0, -10f));
        // Starts at zero so that the one place a removed wreck gives back to the level shows as 1.
        _rig.Cops.maxCopCountForLevel = 0;
        _rig.Controller.levelComplete = levelComplete;
        cop.health = 1;
        cop.MinusHealts();
        // The two runs end at 3.1 and 3.4 seconds, either side of the moment the wreck goes.
        _t.Host.RunSeconds(3.1);
        Assert.True(cop.IsAlive, "the wreck burns for 3.25 seconds at least");
        _t.Host.RunSeconds(0.3);

        // With the level complete the wreck stays alive and listed, and neither a coin nor a
        // further cop is granted.
        Assert.Equal(levelComplete, cop.IsAlive);
        var coins = _t.Runtime.FindAll<Coin>();
        Assert.Equal(levelComplete ? 0 : 1, coins.Count);
        Assert.Equal(levelComplete ? 0 : 1, _rig.Cops.maxCopCountForLevel);
        Assert.Equal(levelComplete, _rig.Cops.allCops.Contains(cop));
        if (!levelComplete) Assert.Equal(1f, coins[0].Transform.Position.Y - cop.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData(5f, -1f)]
    [InlineData(-5f, 1f)]
    [InlineData(0f, 1f)]
    public void At_the_finish_a_cop_turns_to_a_point_a_hundred_units_aside_of_its_last_target(float copX, float side)
    {
        _rig.Player.health = 0;
        var cop = _rig.Cop(new Vector3(copX, 0, -10f));
        // Taken before the broadcast, because the point aside is measured from this last target:
        // from x 5 it lies 100 to the left, from -5 or 0 it lies 100 to the right.
        var last = cop.targetPosition;
        EventsController.Broadcast(EventsType.ChangeTargetForCops);

        Assert.Null(cop.targetPlayer);
        Assert.Equal(last + new Vector3(100f * side, 0, 0), cop.targetPosition);
        // With no player to follow, the point must stay fixed over later frames.
        _t.Host.RunSeconds(0.2);
        Assert.Equal(last + new Vector3(100f * side, 0, 0), cop.targetPosition);
    }

    [Fact]
    public void The_distance_check_spares_a_cop_for_ten_seconds_then_slows_it_beyond_twenty_and_removes_it_at_forty()
    {
        _rig.Player.health = 0;
        // The player stands at the origin, so the three cops are 60, 30 and 12 units away: beyond
        // forty, between twenty and forty, and within twenty.
        var far = _rig.Cop(new Vector3(0, 0, -60f), speed: 12f);
        var middle = _rig.Cop(new Vector3(-30f, 0, 0f), speed: 12f);
        var near = _rig.Cop(new Vector3(12f, 0, 0f), speed: 12f);
        // Each Cop call runs a frame, so the first cop is two frames older than the last. Stopping
        // at 9.9 and then 10.1 seconds leaves room for that on both sides of the ten.
        _t.Host.RunSeconds(9.9);
        Assert.True(far.IsAlive);
        Assert.Equal(12f, middle.speed);

        _t.Host.RunSeconds(0.2);
        Assert.True(far.IsDestroyed);
        Assert.DoesNotContain(far, _rig.Cops.allCops);
        Assert.Equal(4f, middle.speed, 3);
        Assert.Equal(12f, near.speed);
        // One cop was removed, so there is one coin; the slowed cop leaves none.
        Assert.Single(_t.Runtime.FindAll<Coin>());
    }

    [Fact]
    public void A_cop_off_the_ground_slows_down_and_is_removed_half_a_second_after_it_stands_in_the_air()
    {
        // Forty units up, the ground check finds nothing below, which the slowing sequence started
        // here depends on for the removal.
        var cop = _rig.Cop(new Vector3(0, 40f, 0), speed: 5f);
        Assert.False(cop.groundCheckerEnemy!.isGrounded);
        cop.StartSequence(cop.MakeSlowestCarSequence());
        _t.Host.RunSeconds(0.4);
        Assert.InRange(cop.speed, 0.5f, 1.5f);
        // The checks fall 0.4, 1.0 and 1.6 seconds after the sequence starts: nearly stopped,
        // still there, and gone.
        _t.Host.RunSeconds(0.6);
        Assert.True(cop.IsAlive);
        _t.Host.RunSeconds(0.6);
        Assert.True(cop.IsDestroyed);
    }
}

/// <summary>Counts the contacts that begin on its object.</summary>
internal sealed class ContactProbe : Component, IContactBeginHandler
{
    /// <summary>
    /// Only ever goes up, so a brief touch early in a run still shows at its end.
    /// </summary>
    public int Count { get; private set; }

    public void OnContactBegin(Contact contact) => Count++;
}
