/*
 * Pins GameController.Schedule, which turns a number of completed levels into a level type, a
 * difficulty band and a tutorial flag. The theory compares the whole tuple for chosen numbers, so
 * a change to any of the three parts fails the row that covers it.
 */
namespace Game.Tests.Game;

public sealed class LevelScheduleTests
{
    /// <summary>
    /// In these rows a non-zero multiple of five gives a bonus level, and this wins over evenness:
    /// 10 is a bonus level, not a time level. Other even numbers give time levels and odd ones
    /// default levels, while 0 is a default level with the tutorial. The bands change between 10
    /// and 11 and between 20 and 21.
    /// </summary>
    [Theory]
    [InlineData(0, GameController.levelType.defaultLevel, GameController.levelDificulty.easy, true)]
    [InlineData(1, GameController.levelType.defaultLevel, GameController.levelDificulty.easy, false)]
    [InlineData(2, GameController.levelType.timeLevel, GameController.levelDificulty.easy, false)]
    [InlineData(3, GameController.levelType.defaultLevel, GameController.levelDificulty.easy, false)]
    [InlineData(4, GameController.levelType.timeLevel, GameController.levelDificulty.easy, false)]
    [InlineData(5, GameController.levelType.bonusLevel, GameController.levelDificulty.easy, false)]
    [InlineData(6, GameController.levelType.timeLevel, GameController.levelDificulty.easy, false)]
    [InlineData(9, GameController.levelType.defaultLevel, GameController.levelDificulty.easy, false)]
    [InlineData(10, GameController.levelType.bonusLevel, GameController.levelDificulty.easy, false)]
    [InlineData(11, GameController.levelType.defaultLevel, GameController.levelDificulty.medium, false)]
    [InlineData(12, GameController.levelType.timeLevel, GameController.levelDificulty.medium, false)]
    [InlineData(15, GameController.levelType.bonusLevel, GameController.levelDificulty.medium, false)]
    [InlineData(20, GameController.levelType.bonusLevel, GameController.levelDificulty.medium, false)]
    [InlineData(21, GameController.levelType.defaultLevel, GameController.levelDificulty.hard, false)]
    [InlineData(24, GameController.levelType.timeLevel, GameController.levelDificulty.hard, false)]
    [InlineData(25, GameController.levelType.bonusLevel, GameController.levelDificulty.hard, false)]
    public void The_number_of_completed_levels_gives_type_band_and_tutorial(int n, GameController.levelType type, GameController.levelDificulty band, bool tutorial)
    {
        Assert.Equal((type, band, tutorial), GameController.Schedule(n));
    }
}
