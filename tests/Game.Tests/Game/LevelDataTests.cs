/*
 * Checks the shipped level files and the way LoadLevel turns them into settings for the spawners,
 * the checkpoints and the timer. The private Read helper parses a file straight from the resources
 * without LoadLevel's range checks or fallback, so the expected values come from the file itself.
 * Tests then call LoadLevel and compare what reached the component instances. Values out of range
 * and missing files are also judged by the log: the loader carries on with usable values and
 * reports the problem as a warning or an error.
 */
using Engine.Core;
using Engine.Platform;
using Testing;

namespace Game.Tests.Game;

public sealed class LevelDataTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Every_file_the_schedule_can_ask_for_exists_and_the_curve_rises()
    {
        var defaults = LoadLevel.DefaultNumbers.Select(n => Read<DefaultLevel>(LoadLevel.DEFAULT_PATH, n)).ToArray();
        var timers = LoadLevel.TimerNumbers.Select(n => Read<TimeLevel>(LoadLevel.TIMER_PATH, n)).ToArray();
        // File 0 and the three bands 1 to 9, 11 to 19 and 21 to 29 make 1 + 27 = 28. Time levels
        // have no tutorial, which leaves 27.
        Assert.Equal(28, defaults.Length);
        Assert.Equal(27, timers.Length);

        // These limits for shipped files are tighter than the ones the loader enforces, which are
        // 0 to 50 for the length and 1 to 600 seconds for the time.
        Assert.All(defaults, d => Assert.InRange(d.levelLenght, 1, 6));
        Assert.All(timers, t => Assert.InRange(t.levelTime, 20f, 60f));
        Assert.True(defaults[0].copCount <= defaults[1].copCount && defaults[0].SUVCount == 0, "the tutorial is the gentlest");
        // The tutorial is skipped because it was compared on its own above, so the curve starts at
        // file 1.
        AssertRises(defaults.Skip(1).Select(d => (float)d.copCount));
        AssertRises(defaults.Skip(1).Select(d => d.policeSpeed));
        AssertRises(timers.Select(t => t.levelTime));
        // Pins the top of both curves. This relies on the number lists being in ascending order,
        // so that the last entry is the hardest file.
        Assert.Equal(8, defaults[^1].copCount);
        Assert.Equal(4, timers[^1].SUVCount);
    }

    [Fact]
    public void No_cop_of_any_level_outruns_the_car_at_its_cruise_speed()
    {
        // A chaser faster than the car cannot be shaken off in the open; the harder bands bring more cops and SUVs instead.
        using var run = new Support.GameRun();
        // The variation is read from the template's prototype, so no cop has to be spawned.
        var cop = run.T.Runtime.Templates.Get(ChaseCarTemplates.CopPath).Prototype.GetComponent<EnemyCar>()!;
        var speeds = LoadLevel.DefaultNumbers.Select(n => (n, Read<DefaultLevel>(LoadLevel.DEFAULT_PATH, n).policeSpeed))
            .Concat(LoadLevel.TimerNumbers.Select(n => (n, Read<TimeLevel>(LoadLevel.TIMER_PATH, n).policeSpeed)));
        // The worst case counts: the file's speed plus the full variation. Matching the cruise
        // speed exactly is still allowed.
        Assert.All(speeds, level => Assert.True(level.policeSpeed + cop.speedVariation <= PlayerCar.CRUISE_SPEED,
            $"level file {level.n}: cops up to {level.policeSpeed + cop.speedVariation} against the car's {PlayerCar.CRUISE_SPEED}"));
    }

    [Fact]
    public void The_loader_hands_each_value_to_its_component()
    {
        LoadLevel.LoadDefaultLevel(15);
        var expected = Read<DefaultLevel>(LoadLevel.DEFAULT_PATH, 15);
        // The length goes to two components, the checkpoint logic and the progress display, and
        // they must agree or the display would show the wrong progress.
        Assert.Equal(expected.levelLenght, CheckpointLogic.instance.levelSize);
        Assert.Equal(expected.levelLenght, DefaultLevelProgressUI.instance.levelSize);
        Assert.Equal(expected.copCount, SpawnAroundCops.instance.maxCopCountForLevel);
        Assert.Equal(expected.policeSpeed, SpawnAroundCops.instance.copSpeed);
        Assert.Equal(expected.SUVCount, SpawnAroundCops.instance.maxSUVCount);
        // The level's first count places ⌈N / 2⌉ pickups and leaves ⌊N / 2⌋.
        Assert.Equal(expected.helpfullStuffCount / 2, SpawnAroundHelpfullStuff.instance.helpfullStuffCount);

        // There is no file 99, so the loader plays the lowest file and returns that file's path
        // rather than the one asked for.
        Assert.Equal("Levels/Default/Level_0", LoadLevel.LoadDefaultLevel(99));
        SpawnAroundHelpfullStuff.instance.helpfullStuffCount = -1;   // whatever the time level hands on replaces it
        Assert.Equal("Levels/Timer/Level_22", LoadLevel.LoadTimerLevel(22));
        var timed = Read<TimeLevel>(LoadLevel.TIMER_PATH, 22);
        Assert.Equal(timed.levelTime, TimerLevelLogic.instance.timeLine);
        Assert.Equal((timed.copCount, timed.policeSpeed, timed.SUVCount), (SpawnAroundCops.instance.maxCopCountForLevel, SpawnAroundCops.instance.copSpeed, SpawnAroundCops.instance.maxSUVCount));
        Assert.Equal(timed.helpfullStuffCount / 2, SpawnAroundHelpfullStuff.instance.helpfullStuffCount);
        // Level_22 lasts at least 20 seconds by the limits on shipped files, so a timer of 10 can
        // only come from this call.
        LoadLevel.LoadBonusLevel();
        Assert.Equal(10f, TimerLevelLogic.instance.timeLine);
    }

    [Fact]
    public void Members_are_read_by_name_and_absent_ones_stay_zero()
    {
        // levelTime is not a member of DefaultLevel and is passed over without an error, while the
        // two counts missing from the text come out as 0.
        var level = Json.FromJson<DefaultLevel>("{\"levelLenght\":3,\"copCount\":2,\"policeSpeed\":12.5,\"levelTime\":40}")!;
        Assert.Equal((3, 2, 12.5f, 0, 0), (level.levelLenght, level.copCount, level.policeSpeed, level.SUVCount, level.helpfullStuffCount));
        var time = Json.FromJson<TimeLevel>("{\"levelLenght\":3,\"levelTime\":40}")!;
        Assert.Equal(40f, time.levelTime);
    }

    [Fact]
    public void A_missing_file_falls_back_to_the_lowest_file_of_its_kind_and_says_which()
    {
        var level = LoadLevel.Read<DefaultLevel>("Levels/Default/Level_{0}", 99, LoadLevel.DefaultNumbers, out var played);
        Assert.NotNull(level);
        Assert.Equal("Levels/Default/Level_0", played);
        Assert.Equal(Read<DefaultLevel>(LoadLevel.DEFAULT_PATH, 0).levelLenght, level.levelLenght);
        // Single also fails on a second line, so the fallback has to be reported exactly once.
        var line = Assert.Single(_t.Logger.Captured, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Error, line.Level);
        // The folder in the middle of the message depends on the machine, so only its start and
        // end are compared.
        Assert.StartsWith("Level file Levels/Default/Level_99 is unusable (not found under ", line.Message);
        Assert.EndsWith("); playing Levels/Default/Level_0 instead", line.Message);

        // When no file of the kind exists there is nothing to fall back to: the result is null and
        // played keeps the path asked for, Level_1, not the lowest number.
        Assert.Null(LoadLevel.Read<DefaultLevel>("Levels/Nowhere/Level_{0}", 1, LoadLevel.DefaultNumbers, out played));
        Assert.Equal("Levels/Nowhere/Level_1", played);
        Assert.True(_t.Logger.Contains(LogLevel.Error, "No level file of the kind Levels/Nowhere/Level_N"));
    }

    [Theory]
    [InlineData(false, "{\"levelLenght\":4,\"copCount\":3,\"policeSpeed\":14.5,\"SUVCount\":1,\"helpfullStuffCount\":5}")]
    [InlineData(true, "{\"levelTime\":35,\"copCount\":3,\"policeSpeed\":14.5,\"SUVCount\":1,\"helpfullStuffCount\":5}")]
    public void The_export_writes_exactly_the_record_s_members_in_order(bool forTime, string expected)
    {
        // Declared before the runtime, so it is disposed after it: the folder goes only once the
        // runtime using it is gone.
        using var dir = new TempFolder();
        using var t = new TestRuntime(dataFolder: dir.Path);
        var save = t.Create("export").AddComponent<SaveLevelLogic>();
        (save.saveLevelNumber, save.levelLenght, save.levelTime, save.copCount, save.policeSpeed, save.SUVCount, save.helpfullStuffCount, save.levelForTime)
            = (7, 4, 35f, 3, 14.5f, 1, 5, forTime);
        // Both the length and the time are filled in, so levelForTime alone decides which of them
        // is written.
        save.SaveLevel();
        // Comparing raw text also pins the order of the members and the absence of spaces, which a
        // parsed comparison would miss.
        Assert.Equal(expected, File.ReadAllText(Path.Combine(dir.Path, "Resources", "Levels", "Level_7.json")));
    }

    /// <summary>
    /// The rows push values past both ends of each range: length 0 to 50, cops 0 to 30, speed 0 to
    /// 60, SUVs 0 to 10, pickups 0 to 20. NaN has no nearest end, so the speed becomes 15, while
    /// Infinity becomes 60. In the last row only the speed is wrong, and the other values must come
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData("{\"levelLenght\":-3,\"copCount\":1000000000,\"policeSpeed\":\"NaN\",\"SUVCount\":-5,\"helpfullStuffCount\":99}", 0, 30, 15f, 0, 20)]
    [InlineData("{\"levelLenght\":2147483647,\"copCount\":-1,\"policeSpeed\":\"Infinity\",\"SUVCount\":1000000000,\"helpfullStuffCount\":-2147483648}", 50, 0, 60f, 10, 0)]
    [InlineData("{\"levelLenght\":3,\"copCount\":2,\"policeSpeed\":-4,\"SUVCount\":1,\"helpfullStuffCount\":4}", 3, 2, 0f, 1, 4)]
    public void Checkpoint_level_values_outside_their_ranges_are_brought_in_with_a_warning(string json, int length, int cops, float speed, int suvs, int pickups)
    {
        // The record is handed over directly, so the path is only a name for the warning and no
        // such file is needed.
        LoadLevel.SetDefaultLevelData(Json.FromJson<DefaultLevel>(json)!, "Levels/Default/Level_test");

        Assert.Equal(length, CheckpointLogic.instance.levelSize);
        Assert.Equal(cops, SpawnAroundCops.instance.maxCopCountForLevel);
        Assert.Equal(speed, SpawnAroundCops.instance.copSpeed);
        Assert.Equal(suvs, SpawnAroundCops.instance.maxSUVCount);
        // The level's first count places ⌈N / 2⌉ pickups and leaves ⌊N / 2⌋.
        Assert.Equal(pickups / 2, SpawnAroundHelpfullStuff.instance.helpfullStuffCount);
        Assert.Contains(_t.Logger.Captured, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Level file Levels/Default/Level_test: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("NaN", 30f)]
    [InlineData("Infinity", 600f)]
    [InlineData("-Infinity", 1f)]
    [InlineData("-3", 1f)]
    [InlineData("0", 1f)]
    [InlineData("45", 45f)]
    public void A_level_timer_is_always_a_real_time_of_one_second_to_ten_minutes(string time, float expected)
    {
        // JSON has no bare NaN or Infinity, so a value ending in a letter is quoted: -Infinity
        // ends in y and gets quotes, -3 ends in a digit and stays a number.
        string value = char.IsLetter(time[^1]) ? $"\"{time}\"" : time;
        var level = Json.FromJson<TimeLevel>($"{{\"levelTime\":{value},\"copCount\":3,\"policeSpeed\":14,\"SUVCount\":1,\"helpfullStuffCount\":4}}")!;
        LoadLevel.SetTimerLevelData(level, "Levels/Timer/Level_test");

        Assert.Equal(expected, TimerLevelLogic.instance.timeLine);
        bool warned = _t.Logger.Contains(LogLevel.Warning, "Level file Levels/Timer/Level_test: levelTime");
        // 45 is the one value already in range, so it alone must pass without a warning.
        Assert.Equal(time != "45", warned);
    }

    [Fact]
    public void Every_shipped_level_file_lies_inside_the_ranges()
    {
        // Goes through the real loader, which logs an error for a missing file and a warning for a
        // value out of range. A quiet log therefore rules out both.
        foreach (var n in LoadLevel.DefaultNumbers) LoadLevel.LoadDefaultLevel(n);
        foreach (var n in LoadLevel.TimerNumbers) LoadLevel.LoadTimerLevel(n);
        Assert.DoesNotContain(_t.Logger.Captured, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The pattern holds {0} for the level number. Text that parses to null throws here, so a test
    /// stops with the number of the file instead of a null reference later.
    /// </summary>
    private T Read<T>(string pattern, int n) where T : class =>
        Json.FromJson<T>(_t.Runtime.Resources.LoadText(string.Format(pattern, n)), pattern) ?? throw new InvalidOperationException($"level {n} unreadable");

    /// <summary>
    /// Neighbours may be equal, but the last value must be above the first: 2, 2, 3 passes and 2,
    /// 2, 2 fails. The list must not be empty, because its last item is read.
    /// </summary>
    private static void AssertRises(IEnumerable<float> values)
    {
        var list = values.ToList();
        for (int i = 1; i < list.Count; i++) Assert.True(list[i] >= list[i - 1], $"value {i} ({list[i]}) falls below {list[i - 1]}");
        Assert.True(list[^1] > list[0]);
    }
}
