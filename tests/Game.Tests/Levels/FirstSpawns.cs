using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;

namespace Game.Tests.Levels;

/// <summary>The hardest level as the first spawns meet it: built, its preparation done, then every kind of spawn and a chase.</summary>
internal static class FirstSpawns
{
    /// <summary>Builds level 23 (seed 5) and runs its first two frames, after which the headless host has waited for the level's preparation.</summary>
    public static (Runtime Runtime, HeadlessHost Host) StartHardLevel()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 5, Clock = new SteppedClock(), Logger = new Logger { WriteToConsole = false } });
        GameContent.Register(runtime);
        runtime.Preferences.SetInt(Constant.CURRENT_LEVEL_NUMBER, 23);
        runtime.Scenes.LoadNow(GameplayScene.Name);
        var host = new HeadlessHost(runtime);
        host.RunFrames(2);
        GameController.instance.playerObject!.health = 1_000_000;
        return (runtime, host);
    }

    /// <summary>A cop, an SUV and each pickup made ahead of the player, then 40 s of chase with wrecks, bursts, emojis, sirens and pickups taken.</summary>
    public static void SpawnEveryKindAndChase(Runtime runtime, HeadlessHost host)
    {
        var player = GameController.instance.playerTransform!.Position;
        foreach (var path in new[] { ChaseCarTemplates.CopPath, ChaseCarTemplates.SuvPath, PickupTemplates.CoinPath, PickupTemplates.HeartPath, PickupTemplates.DollarPath, PickupTemplates.CoinBagPath })
        {
            runtime.Templates.Get(path).Instantiate(player + new Vector3(0f, 0f, 40f), Quaternion.Identity);
        }
        host.RunSeconds(40);
        Assert.True(SpawnAroundCops.instance.CopsSpawned > 3, $"{SpawnAroundCops.instance.CopsSpawned} cops came");
    }
}
