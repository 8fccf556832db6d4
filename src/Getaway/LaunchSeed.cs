using System.Security.Cryptography;
using Engine.Input;

namespace Getaway;

/// <summary>
/// The seed of a run's random generator. A player's start in the window draws a fresh one from the operating
/// system, so that every game is a new one; `--seed` fixes it, and a replay takes its recording's. A headless run
/// without `--seed` keeps seed 1: it is a measurement, and a measurement repeats (the tests and CI rely on it).
/// </summary>
public static class LaunchSeed
{
    /// <summary>The seed of a headless run that names none.</summary>
    public const int HeadlessDefault = 1;

    /// <summary>
    /// The options with the run's seed, and where it came from for the log (as "seed N" follows it).
    /// <paramref name="draw"/> gives a fresh seed; by default the operating system's randomness.
    /// </summary>
    public static LaunchOptions Choose(LaunchOptions options, InputScript? script, out string source, Func<int>? draw = null)
    {
        if (options.SeedGiven)
        {
            source = "given with --seed";
            return options;
        }
        if (script?.Start?.Seed != null)
        {
            // Already taken by ScriptedPlay.WithStart.
            source = "from the input script's start line";
            return options;
        }
        if (options.Headless)
        {
            source = "the headless default";
            return options with { Seed = HeadlessDefault };
        }
        source = "drawn from the operating system; --seed plays it again";
        return options with { Seed = (draw ?? Fresh)() };
    }

    /// <summary>A seed from the operating system's randomness: positive, so it reads and types easily.</summary>
    public static int Fresh() => RandomNumberGenerator.GetInt32(1, int.MaxValue);
}
