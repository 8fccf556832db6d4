using System.CommandLine;
using System.CommandLine.Completions;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Engine.Core;

namespace Getaway;

/// <summary>
/// The executable's options as System.CommandLine symbols, and the reading of a parse into <see cref="LaunchOptions"/>.
/// Every bad value of an option is explained by that option's own line, whatever the library noticed first.
/// </summary>
public sealed class LaunchCommandLine
{
    /// <summary>The help is rendered at this width wherever it is printed, so it reads the same in a log as on a terminal.</summary>
    public const int HelpWidth = 160;

    private readonly Dictionary<Option, string> _needs = [];

    // Reasons a value's reader gave of its own, which stand instead of the option's general need.
    private readonly HashSet<string> _ownReasons = new(StringComparer.Ordinal);

    private readonly Option<bool> _headless = Flag("--headless", "run without a window at a fixed 1/60 s step, as fast as the machine goes");
    private readonly Option<long?> _frames;
    private readonly Option<double?> _seconds;
    private readonly Option<int?> _seed;
    private readonly Option<string?> _audioOut;
    private readonly Option<string?> _dataDir;
    private readonly Option<string?> _scene;
    private readonly Option<int?> _level;
    private readonly Option<(int Width, int Height)?> _window;
    private readonly Option<string?> _screenshot;
    private readonly Option<long?> _atFrame;
    private readonly Option<bool> _touch = Flag("--touch", "the mouse acts as the touch screen (the phone's steering); headless, the scripted pointer is a touch");
    private readonly Option<string?> _antialiasing;
    private readonly Option<string?> _input;
    private readonly Option<string?> _record;
    private readonly Option<string?> _trace;
    private readonly Option<string?> _autoplay;
    private readonly Option<int?> _levels;
    private readonly Option<string?> _catalogueHost;
    private readonly Option<bool> _offline = Flag("--offline", "the game sees no network (adverts cannot load)");
    private readonly Option<bool> _dev = Flag("--dev", "the development keys act in every scene: R, Q, C, Z in a level and F3 (without it, only in the development scenes)");
    private readonly Option<bool> _help = Flag("--help", HelpDescription, "-h");

    private const string HelpDescription = "show this list of options and exit";

    /// <summary>The value of --autoplay that makes the autopilot drive as a new player.</summary>
    public const string BeginnerDriver = "beginner";

    /// <param name="rendersHelp">
    /// The library's help option stands in for the plain --help flag: only it can render the help, but it also
    /// drops every error of the line it is on, and a bad value must say so even beside --help.
    /// </param>
    public LaunchCommandLine(bool rendersHelp = false)
    {
        _frames = Valued("--frames", "N", "stop after N frames", "--frames needs a whole number of frames >= 1", t => WholeNumber(t, 1));
        _seconds = Valued("--seconds", "S", $"stop after S simulated seconds (1/60 to {LaunchOptions.MaxSeconds})",
            $"--seconds needs a number of seconds from one frame (1/60) to {LaunchOptions.MaxSeconds}", Seconds);
        _seed = Valued("--seed", "N", "seed of the game's random generator (default: a fresh one in the window, 1 headless)", "--seed needs a whole number",
            t => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed) ? seed : (int?)null);
        _audioOut = Named("--audio-out", "FILE", "write every sample of the sound mix to FILE as a 16-bit mono WAV", "--audio-out needs a file name");
        _dataDir = Named("--data-dir", "DIR", "folder for preferences.json and the log (default $XDG_DATA_HOME/getaway)", "--data-dir needs a folder");
        _scene = Named("--scene", "NAME", "start in this scene instead of the first one", "--scene needs a scene name");
        _scene.CompletionSources.Add(_ => SceneNames());
        _level = Valued("--level", "N", "store N as the number of completed levels before the start", "--level needs a whole number >= 0", t => Count(t, 0));
        _window = Valued("--window", "WxH", "size of the window in pixels (default 540x960)", "--window needs a size WxH, each from 64 to 16384 pixels", WindowSize);
        _screenshot = Named("--screenshot", "FILE", "save a frame of the window as PNG, then go on", "--screenshot needs a file name");
        _atFrame = Valued("--at-frame", "N", "the frame --screenshot saves (default 1)", "--at-frame needs a whole number of frames >= 1", t => WholeNumber(t, 1));
        _antialiasing = Valued("--antialiasing", "on|off", "4x multisampling of the window (default on, off where the GPU is emulated in software)",
            "--antialiasing needs on or off", t => t is "on" or "off" ? t : null);
        _antialiasing.CompletionSources.Add("on", "off");
        _input = Named("--input", "FILE", "play the input script FILE (JSON lines; a recording also gives the frame times)", "--input needs a script file");
        _record = Named("--record", "FILE", "write the window's input and frame times to FILE as an input script", "--record needs a file name");
        _trace = Named("--trace", "FILE", "write a JSON line of the game's state to FILE every simulated second and at the end", "--trace needs a file name");
        _autoplay = Valued("--autoplay", BeginnerDriver, $"the autopilot steers (as a player can) and plays every level; '{BeginnerDriver}': slow to react, no foresight, unsteady",
            $"--autoplay takes no value, or {BeginnerDriver}", t => t == BeginnerDriver ? t : null, optionalValue: true);
        _autoplay.CompletionSources.Add(BeginnerDriver);
        _levels = Valued("--levels", "N", "play on: after a win the next level, after a loss the same again, until N are won",
            "--levels needs a whole number of levels >= 1", t => Count(t, 1));
        _catalogueHost = Valued("--catalogue-host", "URL", "the more-games catalogue's web host (http or https; default: the game's own, served on 127.0.0.1)",
            "--catalogue-host needs an http or https address such as http://127.0.0.1:8080", CatalogueHost);

