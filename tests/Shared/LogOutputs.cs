using System.Text;
using Engine.Core;
using Engine.Platform;

namespace Testing;

/// <summary>
/// What a logger writes to standard error and to its file, caught in memory, and the check that each
/// of those lines is one the logger wrote itself: its level prefix first and nothing a terminal would act on.
/// </summary>
public sealed class LogOutputs
{
    private static readonly string[] Prefixes = ["[info] ", "[warn] ", "[error] "];

    private readonly StringWriter _console = new();
    private readonly MemoryStream _file = new();

    public LogOutputs(Logger logger)
    {
        logger.WriteToConsole = true;
        logger.ConsoleLevel = LogLevel.Info;
        logger.Console = _console;
        logger.WriteTo(_file, "memory.log");
    }

    public string[] ConsoleLines => Lines(_console.ToString());

    public string[] FileLines => Lines(Encoding.UTF8.GetString(_file.ToArray()));

    /// <summary>Every line of both outputs starts with a level prefix and holds no control character, escape or separator.</summary>
    public void AssertClean()
    {
        foreach (var (line, where) in ConsoleLines.Select(l => (l, "stderr")).Concat(FileLines.Select(l => (l, "file"))))
        {
            Assert.True(Prefixes.Any(p => line.StartsWith(p, StringComparison.Ordinal)), $"{where} line without the logger's prefix: {Visible(line)}");
            for (int i = 0; i < line.Length; i++)
            {
                char c = line[i];
                if (char.IsHighSurrogate(c) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
                {
                    i++;
                    continue;
                }
                Assert.False(LogText.NeedsEscape(c), $"{where} line carries U+{(int)c:X4}: {Visible(line)}");
            }
        }
    }

    // Lines as a terminal or a reader of the file would split them: at \n, \r, and the Unicode separators.
    private static string[] Lines(string text) =>
        text.Split(['\n', '\r', '\u2028', '\u2029', '\u0085', '\v', '\f']).Where(l => l.Length > 0).ToArray();

    private static string Visible(string line) => string.Concat(line.Select(c => c < ' ' || c > '~' ? $"\\u{(int)c:X4}" : c.ToString()));
}
