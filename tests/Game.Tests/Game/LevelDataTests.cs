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
        Assert.Equal(28, defaults.Length);
        Assert.Equal(27, timers.Length);

        Assert.All(defaults, d => Assert.InRange(d.levelLenght, 1, 6));
        Assert.All(timers, t => Assert.InRange(t.levelTime, 20f, 60f));
        Assert.True(defaults[0].copCount <= defaults[1].copCount && defaults[0].SUVCount == 0, "the tutorial is the gentlest");
        AssertRises(defaults.Skip(1).Select(d => (float)d.copCount));
        AssertRises(defaults.Skip(1).Select(d => d.policeSpeed));
        AssertRises(timers.Select(t => t.levelTime));
        Assert.Equal(8, defaults[^1].copCount);
        Assert.Equal(4, timers[^1].SUVCount);
    }

    [Fact]
    public void The_loader_hands_each_value_to_its_component()
    {
        LoadLevel.LoadDefaultLevel(15);
        var expected = Read<DefaultLevel>(LoadLevel.DEFAULT_PATH, 15);
        Assert.Equal(expected.levelLenght, CheckpointLogic.instance.levelSize);
        Assert.Equal(expected.levelLenght, DefaultLevelProgressUI.instance.levelSize);
        Assert.Equal(expected.copCount, SpawnAroundCops.instance.maxCopCountForLevel);
        Assert.Equal(expected.policeSpeed, SpawnAroundCops.instance.copSpeed);
        Assert.Equal(expected.SUVCount, SpawnAroundCops.instance.maxSUVCount);
        // The level's first count places ⌈N / 2⌉ pickups and leaves ⌊N / 2⌋.
        Assert.Equal(expected.helpfullStuffCount / 2, SpawnAroundHelpfullStuff.instance.helpfullStuffCount);

        LoadLevel.LoadTimerLevel(22);
        Assert.Equal(Read<TimeLevel>(LoadLevel.TIMER_PATH, 22).levelTime, TimerLevelLogic.instance.timeLine);
        LoadLevel.LoadBonusLevel();
        Assert.Equal(10f, TimerLevelLogic.instance.timeLine);
    }

    [Fact]
    public void Members_are_read_by_name_and_absent_ones_stay_zero()
    {
        var level = Json.FromJson<DefaultLevel>("{\"levelLenght\":3,\"copCount\":2,\"policeSpeed\":12.5,\"levelTime\":40}")!;
        Assert.Equal((3, 2, 12.5f, 0, 0), (level.levelLenght, level.copCount, level.policeSpeed, level.SUVCount, level.helpfullStuffCount));
        var time = Json.FromJson<TimeLevel>("{\"levelLenght\":3,\"levelTime\":40}")!;
        Assert.Equal(40f, time.levelTime);
    }

    [Fact]
    public void A_missing_file_falls_back_to_the_lowest_file_of_its_kind_and_says_which()
    {
        var level = LoadLevel.Read<DefaultLevel>("Levels/Default/Level_{0}", 99, LoadLevel.DefaultNumbers);
        Assert.NotNull(level);
        Assert.Equal(Read<DefaultLevel>(LoadLevel.DEFAULT_PATH, 0).levelLenght, level.levelLenght);
        Assert.True(_t.Logger.Contains(LogLevel.Error, "Levels/Default/Level_99"));
        Assert.True(_t.Logger.Contains(LogLevel.Warning, "playing Levels/Default/Level_0 instead"));

        Assert.Null(LoadLevel.Read<DefaultLevel>("Levels/Nowhere/Level_{0}", 1, LoadLevel.DefaultNumbers));
        Assert.True(_t.Logger.Contains(LogLevel.Error, "No level file of the kind Levels/Nowhere/Level_N"));
    }

    [Theory]
    [InlineData(false, "{\"levelLenght\":4,\"copCount\":3,\"policeSpeed\":14.5,\"SUVCount\":1,\"helpfullStuffCount\":5}")]
    [InlineData(true, "{\"levelTime\":35,\"copCount\":3,\"policeSpeed\":14.5,\"SUVCount\":1,\"helpfullStuffCount\":5}")]
    public void The_export_writes_exactly_the_record_s_members_in_order(bool forTime, string expected)
    {
        using var dir = new TempFolder();
        using var t = new TestRuntime(dataFolder: dir.Path);
        var save = t.Create("export").AddComponent<SaveLevelLogic>();
        (save.saveLevelNumber, save.levelLenght, save.levelTime, save.copCount, save.policeSpeed, save.SUVCount, save.helpfullStuffCount, save.levelForTime)
            = (7, 4, 35f, 3, 14.5f, 1, 5, forTime);
        save.SaveLevel();
        Assert.Equal(expected, File.ReadAllText(Path.Combine(dir.Path, "Resources", "Levels", "Level_7.json")));
    }

    private T Read<T>(string pattern, int n) where T : class =>
        Json.FromJson<T>(_t.Runtime.Resources.LoadText(string.Format(pattern, n)), pattern) ?? throw new InvalidOperationException($"level {n} unreadable");

    private static void AssertRises(IEnumerable<float> values)
    {
        var list = values.ToList();
        for (int i = 1; i < list.Count; i++) Assert.True(list[i] >= list[i - 1], $"value {i} ({list[i]}) falls below {list[i - 1]}");
        Assert.True(list[^1] > list[0]);
    }
}
