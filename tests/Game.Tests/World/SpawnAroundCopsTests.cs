/*
 * Tests how the spawner sends cops and SUVs over game time, and what GameReport.Cops tells about
 * them. A test sets a budget through SetLevelMaxCopCount or SetSUVCount, then advances frames with
 * RunSeconds or RunUntil and reads the spawner's list and counters. Taking the player's hearts
 * away keeps spawned cops where they appeared, so that places can be measured. The pause and
 * finish tests use stretches longer than the longest wait, so that an empty list means the chain
 * was held and not merely slow. The report tests fill the list by hand and run no frames.
 */
using System.Numerics;
using Engine.Core;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.World;

/// <summary>The cop and SUV chains round a player's car that stands at the origin.</summary>
public sealed class SpawnAroundCopsTests : IDisposable
{
    private readonly ChaseRig _rig = new(seed: 3);

    private TestRuntime _t => _rig.T;

    private SpawnAroundCops Spawner => _rig.Cops;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The list holds SUVs as well as cops, and may hold cars already destroyed, so both are
    /// filtered out. List order is kept, which lets the tests read the last entry as the newest
    /// cop.
    /// </summary>
    private List<EnemyCar> LiveCops => Spawner.allCops.OfType<EnemyCar>().Where(c => c.IsAlive).ToList();

    private double Now => _t.Runtime.Time.TimeSinceStart;

    /// <summary>Runs frame by frame until <paramref name="done"/> holds; answers the game time it took.</summary>
    private double RunUntil(Func<bool> done, double limit)
    {
        // The condition is tested before any frame runs, so one that already holds answers 0. The
        // limit is in game seconds and fails the test instead of letting it loop for ever.
        double start = Now;
        while (!done())
        {
            Assert.True(Now - start < limit, $"nothing happened within {limit} s");
            _t.Frame();
        }
        return Now - start;
    }

    [Fact]
    public void A_cop_budget_of_zero_never_spawns_a_cop()
    {
        Spawner.SetLevelMaxCopCount(0, 15f);
        _t.Host.RunSeconds(30);
        Assert.Empty(Spawner.allCops);
        Assert.Equal(0, _rig.Live<EnemyCar>());
        // A budget of zero is stored as -1, so code that reads this field must not expect the
        // number that was passed in.
        Assert.Equal(-1, Spawner.maxCopCountForLevel);
    }

    [Fact]
    public void A_budget_of_three_keeps_three_cops_and_refills_one_to_four_seconds_after_a_removal_on_the_ellipse()
    {
        // With no hearts left the player holds the cops where they appear.
        _rig.Player.health = 0;
        // The player is turned to show that neither the ellipse nor the cops' heading follows the
        // player's.
        _rig.Player.Transform.Rotation = Engine.Mathematics.Angles.FromEuler(0f, 70f, 0f);
        Spawner.SetLevelMaxCopCount(3, 12f);
        // Three waits of at most 4 seconds make 12, so 13 leaves a second to spare. The 4 seconds
        // that follow outlast one more wait, in which a fourth cop would have come.
        RunUntil(() => LiveCops.Count == 3, 13);
        _t.Host.RunSeconds(4);
        Assert.Equal(3, LiveCops.Count);

        var victim = LiveCops[^1];
        // With a single heart left, one call to MinusHealts is enough to wreck the cop.
        victim.health = 1;
        victim.MinusHealts();
        RunUntil(() => victim.IsDestroyed, 3.5);
        double refill = RunUntil(() => LiveCops.Count == 3, 5);
        // The wait is counted in whole frames, so two frames of a sixtieth of a second are allowed
        // above the 4 seconds.
        Assert.InRange(refill, 1.0, 4.0 + 2.0 / 60.0);

        foreach (var cop in LiveCops)
        {
            // A cop at x 12 and z 32, for example, is on the ellipse: 0.6 squared plus 0.8 squared
            // is 0.36 + 0.64 = 1.
            var p = cop.Transform.Position;
            // Where it was made: the ellipse of half-axes 20 in x and 40 in z, facing +z whatever the player's heading.
            Assert.Equal(1f, MathF.Pow(p.X / 20f, 2) + MathF.Pow(p.Z / 40f, 2), 1);
        }
        var newest = LiveCops[^1];
        // The newest cop has had the least time to drift, so it is held to two decimals where the
        // others are held to one.
        Assert.Equal(1f, MathF.Pow(newest.Transform.Position.X / 20f, 2) + MathF.Pow(newest.Transform.Position.Z / 40f, 2), 2);
        Assert.Equal(12f, newest.speed, 2f);
    }

