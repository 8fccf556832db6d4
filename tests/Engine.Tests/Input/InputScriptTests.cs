/*
 * Reads input scripts, one JSON object per line, and checks what the parser makes of them. One
 * test parses a complete valid script and inspects the start settings, events and frame times. A
 * theory feeds one faulty script per row and checks that no script comes back and that the error
 * names the line. Both go through the Parse helper, and nothing is shared between tests.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// Splitting on the newline keeps blank lines as empty entries, so a line's array index plus
    /// one is the number seen in errors and in an event's Line.
    /// </summary>
    private static InputScript? Parse(string text, out string error) => InputScript.Parse(text.Split('\n'), out error);

    [Fact]
    public void A_script_reads_its_start_line_events_in_order_frame_times_and_quit()
    {
        var script = Parse("""
            {"kind":"start","seed":7,"scene":"GalleryUI","width":540,"height":960,"touch":true,"startUtc":"2026-05-01T10:00:00Z","timeZone":"Europe/Berlin","preferences":{"ints":{"CurrentLevelNumber":3}}}
            {"frame":1,"kind":"time","seconds":0.025}

            {"frame":1,"kind":"keyDown","key":"left"}
            {"frame":4,"kind":"axis","axis":"Horizontal","value":-0.5}
            {"frame":4,"kind":"pointerTap","path":"Canvas/Button","button":1}
            {"frame":9,"kind":"pointerDown","x":10.5,"y":20}
            {"frame":12,"kind":"quit"}
            """, out var error)!;

        // Success is an empty error string, not null.
        Assert.Equal("", error);
        Assert.Equal(7, script.Start!.Seed);
        Assert.Equal("GalleryUI", script.Start.Scene);
        Assert.Equal(new Vector2(540, 960), script.Start.ScreenSize);
        Assert.True(script.Start.TouchScreen);
        Assert.Equal(new DateTimeOffset(2026, 5, 1, 10, 0, 0, TimeSpan.Zero), script.Start.StartUtc);
        Assert.Equal("Europe/Berlin", script.Start.TimeZone);
        Assert.Contains("\"CurrentLevelNumber\":3", script.Start.Preferences);
        // The start line is held apart in Start, so seven filled lines give six events and the
        // time event has index 0.
        Assert.Equal(
            new[] { InputEventKind.Time, InputEventKind.KeyDown, InputEventKind.Axis, InputEventKind.PointerTap, InputEventKind.PointerDown, InputEventKind.Quit },
            script.Events.Select(e => e.Kind));
        // The script spells the key "left", so key names need not match the case of the enum.
        Assert.Equal(Key.Left, script.Events[1].Key);
        Assert.Equal(4, script.Events[1].Line);
        Assert.Equal(("Canvas/Button", 1), (script.Events[3].Path, script.Events[3].Button));
        Assert.Equal(new Vector2(10.5f, 20f), script.Events[4].Position);
        Assert.Equal(0.025, script.FrameTime(1));
        // A frame time holds for its own frame and does not carry over to frame 2.
        Assert.Null(script.FrameTime(2));
        Assert.Equal(12, script.LastFrame);
    }

    [Theory]
    [InlineData("""{"frame":1,"kind":"keyTap","key":"A" """, "line 1: not a JSON object")]
    [InlineData("[1,2]", "line 1: a line must be one JSON object")]
    [InlineData("""{"frame":2,"kind":"jump"}""", "line 1: unknown event kind 'jump'")]
    [InlineData("""{"frame":2}""", "line 1: the line has no \"kind\"")]
    [InlineData("""{"kind":"keyTap","key":"A"}""", "line 1: the line has no \"frame\"")]
    [InlineData("""{"frame":0,"kind":"keyTap","key":"A"}""", "line 1: frame 0 is before the first frame")]
    [InlineData("{\"frame\":5,\"kind\":\"keyTap\",\"key\":\"A\"}\n\n{\"frame\":3,\"kind\":\"keyTap\",\"key\":\"B\"}", "line 3: frame 3 is in the past: line 1 is already at frame 5")]
    [InlineData("""{"frame":1,"kind":"keyTap","key":"Jump"}""", "line 1: unknown key 'Jump'")]
    [InlineData("""{"frame":1,"kind":"keyTap","key":"5"}""", "line 1: unknown key '5'")]
    [InlineData("""{"frame":1,"kind":"keyUp"}""", "line 1: the line has no \"key\"")]
    [InlineData("""{"frame":1,"kind":"axis","axis":"Horizontal","value":2}""", "line 1: \"value\" 2 is out of range")]
    [InlineData("""{"frame":1,"kind":"pointerMove","x":3}""", "line 1: \"x\" and \"y\" go together")]
    [InlineData("""{"frame":1,"kind":"wheel"}""", "line 1: the line has no \"notches\"")]
    [InlineData("""{"frame":1,"kind":"wheel","notches":5000}""", "line 1: \"notches\" 5000 is out of range")]
    [InlineData("""{"frame":1,"kind":"pointerMove"}""", "line 1: the pointer needs")]
    [InlineData("""{"frame":1,"kind":"pointerDown","path":"A/B","x":1,"y":2}""", "line 1: give either \"path\" or")]
    [InlineData("""{"frame":1,"kind":"pointerUp","button":3}""", "line 1: \"button\" 3 is out of range")]
    [InlineData("""{"frame":1,"kind":"keyTap","key":"A","kye":"B"}""", "line 1: unknown field \"kye\" for kind 'keyTap'")]
    [InlineData("""{"frame":1,"kind":"time","seconds":-0.1}""", "line 1: \"seconds\" -0.1 is out of range")]
    [InlineData("""{"frame":1,"kind":"time","seconds":"fast"}""", "line 1: \"seconds\" must be a number")]
    [InlineData("{\"frame\":1,\"kind\":\"quit\"}\n{\"kind\":\"start\",\"seed\":1}", "line 2: a start line must be the first line")]
    [InlineData("""{"kind":"start","preferences":{"ints":{"Level":"three"}}}""", "line 1: preference \"Level\" is not one of the ints")]
    [InlineData("""{"kind":"start","startUtc":"yesterday"}""", "line 1: \"startUtc\" 'yesterday' is not a date")]
    public void A_bad_line_is_refused_with_its_line_number_and_the_reason(string text, string expected)
    {
        Assert.Null(Parse(text, out var error));
        Assert.StartsWith(expected, error);
    }
}
