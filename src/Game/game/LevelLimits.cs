using Engine.Core;

/// <summary>
/// The ranges a level's values must lie in. Level files are data anyone can edit; a value outside its range
/// (a million cops, a negative count, a timer of NaN or infinity) is brought into it with a warning naming
/// the file, so that nothing the spawners or timers are given can stall a frame or end a level at once.
/// The shipped files lie well inside: 2-6 sections, 1-8 cops at 9-20 m/s, 0-4 SUVs, 3-6 pickups, 20-60 s.
/// </summary>
public static class LevelLimits
{
    public static readonly IntRange LevelLength = new("levelLenght", 1, 50);
    public static readonly IntRange CopCount = new("copCount", 0, 30);
    public static readonly IntRange SUVCount = new("SUVCount", 0, 10);
    public static readonly IntRange HelpfullStuffCount = new("helpfullStuffCount", 0, 20);
    public static readonly FloatRange PoliceSpeed = new("policeSpeed", 0f, 60f, WhenNotANumber: 15f);
    public static readonly FloatRange LevelTime = new("levelTime", 1f, 600f, WhenNotANumber: 30f);

    public static void Clamp(DefaultLevel level, string source)
    {
        level.levelLenght = LevelLength.Clamp(level.levelLenght, source);
        ClampTraffic(ref level.copCount, ref level.policeSpeed, ref level.SUVCount, ref level.helpfullStuffCount, source);
    }

    public static void Clamp(TimeLevel level, string source)
    {
        level.levelTime = LevelTime.Clamp(level.levelTime, source);
        ClampTraffic(ref level.copCount, ref level.policeSpeed, ref level.SUVCount, ref level.helpfullStuffCount, source);
    }

    /// <summary>The values both kinds of level have: what the spawners are given.</summary>
    private static void ClampTraffic(ref int copCount, ref float policeSpeed, ref int suvCount, ref int helpfullStuffCount, string source)
    {
        copCount = CopCount.Clamp(copCount, source);
        policeSpeed = PoliceSpeed.Clamp(policeSpeed, source);
        suvCount = SUVCount.Clamp(suvCount, source);
        helpfullStuffCount = HelpfullStuffCount.Clamp(helpfullStuffCount, source);
    }

    public sealed record IntRange(string Name, int Min, int Max)
    {
        public int Clamp(int value, string source)
        {
            if (value >= Min && value <= Max) return value;
            int kept = Math.Clamp(value, Min, Max);
            Log.Warning($"Level file {source}: {Name} {value} is outside {Min} to {Max}; using {kept}");
            return kept;
        }
    }

    public sealed record FloatRange(string Name, float Min, float Max, float WhenNotANumber)
    {
        public float Clamp(float value, string source)
        {
            if (value >= Min && value <= Max) return value;
            float kept = float.IsNaN(value) ? WhenNotANumber : Math.Clamp(value, Min, Max);
            Log.Warning($"Level file {source}: {Name} {value} is outside {Min} to {Max}; using {kept}");
            return kept;
        }
    }
}
