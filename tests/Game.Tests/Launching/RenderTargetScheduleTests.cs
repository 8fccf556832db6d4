using Engine.Desktop;
using Engine.Graphics;

namespace Game.Tests.Launching;

/// <summary>When the window draws a render target's view and when it lets the GPU copies go.</summary>
public sealed class RenderTargetScheduleTests
{
    private readonly List<Texture> _made = new();
    private readonly List<Texture> _released = new();
    private readonly RenderTargetSchedule<Texture> _schedule;

    public RenderTargetScheduleTests() => _schedule = new RenderTargetSchedule<Texture>(t =>
    {
        _made.Add(t);
        return t;
    });

    /// <summary>
    /// One window frame as the drawer runs it: the cameras of <paramref name="cameras"/> ask to draw, stale
    /// targets go, then the screen shows <paramref name="shown"/>.
    /// </summary>
    private List<Texture> Frame(Texture[] cameras, params Texture[] shown)
    {
        _schedule.BeginFrame();
        var drawn = cameras.Where(t => _schedule.ShouldDraw(t, out _)).ToList();
        _schedule.ReleaseStale(_released.Add);
        foreach (var t in shown) _schedule.Shown(t);
        return drawn;
    }

    [Fact]
    public void A_view_is_drawn_at_first_and_then_only_while_its_picture_was_on_screen_the_frame_before()
    {
        var main = Texture.RenderTarget(8, 8, "main car");
        var garage = Texture.RenderTarget(8, 8, "garage car");
        Texture[] both = [main, garage];

        Assert.Equal(both, Frame(both, main));
        Assert.Equal([main], Frame(both, main));
        Assert.Equal([main], Frame(both, garage));
        Assert.Equal([garage], Frame(both));
        Assert.Empty(Frame(both));
        Assert.Equal(both, _made);
    }

    [Fact]
    public void A_target_is_let_go_once_its_camera_has_been_gone_too_long_even_while_its_picture_is_shown()
    {
        var stage = Texture.RenderTarget(8, 8, "stage");
        var kept = Texture.RenderTarget(8, 8, "camera stays, picture unseen");
        Frame([stage, kept], stage);
        for (int i = 0; i < RenderTargetSchedule<Texture>.FramesKeptWithoutCamera; i++) Frame([kept], stage);
        Assert.Empty(_released);
        Assert.Equal(2, _schedule.Count);

        Frame([kept]);
        Assert.Equal([stage], _released);
        Assert.Equal(1, _schedule.Count);
        for (int i = 0; i < 2 * RenderTargetSchedule<Texture>.FramesKeptWithoutCamera; i++) Frame([kept]);
        Assert.Equal([stage], _released);

        // Shown again, it is made anew (empty), and its camera, back, draws it at once.
        Frame([kept], stage);
        Assert.Equal([stage, kept, stage], _made);
        Assert.Equal([stage], Frame([stage, kept], stage));
    }
}