    [Fact]
    public void Spawned_cops_start_facing_plus_z_at_the_level_speed()
    {
        _rig.Player.health = 0;
        _rig.Player.Transform.Rotation = Engine.Mathematics.Angles.FromEuler(0f, 135f, 0f);
        EnemyCar? first = null;
        Spawner.SetLevelMaxCopCount(1, 13f);
        RunUntil(() => (first = LiveCops.FirstOrDefault()) != null, 5);
        Assert.Equal(Vector3.UnitZ.Z, first!.Transform.Forward.Z, 3);
        // A cop's speed may lie up to 2 above the level's, so 13 allows 13 to 15.
        Assert.InRange(first.speed, 13f, 15f);
    }

    [Fact]
    public void Exactly_the_level_s_suvs_come_head_on_five_to_ten_seconds_apart()
    {
        _rig.Player.health = 0;
        // A cop budget of zero keeps the list to SUVs, which the Single call below depends on.
        Spawner.SetLevelMaxCopCount(0, 0f);
        Spawner.SetSUVCount(2);

        double first = RunUntil(() => Spawner.SuvsSent == 1, 11);
        var suv = Spawner.allCops.OfType<SUVCar>().Single();
        // Height is set to 0 before measuring, so only the place on the road is compared.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 50f), suv.Transform.Position with { Y = 0f }) < 1e-3f, $"at {suv.Transform.Position}");
        Assert.Equal(-1f, suv.Transform.Forward.Z, 3);
        double second = RunUntil(() => Spawner.SuvsSent == 2, 11);
        // Longer than the longest wait of 10 seconds, so a third SUV would have shown itself, and
        // longer than the 15 seconds an SUV drives, so the second has left the list.
        _t.Host.RunSeconds(25);

        Assert.InRange(first, 5.0, 10.0 + 1.0 / 60.0);
        Assert.InRange(second, 5.0, 10.0 + 1.0 / 60.0);
        Assert.Equal(2, Spawner.SuvsSent);
        Assert.Equal(0, Spawner.maxSUVCount);
        Assert.Empty(Spawner.allCops);
    }

    [Fact]
    public void Pause_holds_both_chains_and_nothing_spawns_while_it_lasts()
    {
        Spawner.SetLevelMaxCopCount(2, 10f);
        Spawner.SetSUVCount(1);
        // Pausing before any frame runs means that both chains meet the pause from their
        // beginning.
        _rig.Controller.isPaused = true;
        _t.Host.RunSeconds(20);
        Assert.Empty(Spawner.allCops);

        _rig.Controller.isPaused = false;
        // The 20 paused seconds outlast both chains' longest waits, 4 and 10. The waits have run
        // out and only the sending was held, so both cars come within two frames.
        _t.Host.RunSeconds(2.0 / 60.0);
        Assert.Equal(1, Spawner.SuvsSent);
        Assert.Single(LiveCops);
    }

    [Fact]
    public void A_completed_level_holds_the_cop_chain()
    {
        _rig.Controller.levelComplete = true;
        Spawner.SetLevelMaxCopCount(3, 10f);
        _t.Host.RunSeconds(15);
        Assert.Empty(LiveCops);
        Assert.Equal(3, Spawner.maxCopCountForLevel);
    }

    // From the plate on, before the level is complete a second later.
    [Fact]
    public void A_won_level_holds_both_chains_from_the_plate_on()
    {
        _rig.Controller.BeginFinish();
        Spawner.SetLevelMaxCopCount(3, 10f);
        Spawner.SetSUVCount(2);
        _t.Host.RunSeconds(15);
        Assert.Empty(LiveCops);
        Assert.Equal(0, Spawner.SuvsSent);
        // The level is not complete even now, so it was the begun finish that held the chains and
        // not this flag.
        Assert.False(_rig.Controller.levelComplete);
    }

    [Fact]
    public void A_completed_level_sends_no_more_suvs()
    {
        Spawner.SetLevelMaxCopCount(0, 0f);
        Spawner.SetSUVCount(3);
        RunUntil(() => Spawner.SuvsSent == 1, 11);
        _rig.Controller.levelComplete = true;
        // Two more waits of at most 10 seconds would have sent the other two SUVs well within this
        // time.
        _t.Host.RunSeconds(40);
        Assert.Equal(1, Spawner.SuvsSent);
    }

    [Fact]
    public void An_suv_drives_straight_for_fifteen_seconds_of_unpaused_time_and_then_leaves()
    {
        // The player is moved 200 units to the side of the SUV's path, so that nothing gets in its
        // way.
        _rig.Player.Transform.Position = new Vector3(100f, 0.05f, 0f);
        var suv = _rig.Template(ChaseCarTemplates.SuvPath).Instantiate(new Vector3(-100f, 0f, 0f), Quaternion.Identity).GetComponent<SUVCar>()!;
        Spawner.allCops.Add(suv);
        _t.Host.RunSeconds(5);
        float z = suv.Transform.Position.Z;
        // At 18 units a second, 5 seconds make 90, and the bounds allow 81 to 94.5 for getting up
        // to speed.
        Assert.InRange(z, 5f * 18f * 0.9f, 5f * 18f * 1.05f);
        Assert.Equal(-100f, suv.Transform.Position.X, 1);

        _rig.Controller.isPaused = true;
        _t.Host.RunSeconds(20);
        Assert.True(suv.IsAlive);
        Assert.Equal(z, suv.Transform.Position.Z, 2);
        _rig.Controller.isPaused = false;
        // Together with the first 5 seconds this makes 15.1 unpaused seconds, just past the 15.
        // The 20 paused ones do not count.
        _t.Host.RunSeconds(10.1);
        Assert.True(suv.IsDestroyed);
        Assert.Empty(Spawner.allCops);
    }

