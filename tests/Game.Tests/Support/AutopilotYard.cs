using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Testing;

namespace Game.Tests.Support;

/// <summary>
/// A flat yard with the player's car driving on it, a level controller that only steers (no level data, no
/// spawners), and an autopilot; tests put targets, obstacles and plates on it.
/// </summary>
public sealed class AutopilotYard : IDisposable
{
    private readonly GameRun _run = new();

    public AutopilotYard(float groundSize = 400f, bool touch = false)
    {
        T.Input.IsTouchScreen = touch;
        if (groundSize > 0f) Ground = Block("Ground", Vector3.Zero, new Vector3(groundSize, 1f, groundSize), Constant.ground, standing: false);
        Controller = T.Create("GameController").AddComponent<SteeringOnlyController>();
        var car = T.Runtime.Templates.Get(CarTemplates.PathOf(0)).Instantiate(new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        Car = car.GetComponent<PlayerCar>()!;
        Contacts = car.AddComponent<ContactLog>();
        Controller.playerObject = Car;
        Controller.playerTransform = car.Transform;
        Controller.gameStarted = true;
        Pilot = T.Create("Autopilot").AddComponent<Autopilot>();
        T.Frame();
    }

    public TestRuntime T => _run.T;

    public SceneObject? Ground { get; }

    public SteeringOnlyController Controller { get; }

    public PlayerCar Car { get; }

    public Autopilot Pilot { get; }

    public ContactLog Contacts { get; }

    /// <summary>Puts the car at <paramref name="at"/> heading <paramref name="yaw"/> degrees.</summary>
    public void Place(Vector3 at, float yaw)
    {
        Car.Transform.Position = at;
        Car.Transform.Rotation = Angles.FromEuler(0f, yaw, 0f);
    }

    public Transform Target(Vector3 at)
    {
        var target = T.Create("Target");
        target.Transform.Position = at;
        Controller.currentTarget = target.Transform;
        return target.Transform;
    }

    /// <summary>A solid box standing on the ground (its bottom at <paramref name="at"/>.y), or lying centred when not standing.</summary>
    public SceneObject Block(string name, Vector3 at, Vector3 size, string tag, bool standing = true)
    {
        var obj = T.Create(name);
        obj.Tag = tag;
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = standing ? new Vector3(0f, size.Y / 2f, 0f) : new Vector3(0f, -size.Y / 2f, 0f);
        return obj;
    }

    /// <summary>A trigger the car collects: it disappears when the car touches it.</summary>
    public SceneObject Pickup(string tag, Vector3 at)
    {
        var obj = T.Create(tag);
        obj.Tag = tag;
        obj.Transform.Position = at;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.8f;
        obj.AddComponent<TakenOnTouch>();
        return obj;
    }

    /// <summary>
    /// A stand-in finish truck facing +z: a trailer and a cab, and behind them the ramp's plate, a trigger
    /// tagged "FinishPlate" whose centre is at <paramref name="plate"/>.
    /// </summary>
    public SceneObject Truck(Vector3 plate)
    {
        var truck = T.Create("Truck");
        truck.Transform.Position = plate + new Vector3(0f, 0f, 6f);
        var trailer = truck.CreateChild("Trailer");
        trailer.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        Standing(trailer, new Vector3(3.5f, 4f, 10f));
        var plateObject = truck.CreateChild("Plate");
        plateObject.Tag = Constant.finishPlate;
        plateObject.Transform.LocalPosition = new Vector3(0f, 0.5f, -6f);
        var trigger = plateObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(3f, 1.5f, 2f);
        return truck;
    }

    private static void Standing(SceneObject obj, Vector3 size)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="seconds"/> pass; answers whether it held.</summary>
    public bool RunUntil(Func<bool> done, double seconds)
    {
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            T.Frame();
            if (done()) return true;
        }
        return false;
    }

    public float FlatDistanceTo(Vector3 point)
    {
        var p = Car.Transform.Position;
        return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(point.X, point.Z));
    }

    public void Dispose() => _run.Dispose();

    /// <summary>A level controller that steers the car it is given and starts no level of its own.</summary>
    public sealed class SteeringOnlyController : GameController
    {
        protected override void Start()
        {
        }
    }

    /// <summary>Every object the car's body began a contact with.</summary>
    public sealed class ContactLog : Component, IContactBeginHandler
    {
        public List<string> Touched { get; } = new();

        public void OnContactBegin(Contact contact)
        {
            var other = contact.OtherObject;
            if (!other.CompareTag(Constant.ground)) Touched.Add(other.Name);
        }
    }

    private sealed class TakenOnTouch : Component, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other)
        {
            if (other.SceneObject.Transform.Root.SceneObject.CompareTag(Constant.player)) SceneObject.Destroy();
        }
    }
}
