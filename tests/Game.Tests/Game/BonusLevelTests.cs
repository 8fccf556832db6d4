/*
 * Exercises the bonus level from the car's drop onto the platform to the win by coins or the end
 * by a fall. The constructor subscribes to LevelComplete before a level starts, so _completes
 * holds how often the level ended, and several tests run on after the end to show that it stays at
 * 1. Tests of timing hold the car in the air and call the bonus logic themselves, while the
 * driving tests leave the car to physics and input. Time passes only when a test steps the host or
 * runs a frame, so delays are measured in simulated seconds.
 */
using System.Numerics;
using Core;
using Engine.Core;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Game;

public sealed class BonusLevelTests : IDisposable
{
    private readonly GameRun _run = new(seed: 7);
    private int _completes;

    /// <summary>
    /// A count and not a flag, so that a level completed twice shows up as 2.
    /// </summary>
    public BonusLevelTests() => EventsController.AddListener(EventsType.LevelComplete, () => _completes++);

    private TestRuntime _t => _run.T;

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Looked up at each use, so it can be read only once a level or scene has set the instance,
    /// and it follows the scene loaded last.
    /// </summary>
    private BonusLevelLogic Bonus => BonusLevelLogic.instance;

    /// <summary>A bonus level whose car hangs where it was put, so that only the test ends the level.</summary>
    private PlayerCar StartHeldBonusLevel()
    {
        // The argument is the number of levels already completed: 5 leads to a bonus level, and
        // winning it stores 6.
        var car = _run.StartLevel(5).playerObject!;
        // Turning gravity off alone would let the car keep the speed it already has, so the
        // velocity is cleared as well before the frame runs.
        car.rb!.UseGravity = false;
        car.rb.Velocity = Vector3.Zero;
        _t.Frame();
        return car;
    }

    [Fact]
    public void The_car_waits_0_8_seconds_then_picks_up_speed_in_the_air_and_cruises_once_on_the_deck()
    {
        // The numbers straddle the 0.8 second wait: at 0.75 the car still has speed 0, and at 0.85
        // it has started to gain speed while in the air. The upper limit of 1 shows that the speed
        // builds up and does not jump to cruising.
        var controller = _run.StartLevel(5);
        var car = controller.playerObject!;
        Assert.Equal(new Vector3(0f, 15.05f, -15f), car.Transform.Position);
        Assert.True(GameplayUI.instance.timerLevelBar!.ActiveSelf);

        _t.Host.RunSeconds(0.75);
        Assert.Equal(0f, car.speed);
        Assert.False(car.groundChecker!.isGrounded);

        _t.Host.RunSeconds(0.1);
        Assert.False(car.groundChecker.isGrounded);
        Assert.InRange(car.speed, 0.01f, 1f);

        Assert.True(_t.Host.RunUntil(() => car.groundChecker.isGrounded, 120));
        // A short run after touching down, so the cruise speed and the height are read once the
        // car has settled on the deck.
        _t.Host.RunSeconds(0.3);
        Assert.Equal(PlayerCar.CRUISE_SPEED, car.speed);
        Assert.Equal(BonusPlatforms.DeckTop, car.Transform.Position.Y, tolerance: 0.1f);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(10)]
    public void The_display_shows_the_one_heart_the_car_has_on_the_platform(int levelsCompleted)
    {
        var car = _run.StartLevel(levelsCompleted).playerObject!;
        _t.Frame();
        Assert.Equal(1, car.health);
        Assert.Equal("1", _t.Runtime.Find<HeartCountUI>()!.heartCount!.Value);
    }

