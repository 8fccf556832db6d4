using Engine.Desktop;

namespace Game.Tests.Launching;

/// <summary>
/// The window is refused only for what would make raylib end the process; anything the server did not
/// answer beyond what the window needs (the renderer's name, where the driver keeps it to itself) is no
/// reason to refuse it.
/// </summary>
public class DisplayProbeTests
{
    private static readonly DisplayFacts Working = new()
    {
        DisplaySet = true,
        GlLibrary = true,
        ServerAnswered = true,
        Glx = true,
        GlxVersion = (1, 4),
        FrameBufferConfigs = 390,
        RendererKnown = true,
        CoreProfile = (4, 5),
        Accelerated = false,
        Renderer = "llvmpipe (LLVM 15.0.6, 256 bits)",
    };

    public static TheoryData<string, DisplayFacts, bool, string> Answers => new()
    {
        { "a working software display", Working, true, "" },
        { "a working GPU", Working with { Accelerated = true, Renderer = "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0)" }, true, "" },
        // What a crashing test window used to stand for: the server is there, the renderer went unnamed.
        { "a driver that does not name its renderer", Working with { RendererKnown = false, CoreProfile = (0, 0), Renderer = "" }, true, "" },
        { "DISPLAY unset", new DisplayFacts(), false, "DISPLAY is not set" },
        { "no GL library", new DisplayFacts { DisplaySet = true }, false, "libGL.so.1 is missing" },
        { "a display that refuses the connection", Working with { ServerAnswered = false, Glx = false }, false, "the X display cannot be opened" },
        { "no libX11", Working with { ServerAnswered = false, Failure = "libX11 is missing" }, false, "libX11 is missing" },
        { "a server without GLX", Working with { Glx = false }, false, "the X display has no GLX extension" },
        { "GLX 1.2", Working with { GlxVersion = (1, 2) }, false, "GLX 1.2, not 1.3" },
        { "no frame buffer for OpenGL", Working with { FrameBufferConfigs = 0 }, false, "no colour frame buffer" },
        { "OpenGL 3.1 only", Working with { CoreProfile = (3, 1) }, false, "offers OpenGL 3.1, not 3.3" },
        { "OpenGL 3.3 exactly", Working with { CoreProfile = (3, 3) }, true, "" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_window_is_refused_only_for_what_would_end_the_process(string server, DisplayFacts facts, bool opens, string reason)
    {
        var decision = DisplayProbe.Decide(facts);

        Assert.True(opens == decision.Opens, $"{server}: opens {decision.Opens} ({decision.Reason})");
        if (opens) Assert.Equal("", decision.Reason);
        else Assert.Contains(reason, decision.Reason);
    }

    [Theory]
    [InlineData(false, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(true, "AMD Radeon RX 6600", false)]
    // A driver that says it is accelerated but names a software rasteriser is believed by its name.
    [InlineData(true, "softpipe", true)]
    public void Multisampling_is_left_off_by_default_only_on_a_software_renderer(bool accelerated, string renderer, bool software)
    {
        var decision = DisplayProbe.Decide(Working with { Accelerated = accelerated, Renderer = renderer });

        Assert.True(decision.Opens);
        Assert.Equal(renderer, decision.Renderer);
        Assert.Equal(software, decision.Software);
        Assert.False(DisplayProbe.Decide(Working with { RendererKnown = false }).Software);
    }

    [Fact]
    public void A_display_with_no_server_behind_it_is_refused_without_harm_to_the_asking_process()
    {
        // No server listens on display 4711 here: the connection is refused and the process goes on.
        var facts = DisplayProbe.AskServer(":4711");

        Assert.True(facts.DisplaySet);
        Assert.False(facts.ServerAnswered);
        Assert.False(DisplayProbe.Decide(facts).Opens);
        Assert.False(DisplayProbe.Decide(DisplayProbe.AskServer("")).Opens);
    }
}
