/*
 * Checks which links may leave the program and how the recording opener treats them.
 * LinkRule.AllowedScheme decides by scheme, and RecordingUrlOpener keeps the accepted links in a
 * list, so tests can see what would have been opened. Refusals show up as a false result and a log
 * line.
 */
using Engine.Core;
using Engine.Platform;
using Testing;

namespace Engine.Tests.Platform;

public sealed class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.org/about", "https")]
    [InlineData("HTTP://example.org", "http")]
    [InlineData("market://details?id=org.example.game", "market")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("mailto:someone@example.org", null)]
    [InlineData("ftp://example.org/file", null)]
    [InlineData("https:///no-host", null)]
    [InlineData("/relative/path", null)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    public void Only_web_and_store_links_may_be_opened(string url, string? scheme)
    {
        Assert.Equal(scheme, LinkRule.AllowedScheme(url, out _));
    }

    [Fact]
    public void The_recording_opener_keeps_the_links_it_opens_and_refuses_others_with_one_line()
    {
        var logger = new Logger { WriteToConsole = false };
        logger.StartCapture();
        var opener = new RecordingUrlOpener(logger);

        Assert.True(opener.Open("https://example.org/a"));
        Assert.False(opener.Open("file:///home"));
        Assert.True(opener.Open("market://details?id=x"));

        Assert.Equal(new[] { "https://example.org/a", "market://details?id=x" }, opener.Opened);
        // Three links were tried and one line was captured, so the links that opened logged
        // nothing.
        var line = Assert.Single(logger.Captured);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("file:///home", line.Message);
    }

    [Fact]
    public void A_scheme_told_to_fail_is_refused_and_the_others_still_open()
    {
        var logger = new Logger { WriteToConsole = false };
        logger.StartCapture();
        var opener = new RecordingUrlOpener(logger);
        // Given in capitals while the link below is in lower case, so the match must ignore case.
        opener.FailingSchemes.Add("MARKET");

        Assert.False(opener.Open("market://details?id=x"));
        Assert.True(opener.Open("https://example.org/store"));

        Assert.Equal(new[] { "https://example.org/store" }, opener.Opened);
        Assert.Single(logger.Captured, e => e.Message.Contains("market://details?id=x"));
    }

    [Fact]
    public void A_runtime_records_links_until_a_host_gives_it_the_system_s_opener()
    {
        using var test = new TestRuntime();
        Assert.True(test.Runtime.Links.Open("https://example.org"));
        // The exact type is asserted because only the recording opener has a list to inspect.
        Assert.Equal(new[] { "https://example.org" }, Assert.IsType<RecordingUrlOpener>(test.Runtime.Links).Opened);
    }
}
