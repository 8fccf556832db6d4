/*
 * Covers object templates: a registered build function makes a prototype, and instances are copied
 * from it into the active scene. The Car component records how often it awoke and whether its
 * chassis reference was ready, which exposes when Awake runs relative to the building of the
 * hierarchy. RegisterCar supplies the same template to both tests.
 */
using System.Numerics;
using Engine.Core;
using Testing;

namespace Engine.Tests.Core;

public sealed class TemplateTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Car : Component
    {
        public Transform? chassis;
        public int price;
        public bool AwokeWithChassis;
        public int Awakes;

        protected override void Awake()
        {
            Awakes++;
            // True only if the reference and the child object behind it already exist when Awake
            // runs.
            AwokeWithChassis = chassis != null && chassis.SceneObject.Name == "chassis";
        }
    }

    private ObjectTemplate RegisterCar() => _t.Runtime.Templates.Register("Cars/Car_0", root =>
    {
        var car = root.AddComponent<Car>();
        car.price = 250;
        car.chassis = root.CreateChild("chassis").Transform;
        root.Transform.LocalPosition = new Vector3(0, 1, 0);
    });

    [Fact]
    public void The_prototype_is_outside_every_scene_and_never_called()
    {
        var template = RegisterCar();
        var prototype = template.Prototype;
        _t.Frame();

        // Having no scene keeps the prototype out of frame callbacks and out of Find, even after a
        // frame has run.
        Assert.Null(prototype.Scene);
        Assert.False(prototype.ActiveInHierarchy);
        Assert.Equal(250, prototype.GetComponent<Car>()!.price);
        Assert.Equal(0, prototype.GetComponent<Car>()!.Awakes);
        Assert.Same(prototype, template.Prototype);
        Assert.Null(_t.Runtime.Find<Car>());
    }

    [Fact]
    public void A_copy_is_created_after_its_whole_hierarchy_is_built_and_remembers_its_template()
    {
        var template = RegisterCar();
        var copy = template.Instantiate(new Vector3(5, 0, 5), Quaternion.Identity);

        var car = copy.GetComponent<Car>()!;
        Assert.True(car.AwokeWithChassis);
        Assert.Equal(1, car.Awakes);
        Assert.Same(template, copy.Template);
        // The copy is named after the last part of the template's path.
        Assert.Equal("Car_0", copy.Name);
        Assert.Equal(new Vector3(5, 0, 5), copy.Transform.Position);
        Assert.Same(_t.Runtime.Scenes.ActiveScene, copy.Scene);

        var atAuthoredPose = template.Instantiate();
        // Without a pose argument the copy keeps the position set by the build function.
        Assert.Equal(new Vector3(0, 1, 0), atAuthoredPose.Transform.Position);
        Assert.Same(_t.Runtime.Templates.Find("Cars/Car_0"), template);
        Assert.Null(_t.Runtime.Templates.Find("Cars/Nope"));
    }
}