    [Fact]
    public void The_platform_is_one_of_the_authored_ones_at_its_own_place_turned_to_run_ahead()
    {
        _run.StartLevel(5);
        var platform = Bonus.Platform!;
        // The template's prototype is the platform as authored. Comparing the placed copy with it
        // shows that spawning keeps the authored position and takes the coin count from the
        // platform's own holder.
        var authored = platform.Template!.Prototype;
        Assert.StartsWith(BonusPlatforms.PathPrefix, platform.Template.Path);
        Assert.Equal(authored.Transform.Position, platform.Transform.Position);
        Assert.Equal(270f, platform.Transform.EulerAngles.Y, tolerance: 0.01f);
        Assert.Equal(authored.GetComponent<BonusCoinCountHolder>()!.coinCount, Bonus.coinCountOnLevel);
        // Turned by 270, the deck's own x axis runs ahead of the car.
        Assert.True(Vector3.Distance(Vector3.UnitZ, platform.Transform.Right) < 1e-4f);

        // Each call draws a platform anew and the set keeps the distinct template paths. Its size
        // equals the number of layouts only if every layout came up at least once in the 40 draws.
        var drawn = Enumerable.Range(0, 40).Select(_ => { Bonus.SpawnBonusPlatform(); return Bonus.Platform!.Template!.Path; }).ToHashSet();
        Assert.Equal(BonusPlatforms.Layouts.Count, drawn.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_platform_counts_the_coins_it_carries_a_car_s_height_over_its_deck_with_the_bonus_ground_below(int index)
    {
        // Built straight from its template with no level running, so each layout is checked by
        // index and not by what a draw happens to pick.
        var platform = _t.Runtime.Templates.Get(BonusPlatforms.PathOf(index)).Instantiate(
            new Vector3(0f, BonusPlatforms.DeckTop, BonusPlatforms.DeckStartZ), Engine.Mathematics.Angles.FromEuler(0f, 270f, 0f));
        _t.Frame();
        var coins = platform.GetComponentsInChildren<Coin>();
        // The lower limit keeps the next comparison from passing on an empty platform, where 0
        // coins would match a count of 0.
        Assert.True(coins.Count >= 10);
        Assert.Equal(coins.Count, platform.GetComponent<BonusCoinCountHolder>()!.coinCount);
        var deck = platform.Transform.Find("Deck")!.SceneObject;
        Assert.Equal(Constant.ground, deck.Tag);
        var bonusGround = platform.Transform.Find("BonusGround")!.SceneObject;
        Assert.Equal(Constant.bonusGround, bonusGround.Tag);

        foreach (var coin in coins)
        {
            var p = coin.Transform.Position;
            Assert.Equal(Constant.coin, coin.Tag);
            // On the deck: a ray down from the coin meets the deck, and the deck is a car's height below it.
            Assert.True(Engine.Physics.Physics.Raycast(_t.Runtime, p, -Vector3.UnitY, 5f, out var hit));
            Assert.Same(deck, hit.SceneObject);
            Assert.Equal(BonusPlatforms.CoinHeight, hit.Distance, tolerance: 0.01f);
            // Ahead of the point the car drops onto.
            Assert.InRange(p.Z, -15f, BonusPlatforms.DeckStartZ + 160f);
        }
        // Off either side and past the end, a falling car meets the bonus ground.
        foreach (var from in new[] { new Vector3(-12f, 9f, 40f), new Vector3(12f, 9f, 40f), new Vector3(0f, 9f, 160f) })
        {
            // The ray starts at height 9 and reaches down to -11. Meeting the bonus ground there
            // means that no deck lies under these three points.
            Assert.True(Engine.Physics.Physics.Raycast(_t.Runtime, from, -Vector3.UnitY, 20f, out var below));
            Assert.Same(bonusGround, below.SceneObject);
        }
    }

    /// <summary>
    /// In each row come the coins on the level, the coins taken and the seconds until completion. A
    /// negative time marks the row where a coin is left over (3 less 2) and no win may follow.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1.5)]
    [InlineData(3, 3, 1.5)]
    [InlineData(3, 2, -1.0)]
    public void Taking_the_last_coin_wins_the_level_1_5_seconds_later_inside_the_finish_decoration(int coins, int taken, double expectedAfter)
    {
        var car = StartHeldBonusLevel();
        // Given a speed first, so that the 0 read after the last coin is the win's doing and not
        // the state the car was held in.
        car.speed = PlayerCar.CRUISE_SPEED;
        // Replaces the platform's own count, so one to three calls of MinusCoin are enough to
        // reach zero.
        Bonus.coinCountOnLevel = coins;
        var stoppedAt = car.Transform.Position;
        for (int i = 0; i < taken; i++) Bonus.MinusCoin();
        double start = _t.Host.SimulatedSeconds;
        if (expectedAfter < 0)
        {
            // Twice the 1.5 second delay, so a win wrongly started would have completed by now.
            _t.Host.RunSeconds(3);
            Assert.Equal(0, _completes);
            Assert.False(Bonus.levelComplete);
            return;
        }
        // The flag is set and the car stopped at once, in the call that takes the last coin; only
        // the LevelComplete event waits.
        Assert.True(Bonus.levelComplete);
        Assert.Equal(0f, car.speed);
        var decoration = car.Transform.Parent!.SceneObject;
        Assert.Equal(BonusPlatforms.FinishVisualPath, decoration.Template!.Path);
        // Put under the decoration where it stopped: it neither jumps nor moves on.
        Assert.True(Vector3.Distance(stoppedAt, car.Transform.Position) < 1e-3f, $"moved from {stoppedAt} to {car.Transform.Position}");

        Assert.True(_t.Host.RunUntil(() => _completes > 0, 300));
        Assert.Equal(expectedAfter, _t.Host.SimulatedSeconds - start, tolerance: 0.05);
        // Only up and down since: the held car hangs in the air, where the upright recovery lifts and drops it.
        Assert.Equal((stoppedAt.X, stoppedAt.Z), (car.Transform.Position.X, car.Transform.Position.Z));
        Assert.True(GameController.instance.levelComplete);
        Assert.Equal(6, _t.Runtime.Preferences.GetInt(Constant.CURRENT_LEVEL_NUMBER));
    }

    /// <summary>
    /// A coin win completes after 1.5 seconds and a fall after 1, and whichever comes first decides
    /// the time. In the first row a fall at 0.5 would also end at 1.5, so there the count of
    /// completions is what shows that only one of the two ended the level.
    /// </summary>
    [Theory]
    [InlineData("coin", "fall", 1.5)]
    [InlineData("fall", "coin", 1.0)]
    [InlineData("fall", "fall", 1.0)]
    public void A_coin_and_a_fall_in_either_order_end_the_level_once(string first, string second, double expectedAfter)
    {
        var car = StartHeldBonusLevel();
        Bonus.coinCountOnLevel = 1;
        double start = _t.Host.SimulatedSeconds;
        void Act(string what)
        {
            // The fall is a sequence and needs an owner to run it, here the car; the coin is a
            // plain call. With the count at 1, a single coin is already the last.
            if (what == "coin") Bonus.MinusCoin();
            else car.StartSequence(Bonus.CarCrached());
        }
        Act(first);
        _t.Host.RunSeconds(0.5);
        Act(second);

        Assert.True(_t.Host.RunUntil(() => _completes > 0, 300));
        Assert.Equal(expectedAfter, _t.Host.SimulatedSeconds - start, tolerance: 0.05);
        // A second ending would come at 0.5 + 1.5 = 2 seconds at the latest, well inside this
        // extra run.
        _t.Host.RunSeconds(3);
        Assert.Equal(1, _completes);
        Assert.Equal(6, _t.Runtime.Preferences.GetInt(Constant.CURRENT_LEVEL_NUMBER));
    }

    [Fact]
    public void Driving_off_the_deck_onto_the_ground_below_stops_the_car_and_ends_the_level_once()
    {
        var car = _run.StartLevel(5).playerObject!;
        // Steering begins only after landing, so the car leaves from the deck and does not miss it
        // in the air. The axis then stays at full right for the rest of the test.
        Assert.True(_t.Host.RunUntil(() => car.groundChecker!.isGrounded, 180));
        _t.Input.SetAxis("Horizontal", 1f);
        Assert.True(_t.Host.RunUntil(() => Bonus.levelComplete, 60 * 6), "the car never reached the ground below");
        Assert.Equal(0f, car.speed);
        Assert.InRange(car.Transform.Position.Y, -0.5f, 2f);
        Assert.True(_t.Host.RunUntil(() => _completes > 0, 120));
        // The car may skid on, but it never drives again: landing would otherwise restore its cruise speed.
        _t.Host.RunSeconds(12);
        var rest = car.Transform.Position;
        _t.Host.RunSeconds(1);
        Assert.Equal(0f, car.speed);
        Assert.True(Vector3.Distance(rest, car.Transform.Position) < 0.1f, "the car drove on after the fall");
        Assert.Equal(1, _completes);
    }

    [Fact]
    public void Driving_straight_along_the_straight_platform_takes_every_coin_and_wins()
    {
        _run.StartLevel(5);
        // The drawn platform is removed and the list cut to one template, so the next spawn can
        // only give layout 0, the one that needs no steering.
        Bonus.Platform!.DestroyImmediate();
        Bonus.allBonusLevel = new[] { _t.Runtime.Templates.Get(BonusPlatforms.PathOf(0)) };
        Bonus.SpawnBonusPlatform();
        // Read before driving, because the logic counts this same field down to 0 as coins are
        // taken.
        int coins = Bonus.coinCountOnLevel;

        Assert.True(_t.Host.RunUntil(() => Bonus.levelComplete, 60 * 12));
        // Time not being up shows that the level was completed by the coins. The money check below
        // puts each coin at 10.
        Assert.False(TimerLevelLogic.instance.TimeUp);
        Assert.Equal(0, Bonus.coinCountOnLevel);
        Assert.Equal(10 * coins, CollectedMoneyOnLevel.instance.coinOnThisLevel);
        _t.Host.RunSeconds(4);
        Assert.Equal(1, _completes);
    }

    [Fact]
    public void Coins_of_a_checkpoint_level_count_nothing_off_and_complete_nothing()
    {
        _run.StartLevel(1);
        // With 1 coin left, the first MinusCoin would win a bonus level. Here the count stays at 1
        // after two calls, because level 1 is a checkpoint level and has no platform.
        Bonus.coinCountOnLevel = 1;
        Bonus.MinusCoin();
        Bonus.MinusCoin();
        _t.Host.RunSeconds(3);
        Assert.Equal(1, Bonus.coinCountOnLevel);
        Assert.False(Bonus.levelComplete);
        Assert.Equal(0, _completes);
        Assert.Null(Bonus.Platform);
    }

    [Fact]
    public void The_BonusLevel_scene_plays_a_bonus_level_whatever_the_count()
    {
        // The stored count stays at 3 while the level type comes from the scene that
        // SetLevelType(2) loads; two frames later that scene is the active one.
        _t.Runtime.Preferences.SetInt(Constant.CURRENT_LEVEL_NUMBER, 3);
        var chooser = _t.Create("Chooser").AddComponent<ChooseLevelType>();
        chooser.SetLevelType(2);
        _t.Frame(2);
        Assert.Equal(BonusLevelScene.Name, _t.Runtime.Scenes.ActiveScene.Name);
        var controller = GameController.instance;
        Assert.Equal(GameController.levelType.bonusLevel, controller.curretLevelType);
        Assert.Equal(3, controller.LevelNumber);
        Assert.NotNull(Bonus.Platform);
    }
}
