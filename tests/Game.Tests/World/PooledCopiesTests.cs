/*
 * Checks that a copy returned to its scene's object pool and taken again matches a newly built
 * one. The reuse tests take a copy through a template's Take, let its life end, wait a frame for
 * the physics to release its colliders, and take again. Assert.Same proves that the same object
 * came back, and StateDifferences compares its state with a copy from Instantiate at the same
 * pose. Helpers such as RamThenWreck and LeaveBehind play out one kind of life and serve both the
 * theory table and single facts. Other tests cover copies built ahead, the spawners' pool counts,
 * and what a parked cop must no longer do.
 */
using System.Numerics;
using Core;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.World;

/// <summary>
/// Cops, SUVs and pickups taken from their scene's pool live a whole life round a player's car at the
/// origin, go back, and are taken again: each comes back as a fresh build of its template would be.
/// </summary>
public sealed class PooledCopiesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so each case gets its own rig
    /// and the exact pool counts below start with nothing left over from another case.
    /// </summary>
    private readonly ChaseRig _rig = new(seed: 3);

    private TestRuntime _t => _rig.T;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Pools are looked up by template within the active scene, so this gives the same pool that
    /// Take on that template draws from.
    /// </summary>
    private ObjectPool PoolOf(string path) => _t.Runtime.Scenes.ActiveScene.PoolOf(_rig.Template(path));

    /// <summary>One life of a copy, from its take to its end; answers when its end was asked for.</summary>
    public sealed record Life(string Name, string Path, Vector3 At, float Yaw, Action<PooledCopiesTests, SceneObject> Live)
    {
        /// <summary>
        /// Gives the case its sentence as a name in test output, in place of the record's printout
        /// of all its properties.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The table is static, so each delegate receives the running test instance as its first
    /// argument. Place and yaw set up the story: yaw 0 faces +z, so a cop at z -14 heads for the
    /// car at the origin, while one at z -45 with yaw 180 faces away from it. A delegate need only
    /// bring its life to the point where the end is certain; the theory then waits for the end
    /// itself.
    /// </summary>
    public static TheoryData<Life> Lives() => new()
    {
        new Life("a cop rams the car, loses its hearts, burns and is wrecked", ChaseCarTemplates.CopPath, new Vector3(0f, 0.05f, -14f), 0f, (t, obj) => t.RamThenWreck(obj)),
        new Life("a cop given back in the middle of its death burst", ChaseCarTemplates.CopPath, new Vector3(6f, 0.05f, -14f), 0f, (t, obj) => t.MidBurst(obj)),
        new Life("a cop in the air slows down and falls", ChaseCarTemplates.CopPath, new Vector3(0f, 40f, -20f), 0f, (t, obj) => t.Fall(obj)),
        new Life("a cop drops below the fall line", ChaseCarTemplates.CopPath, new Vector3(30f, 0.05f, 0f), 90f, (t, obj) => t.DropBelowTheWorld(obj)),
        new Life("a cop left behind", ChaseCarTemplates.CopPath, new Vector3(0f, 0.05f, -45f), 180f, (t, obj) => t.LeaveBehind(obj)),
        new Life("an SUV shoves the car aside and drives on to its end", ChaseCarTemplates.SuvPath, new Vector3(0f, 0.05f, 14f), 180f, (t, obj) => t.SuvRun(obj)),
        new Life("a heart taken by the car", PickupTemplates.HeartPath, new Vector3(0f, 0f, 8f), 0f, (t, obj) => t.DriveThrough(obj, 3)),
        new Life("a dollar taken by the car", PickupTemplates.DollarPath, new Vector3(0f, 0f, 8f), 0f, (t, obj) => t.DriveThrough(obj, 3)),
        new Life("a coin taken by the car", PickupTemplates.CoinPath, new Vector3(0f, 1.05f, 4f), 0f, (t, obj) => t.DriveThrough(obj, 4)),
        new Life("a heart left behind and replaced", PickupTemplates.HeartPath, new Vector3(0f, 0f, -120f), 0f, (t, obj) => t._t.Frame(3)),
        new Life("a checkpoint reached by the car", CheckpointGate.Path, new Vector3(0f, 0f, 8f), 0f, (t, obj) => t.Reach(obj)),
        new Life("a checkpoint placed on an obstacle and rejected", CheckpointGate.Path, new Vector3(40f, 0f, 0f), 0f, (t, obj) => t.RejectOnAnObstacle(obj)),
        new Life("a checkpoint's counter rises and fades out", CheckpointGate.CounterPath, new Vector3(0f, 5f, 20f), 0f, (t, obj) => t._t.Frame(3)),
    };

    /// <summary>
    /// Lives one copy through the given story, takes it again at a new place and compares it there
    /// with a fresh build. Anything the life changed and the pool did not put back shows up as a
    /// difference.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lives))]
    public void A_copy_given_back_and_taken_again_is_field_for_field_a_fresh_build(Life life)
    {
        // The pool is fetched first so that the same one can be asked later whether the copy was
        // parked.
        var pool = PoolOf(life.Path);
        var rotation = Angles.FromEuler(0f, life.Yaw, 0f);
        // The pool reads what its recipe builds from its first copy; the one that lives here is its second.
        _rig.Template(life.Path).Take(new Vector3(200f, 0f, 200f), rotation).SetActive(false);
        // The first copy is inactive but was not given back, so this take cannot hand it out and
        // has to yield another object.
        var copy = _rig.Template(life.Path).Take(life.At, rotation);
        Prepare(copy);
        life.Live(this, copy);
        // Some lives need more time after their delegate returns, for a burst or a timer to run
        // out. The limit of 600 frames turns a copy that never ends into a failed assertion
        // instead of an endless loop.
        for (int i = 0; i < 600 && !copy.IsDestroyed; i++) _t.Frame();
        Assert.True(copy.IsDestroyed, "the life ended");
        // A pooled copy reports IsDestroyed while it lies parked, so both facts are checked: it
        // has ended, and it went back to the pool.
        Assert.Contains(copy, pool.Parked);
        // The physics lets the parked colliders go at its next step.
        _t.Frame();

        var at = new Vector3(-80f, 0.05f, 80f);
        // Both copies get the same position and rotation, so the pose adds no differences of its
        // own.
        var again = _rig.Template(life.Path).Take(at, rotation);
        var fresh = _rig.Template(life.Path).Instantiate(at, rotation);

        // Without this check the comparison could pass by setting one new build against another.
        Assert.Same(copy, again);
        Assert.True(again.IsAlive);
        Assert.Empty(StateDifferences.Between(fresh, again));
    }

    /// <summary>
    /// Equal fields do not show that a copy's start code runs a second time. This test watches for
    /// what that code does: finding the player, and starting the watch that removes a cop left too
    /// far behind.
    /// </summary>
    [Fact]
    public void A_copy_taken_again_wakes_starts_and_lives_again()
    {
        var template = _rig.Template(ChaseCarTemplates.CopPath);
        var first = template.Take(new Vector3(0f, 0.05f, -45f), Quaternion.Identity).GetComponent<EnemyCar>()!;
        Prepare(first.SceneObject);
        // Holds the cop still at z -45 with the car at the origin, so that its distance watch ends
        // the first life.
        LeaveBehind(first.SceneObject);
        for (int i = 0; i < 800 && first.IsAlive; i++) _t.Frame();
        Assert.True(first.IsDestroyed);
        _t.Frame();

        var again = template.Take(new Vector3(0f, 0.05f, -45f), Quaternion.Identity).GetComponent<EnemyCar>()!;
        Assert.Same(first, again);
        // The new life needs listing again, because Take does not go through the spawner that
        // would otherwise do it.
        Prepare(again.SceneObject);
        _t.Frame();
        // Its first frame ran again: it found the player, and its distance watch (started then) removes it again.
        Assert.Same(_rig.Player.Transform, again.targetPlayer);
        Assert.Contains(again, _rig.Cops.allCops);
        // The cop stands 45 units off from the start, so it should go once the grace time has
        // passed; the extra half second leaves room for the removal.
        _t.Host.RunSeconds(EnemyCar.DISTANCE_GRACE + 0.5);
        Assert.True(again.IsDestroyed, "left behind again, removed again");
    }

    /// <summary>
    /// The landing check belongs to a checkpoint's start, so a reused one must have checkAtStart
    /// set again and must be able to be rejected a second time.
    /// </summary>
    [Fact]
    public void A_checkpoint_taken_again_checks_where_it_landed_again()
    {
        var template = _rig.Template(CheckpointGate.Path);
        var first = template.Take(new Vector3(40f, 0f, 0f), Quaternion.Identity);
        // The obstacle made here stays in the world at x 40. That is why the second life begins at
        // x -40, clear of it, and gets an obstacle of its own.
        RejectOnAnObstacle(first);
        _t.Frame();

        var again = template.Take(new Vector3(-40f, 0f, 0f), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.GetComponent<CheckpointPart>()!.checkAtStart);
        RejectOnAnObstacle(again);
    }

    /// <summary>
    /// Follows the counts of the cop and coin pools from the level's setup through one wreck to the
    /// next cop. Built counts the copies made and ParkedCount those waiting, so a Built that stays
    /// the same while cops come and go means that parked copies are being used.
    /// </summary>
    [Fact]
    public void The_spawners_build_their_cops_ahead_send_given_back_ones_again_and_drop_coins_from_their_pool()
    {
        var cops = _rig.Cops;
        var pool = PoolOf(ChaseCarTemplates.CopPath);
        var coins = PoolOf(PickupTemplates.CoinPath);
        cops.SetLevelMaxCopCount(1, 16f);
        // The budget and one more, for a cop given back that the physics has not let go yet.
        Assert.Equal(2, pool.Built);
        Assert.Equal(2, pool.ParkedCount);
        // Two minutes of cops coming a mean wait apart, and the budget.
        int reserve = (int)MathF.Ceiling(120f / ((cops.minWaitTimeForCopSpawn + cops.maxWaitTimeForCopSpawn) / 2f)) + 1;
        Assert.Equal(reserve, cops.CoinReserve);
        Assert.Equal(reserve, coins.Built);
        Assert.Equal(reserve, coins.ParkedCount);
        // Copies built ahead are parked, so none of them may turn up as a cop in play.
        Assert.Empty(_t.Runtime.FindAll<EnemyCar>());
        for (int i = 0; i < 600 && cops.allCops.Count == 0; i++) _t.Frame();
        var first = Assert.Single(cops.allCops).SceneObject;
        // Far below the road the cop is removed by its own fall check, which ends its life without
        // the player and still drops its coin.
        first.Transform.Position = new Vector3(0f, -100f, 0f);
        _t.Frame(2);
        Assert.True(first.IsDestroyed);
        for (int i = 0; i < 600 && cops.allCops.Count == 0; i++) _t.Frame();

        var second = Assert.Single(cops.allCops).SceneObject;
        Assert.Equal(2, cops.CopsSpawned);
        Assert.Equal(2, pool.Built);
        // Either parked copy may be the next one sent. The first cop is therefore looked for among
        // the parked ones and the second cop together, and the test does not depend on the pool's
        // order.
        Assert.Contains(first, pool.Parked.Append(second));
        // The wrecked cop's coin was one built ahead.
        Assert.Equal(reserve, coins.Built);
        Assert.Equal(reserve - 1, coins.ParkedCount);
        Assert.Single(_t.Runtime.FindAll<Coin>());
    }

    /// <summary>
    /// The reserve is no upper limit: once it is used up, the next coin is built on the spot. No
    /// frame runs in this test, so nothing can collect a coin before they are counted.
    /// </summary>
    [Fact]
    public void Coins_dropped_past_the_reserve_are_built_where_they_drop()
    {
        var cops = _rig.Cops;
        var coins = PoolOf(PickupTemplates.CoinPath);
        cops.SetLevelMaxCopCount(2, 16f);
        int reserve = cops.CoinReserve;
        // Uses up the reserve exactly, leaving nothing parked, so the next drop has to build.
        for (int i = 0; i < reserve; i++) _rig.Pickups.SpawnCoinAfterDestroyCop(new Vector3(i * 3f, 1f, 60f));
        Assert.Equal(reserve, coins.Built);
        Assert.Equal(0, coins.ParkedCount);

        _rig.Pickups.SpawnCoinAfterDestroyCop(new Vector3(0f, 1f, 90f));

        Assert.Equal(reserve + 1, coins.Built);
        Assert.Equal(reserve + 1, _t.Runtime.FindAll<Coin>().Count);
    }

    /// <summary>
    /// Templates whose copies can be built before they are needed. The theory below runs once for
    /// each path.
    /// </summary>
    public static TheoryData<string> BuiltAhead() => new()
    {
        ChaseCarTemplates.CopPath, ChaseCarTemplates.SuvPath, PickupTemplates.CoinPath, CheckpointGate.Path, CheckpointGate.CounterPath,
    };

    /// <summary>
    /// A copy parked straight after building has had no life, but it went through parking and
    /// waking. This checks that those steps alone leave no mark on its state.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuiltAhead))]
    public void A_copy_built_ahead_and_taken_is_field_for_field_a_fresh_build(string path)
    {
        var pool = PoolOf(path);
        // The pool reads what its recipe builds from its first copy.
        _rig.Template(path).Take(new Vector3(200f, 0f, 200f), Quaternion.Identity).SetActive(false);
        // Prepare takes the total number to have been built, not how many to add. With one built
        // already it is asked for two and makes one; the first copy is still out, so the new one
        // is alone in the park.
        _rig.Template(path).Prepare(pool.Built + 1);
        var ahead = Assert.Single(pool.Parked);
        _t.Frame();

        var at = new Vector3(-80f, 0.05f, 80f);
        var taken = _rig.Template(path).Take(at, Quaternion.Identity);
        var fresh = _rig.Template(path).Instantiate(at, Quaternion.Identity);

        Assert.Same(ahead, taken);
        Assert.Empty(StateDifferences.Between(fresh, taken));
    }

    /// <summary>
    /// Gives a cop back after it has run, then asks each system that could still reach it:
    /// searches, live components, physics, frame updates, events and raycasts.
    /// </summary>
    [Fact]
    public void A_parked_cop_is_not_found_drawn_stepped_or_touched_and_its_listener_is_gone()
    {
        var template = _rig.Template(ChaseCarTemplates.CopPath);
        var cop = template.Take(new Vector3(0f, 0.05f, -30f), Quaternion.Identity).GetComponent<EnemyCar>()!;
        Prepare(cop.SceneObject);
        _t.Frame();
        // Parts and colliders are collected while the cop is alive, so the checks after parking
        // compare against the very same objects.
        var parts = cop.SceneObject.GetComponentsInChildren<Component>(includeInactive: true);
        var colliders = cop.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true);
        cop.SceneObject.Destroy();
        _t.Frame(2);

        Assert.DoesNotContain(cop, _t.Runtime.FindAll<EnemyCar>());
        Assert.DoesNotContain(cop.SceneObject, _t.Runtime.FindObjectsWithTag(Constant.enemy));
        Assert.Null(_t.Runtime.FindObject(cop.Name));
        // Drawing and the frame's passes walk the live components.
        Assert.DoesNotContain(_t.Runtime.LiveComponents, parts.Contains);
        Assert.DoesNotContain(PhysicsWorld.Of(_t.Runtime).Colliders, colliders.Contains);
        // Position and target are read after parking, so any change found later was made to a
        // parked cop.
        var before = cop.Transform.Position;
        var target = cop.targetPosition;
        _t.Frame(30);
        Assert.Equal(before, cop.Transform.Position);

        // The finish's call to the cops reaches none that is parked.
        EventsController.Broadcast(EventsType.ChangeTargetForCops);
        Assert.Equal(target, cop.targetPosition);
        // Nothing of it is in the world: a ray through where it stood meets the ground only.
        Assert.True(Physics.Raycast(_t.Runtime, before + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal("ground", hit.SceneObject.Name);
        // Covers the whole test, so neither parking nor the broadcast may log a warning or worse.
        Assert.DoesNotContain(_t.Logger.Captured, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// A pickup remembers that it was taken. If that mark outlived the parking, the car would drive
    /// through the heart in its second life and gain nothing.
    /// </summary>
    [Fact]
    public void A_pickup_taken_in_its_last_life_is_taken_again_by_the_car_in_its_next()
    {
        var template = _rig.Template(PickupTemplates.HeartPath);
        var heart = template.Take(new Vector3(0f, 0f, 8f), Quaternion.Identity);
        _rig.Controller.gameStarted = true;
        _t.Host.RunSeconds(3);
        Assert.True(heart.IsDestroyed);
        // Read after the first heart was taken, so the rise of one checked below comes from the
        // second life alone.
        int hearts = _rig.Player.health;

        // Subtracting the player's own height puts the heart at y 0, ten units further along z. A
        // car at (0, 0.05, 20), for example, gets it at (0, 0, 30).
        var ahead = _rig.Player.Transform.Position + new Vector3(0f, -_rig.Player.Transform.Position.Y, 10f);
        var again = template.Take(ahead, Quaternion.Identity);
        Assert.Same(heart, again);
        Assert.False(again.GetComponent<PickupStuff>()!.Taken);
        _t.Host.RunSeconds(3);
        Assert.Equal(hearts + 1, _rig.Player.health);
        Assert.True(again.IsDestroyed, "taken and removed again");
    }

    /// <summary>
    /// Does for a cop taken straight from its template what the tests need before its first frame:
    /// it removes the random spread in speed and puts the cop on the spawner's list. Copies without
    /// an EnemyCar are left as they are.
    /// </summary>
    private static void Prepare(SceneObject copy)
    {
        if (copy.GetComponent<EnemyCar>() is { } cop)
        {
            cop.speedVariation = 0f;
            SpawnAroundCops.instance.allCops.Add(cop);
        }
    }

    /// <summary>
    /// Needs the cop to start behind the car and face it, so that the ram costs a heart by itself.
    /// The loop then takes the remaining hearts, and the life ends later in the theory's wait.
    /// </summary>
    private void RamThenWreck(SceneObject obj)
    {
        var cop = obj.GetComponent<EnemyCar>()!;
        _t.Host.RunSeconds(1.5);
        Assert.True(cop.health < 2, "the ram cost a heart");
        while (cop.health > 0) cop.MinusHealts();
        _t.Host.RunSeconds(0.5);
        Assert.True(cop.willBeDestroy);
        Assert.True(obj.GetComponentsInChildren<ParticleSystem>().Any(p => p.ParticleCount > 0), "its death burst flies");
    }

    /// <summary>
    /// Destroys the cop while its particles are still flying, so the pool gets a copy with a
    /// running effect and has to return it to its built state. The particle check makes sure that
    /// the moment was met.
    /// </summary>
    private void MidBurst(SceneObject obj)
    {
        var cop = obj.GetComponent<EnemyCar>()!;
        _t.Frame();
        cop.MinusHealts();
        cop.MinusHealts();
        _t.Host.RunSeconds(0.4);
        Assert.True(obj.GetComponentsInChildren<ParticleSystem>().Any(p => p.ParticleCount > 0), "its death burst flies");
        obj.Destroy();
    }

    /// <summary>
    /// One frame runs first so that the cop has started before the slowing sequence is set going on
    /// it.
    /// </summary>
    private void Fall(SceneObject obj)
    {
        var cop = obj.GetComponent<EnemyCar>()!;
        _t.Frame();
        cop.StartSequence(cop.MakeSlowestCarSequence());
    }

    private void DropBelowTheWorld(SceneObject obj)
    {
        _t.Host.RunSeconds(0.5);
        obj.Transform.Position = new Vector3(30f, -100f, 0f);
    }

    /// <summary>
    /// Speed is zeroed before the frame so the cop does not drive off in it, and again afterwards
    /// in case the frame wrote a new speed.
    /// </summary>
    private void LeaveBehind(SceneObject obj)
    {
        var cop = obj.GetComponent<EnemyCar>()!;
        cop.speed = 0f;
        _t.Frame();
        cop.speed = 0f;
    }

    /// <summary>
    /// The shortened duration lets the drive end well within the theory's wait. At about 18 units a
    /// second the SUV covers the 14 units to the car in roughly 0.8 seconds, so the shove has
    /// happened by the check at 1.5.
    /// </summary>
    private void SuvRun(SceneObject obj)
    {
        var suv = obj.GetComponent<SUVCar>()!;
        suv.duration = 3f;
        _t.Host.RunSeconds(1.5);
        Assert.True(_rig.Player.Transform.Position.Length() > 5f, "it shoved the car aside");
    }

    /// <summary>
    /// Starts the car and waits until the level part counts up, for 120 frames at most. The two
    /// further frames let the burst throw its first particles.
    /// </summary>
    private void Reach(SceneObject obj)
    {
        var checkpoint = obj.GetComponent<CheckpointPart>()!;
        _rig.Controller.gameStarted = true;
        for (int i = 0; i < 120 && CheckpointLogic.instance.currentLevelPart == 0; i++) _t.Frame();
        _t.Frame(2);
        Assert.False(checkpoint.checkAtStart);
        Assert.Equal(1, CheckpointLogic.instance.currentLevelPart);
        Assert.True(obj.GetComponentsInChildren<ParticleSystem>().Any(p => p.ParticleCount > 0), "its burst flies");
    }

    /// <summary>
    /// Puts a tagged box right on a checkpoint that is still checking its landing place, and
    /// expects it to be gone two frames later. The level part must stay 0, since a rejected
    /// checkpoint does not count as reached.
    /// </summary>
    private void RejectOnAnObstacle(SceneObject obj)
    {
        // Started, and still in its first check when the obstacle comes.
        _t.Frame(2);
        Assert.True(obj.GetComponent<CheckpointPart>()!.checkAtStart);
        var obstacle = _t.Create("obstacle");
        obstacle.Tag = Constant.obstacle;
        obstacle.Transform.Position = obj.Transform.Position;
        obstacle.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 3f);
        _t.Frame(2);
        Assert.True(obj.IsDestroyed, "rejected where it landed");
        Assert.Equal(0, CheckpointLogic.instance.currentLevelPart);
    }

    private void DriveThrough(SceneObject obj, double seconds)
    {
        _rig.Controller.gameStarted = true;
        // Only half of the given time runs here, 1.5 seconds for 3, which has to be enough for the
        // car to arrive. The pickup's removal afterwards is left to the theory's wait.
        _t.Host.RunSeconds(seconds * 0.5);
        var collectible = obj.GetComponent<Collectible>();
        Assert.True(collectible == null || collectible.Taken, "the car took it");
    }
}
