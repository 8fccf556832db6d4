namespace Game.Tests.Levels;

/// <summary>
/// The pictures a level's cops, SUVs, pickups and their effects show are drawn before play, so the first cop
/// to appear does not stop its frame to draw them: whatever the first spawns and a chase ask for is among
/// what the level's preparation drew, and it is drawn by the time the level's second frame begins.
/// </summary>
public class FirstSpawnPicturesTests
{
    [Fact]
    public void The_first_spawns_and_the_chase_ask_only_for_pictures_drawn_before_play()
    {
        var (runtime, host) = FirstSpawns.StartHardLevel();
        using var _ = runtime;
        var prepared = Pictures.All.Select(p => p.Name).ToHashSet();
        Assert.All(prepared, name => Assert.True(Pictures.IsMade(name), $"{name} is not drawn before play"));

        var asked = new List<string>();
        Pictures.WatchRequests(asked);
        try
        {
            FirstSpawns.SpawnEveryKindAndChase(runtime, host);
        }
        finally
        {
            Pictures.WatchRequests(null);
        }

        Assert.NotEmpty(asked);
        Assert.All(asked.Distinct(), name => Assert.True(prepared.Contains(name), $"{name} is asked for in play but not drawn before it"));
    }
}
