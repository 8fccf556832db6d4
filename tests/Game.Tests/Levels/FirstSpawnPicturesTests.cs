using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;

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
        using var runtime = new Runtime(new RuntimeOptions { Seed = 5, Clock = new SteppedClock(), Logger = new Logger { WriteToConsole = false } });
        GameContent.Register(runtime);
        runtime.Preferences.SetInt(Constant.CURRENT_LEVEL_NUMBER, 23);
        runtime.Scenes.LoadNow(GameplayScene.Name);
        var host = new HeadlessHost(runtime);
        // The headless host waits for due background work, so the level's preparation is done after this.
        host.RunFrames(2);
        GameController.instance.playerObject!.health = 1_000_000;
        var prepared = Pictures.All.Select(p => p.Name).ToHashSet();
        Assert.All(prepared, name => Assert.True(Pictures.IsMade(name), $"{name} is not drawn before play"));

        var asked = new List<string>();
        Pictures.WatchRequests(asked);
        try
        {
            var player = GameController.instance.playerTransform!.Position;
            foreach (var path in new[] { ChaseCarTemplates.CopPath, ChaseCarTemplates.SuvPath, PickupTemplates.CoinPath, PickupTemplates.HeartPath, PickupTemplates.DollarPath, PickupTemplates.CoinBagPath })
            {
                runtime.Templates.Get(path).Instantiate(player + new Vector3(0f, 0f, 40f), Quaternion.Identity);
            }
            // A chase with wrecks, bursts, emojis and pickups taken.
            host.RunSeconds(40);
        }
        finally
        {
            Pictures.WatchRequests(null);
        }

        Assert.True(SpawnAroundCops.instance.CopsSpawned > 3, $"{SpawnAroundCops.instance.CopsSpawned} cops came");
        Assert.NotEmpty(asked);
        Assert.All(asked.Distinct(), name => Assert.True(prepared.Contains(name), $"{name} is asked for in play but not drawn before it"));
    }
}
