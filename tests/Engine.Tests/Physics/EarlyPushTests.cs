/*
 * Checks that forces applied while an object is being enabled act on its body, and that a push
 * made while it is disabled is dropped. World builds a box with a PushOnEnable component, and the
 * tests switch the object on and off, step the host and read the body's velocities.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Physics;

namespace CityPatrol.Engine.Tests.Physics;

/// <summary>A push given in the frame a body is enabled (from OnEnable or Start) reaches its first step.</summary>
public sealed class EarlyPushTests
{
    internal sealed class PushOnEnable : Component
    {
        public Vector3 Torque { get; set; }

        public Vector3 Force { get; set; }

        protected override void OnEnable()
        {
            // Needs a Rigidbody on the same object, which World adds before this component.
            var body = GetComponent<Rigidbody>()!;
            body.AddTorque(Torque);
            body.AddForce(Force);
        }
    }

    private static (HeadlessHost Host, GameObject Box) World(Vector3 torque, Vector3 force)
    {
        var host = new HeadlessHost();
        PhysicsSystem.AddTo(host.Runtime);
        host.Runtime.Scenes.Register("P", ctx =>
        {
            var box = ctx.Create("Box");
            var body = box.AddComponent<Rigidbody>();
            body.UseGravity = false;
            // Without damping or gravity the spin keeps the value the push gave it, so two runs
            // can be compared.
            body.AngularDamping = 0f;
            box.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 2f);
            // Torque and Force are set after AddComponent, so the first push counts only if
            // OnEnable runs later than these lines; run inside AddComponent it would push with
            // zero vectors.
            var push = box.AddComponent<PushOnEnable>();
            push.Torque = torque;
            push.Force = force;
        });
        host.LoadScene("P");
        return (host, host.FindRequired("Box"));
    }

    [Fact]
    public void Torque_and_force_given_on_enabling_move_the_new_body_and_again_on_each_enabling()
    {
        var (host, box) = World(new Vector3(0f, 5f, 0f), new Vector3(3f, 0f, 0f));
        host.Step(2);
        var body = box.GetComponent<Rigidbody>()!;
        var spin = body.AngularVelocity.Y;
        Assert.True(spin > 0.1f, $"spin {spin}");
        Assert.True(body.Velocity.X > 0.01f, $"velocity {body.Velocity}");

        // Off and on again: a new body, at rest, pushed once more.
        box.SetActive(false);
        host.Step();
        box.SetActive(true);
        host.Step(2);
        // Spin left over from before the switch-off would add to the new push and give about twice
        // this value.
        Assert.Equal(spin, body.AngularVelocity.Y, 0.01f);
    }

    [Fact]
    public void A_push_on_a_disabled_body_is_not_kept_for_later()
    {
        // Zero vectors make the component's own push harmless, so any spin would come from the
        // torque given while disabled.
        var (host, box) = World(Vector3.Zero, Vector3.Zero);
        host.Step();
        var body = box.GetComponent<Rigidbody>()!;
        box.SetActive(false);
        body.AddTorque(new Vector3(0f, 50f, 0f));
        box.SetActive(true);
        host.Step(2);
        Assert.Equal(0f, body.AngularVelocity.Y, 0.001f);
    }
}
