using Engine.Interface;
using Game.Tests.Support;

namespace Game.Tests.Interface;

/// <summary>The report lists the buttons of a level that a tap would reach now, and no button under a popup's veil.</summary>
public sealed class ReachableButtonsTests
{
    private const string Top = "GameplayUI/TopDisplay/SoundToggles/";
    private const string Pause = "GameplayUI/Pause/";

    [Theory]
    [InlineData("driving", new[] { Top + "Sounds", Top + "Music", Pause + "PauseButton" })]
    [InlineData("tutorial", new[] { "GameplayUI/Tutorials/DefaultLevelTutorial/LeftButton", "GameplayUI/Tutorials/DefaultLevelTutorial/RightButton", "GameplayUI/Tutorials/DefaultLevelTutorial/DismissButton" })]
    // The pause button stays above the pause's tint (a second press resumes), the display's toggles do not.
    [InlineData("paused", new[] { Pause + "ResumeButton", Pause + "HomeButton", Pause + "PauseButton" })]
    [InlineData("failed", new[] { "GameplayUI/LevelFailed/ContinueButton", "GameplayUI/LevelFailed/RestartButton", "GameplayUI/LevelFailed/HomeButton" })]
    [InlineData("complete", new[] { "GameplayUI/LevelComplete/HomeButton", "GameplayUI/LevelComplete/DoubleCoinButton", "GameplayUI/LevelComplete/NextLevelButton" })]
    public void Only_the_buttons_on_top_are_listed(string state, string[] expected)
    {
        using var run = new GameRun();
        // One stored level opens the checkpoint level's tutorial.
        run.StartLevel(1, keepTutorial: state == "tutorial");
        if (state == "paused") run.T.Runtime.Find<PauseLogicUI>()!.PressPauseButton();
        if (state == "failed") GameController.instance.LevelLose();
        if (state == "complete") GameplayUI.instance.OpenLevelComplete();
        run.T.Host.RunSeconds(2.5);

        var listed = InterfaceQuery.ShownCanvases(run.T.Runtime).SelectMany(c => c.Buttons).Select(b => b.Path);
        Assert.Equal(expected.Order(), listed.Order());
    }
}
