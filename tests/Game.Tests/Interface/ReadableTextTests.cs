using Engine.Interface;
using Game.Tests.Support;

namespace Game.Tests.Interface;

/// <summary>The texts that stand over the moving world carry a rim heavy enough to read on any background.</summary>
public sealed class ReadableTextTests : IDisposable
{
    private readonly GameRun _run = new(seed: 2);

    public void Dispose() => _run.Dispose();

    private static void AssertHeavyRim(Text text)
    {
        var rim = text.Material.PaintOutline(text.Color);
        Assert.NotNull(rim);
        // A rim of a fifteenth of the letters' size: the 3-pixel rim of the display's numbers vanished round a 450-unit "3".
        Assert.True(text.Material.RimWidth(text.FontSize) >= text.FontSize / 15f, $"'{text.Value}' at {text.FontSize} has a rim of {text.Material.RimWidth(text.FontSize)}");
        Assert.Equal(text.Color.A, rim!.Value.A, 3);
        Assert.True(rim.Value.R + rim.Value.G + rim.Value.B < 0.5f, "the rim is dark under white letters");
    }

    [Fact]
    public void The_time_level_s_count_down_and_the_truck_banner_keep_a_heavy_rim_at_every_size_they_pass()
    {
        _run.StartLevel(1);
        var banner = TruckIsHereUI.instance;
        banner.StartSequence(banner.TruckIsHereVisualSequence(withTimer: true));
        var seen = new HashSet<string>();
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            _run.T.Frame();
            var text = banner.text!;
            if (!text.Enabled || text.Color.A <= 0f) continue;
            seen.Add(text.Value);
            AssertHeavyRim(text);
        }
        Assert.Equal(new[] { "1", "2", "3", TruckIsHereUI.BANNER }, seen.Order());
    }

    [Fact]
    public void The_connection_warning_keeps_a_heavy_rim()
    {
        _run.StartLevel(0);
        GameplayUI.instance.InernetErrorVisual();
        _run.T.Frame();
        var warning = _run.T.Runtime.FindAll<Text>().Single(t => t.Value == "No internet connection");
        AssertHeavyRim(warning);
    }
}
