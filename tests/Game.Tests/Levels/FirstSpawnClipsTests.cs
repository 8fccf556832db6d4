using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;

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
        using var runtime = new Runtime(new RuntimeOptions { Seed = 5, Clock = new SteppedClock(), Logger = new Logger { WriteToConsole = false } });
        GameContent.Register(runtime);
        runtime.Preferences.SetInt(Constant.CURRENT_LEVEL_NUMBER, 23);
        runtime.Scenes.LoadNow(GameplayScene.Name);
        var host = new HeadlessHost(runtime);
        // The headless host waits for due background work, so the level's preparation is done after this.
        host.RunFrames(2);
        Assert.True(SirenClip.Made.IsValueCreated, "the siren is not made before play");
        GameController.instance.playerObject!.health = 1_000_000;

        var synthesised = new List<string>();
        ClipBuilder.WatchSynthesis(synthesised);
        try
        {
            var player = GameController.instance.playerTransform!.Position;
            foreach (var path in new[] { ChaseCarTemplates.CopPath, ChaseCarTemplates.SuvPath, PickupTemplates.CoinPath, PickupTemplates.HeartPath, PickupTemplates.DollarPath, PickupTemplates.CoinBagPath })
            {
                runtime.Templates.Get(path).Instantiate(player + new Vector3(0f, 0f, 40f), Quaternion.Identity);
            }
            // A chase with sirens, wrecks, bursts and pickups taken.
            host.RunSeconds(40);
        }
        finally
        {
            ClipBuilder.WatchSynthesis(null);
        }

        Assert.True(SpawnAroundCops.instance.CopsSpawned > 3, $"{SpawnAroundCops.instance.CopsSpawned} cops came");
        Assert.Empty(synthesised);
    }
}
