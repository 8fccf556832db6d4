/*
 * Checks which links DesktopUrlOpener hands to the opener program, which it refuses and what it
 * logs, without starting a process. An opener is built from a logger, a delegate that starts a
 * process and a delegate that says whether a scheme has a handler. The start delegate records its
 * ProcessStartInfo in _started, so a test reads the outcome from the returned bool, _started and
 * _logger.Captured. xUnit makes a new instance for each test case, so nothing recorded by one case
 * reaches the next.
 */
using System.ComponentModel;
using System.Diagnostics;
using Engine.Core;
using Engine.Desktop.Platform;

namespace Game.Tests.Launching;

public sealed class DesktopUrlOpenerTests
{
    private readonly Logger _logger = new() { WriteToConsole = false };
    private readonly List<ProcessStartInfo> _started = new();

    /// <summary>
    /// Capture is on before a test builds its opener, so a count of captured lines covers the whole
    /// call to Open.
    /// </summary>
    public DesktopUrlOpenerTests() => _logger.StartCapture();

    // Nothing is really started: the fake answers as Process.Start does for a process that ran and ended.
    private DesktopUrlOpener Opener(bool storeAppInstalled = false, Exception? startFails = null) => new(
        _logger,
        info =>
        {
            // Throwing before the Add keeps _started a list of starts that succeeded.
            if (startFails != null) throw startFails;
            _started.Add(info);
            return true;
        },
        scheme => storeAppInstalled);

    // The link goes as it was checked: trimmed, and every blank, control or direction mark in it escaped.
    [Theory]
    [InlineData("https://example.org/a page?q=1&r=$(rm -rf ~)", "https://example.org/a%20page?q=1&r=$(rm%20-rf%20~)")]
    [InlineData("market://details?id=org.example;reboot", "market://details?id=org.example;reboot")]
    [InlineData("  https://example.org/x\n--new-window\t ", "https://example.org/x%0A--new-window")]
    [InlineData("https://example.org/\u202Egnp.exe", "https://example.org/%E2%80%AEgnp.exe")]
    [InlineData("https://example.org/caf\u00e9?q=\u00fc", "https://example.org/caf\u00e9?q=\u00fc")]
    public void The_checked_link_goes_to_xdg_open_as_one_argument_without_a_shell(string url, string handedOver)
    {
        // With the handler reported present, the market: row gets as far as a start.
        Assert.True(Opener(storeAppInstalled: true).Open(url));

        var info = Assert.Single(_started);
        Assert.Equal(DesktopUrlOpener.OpenerProgram, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(new[] { handedOver }, info.ArgumentList);
        // Process.Start throws when both Arguments and ArgumentList are filled, so the link may
        // sit in the list alone.
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void A_store_link_without_a_store_application_fails_before_anything_starts()
    {
        Assert.False(Opener(storeAppInstalled: false).Open("market://details?id=x"));
        Assert.Empty(_started);
        Assert.Single(_logger.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("market://details?id=x"));
    }

    [Fact]
    public void Web_links_do_not_ask_for_a_scheme_handler()
    {
        // The scheme delegate throws, so a lookup made for a web link cannot pass unnoticed.
        var opener = new DesktopUrlOpener(_logger, info => { _started.Add(info); return true; }, _ => throw new InvalidOperationException("asked"));
        Assert.True(opener.Open("http://example.org"));
        Assert.Single(_started);
        Assert.Empty(_logger.Captured);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("steam://run/1")]
    [InlineData("-x")]
    public void Other_links_are_refused_without_starting_anything(string url)
    {
        // A handler is reported for every scheme, so the refusal rests on the link itself.
        Assert.False(Opener(storeAppInstalled: true).Open(url));
        Assert.Empty(_started);
        Assert.Single(_logger.Captured);
    }

    [Fact]
    public void An_opener_that_cannot_be_started_is_a_failure_with_one_line()
    {
        // Process.Start throws this exception type when the program's file is missing; Open has to
        // turn it into false.
        var opener = Opener(startFails: new Win32Exception(2, "No such file or directory"));
        Assert.False(opener.Open("https://example.org"));
        var line = Assert.Single(_logger.Captured);
        Assert.Contains("xdg-open could not be started", line.Message);
    }

    [Fact]
    public void The_command_keeps_each_argument_whole()
    {
        var info = DesktopUrlOpener.Command("xdg-mime", "query", "default", "x-scheme-handler/market");
        Assert.Equal(new[] { "query", "default", "x-scheme-handler/market" }, info.ArgumentList);
        Assert.False(info.UseShellExecute);
    }
}