        Command = new RootCommand("Getaway, a 3D arcade driving game: the car drives itself, you steer.") { HelpName = "Getaway" };
        // The library's own help and version options give way to ours: the game has no version to print.
        foreach (var builtIn in Command.Options.Where(o => o is HelpOption or VersionOption).ToList()) Command.Options.Remove(builtIn);
        Option[] all =
        [
            _headless, _frames, _seconds, _seed, _audioOut, _dataDir, _scene, _level, _window, _screenshot, _atFrame, _touch,
            _antialiasing, _input, _record, _trace, _autoplay, _levels, _catalogueHost, _offline, _dev,
            rendersHelp ? new HelpOption("--help", "-h") { Description = HelpDescription, Action = new HelpAction { MaxWidth = HelpWidth } } : _help,
        ];
        foreach (var option in all) Command.Options.Add(option);
    }

    /// <summary>The root command: every option, the help and the completion directive that shells call.</summary>
    public RootCommand Command { get; }

    /// <summary>The help: usage and every option with its value and what it does.</summary>
    public static string HelpText { get; } = RenderHelp();

    public ParseResult Parse(IReadOnlyList<string> args) =>
        // "@file" would read further arguments from a file; a game's file names may start with '@', so no.
        Command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null, EnablePosixBundling = false });

    /// <summary>The parse asks for completions (the "[suggest]" directive): answered by the library, not by the game.</summary>
    public bool AsksForCompletions(ParseResult parsed) => Command.Directives.OfType<SuggestDirective>().Any(d => parsed.GetResult(d) != null);

    /// <summary>The options of a parse; null with the reason (our words for each option) when a value or an option is bad.</summary>
    public LaunchOptions? Read(ParseResult parsed, out string error)
    {
        error = FirstError(parsed) ?? "";
        if (error.Length > 0) return null;
        int? seed = parsed.GetValue(_seed);
        return new LaunchOptions
        {
            Headless = parsed.GetValue(_headless),
            Frames = parsed.GetValue(_frames),
            Seconds = parsed.GetValue(_seconds),
            Seed = seed ?? 1,
            SeedGiven = seed != null,
            AudioOut = parsed.GetValue(_audioOut),
            DataDir = parsed.GetValue(_dataDir),
            Scene = parsed.GetValue(_scene),
            Level = parsed.GetValue(_level),
            ShowHelp = parsed.GetValue(_help),
            WindowSize = parsed.GetValue(_window),
            ScreenshotPath = parsed.GetValue(_screenshot),
            ScreenshotFrame = parsed.GetValue(_atFrame),
            Touch = parsed.GetValue(_touch),
            Antialiasing = parsed.GetValue(_antialiasing) is string smooth ? smooth == "on" : null,
            InputPath = parsed.GetValue(_input),
            RecordPath = parsed.GetValue(_record),
            TracePath = parsed.GetValue(_trace),
            Autoplay = parsed.GetResult(_autoplay) != null,
            Beginner = parsed.GetValue(_autoplay) == BeginnerDriver,
            Levels = parsed.GetValue(_levels),
            CatalogueHost = parsed.GetValue(_catalogueHost),
            Offline = parsed.GetValue(_offline),
            Dev = parsed.GetValue(_dev),
        };
    }

    /// <summary>The first fault from the left, as a reader of the line meets it: a bad option's reason or a word no option takes.</summary>
    private string? FirstError(ParseResult parsed)
    {
        var bad = new Dictionary<Option, string>();
        foreach (var error in parsed.Errors)
        {
            if (OptionOf(error.SymbolResult) is Option option) bad.TryAdd(option, _ownReasons.Contains(error.Message) ? error.Message : _needs.GetValueOrDefault(option, error.Message));
        }
        var taken = Command.Options.SelectMany(o => parsed.GetResult(o)?.Tokens ?? []).ToHashSet(ReferenceEqualityComparer.Instance);
        foreach (var token in parsed.Tokens)
        {
            if (token.Type == TokenType.Option && bad.FirstOrDefault(b => b.Key.Name == token.Value || b.Key.Aliases.Contains(token.Value)).Value is string reason)
                return reason;
            if (token.Type is TokenType.Argument or TokenType.Directive && !taken.Contains(token)) return $"unknown option '{token.Value}'";
        }
        // Not tied to a word of the line (none is known to come here): the library's own reason.
        return bad.Values.FirstOrDefault() ?? parsed.Errors.FirstOrDefault()?.Message;
    }

    private static Option? OptionOf(SymbolResult? result) => result switch
    {
        OptionResult o => o.Option,
        ArgumentResult { Parent: OptionResult o } => o.Option,
        _ => null,
    };

    private static string RenderHelp()
    {
        var text = new StringWriter();
        new LaunchCommandLine(rendersHelp: true).Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text });
        return text.ToString().TrimEnd();
    }

    /// <summary>The scenes a run can start in, as the game registers them (asked only when a shell completes --scene).</summary>
    private static List<string> SceneNames()
    {
        using var logger = new Logger { WriteToConsole = false };
        using var runtime = new Runtime(new RuntimeOptions { Logger = logger });
        GameContent.Register(runtime);
        return runtime.Scenes.RegisteredNames.Order(StringComparer.Ordinal).ToList();
    }

    private static Option<bool> Flag(string name, string description, params string[] aliases) =>
        new(name, aliases) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>An option with a file, folder or name for its value.</summary>
    private Option<string?> Named(string name, string valueName, string description, string needs) =>
        Valued(name, valueName, description, needs, t => string.IsNullOrWhiteSpace(t) ? null : t);

    /// <param name="read">The value of a text, or null when the text is no good for this option.</param>
    /// <param name="optionalValue">The option may stand alone (its value is then the default of <typeparamref name="T"/>).</param>
    private Option<T> Valued<T>(string name, string valueName, string description, string needs, Func<string, T> read, bool optionalValue = false)
    {
        // One value each time the option is given; given again, the last one counts.
        var option = new Option<T>(name)
        {
            HelpName = valueName,
            Description = description,
            Arity = optionalValue ? ArgumentArity.ZeroOrMore : ArgumentArity.OneOrMore,
        };
        option.CustomParser = result =>
        {
            T value = default!;
            foreach (var token in result.Tokens)
            {
                // A following option is never taken for a value, even one this parser does not know.
                T? good;
                try
                {
                    good = token.Value.StartsWith("--", StringComparison.Ordinal) ? default : read(token.Value);
                }
                catch (FormatException e)
                {
                    // A value of the right kind that is wrong in a way of its own says so.
                    _ownReasons.Add(e.Message);
                    result.AddError(e.Message);
                    return default!;
                }
                if (good is null)
                {
                    result.AddError(needs);
                    return default!;
                }
                value = good;
            }
            return value;
        };
        _needs[option] = needs;
        return option;
    }

    private static long? WholeNumber(string text, long min) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) && value >= min ? value : null;

    private static int? Count(string text, long min) => WholeNumber(text, min) is long value && value <= int.MaxValue ? (int)value : null;

    // Less than one frame would run no frame at all, as --frames 0 would.
    private static double? Seconds(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) &&
        value >= 1.0 / 60 - 1e-9 && value <= LaunchOptions.MaxSeconds ? value : null;

    private static (int Width, int Height)? WindowSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts is not { Length: 2 }) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        if (w is < 64 or > 16384 || h is < 64 or > 16384) return null;
        return (w, h);
    }

    private static bool IsWebHost(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    // The catalogue's path goes after the host, so a query or fragment there would swallow it.
    private static string? CatalogueHost(string text)
    {
        if (!IsWebHost(text)) return null;
        if (text.Contains('?', StringComparison.Ordinal) || text.Contains('#', StringComparison.Ordinal))
            throw new FormatException("--catalogue-host needs a web host without a query or fragment (the catalogue's path goes after it), such as http://127.0.0.1:8080");
        return text;
    }
}
