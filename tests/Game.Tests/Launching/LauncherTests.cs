using System.Text.Json.Nodes;
using Testing;
using Getaway;

namespace Game.Tests.Launching;

public sealed class LauncherTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void A_headless_run_ends_with_one_json_line_and_keeps_what_it_stored()
    {
        var (code, output, _) = Run("--headless", "--frames", "120", "--seed", "7", "--level", "4", "--data-dir", _dir.Path);

        Assert.Equal(Launcher.ExitOk, code);
        var last = output.TrimEnd().Split('\n')[^1];
        var report = JsonNode.Parse(last)!.AsObject();
        Assert.Equal(120, (int)report["frames"]!);
        Assert.Equal(2.0, (double)report["seconds"]!, 3);
        Assert.Equal(7, (int)report["seed"]!);
        Assert.Equal(GameContent.StartScene, (string)report["scene"]!);
        Assert.Equal(4, (int)report["preferences"]!["ints"]!["CurrentLevelNumber"]!);
        Assert.Contains("\"CurrentLevelNumber\":4", File.ReadAllText(_dir.File("preferences.json")));
    }

    [Fact]
    public void Seconds_are_turned_into_frames_of_a_sixtieth()
    {
        var (code, output, _) = Run("--headless", "--seconds", "1.5", "--data-dir", _dir.Path);
        Assert.Equal(Launcher.ExitOk, code);
        Assert.Contains("\"frames\":90,", output);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seed", "1.5")]
    [InlineData("--level", "-3")]
    [InlineData("--scene")]
    [InlineData("--headless", "--scene", "Nowhere")]
    public void A_bad_option_or_value_is_explained_and_exits_with_code_two(params string[] args)
    {
        var (code, output, error) = Run(args.Append("--data-dir").Append(_dir.Path).ToArray());
        Assert.Equal(Launcher.ExitUsage, code);
        Assert.StartsWith("getaway: ", error);
        Assert.DoesNotContain("\"frames\"", output);
    }
}
