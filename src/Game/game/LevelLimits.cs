using Engine.Core;

/// <summary>
/// The ranges a level's values must lie in. Level files are data anyone can edit; a value outside its range
/// (a million cops, a negative count, a timer of NaN or infinity) is brought into it, with one warning a file naming
/// the file and each value, so that nothing the spawners or timers are given can stall a frame or end a level at once.
/// The shipped files lie well inside: 2-6 sections, 1-8 cops at 9-20 m/s, 0-4 SUVs, 3-6 pickups, 20-60 s.
/// </summary>
public static class LevelLimits
{
    // 0 checkpoints is a level that goes straight to the finish truck.
    public static readonly IntRange LevelLength = new("levelLenght", 0, 50);
    public static readonly IntRange CopCount = new("copCount", 0, 30);
    public static readonly IntRange SUVCount = new("SUVCount", 0, 10);
    public static readonly IntRange HelpfullStuffCount = new("helpfullStuffCount", 0, 20);
    public static readonly FloatRange PoliceSpeed = new("policeSpeed", 0f, 60f, WhenNotANumber: 15f);
    public static readonly FloatRange LevelTime = new("levelTime", 1f, 600f, WhenNotANumber: 30f);

    public static void Clamp(DefaultLevel level, string source)
    {
        var fixes = new List<string>();
        level.levelLenght = LevelLength.Clamp(level.levelLenght, fixes);
        ClampTraffic(ref level.copCount, ref level.policeSpeed, ref level.SUVCount, ref level.helpfullStuffCount, fixes);
        Report(fixes, source);
    }

    public static void Clamp(TimeLevel level, string source)
    {
        var fixes = new List<string>();
        level.levelTime = LevelTime.Clamp(level.levelTime, fixes);
        ClampTraffic(ref level.copCount, ref level.policeSpeed, ref level.SUVCount, ref level.helpfullStuffCount, fixes);
        Report(fixes, source);
    }

    /// <summary>The values both kinds of level have: what the spawners are given.</summary>
    private static void ClampTraffic(ref int copCount, ref float policeSpeed, ref int suvCount, ref int helpfullStuffCount, List<string> fixes)
    {
        copCount = CopCount.Clamp(copCount, fixes);
        policeSpeed = PoliceSpeed.Clamp(policeSpeed, fixes);
        suvCount = SUVCount.Clamp(suvCount, fixes);
        helpfullStuffCount = HelpfullStuffCount.Clamp(helpfullStuffCount, fixes);
    }

    // One line a file, however many of its values were out of range.
    private static void Report(List<string> fixes, string source)
    {
        if (fixes.Count > 0) Log.Warning($"Level file {source}: {string.Join("; ", fixes)}");
    }

    public sealed record IntRange(string Name, int Min, int Max)
    {
        /// <summary>The value brought into the range; a change is described in <paramref name="fixes"/>.</summary>
        public int Clamp(int value, List<string> fixes)
        {
            if (value >= Min && value <= Max) return value;
            int kept = Math.Clamp(value, Min, Max);
            fixes.Add($"{Name} {value} is outside {Min} to {Max}, using {kept}");
            return kept;
        }
    }

    public sealed record FloatRange(string Name, float Min, float Max, float WhenNotANumber)
    {
        /// <summary>The value brought into the range; a change is described in <paramref name="fixes"/>.</summary>
        public float Clamp(float value, List<string> fixes)
        {
            if (value >= Min && value <= Max) return value;
            float kept = float.IsNaN(value) ? WhenNotANumber : Math.Clamp(value, Min, Max);
            fixes.Add($"{Name} {value} is outside {Min} to {Max}, using {kept}");
            return kept;
        }
    }
}
