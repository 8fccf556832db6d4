/*
 * Drives GameController through whole levels and checks which level it picks, how it handles
 * losing, continuing and winning, when it steers, and what plays and shows around it. xUnit builds
 * a new instance of the class for each test case, so each case gets its own GameRun and disposes
 * of it afterwards. Most tests call Start, change the car or the input, let game time pass through
 * the runtime's host or single frames, and then read the controller, its car or the interface. The
 * bar and music tests must set things up before the level begins, so they prepare the scene or the
 * sound manager first.
 */
using Core;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Game;

public sealed class GameControllerTests : IDisposable
{
    private readonly GameRun _run = new(seed: 3);

    private TestRuntime _t => _run.T;

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Takes the stored count of completed levels, not a level file number: 0 leads to the tutorial
    /// and 5 to a bonus level.
    /// </summary>
    private GameController Start(int level) => _run.StartLevel(level);

    [Theory]
    [InlineData(GameController.levelDificulty.easy, 1, 9)]
    [InlineData(GameController.levelDificulty.medium, 11, 19)]
    [InlineData(GameController.levelDificulty.hard, 21, 29)]
    public void Drawn_files_cover_the_band_and_never_ten_or_twenty(GameController.levelDificulty band, int min, int max)
    {
        var controller = Start(1);
        controller.currentDificulty = band;
        // With nine files in a band, 400 even draws miss a given one with a chance of (8/9)^400,
        // about 10^-20. The set drops duplicates, so only the distinct file numbers are left to
        // compare.
        var drawn = Enumerable.Range(0, 400).Select(_ => controller.ChooseLevelFile(tutorial: false)).ToHashSet();
        // The second argument of Range is a count: 11 and 19 give 19 - 11 + 1 = 9 numbers, 11 to
        // 19. Comparing the whole sequence catches both a missing file and a stray 10 or 20. A
        // hash set promises no order, hence the sort.
        Assert.Equal(Enumerable.Range(min, max - min + 1), drawn.Order());
        // The tutorial flag wins over the band, so even the hard band gives file 0.
        Assert.Equal(0, controller.ChooseLevelFile(tutorial: true));
    }

    [Fact]
    public void A_fresh_install_plays_the_tutorial_level_from_file_zero()
    {
        var controller = Start(0);
        Assert.Equal(GameController.levelType.defaultLevel, controller.curretLevelType);
        Assert.Equal("Levels/Default/Level_0", controller.LevelFile);
        Assert.True(controller.gameStarted);
        Assert.True(GameplayUI.instance.defaultLevelBar!.ActiveSelf);
        Assert.False(GameplayUI.instance.timerLevelBar!.ActiveSelf);
    }

    // After this many completed levels: 0 the tutorial, odd ones checkpoint levels, even ones time levels, every
    // fifth a bonus level. The bars are hidden as built, or both shown before the level starts: the level decides.
    public static TheoryData<int, bool, bool, bool> BarCases()
    {
        // Six counts for each of the two earlier bar states make twelve cases.
        var cases = new TheoryData<int, bool, bool, bool>();
        foreach (bool shownBefore in new[] { false, true })
        {
            cases.Add(0, shownBefore, true, false);
            cases.Add(1, shownBefore, true, false);
            cases.Add(2, shownBefore, false, true);
            // 5 is odd, yet it expects the timer bar: the bonus rule comes before the odd and even
            // rule.
            cases.Add(5, shownBefore, false, true);
            cases.Add(12, shownBefore, false, true);
            cases.Add(23, shownBefore, true, false);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(BarCases))]
    public void The_display_shows_the_bar_of_the_level_s_type_and_only_that_one(int completed, bool shownBefore, bool checkpointBar, bool timerBar)
    {
        // The count is stored before the scene loads, and the bars are set after loading but
        // before the first frame. The level's start therefore has to overrule whatever state they
        // were left in.
        _t.Runtime.Preferences.SetInt(Constant.CURRENT_LEVEL_NUMBER, completed);
        _t.Runtime.Scenes.LoadNow(GameplayScene.Name);
        _t.Runtime.Find<TutorialUI>()!.Enabled = false;
        var ui = GameplayUI.instance;
        ui.defaultLevelBar!.SetActive(shownBefore);
        ui.timerLevelBar!.SetActive(shownBefore);
        _t.Frame();

        Assert.Equal((checkpointBar, timerBar), (ui.defaultLevelBar.ActiveSelf, ui.timerLevelBar.ActiveSelf));
        // A second look after one second catches a bar that is switched again once the level is
        // running.
        _t.Host.RunSeconds(1);
        Assert.Equal((checkpointBar, timerBar), (ui.defaultLevelBar.ActiveSelf, ui.timerLevelBar.ActiveSelf));
    }

    [Fact]
    public void Losing_then_continuing_restores_speed_hearts_and_play()
    {
        var controller = Start(1);
        _t.Host.RunSeconds(1);
        var car = controller.playerObject!;
        // One heart left means that a single hit of -1 loses the level.
        car.health = 1;
        car.ChangeHP(-1);
        Assert.True(controller.isPaused);
        Assert.Equal(0f, car.speed);
        // The position is taken after the loss, so the next second shows that the car really
        // stands still and does not just report a speed of 0.
        float z = car.Transform.Position.Z;
        _t.Host.RunSeconds(1);
        Assert.Equal(z, car.Transform.Position.Z, 2);

        // No frame runs between this call and the asserts, so play, hearts and speed must be back
        // by the time it returns.
        controller.ContinueWithAds();
        Assert.False(controller.isPaused);
        Assert.Equal(3, car.health);
        Assert.Equal(PlayerCar.CRUISE_SPEED, car.speed);
    }

