/*
 * Checks how an Animator's named bools drive shake, pulse and bob animations, and how the rest
 * pose survives them. A typical test builds an AnimatedScene, sets a bool, steps the host frame by
 * frame and measures the pose against the rest pose; the shake tests then clear the bool and allow
 * SettleFrames for the motion to die out. Later tests send the motion to an IAnimatedTarget
 * instead of the transform, and check that template copies stay independent. Every test creates
 * its own scene, so no state passes between them and their order does not matter.
 */
using System.Numerics;
using CityPatrol.Engine.Animation;
using CityPatrol.Engine.Diagnostics;

namespace CityPatrol.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    // Settle time of the test shake (0.2 s) in 1/60 s frames, plus one for rounding.
    private const int SettleFrames = 13;

    [Fact]
    public void Parameters_read_false_until_set_and_follow_every_change()
    {
        var scene = AnimatedScene.Create(_ => { });
        var animator = scene.Animator;

        Assert.False(animator.GetBool("shake"));
        animator.SetBool("shake", true);
        animator.SetBool("pulse", false);
        Assert.True(animator.GetBool("shake"));
        Assert.False(animator.GetBool("pulse"));
        // Names are case-sensitive: "shake" is true at this point, yet "Shake" still reads as
        // never set.
        Assert.False(animator.GetBool("Shake"));

        animator.SetBool("shake", false);
        Assert.False(animator.GetBool("shake"));
        animator.SetBool("shake", true);
        Assert.True(animator.GetBool("shake"));
    }

    [Fact]
    public void Shake_jitters_while_its_bool_is_on_and_settles_exactly_on_the_rest_pose_after()
    {
        var scene = AnimatedScene.Create(go => AnimatedScene.AddShake(go));

        // Frames run before the bool is set, which shows that a shake waiting for its parameter
        // leaves the pose alone.
        scene.Host.Step(10);
        scene.AssertAtRest();

        scene.Animator.SetBool("shake", true);
        // Collects distinct rotations by exact value, so a rotation that froze or alternated
        // between a few values would leave the set small.
        var rotations = new HashSet<Quaternion>();
        var max = 0f;
        for (var i = 0; i < 60; i++)
        {
            scene.Host.Step();
            var offset = scene.Transform.LocalPosition - AnimatedScene.RestPosition;
            // The limit of 0.2 holds per axis, so the combined length may reach about 0.283 when X
            // and Y peak together.
            max = MathF.Max(max, offset.Length());

            // Within the amplitude on the shaken axes, none on the still one.
            Assert.InRange(MathF.Abs(offset.X), 0f, 0.2f + 1e-5f);
            Assert.InRange(MathF.Abs(offset.Y), 0f, 0.2f + 1e-5f);
            Assert.Equal(0f, offset.Z, 1e-5f);
            Assert.Equal(AnimatedScene.RestScale, scene.Transform.LocalScale);
            rotations.Add(scene.Transform.LocalRotation);
        }

        Assert.True(max > 0.05f, $"The shake hardly moved ({max}).");
        Assert.True(rotations.Count > 30, "The rotation did not jitter.");
        Assert.True(scene.Animator.IsAnimating);

        scene.Animator.SetBool("shake", false);
        scene.Host.Step(SettleFrames);
        scene.AssertAtRest();
        Assert.False(scene.Animator.IsAnimating);

        // Half a second more with the bool off catches a shake that touches the rest pose and then
        // drifts away again.
        scene.Host.Step(30);
        scene.AssertAtRest();
    }

    [Fact]
    public void Settling_takes_the_settle_time_rather_than_snapping_back()
    {
        var scene = AnimatedScene.Create(go => AnimatedScene.AddShake(go));
        scene.Animator.SetBool("shake", true);
        scene.Host.Step(30);

        scene.Animator.SetBool("shake", false);
        // Integer division gives 6 frames, or 0.1 s, half of the 0.2 s settle time. A shake that
        // snapped back in the first of them would report a displacement of zero.
        var stillMoving = scene.MaxDisplacement(SettleFrames / 2);

        Assert.True(stillMoving > 0f, "The shake stopped at once instead of settling.");
    }

    [Fact]
    public void An_animation_plays_only_for_its_own_parameter()
    {
        var scene = AnimatedScene.Create(go =>
        {
            AnimatedScene.AddShake(go);
            // The pulse listens to a bool that is never set. Since a pulse changes scale and a
            // shake does not, an unchanged scale proves that "shake" did not start it too.
            var pulse = go.AddComponent<PulseAnimation>();
            pulse.Parameter = "pulse";
        });

        scene.Animator.SetBool("shake", true);
        var moved = scene.MaxDisplacement(40);

        Assert.True(moved > 0.05f);
        Assert.Equal(AnimatedScene.RestScale, scene.Transform.LocalScale);
    }

    /// <summary>
    /// The first string is matched literally in Stop below, and any other value takes the branch
    /// that deactivates the object. A new way to stop therefore needs a branch of its own there.
    /// </summary>
    public static TheoryData<string> WaysToStop => new() { "disable animator", "deactivate object" };

    [Theory]
    [MemberData(nameof(WaysToStop))]
    public void Stopping_the_animator_puts_the_rest_pose_back_at_once_and_holds_it(string how)
    {
        var scene = AnimatedScene.Create(go => AnimatedScene.AddShake(go));
        scene.Animator.SetBool("shake", true);
        scene.Host.Step(20);
        // The object has to be off its rest position here, or the restore check that follows would
        // pass without anything being restored.
        Assert.NotEqual(AnimatedScene.RestPosition, scene.Transform.LocalPosition);

        // No frame is stepped before the check, so the rest pose must be written back during the
        // disabling call itself. The 20 frames afterwards show that nothing moves it again.
        Stop(true);
        scene.AssertAtRest();
        scene.Host.Step(20);
        scene.AssertAtRest();

        // Back on with the bool still true: it shakes again, from the same rest pose.
        Stop(false);
        // Had the displaced pose been taken as the new rest when the animator stopped or
        // restarted, the final check after settling would end up beside the original position.
        Assert.True(scene.MaxDisplacement(30) > 0.05f);
        scene.Animator.SetBool("shake", false);
        scene.Host.Step(SettleFrames);
        scene.AssertAtRest();

        // Passing true stops and false resumes, by whichever means the theory row names.
        void Stop(bool stop)
        {
            if (how == "disable animator")
            {
                scene.Animator.Enabled = !stop;
            }
            else
            {
                scene.Subject.SetActive(!stop);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_time_scale_zero_a_game_time_shake_freezes_and_a_real_time_one_goes_on(bool realTime)
    {
        var scene = AnimatedScene.Create(go => AnimatedScene.AddShake(go, realTime));
        scene.Animator.SetBool("shake", true);
        scene.Host.Step(20);

        scene.Host.Runtime.Time.TimeScale = 0f;
        // One frame passes before poses are recorded, so whatever the pose does in that frame is
        // not counted as movement during the freeze.
        scene.Host.Step();
        // Distinct positions over 30 frames tell the two cases apart: a frozen shake contributes
        // exactly one, a running one more than 20.
        var poses = new HashSet<Vector3>();
        for (var i = 0; i < 30; i++)
        {
            scene.Host.Step();
            poses.Add(scene.Transform.LocalPosition);
        }

        if (realTime)
        {
            Assert.True(poses.Count > 20, "The real-time shake stopped with the game.");
        }
        else
        {
            var frozen = Assert.Single(poses);
            // Freezing must hold the pose in mid-shake; falling back to the rest position would
            // also give a single value, but the wrong one.
            Assert.NotEqual(AnimatedScene.RestPosition, frozen);
        }

        // Turned off while frozen: game time settles only once it runs again, real time settles now.
        scene.Animator.SetBool("shake", false);
        scene.Host.Step(SettleFrames);
        if (realTime)
        {
            scene.AssertAtRest();
        }
        else
        {
            // The 13 frames just stepped added no game time, so the settling has not finished.
            // With the scale back at 1, the same number of frames completes it.
            Assert.NotEqual(AnimatedScene.RestPosition, scene.Transform.LocalPosition);
            scene.Host.Runtime.Time.TimeScale = 1f;
            scene.Host.Step(SettleFrames);
            scene.AssertAtRest();
        }
    }

    [Fact]
    public void A_position_set_by_the_game_while_shaking_becomes_the_new_rest()
    {
        var scene = AnimatedScene.Create(go => AnimatedScene.AddShake(go));
        scene.Animator.SetBool("shake", true);
        scene.Host.Step(20);

        var moved = new Vector3(5f, 0f, 5f);
        // Written between frames, over a position that already contains a shake offset. The
        // animator has to notice the outside write and take this value as its base, not add it to
        // the old rest or overwrite it.
        scene.Transform.LocalPosition = moved;
        // Distances are measured from the new position. The lower bound shows that the shake goes
        // on, and the upper one leaves room for the diagonal of two 0.2 axes, about 0.283.
        Assert.InRange(scene.MaxDisplacement(20, moved), 0.01f, 0.3f);

        scene.Animator.SetBool("shake", false);
        scene.Host.Step(SettleFrames);
        scene.AssertAtRest(moved);
    }

    [Fact]
    public void Pulse_grows_the_rest_scale_up_to_its_amplitude_and_leaves_the_placement_alone()
    {
        var scene = AnimatedScene.Create(go =>
        {
            var pulse = go.AddComponent<PulseAnimation>();
            pulse.Parameter = "pulse";
            pulse.Amplitude = 0.25f;
            pulse.Frequency = 2f;
            pulse.SettleTime = 0.1f;
        });
        scene.Animator.SetBool("pulse", true);

        var largest = 0f;
        for (var i = 0; i < 60; i++)
        {
            scene.Host.Step();
            // Dividing per component turns the scale into a growth factor, independent of the rest
            // scale. Equal factors on the three axes mean that the proportions are kept.
            var factor = scene.Transform.LocalScale / AnimatedScene.RestScale;
            Assert.Equal(factor.X, factor.Y, 1e-5f);
            Assert.Equal(factor.X, factor.Z, 1e-5f);
            // The factor never drops below 1, so the pulse only grows the object: with an
            // amplitude of 0.25 it moves between 1 and 1.25.
            Assert.InRange(factor.X, 1f, 1.25f + 1e-5f);
            // The peak may fall between two frames, so the final check asks for more than 1.2
            // instead of the full 1.25.
            largest = MathF.Max(largest, factor.X);
            Assert.Equal(AnimatedScene.RestPosition, scene.Transform.LocalPosition);
        }

        Assert.True(largest > 1.2f, $"The pulse peaked at only {largest}.");
    }

    [Fact]
    public void Bob_without_a_parameter_always_plays_along_its_axis()
    {
        var scene = AnimatedScene.Create(go =>
        {
            var bob = go.AddComponent<BobAnimation>();
            bob.Amplitude = 0.5f;
            bob.Frequency = 1f;
        });

        // The extreme starting values make the first frame replace both, so neither bound can pass
        // on a value that was not measured.
        var highest = float.MinValue;
        var lowest = float.MaxValue;
        // These 90 frames last 1.5 s, and the bob has to come within 0.05 of both ends of its
        // swing in that time.
        for (var i = 0; i < 90; i++)
        {
            scene.Host.Step();
            var offset = scene.Transform.LocalPosition - AnimatedScene.RestPosition;
            // Compared without a tolerance: a bob on Y must leave the other two axes bit for bit
            // as they were.
            Assert.Equal(0f, offset.X);
            Assert.Equal(0f, offset.Z);
            highest = MathF.Max(highest, offset.Y);
            lowest = MathF.Min(lowest, offset.Y);
        }

        Assert.InRange(highest, 0.45f, 0.5f + 1e-5f);
        Assert.InRange(lowest, -0.5f - 1e-5f, -0.45f);
        Assert.Equal(AnimatedScene.RestScale, scene.Transform.LocalScale);
    }

    [Fact]
    public void Animations_on_one_object_add_up()
    {
        // Neither component gets a parameter, so both play from the start without a bool.
        var scene = AnimatedScene.Create(go =>
        {
            go.AddComponent<BobAnimation>().Amplitude = 0.5f;
            go.AddComponent<PulseAnimation>().Amplitude = 0.25f;
        });

        // Both effects are sampled once, after 20 frames. Changed default frequencies could put
        // one of them at its neutral point there and fail the test although the adding still
        // works.
        scene.Host.Step(20);

        Assert.NotEqual(AnimatedScene.RestPosition.Y, scene.Transform.LocalPosition.Y);
        Assert.True(scene.Transform.LocalScale.X > AnimatedScene.RestScale.X);
    }

    [Fact]
    public void A_redirected_target_is_animated_and_restored_instead_of_the_transform()
    {
        var scene = AnimatedScene.Create(go => AnimatedScene.AddShake(go));
        // Its pose differs from that of the object, so the animator must take the rest pose from
        // the target. Rotation and scale rest at their defaults, identity and one.
        var target = new RecordingTarget { LocalPosition = new Vector3(100f, 50f, 0f) };
        scene.Animator.Target = target;

        scene.Animator.SetBool("shake", true);
        var moved = 0f;
        for (var i = 0; i < 30; i++)
        {
            scene.Host.Step();
            // Measured directly on the target, because the transform is expected to stay where it
            // is.
            moved = MathF.Max(moved, Vector3.Distance(new Vector3(100f, 50f, 0f), target.LocalPosition));
        }

        Assert.True(moved > 0.05f);
        scene.AssertAtRest();

        // As with the transform, disabling restores the target at once, with no frame in between.
        scene.Animator.Enabled = false;
        Assert.Equal(new Vector3(100f, 50f, 0f), target.LocalPosition);
        Assert.Equal(Quaternion.Identity, target.LocalRotation);
        Assert.Equal(Vector3.One, target.LocalScale);
    }

    [Fact]
    public void A_copy_of_a_template_has_its_own_parameters()
    {
        var scene = AnimatedScene.Create(_ => { });
        var runtime = scene.Host.Runtime;
        var template = runtime.CreateTemplate("Button");
        var animator = template.AddComponent<Animator>();
        animator.SetBool("shake", true);
        AnimatedScene.AddShake(template);

        var copy = runtime.Instantiate(template).GetComponent<Animator>()!;
        // One name is already set on the template and the other is new to it, so both overwriting
        // and adding are covered. With shared storage the template would read shake as false and
        // pulse as true.
        copy.SetBool("shake", false);
        copy.SetBool("pulse", true);

        Assert.True(animator.GetBool("shake"));
        Assert.False(animator.GetBool("pulse"));
        Assert.False(copy.GetBool("shake"));
        // The configured parameter name is carried over to the copy, although the bool values are
        // independent afterwards.
        Assert.Equal("shake", copy.GetComponent<ShakeAnimation>()!.Parameter);
    }

    [Fact]
    public void An_animation_without_an_animator_warns_once_and_stays_still()
    {
        var scene = AnimatedScene.Create(_ => { });
        var loose = scene.Host.Runtime.CreateObject("Loose");
        // A bob without a parameter needs no bool to play, so its stillness here can only come
        // from the missing animator.
        loose.AddComponent<BobAnimation>();

        scene.Host.Step(30);

        Assert.Equal(Vector3.Zero, loose.Transform.LocalPosition);
        // After 30 frames there must be exactly one warning, which rules out logging once a frame.
        var warning = Assert.Single(scene.Host.LogEntries, e => e.Level == LogLevel.Warning);
        Assert.Contains("BobAnimation on 'Loose'", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_target_component_on_the_object_is_used_and_template_copies_move_their_own()
    {
        var scene = AnimatedScene.Create(_ => { });
        var runtime = scene.Host.Runtime;
        var template = runtime.CreateTemplate("Button");
        template.AddComponent<Animator>();
        var templateTarget = template.AddComponent<TargetComponent>();
        var bob = template.AddComponent<BobAnimation>();
        bob.Amplitude = 10f;

        var copy = runtime.Instantiate(template);
        // The copy must resolve the target component on its own object. A reference carried over
        // from the template would move templateTarget and leave the copy's target at zero.
        scene.Host.Step(20);

        var copyTarget = copy.GetComponent<TargetComponent>()!;
        Assert.NotEqual(0f, copyTarget.LocalPosition.Y);
        Assert.Equal(Vector3.Zero, templateTarget.LocalPosition);
        Assert.Equal(Vector3.Zero, copy.Transform.LocalPosition);
    }

    /// <summary>
    /// Being a component, it can be found on the animated object without anyone assigning
    /// Animator.Target. Rotation and scale need explicit defaults, since a default Quaternion is
    /// all zeros and a zero scale would leave nothing to multiply.
    /// </summary>
    private sealed class TargetComponent : CityPatrol.Engine.Core.Component, IAnimatedTarget
    {
        public Vector3 LocalPosition { get; set; }

        public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

        public Vector3 LocalScale { get; set; } = Vector3.One;
    }

    /// <summary>
    /// A plain object attached to no game object, so the animator can reach it only through
    /// Animator.Target.
    /// </summary>
    private sealed class RecordingTarget : IAnimatedTarget
    {
        public Vector3 LocalPosition { get; set; }

        public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

        public Vector3 LocalScale { get; set; } = Vector3.One;
    }
}
