namespace Game.Tests.Levels;

/// <summary>
/// The clips a level's cops, SUVs, pickups and effects take are synthesised as background work when the level
/// is built, so the first cop to appear does not stop its frame to render its siren: by the level's second
/// frame they are made, and neither the first spawns nor a chase synthesise one on the main thread.
/// </summary>
public class FirstSpawnClipsTests
{
    [Fact]
    public void The_first_spawns_and_the_chase_synthesise_no_clip_on_the_main_thread()
    {
        // As in a fresh process: the siren is made with the first cop unless the level's build prepared it.
        SirenClip.Forget();
        var (runtime, host) = FirstSpawns.StartHardLevel();
        using var _ = runtime;
        Assert.True(SirenClip.Made.IsValueCreated, "the siren is not made before play");

        var synthesised = new List<string>();
        ClipBuilder.WatchSynthesis(synthesised);
        try
        {
            FirstSpawns.SpawnEveryKindAndChase(runtime, host);
        }
        finally
        {
            ClipBuilder.WatchSynthesis(null);
        }

        Assert.Empty(synthesised);
    }
}