    [Fact]
    public void Removing_a_car_that_is_not_listed_changes_nothing()
    {
        var cop = _rig.Cop(new Vector3(0, 0, -20f));
        // The rig lists the cops it makes, so the first call takes this one off and counts it. The
        // second finds nothing, and CopsRemoved stays at 1.
        Spawner.RemoveFromList(cop);
        Spawner.RemoveFromList(cop);
        Assert.Empty(Spawner.allCops);
        Assert.Equal(1, Spawner.CopsRemoved);
    }

    // The report's cops: "cop" chases, "dying" is burning out, "gone" was destroyed but is still listed, "suv"
    // is an SUV; each at its distance ahead of the player. Only chasing cops are alive and can be the nearest.
    [Theory]
    [InlineData("", 0, -1.0)]
    [InlineData("cop 30", 1, 30.0)]
    [InlineData("cop 50, cop 30", 2, 30.0)]
    [InlineData("cop 30, cop 50", 2, 30.0)]
    [InlineData("dying 10, cop 30", 1, 30.0)]
    [InlineData("gone 10, cop 40", 1, 40.0)]
    [InlineData("suv 5, cop 30", 1, 30.0)]
    [InlineData("suv 5, dying 8", 0, -1.0)]
    public void The_report_counts_the_chasing_cops_and_measures_the_nearest(string cars, int alive, double nearest)
    {
        var player = _rig.Player.Transform.Position;
        foreach (var entry in cars.Split(", ", StringSplitOptions.RemoveEmptyEntries))
        {
            // An entry is a kind and a distance: "dying 10" gives "dying" and 10 units ahead of
            // the player along z.
            var (kind, distance) = (entry.Split(' ')[0], float.Parse(entry.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture));
            var at = player + new Vector3(0f, 0f, distance);
            if (kind == "suv")
            {
                var suv = _rig.Template(ChaseCarTemplates.SuvPath).Instantiate(at, Quaternion.Identity).GetComponent<SUVCar>()!;
                Spawner.allCops.Add(suv);
                continue;
            }
            var cop = _rig.Cop(at, speed: 0f);
            if (kind == "dying") cop.willBeDestroy = true;
            if (kind == "gone") cop.SceneObject.DestroyImmediate();
        }

        var report = GameReport.Cops(Spawner, _rig.Player.Transform);

        Assert.Equal(alive, (int)report["alive"]!);
        // A negative number in the table means that the report has no nearest cop.
        if (nearest < 0) Assert.Null(report["nearest"]);
        else Assert.Equal(nearest, (double)report["nearest"]!, 0.25);
    }

    [Fact]
    public void The_report_tells_the_cops_that_came_and_went_and_no_distance_once_the_player_is_gone()
    {
        Spawner.maxCopCountForLevel = 2;
        // The spawn sequences are started by hand, with no wait between them. No frame runs before
        // the list is read, so each must place its cop at once when started.
        Spawner.StartSequence(Spawner.SpawnObject(new Vector3(0f, 0f, 30f), _rig.Template(ChaseCarTemplates.CopPath)));
        Spawner.StartSequence(Spawner.SpawnObject(new Vector3(0f, 0f, 60f), _rig.Template(ChaseCarTemplates.CopPath)));
        var suv = _rig.Template(ChaseCarTemplates.SuvPath).Instantiate(new Vector3(0f, 0f, 80f), Quaternion.Identity).GetComponent<SUVCar>()!;
        Spawner.allCops.Add(suv);
        Spawner.RemoveFromList(suv);
        // The SUV is already off the list, so the first entry is a cop. Only this removal counts:
        // the report gives 2 spawned, 1 removed and 1 alive.
        Spawner.RemoveFromList(Spawner.allCops[0]);

        var report = GameReport.Cops(Spawner, _rig.Player.Transform);
        Assert.Equal((2, 1, 1), ((int)report["spawned"]!, (int)report["removed"]!, (int)report["alive"]!));
        Assert.NotNull(report["nearest"]);

        _rig.Player.SceneObject.DestroyImmediate();
        // The destroyed player's transform is still an object and not null, so the report has to
        // notice for itself that its owner is gone. The plain null case follows below.
        var after = GameReport.Cops(Spawner, _rig.Player.Transform);
        Assert.Equal(1, (int)after["alive"]!);
        Assert.Null(after["nearest"]);
        Assert.Null(GameReport.Cops(Spawner, null)["nearest"]);
    }
}
