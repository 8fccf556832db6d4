using Core;
using Engine.Interface;
using Game.Tests.Support;

namespace Game.Tests.Interface;

/// <summary>A level goes by one number wherever the player reads it: the display's badge and both popups' banners.</summary>
public sealed class LevelNumberTests : IDisposable
{
    private readonly GameRun _run = new(seed: 6);

    public void Dispose() => _run.Dispose();

    private string Shown(string path) => _run.T.Runtime.FindAll<Text>().Single(t => ElementPath.Of(t.SceneObject) == path && t.SceneObject.ActiveInHierarchy).Value;

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(12, true)]
    [InlineData(0, false)]
    [InlineData(12, false)]
    public void The_display_and_the_popup_of_the_level_s_end_give_the_same_number(int completed, bool won)
    {
        var controller = _run.StartLevel(completed);
        _run.T.Host.RunSeconds(0.5);
        Assert.Equal(completed, controller.LevelNumber);
        string number = completed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A time level's display shows its timer instead of the progress bar and its badges: no number to differ.
        if (controller.curretLevelType == GameController.levelType.defaultLevel)
        {
            Assert.Equal(number, Shown("GameplayUI/TopDisplay/LevelBars/DefaultLevelBar/CurrentLevel/Number"));
        }

        if (won) EventsController.Broadcast(EventsType.LevelComplete);
        else controller.LevelLose();
        _run.T.Host.RunSeconds(2);
        string banner = won ? Shown("GameplayUI/LevelComplete/LevelBanner/LevelNumber") : _run.T.Runtime.FindAll<Text>().Single(t => t.SceneObject.ActiveInHierarchy && t.Value.StartsWith("Level ", StringComparison.Ordinal)).Value;
        Assert.Equal("Level " + number, banner);
        // A won level is counted once the popup has read its number: the next one goes by the next number.
        Assert.Equal(won ? completed + 1 : completed, _run.T.Runtime.Preferences.GetInt(Constant.CURRENT_LEVEL_NUMBER, 0));
    }
}
