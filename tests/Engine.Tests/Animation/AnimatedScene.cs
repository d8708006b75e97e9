/*
 * Sets up animation tests: one object with an animator, placed at a known rest pose in a scene
 * that runs without a window. Create registers and loads the scene, and the caller's setup adds
 * animations while it is being built. Tests then step the host, through MaxDisplacement or
 * directly, and use AssertAtRest to see whether the object has come back to its pose.
 */
using System.Numerics;
using CityPatrol.Engine.Animation;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;

namespace CityPatrol.Engine.Tests.Animation;

/// <summary>A headless runtime with one object at an unusual rest pose carrying an animator.</summary>
internal sealed class AnimatedScene
{
    /// <summary>
    /// No part of the pose is a default value, so an animation that resets the object to zero or
    /// identity instead of its rest pose is caught.
    /// </summary>
    public static readonly Vector3 RestPosition = new(1f, 2f, -3f);
    public static readonly Quaternion RestRotation = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(0.4f, -0.2f, 0.1f));
    public static readonly Vector3 RestScale = new(2f, 1.5f, 1f);

    private AnimatedScene(HeadlessHost host, GameObject subject)
    {
        Host = host;
        Subject = subject;
        Animator = subject.GetComponent<Animator>()!;
    }

    public HeadlessHost Host { get; }

    public GameObject Subject { get; }

    public Animator Animator { get; }

    public Transform Transform => Subject.Transform;

    /// <summary>Builds the scene; <paramref name="setup"/> adds the animations during the build.</summary>
    public static AnimatedScene Create(Action<GameObject> setup)
    {
        var host = new HeadlessHost();
        GameObject? subject = null;
        host.Runtime.Scenes.Register("Test", ctx =>
        {
            subject = ctx.Create("Subject");
            subject.Transform.LocalPosition = RestPosition;
            subject.Transform.LocalRotation = RestRotation;
            subject.Transform.LocalScale = RestScale;
            // Added before setup runs, so setup can already find the animator on the object.
            subject.AddComponent<Animator>();
            setup(subject);
        });
        host.LoadScene("Test");
        // The subject is assigned inside the build callback, so this relies on LoadScene having
        // run it by now.
        return new AnimatedScene(host, subject!);
    }

    /// <summary>
    /// Meant to be called from the setup passed to Create. The shake moves the object in x and y
    /// and turns it about z only; realTime makes it ignore the time scale.
    /// </summary>
    public static ShakeAnimation AddShake(GameObject go, bool realTime = false)
    {
        var shake = go.AddComponent<ShakeAnimation>();
        shake.Parameter = "shake";
        shake.PositionAmplitude = new Vector3(0.2f, 0.2f, 0f);
        shake.RotationAmplitude = new Vector3(0f, 0f, 10f);
        shake.Frequency = 20f;
        shake.SettleTime = 0.2f;
        shake.IgnoreTimeScale = realTime;
        return shake;
    }

    /// <summary>
    /// Position and scale must match exactly, while rotation is allowed a small tolerance. Pass a
    /// position when the object is expected to settle somewhere other than RestPosition.
    /// </summary>
    public void AssertAtRest(Vector3? position = null)
    {
        Assert.Equal(position ?? RestPosition, Transform.LocalPosition);
        AssertRotation(RestRotation, Transform.LocalRotation);
        Assert.Equal(RestScale, Transform.LocalScale);
    }

    /// <summary>
    /// A quaternion and its negation are the same rotation, so the dot product may be near 1 or -1,
    /// hence the absolute value. Both arguments must be of unit length.
    /// </summary>
    public static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-6f, $"Expected rotation {expected}, got {actual}.");

    /// <summary>Runs frames and returns the largest distance from the rest position seen.</summary>
    public float MaxDisplacement(int frames, Vector3? rest = null)
    {
        var max = 0f;
        for (var i = 0; i < frames; i++)
        {
            // Steps before measuring, so the pose before the first frame is not counted, and zero
            // frames give 0.
            Host.Step();
            max = MathF.Max(max, Vector3.Distance(rest ?? RestPosition, Transform.LocalPosition));
        }

        return max;
    }
}
