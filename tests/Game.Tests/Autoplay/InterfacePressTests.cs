/*
 * Presses popup buttons through InterfacePress, with simulated input, and checks both when a
 * button counts as ready and what the press sets off. ReadyButton gives the button's path, or null
 * while it cannot be pressed, and TapWhenReady returns whether it pressed. The tests let simulated
 * time pass between the two states.
 */
using Core;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Autoplay;

public sealed class InterfacePressTests : IDisposable
{
    private readonly GameRun _run = new(seed: 7);

    private TestRuntime T => _run.T;

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Next_level_is_pressed_only_once_it_has_popped_in_and_the_press_starts_the_next_level()
    {
        _run.StartLevel(3).isPaused = true;
        EventsController.Broadcast(EventsType.LevelComplete);
        T.Host.RunSeconds(0.5);
        Assert.Null(InterfacePress.ReadyButton(T.Runtime, "NextLevelButton"));
        Assert.False(InterfacePress.TapWhenReady(T.Runtime, T.Input, "NextLevelButton"));

        // Together with the half second above, the popup has now been open for two seconds.
        T.Host.RunSeconds(1.5);
        Assert.Equal("GameplayUI/LevelComplete/NextLevelButton", InterfacePress.ReadyButton(T.Runtime, "NextLevelButton"));
        Assert.True(InterfacePress.TapWhenReady(T.Runtime, T.Input, "NextLevelButton"));
        // After level 4 an interstitial comes first: its end is reported back a frame later.
        T.Frame(4);

        Assert.Equal(4, GameController.instance.LevelNumber);
        Assert.False(GameController.instance.levelComplete);
    }

    [Fact]
    public void The_tutorial_s_dismiss_button_is_found_inside_its_panel_and_lets_the_level_go()
    {
        _run.StartLevel(1, keepTutorial: true);
        Assert.True(GameController.instance.isPaused);
        Assert.Null(InterfacePress.ReadyButton(T.Runtime, "DismissButton"));
        // The level is paused, yet frames still run and the button becomes ready.
        T.Host.RunSeconds(0.7);

        Assert.True(InterfacePress.TapWhenReady(T.Runtime, T.Input, "DismissButton"));
        T.Frame(2);

        Assert.False(GameController.instance.isPaused);
        T.Host.RunSeconds(0.5);
        // Once dismissed, the button must stop counting as ready, or it could be pressed again.
        Assert.Null(InterfacePress.ReadyButton(T.Runtime, "DismissButton"));
    }
}
