using System.Text;
using Engine.Core;

/// <summary>
/// A long self-driving run as a player would make it: from the preloader through the menu's PLAY into
/// level after level, on through the popups, home to the menu every so many wins, with the adverts
/// closing themselves; it samples what is alive at each level's start (see <see cref="LevelSamples"/>).
/// </summary>
public static class SoakRun
{
    /// <summary>Wins between trips home to the menu, and levels between weighings of the managed heap.</summary>
    public const int Stride = 10;

    /// <summary>Starts the run in <paramref name="runtime"/>, which has the game's content registered and scripted input.</summary>
    public static LevelSamples Start(Runtime runtime, int levels)
    {
        // Nobody sits at a headless run to close the house adverts.
        Services.Ads.Sdk.IronSourceSdk.Of(runtime).ClosesItself = true;
        var samples = LevelSamples.Of(runtime);
        samples.MemoryEvery = Stride;
        runtime.Scenes.LoadNow(GameContent.StartScene);
        Autopilot.Attach(runtime);
        MenuAutopilot.Attach(runtime);
        LevelPlayOn.Start(runtime, levels, homeEvery: Stride);
        return samples;
    }

    /// <summary>One line per <see cref="Stride"/> levels: the range of live objects and components at their starts, and the heap weighed in them.</summary>
    public static string Figures(IReadOnlyList<LevelSample> samples)
    {
        var text = new StringBuilder();
        for (int first = 0; first < samples.Count; first += Stride)
        {
            var block = samples.Skip(first).Take(Stride).ToList();
            text.Append($"levels {block[0].Ordinal,3}-{block[^1].Ordinal,3}: objects {block.Min(s => s.Objects)}..{block.Max(s => s.Objects)}, components {block.Min(s => s.Components)}..{block.Max(s => s.Components)}");
            foreach (var weighed in block.Where(s => s.ManagedBytes != null))
            {
                text.Append($", managed {weighed.ManagedBytes!.Value / (1024.0 * 1024.0):F1} MB at level {weighed.Ordinal}");
            }
            text.AppendLine();
        }
        return text.ToString();
    }
}
