using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Testing;

namespace Game.Tests.Support;

/// <summary>
/// A small chase scene: a wide flat ground, a level controller that runs no level (its own steps are off),
/// the player's car standing at the origin, and the spawners with the game's templates.
/// </summary>
public sealed class ChaseRig : IDisposable
{
    public ChaseRig(int seed = 1)
    {
        Run = new GameRun(seed);
        var ground = T.Create("ground");
        ground.Tag = Constant.ground;
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(600, 1, 600);
        box.Center = new Vector3(0, -0.5f, 0);

        Controller = T.Create("GameController").AddComponent<GameController>();
        Controller.Enabled = false;
        Player = Template(CarTemplates.PathOf(0)).Instantiate(new Vector3(0, 0.05f, 0), Quaternion.Identity).GetComponent<PlayerCar>()!;
        Controller.playerObject = Player;
        Controller.playerTransform = Player.Transform;

        Cops = SpawnAroundCops.instance;
        Cops.enemyCar = new[] { Template(ChaseCarTemplates.CopPath), Template(ChaseCarTemplates.SuvPath) };
        Pickups = SpawnAroundHelpfullStuff.instance;
        Pickups.coin = Template(PickupTemplates.CoinPath);
        Pickups.heart = Template(PickupTemplates.HeartPath);
        Pickups.dollar = Template(PickupTemplates.DollarPath);
        T.Frame();
    }

    public GameRun Run { get; }

    public TestRuntime T => Run.T;

    public GameController Controller { get; }

    public PlayerCar Player { get; }

    public SpawnAroundCops Cops { get; }

    public SpawnAroundHelpfullStuff Pickups { get; }

    public ObjectTemplate Template(string path) => T.Runtime.Templates.Get(path);

    /// <summary>A cop at <paramref name="at"/> heading <paramref name="yaw"/>, after its first frame.</summary>
    public EnemyCar Cop(Vector3 at, float yaw = 0f, float speed = 16f, Action<EnemyCar>? before = null)
    {
        var cop = Template(ChaseCarTemplates.CopPath).Instantiate(at, Angles.FromEuler(0f, yaw, 0f)).GetComponent<EnemyCar>()!;
        cop.speed = speed;
        cop.speedVariation = 0f;
        before?.Invoke(cop);
        Cops.allCops.Add(cop);
        T.Frame();
        return cop;
    }

    public int Live<TComponent>() where TComponent : Component => T.Runtime.FindAll<TComponent>().Count;

    public void Dispose() => Run.Dispose();
}
