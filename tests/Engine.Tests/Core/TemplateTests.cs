/*
 * Checks what Instantiate does with a tree of objects: which references are turned to point into
 * the copy, which stay as they are, and which data is duplicated. Build creates a template tree
 * Car/Body/Light and an ordinary object outside it, then fills a Car component with references,
 * collections and plain values. The tests copy that template, or a copy of it, and compare the
 * result with its source by identity and by value.
 */
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;

namespace CityPatrol.Engine.Tests.Core;

public class TemplateTests
{
    /// <summary>
    /// A plain class and not a component, so the Transform inside it is redirected only if copying
    /// descends into array elements.
    /// </summary>
    [Serializable]
    internal sealed class Wheel
    {
        public Transform? Hub;
        public float Radius;
    }

    internal sealed class Car : Component
    {
        public Transform? Body;
        public GameObject? Outside;
        public Car? Self;
        public List<Transform> Lights = [];
        public Wheel[] Wheels = [];
        public int[] Gears = [];
        public string Model = "";
        /// <summary>
        /// Left out of the copy: Build sets 42 on the template, yet a copy shows the initializer's
        /// -1.
        /// </summary>
        [NonSerialized]
        public int Handle = -1;
        /// <summary>
        /// Holds what Awake saw. It stays false if Awake never ran, which is how a test can tell
        /// that the template was not awoken.
        /// </summary>
        public bool AwakeSawBody;

        protected override void Awake() => AwakeSawBody = Body is not null && Body.GameObject != Outside;
    }

    private static (HeadlessHost Host, GameObject Template, GameObject Outside) Build()
    {
        var host = new HeadlessHost();
        // Filled in by the build delegate, which has run by the time LoadScene returns; hence the
        // null-forgiving marks on return.
        GameObject? template = null;
        GameObject? outside = null;
        host.Runtime.Scenes.Register("T", ctx =>
        {
            outside = ctx.Create("Garage");
            template = ctx.Runtime.CreateTemplate("Car");
            template.Tag = "Traffic";
            var body = ctx.Runtime.CreateTemplate("Body", template);
            // A position other than zero, so the test can tell a copied placement from a default
            // one.
            body.Transform.LocalPosition = new System.Numerics.Vector3(0, 1, 0);
            var light = ctx.Runtime.CreateTemplate("Light", body);
            var car = template.AddComponent<Car>();
            car.Body = body.Transform;
            car.Outside = outside;
            car.Self = car;
            car.Lights = [light.Transform];
            car.Wheels = [new Wheel { Hub = body.Transform, Radius = 0.4f }];
            car.Gears = [1, 2, 3];
            car.Model = "Hatch";
            car.Handle = 42;
        });
        host.LoadScene("T");
        return (host, template!, outside!);
    }

    [Fact]
    public void A_copy_points_into_itself_and_keeps_outside_references()
    {
        var (host, template, outside) = Build();
        var copy = host.Runtime.Instantiate(template);
        var car = copy.GetComponent<Car>()!;
        var original = template.GetComponent<Car>()!;

        Assert.Equal("Car(Clone)", copy.Name);
        Assert.Equal("Traffic", copy.Tag);
        var body = copy.FindChild("Body")!;
        Assert.Same(body.Transform, car.Body);
        Assert.Same(car, car.Self);
        // Garage is not part of the copied tree, so the copy keeps pointing at the same object.
        Assert.Same(outside, car.Outside);
        Assert.Same(copy.FindChild("Body/Light")!.Transform, Assert.Single(car.Lights));
        // The list is a new one and its element is redirected too. A shared list would let a
        // change to one car show up in the other.
        Assert.NotSame(original.Lights, car.Lights);
        var wheel = Assert.Single(car.Wheels);
        Assert.NotSame(original.Wheels[0], wheel);
        Assert.Same(body.Transform, wheel.Hub);
        Assert.Equal(0.4f, wheel.Radius);
        Assert.Equal([1, 2, 3], car.Gears);
        Assert.NotSame(original.Gears, car.Gears);
        Assert.Equal("Hatch", car.Model);
        Assert.Equal(-1, car.Handle);
        Assert.Equal(new System.Numerics.Vector3(0, 1, 0), body.Transform.LocalPosition);
    }

    [Fact]
    public void The_copy_is_awoken_after_its_fields_are_in_place_and_the_template_never_runs()
    {
        var (host, template, _) = Build();
        var copy = host.Runtime.Instantiate(template);
        Assert.True(copy.GetComponent<Car>()!.AwakeSawBody);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy);
        // Body is set on the template, so an Awake after the scene build would have made this
        // true.
        Assert.False(template.GetComponent<Car>()!.AwakeSawBody);
        Assert.Same(copy, host.Find("Car(Clone)"));
        // The template keeps the name "Car", but Find passes over it because it is inactive.
        Assert.Null(host.Find("Car"));
    }

    [Fact]
    public void Copies_of_copies_stay_independent()
    {
        var (host, template, _) = Build();
        var first = host.Runtime.Instantiate(template);
        // The source is now a live copy and not a template. The suffix is added once more, and
        // references must lead into the second tree and not back into the first.
        var second = host.Runtime.Instantiate(first);
        Assert.Equal("Car(Clone)(Clone)", second.Name);
        Assert.Same(second.FindChild("Body")!.Transform, second.GetComponent<Car>()!.Body);
        host.Runtime.Destroy(first);
        host.Step();
        Assert.False(second.IsDestroyed);
    }
}
