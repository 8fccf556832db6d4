using System.Numerics;
using Engine.Interface;
using Game.Tests.Support;

namespace Game.Tests.Interface;

/// <summary>
/// A window that changes size lays every canvas out for the new size in the next frame, exactly as a start at
/// that size would: the buttons a player can press stand where a fresh start puts them, through a chain of
/// sizes and back.
/// </summary>
public sealed class ResizeRefitTests
{
    private static readonly Vector2 Start = new(540, 960);

    // Portrait to full-HD landscape, a small landscape window, 4K, a tall phone (its own layout, undone again), and back to the start.
    private static readonly Vector2[] Chain = { new(1920, 1080), new(900, 500), new(3840, 2160), new(1080, 2400), Start };

    public static TheoryData<string> States => new(InterfaceStates.All);

    private static void Reach(GameRun run, string state) => InterfaceStates.Reach(run, state);

    private static Dictionary<string, Vector2> Buttons(GameRun run) =>
        InterfaceQuery.ShownCanvases(run.T.Runtime).SelectMany(c => c.Buttons).ToDictionary(b => b.Path, b => b.Centre);

    private static Dictionary<string, Vector2> FreshStart(string state, Vector2 screen)
    {
        using var run = new GameRun();
        run.T.Input.ScreenSize = screen;
        Reach(run, state);
        return Buttons(run);
    }

    [Theory]
    [MemberData(nameof(States))]
    public void After_each_resize_the_buttons_stand_where_a_start_at_that_size_puts_them(string state)
    {
        using var run = new GameRun();
        run.T.Input.ScreenSize = Start;
        Reach(run, state);
        Assert.NotEmpty(Buttons(run));

        foreach (var size in Chain)
        {
            run.T.Input.ScreenSize = size;
            run.T.Frame();
            var resized = Buttons(run);
            var fresh = FreshStart(state, size);

            Assert.Equal(fresh.Keys.Order(), resized.Keys.Order());
            foreach (var (path, at) in fresh)
            {
                Assert.True(Vector2.Distance(at, resized[path]) < 0.01f,
                    $"{state} at {size.X}x{size.Y}: {path} at {resized[path]} after the resize, {at} from a start at that size");
            }
        }
    }
}
