/*
 * Lets the autopilot play levels to the end and checks the outcome, the saved level number and,
 * for checkpoint levels, the progress. The theory steps single levels frame by frame through
 * GameRun, while the fact starts the whole program through Launcher.Run and judges it by its exit
 * code, its printed report and its trace file. Seeds are fixed, and each run has a time limit, so
 * a stuck car fails the test instead of hanging it.
 */
using System.Text.Json.Nodes;
using Game.Tests.Support;
using Getaway;
using Testing;

namespace Game.Tests.Autoplay;

/// <summary>Whole levels through the real gameplay scene, played by the autopilot with the player's steering only.</summary>
public sealed class WholeLevelTests
{
    /// <summary>
    /// Each row gives the level, the type it must have, the seed and the limit in simulated
    /// seconds. In these rows multiples of five are bonus levels, other even numbers time levels
    /// and the remaining odd ones default levels.
    /// </summary>
    [Theory]
    [InlineData(1, GameController.levelType.defaultLevel, 1, 150)]
    [InlineData(3, GameController.levelType.defaultLevel, 5, 150)]
    [InlineData(2, GameController.levelType.timeLevel, 2, 150)]
    [InlineData(4, GameController.levelType.timeLevel, 6, 150)]
    [InlineData(5, GameController.levelType.bonusLevel, 3, 40)]
    [InlineData(11, GameController.levelType.defaultLevel, 1, 240)]
    [InlineData(12, GameController.levelType.timeLevel, 2, 150)]
    [InlineData(15, GameController.levelType.bonusLevel, 3, 40)]
    [InlineData(21, GameController.levelType.defaultLevel, 4, 300)]
    [InlineData(23, GameController.levelType.defaultLevel, 5, 300)]
    [InlineData(22, GameController.levelType.timeLevel, 6, 150)]
    [InlineData(25, GameController.levelType.bonusLevel, 7, 40)]
    public void The_autopilot_wins_the_level_and_the_level_number_rises_by_one(int level, GameController.levelType type, int seed, double limit)
    {
        using var run = new GameRun(seed);
        var controller = run.StartLevel(level);
        Assert.Equal(type, controller.curretLevelType);
        Autopilot.Attach(run.T.Runtime);

        int frames = (int)(limit * 60);
        // At 60 frames a second a limit of 150 s is 9000 frames. The loop also stops at a win or a
        // loss, and the loss is asserted first so that the message tells a wreck from a timeout.
        for (int i = 0; i < frames && !controller.levelComplete && !controller.LevelFailed; i++) run.T.Frame();

        var car = controller.playerObject!;
        Assert.False(controller.LevelFailed, $"the car was destroyed at {car.Transform.Position}");
        Assert.True(controller.levelComplete, $"not complete after {limit} s; {Describe(run)}");
        Assert.Equal(level + 1, run.T.Runtime.Preferences.GetInt(Constant.CURRENT_LEVEL_NUMBER, 0));
        // Only default levels are held to their checkpoints: all parts must have been reached by
        // the win.
        if (type == GameController.levelType.defaultLevel)
        {
            Assert.Equal(CheckpointLogic.instance.levelSize, CheckpointLogic.instance.currentLevelPart);
        }
    }

    [Fact]
    public void Five_levels_in_a_row_are_won_checkpoint_time_checkpoint_time_bonus()
    {
        using var dir = new TempFolder();
        string trace = dir.File("trace.jsonl");
        var stdout = new StringWriter();
        int code = Launcher.Run(new[] { "--headless", "--autoplay", "--level", "1", "--levels", "5", "--seconds", "900", "--seed", "2", "--data-dir", dir.Path, "--trace", trace }, stdout, new StringWriter());

        Assert.Equal(Launcher.ExitOk, code);
        // The report is the last line printed. TrimEnd comes first, as a closing line break would
        // otherwise leave an empty last element.
        var report = JsonNode.Parse(stdout.ToString().TrimEnd().Split('\n')[^1])!;
        Assert.Equal(5, (int)report["game"]!["levelsWon"]!);
        Assert.Equal(6, (int)report["preferences"]!["ints"]!["CurrentLevelNumber"]!);
        // The 900 seconds cover all five levels together; ending below them shows that the wins
        // stopped the run, not the limit.
        Assert.True((double)report["seconds"]! < 900, "the run ended when the fifth level was won");
        // The trace lies in the temporary folder, so it has to be read before the folder is
        // disposed at the end of the method.
        var wins = File.ReadLines(trace).Select(l => JsonNode.Parse(l)!).Where(l => (string?)l["event"] == "levelWon").ToList();
        Assert.Equal(new[] { "defaultLevel", "timeLevel", "defaultLevel", "timeLevel", "bonusLevel" }, wins.Select(w => (string)w["levelType"]!));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, wins.Select(w => (int)w["levelNumber"]!));
    }

    private static string Describe(GameRun run) => GameReport.Describe(run.T.Runtime)?.ToJsonString() ?? "no level";
}
