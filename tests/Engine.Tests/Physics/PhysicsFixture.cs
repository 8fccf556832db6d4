using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Testing;

namespace Engine.Tests.Physics;

/// <summary>A test runtime with helpers to build physics objects and to run whole physics steps.</summary>
public sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture(int seed = 1) => Test = new TestRuntime(seed);

    public TestRuntime Test { get; }

    public Runtime Runtime => Test.Runtime;

    public PhysicsWorld World => PhysicsWorld.Of(Runtime);

    public long Steps => Runtime.FixedStepCount;

    /// <summary>A static box whose top face is at y = <paramref name="top"/>.</summary>
    public BoxCollider Ground(float top = 0f, float width = 20f, float depth = 20f, string name = "Ground", Vector3? centre = null)
    {
        var obj = Test.Create(name);
        var c = centre ?? Vector3.Zero;
        obj.Transform.Position = new Vector3(c.X, top - 0.5f, c.Z);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 1f, depth);
        return box;
    }

    public BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var obj = Test.Create(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public SphereCollider SphereTrigger(string name, Vector3 position, float radius)
    {
        var obj = Test.Create(name);
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        return sphere;
    }

    /// <summary>A dynamic (or kinematic) body with one box collider on its own object.</summary>
    public Rigidbody Body(string name, Vector3 position, Vector3? size = null, float mass = 1f, bool kinematic = false)
    {
        var obj = Test.Create(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.IsKinematic = kinematic;
        return body;
    }

    public PhysicsRecorder Record(SceneObject obj) => obj.GetComponent<PhysicsRecorder>() ?? obj.AddComponent<PhysicsRecorder>();

    /// <summary>Runs frames until <paramref name="count"/> more physics steps have run.</summary>
    public void Step(int count = 1)
    {
        long target = Steps + count;
        while (Steps < target) Test.Frame();
    }

    /// <summary>Runs physics steps until <paramref name="done"/> holds, at most <paramref name="limit"/> of them.</summary>
    public bool StepUntil(Func<bool> done, int limit = 500)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    public void Dispose() => Test.Dispose();
}

/// <summary>Writes down every contact and trigger call its object receives, with the step it came in.</summary>
public sealed class PhysicsRecorder : Component, IContactBeginHandler, ITriggerHandler
{
    public List<(string Call, string Other, long Step)> Calls { get; } = new();

    public List<Contact> Contacts { get; } = new();

    public Action<string, Collider>? OnCall { get; set; }

    public int Count(string call) => Calls.Count(c => c.Call == call);

    public int Count(string call, string other) => Calls.Count(c => c.Call == call && c.Other == other);

    public void OnContactBegin(Contact contact)
    {
        Contacts.Add(contact);
        Note("contact", contact.OtherCollider);
    }

    public void OnTriggerEnter(Collider other) => Note("enter", other);

    public void OnTriggerStay(Collider other) => Note("stay", other);

    public void OnTriggerExit(Collider other) => Note("exit", other);

    private void Note(string call, Collider other)
    {
        Calls.Add((call, other.Name, Runtime.FixedStepCount));
        OnCall?.Invoke(call, other);
    }
}