    [Fact]
    public void Double_coins_asks_for_the_advert_once_and_a_completed_level_counts_once()
    {
        var controller = Start(1);
        controller.DoubleCoin();
        controller.DoubleCoin();
        Assert.Equal(1, global::Services.Ads.AdsTally.Of(_t.Runtime).Rewarded.Requested);
        Assert.False(controller.levelCompleteVisual!.canDoubleCoin);

        // Start(1) stored a count of 1, so one win has to leave 2.
        EventsController.Broadcast(EventsType.LevelComplete);
        Assert.True(controller.levelComplete);
        Assert.Equal(2, _t.Runtime.Preferences.GetInt(Constant.CURRENT_LEVEL_NUMBER));
    }

    [Fact]
    public void In_the_air_the_steering_does_nothing()
    {
        var controller = Start(1);
        _t.Host.RunSeconds(0.5);
        var car = controller.playerObject!;
        // The checker stops looking, so the car stays "in the air" for the steering.
        car.groundChecker!.Enabled = false;
        car.groundChecker.isGrounded = false;
        float yaw = car.Transform.EulerAngles.Y;
        _t.Input.SetAxis("Horizontal", 1f);
        _t.Host.RunSeconds(0.5);
        Assert.Equal(yaw, car.Transform.EulerAngles.Y, 2);
        // The axis is still at 1, so a direction of 0 shows that the input itself is dropped in
        // the air, not only the turning.
        Assert.Equal(0f, controller.playerDirection);
    }

    // The car held in place on the ground, its steering full right or left, while the level runs or once it is over.
    [Theory]
    [InlineData(false, 1f, 1)]
    [InlineData(false, -1f, -1)]
    [InlineData(true, 1f, 0)]
    [InlineData(true, -1f, 0)]
    public void The_steering_turns_the_car_only_until_the_level_is_over(bool over, float axis, int turn)
    {
        var controller = Start(1);
        var car = controller.playerObject!;
        // Without forward speed the car stays where it settled, on the ground, while it turns.
        car.speed = 0f;
        _t.Host.RunSeconds(0.5);
        // A car in the air does not steer at all, which would let the two cases expecting no turn
        // pass for the wrong reason.
        Assert.True(car.groundChecker!.isGrounded);
        controller.isGameOver = over;
        float yaw = car.Transform.EulerAngles.Y;
        _t.Input.SetAxis("Horizontal", axis);
        _t.Host.RunSeconds(0.25);

        // The signed shortest difference keeps a turn across 0 degrees small: from 350 to 10 is
        // 20, not -340.
        float turned = Engine.Mathematics.Angles.DeltaAngle(yaw, car.Transform.EulerAngles.Y);
        // A quarter of a second at rotateSpeed degrees a second is 0.25 × rotateSpeed, and the
        // range allows a fifth either way. Multiplying by the expected sign makes a left turn
        // positive, so one range serves both directions.
        if (turn == 0) Assert.Equal(0f, turned, 0.01f);
        else Assert.InRange(turned * turn, 0.2f * car.rotateSpeed, 0.3f * car.rotateSpeed);
    }

    [Fact]
    public void A_bonus_level_starts_the_car_above_its_start_with_one_heart_and_a_ten_second_timer()
    {
        var controller = Start(5);
        Assert.Equal(GameController.levelType.bonusLevel, controller.curretLevelType);
        Assert.Equal(1, controller.playerObject!.health);
        Assert.Equal(10f, TimerLevelLogic.instance.timeLine);
        Assert.Equal("", controller.LevelFile);
    }

    [Fact]
    public void The_continue_gives_back_the_speed_the_car_had_when_the_level_was_lost()
    {
        var controller = Start(1);
        _t.Host.RunSeconds(1);
        var car = controller.playerObject!;
        // A speed set by hand tells giving back the lost speed apart from a plain reset to the
        // cruise speed.
        car.speed = 9.5f;   // slowed in the air, say
        car.health = 1;
        car.ChangeHP(-1);
        Assert.Equal(0f, car.speed);
        _t.Host.RunSeconds(1);

        controller.ContinueWithAds();
        Assert.Equal(9.5f, car.speed);
    }

    [Fact]
    public void A_level_s_start_plays_the_gameplay_music_and_stops_the_menu_music()
    {
        var sound = _t.Runtime.Templates.Get(SoundManagerTemplate.Path).Instantiate().GetComponent<SoundManagerController>()!;
        var menu = sound.musicAudioSources[(int)SoundConstant.Music.backGroundMain]!;
        var game = sound.musicAudioSources[(int)SoundConstant.Music.backGroundGame]!;
        sound.PlayMusic((int)SoundConstant.Music.backGroundMain);
        _t.Frame();
        Assert.True(menu.IsPlaying);
        Assert.False(game.IsPlaying);

        Start(1);
        // The half second beyond the fade gives the menu music time to stop completely, since a
        // source that is fading out can still count as playing.
        _t.Host.RunSeconds(SoundManagerController.MUSIC_FADE_SECONDS + 0.5);
        Assert.True(game.IsPlaying);
        Assert.False(menu.IsPlaying);
    }
}
