using System.Numerics;
using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.Animation;

/// <summary>
/// Drives the <see cref="ProceduralAnimation"/> components on its object from named boolean parameters and
/// puts their combined offset on the rest pose of its <see cref="Target"/> in LateUpdate, so after Update,
/// routines and tweens, and before layout and drawing.
/// </summary>
/// <remarks>
/// The rest pose is whatever the target held before the animator first moved it. A script or layout that
/// sets an absolute position, rotation or scale while an animation plays sets the new rest pose for that
/// channel. A script that moves the object by a relative step each frame would instead carry the animated
/// offset along, so put animations on a child that only the animator moves. Disabling the animator (or
/// deactivating its object) puts the rest pose back at once and stops every animation.
/// </remarks>
public sealed class Animator : Component
{
    private readonly List<AnimatorParameter> _parameters = [];

    // May be a component of this object tree (remapped in copies); null means the own transform.
    private IAnimatedTarget? _target;

    [NonSerialized]
    private TransformTarget? _own;

    // The target the offset was last written to; it gets its rest pose back if the target changes.
    [NonSerialized]
    private IAnimatedTarget? _current;

    [NonSerialized]
    private bool _applied;

    [NonSerialized]
    private Vector3 _restPosition;

    [NonSerialized]
    private Quaternion _restRotation = Quaternion.Identity;

    [NonSerialized]
    private Vector3 _restScale = Vector3.One;

    [NonSerialized]
    private Vector3 _writtenPosition;

    [NonSerialized]
    private Quaternion _writtenRotation;

    [NonSerialized]
    private Vector3 _writtenScale;

    /// <summary>
    /// What the animations move: the target set here, else a component of this object that implements
    /// <see cref="IAnimatedTarget"/> (an interface element), else the object's transform.
    /// </summary>
    public IAnimatedTarget Target
    {
        get => _target ?? GameObject.GetComponent<IAnimatedTarget>() ?? (_own ??= new TransformTarget(Transform));
        set => _target = value is TransformTarget own && ReferenceEquals(own.Transform, Transform) ? null : value;
    }

    /// <summary>True while an animation offset is on the target (false once everything has settled).</summary>
    public bool IsAnimating => _applied;

    public void SetBool(string name, bool value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var index = IndexOf(name);
        if (index >= 0)
        {
            _parameters[index].Value = value;
        }
        else if (value)
        {
            // An unknown name already reads false, so only a true needs an entry.
            _parameters.Add(new AnimatorParameter { Name = name, Value = true });
        }
    }

    /// <summary>The parameter's value; false for a name never set.</summary>
    public bool GetBool(string name)
    {
        var index = IndexOf(name);
        return index >= 0 && _parameters[index].Value;
    }

    protected override void LateUpdate()
    {
        var target = Target;
        if (!ReferenceEquals(target, _current))
        {
            RestoreRestPose();
            _current = target;
        }

        CaptureRestPose(target);

        var scaled = Time.DeltaTime;
        var real = MathF.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime);
        var pose = AnimationPose.Identity;
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ProceduralAnimation { Enabled: true, IsDestroyed: false } animation)
            {
                continue;
            }

            var playing = animation.Parameter.Length == 0 || GetBool(animation.Parameter);
            animation.Advance(animation.IgnoreTimeScale ? real : scaled, playing);
            animation.Contribute(ref pose);
        }

        if (pose.IsIdentity)
        {
            if (_applied)
            {
                WriteRestPose(target);
            }

            return;
        }

        target.LocalPosition = _restPosition + pose.Position;
        target.LocalRotation = _restRotation * pose.Rotation;
        target.LocalScale = _restScale * pose.Scale;

        // Read back: the target may normalise what it is given, and the next frame compares against this.
        _writtenPosition = target.LocalPosition;
        _writtenRotation = target.LocalRotation;
        _writtenScale = target.LocalScale;
        _applied = true;
    }

    protected override void OnDisable()
    {
        RestoreRestPose();
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ProceduralAnimation animation)
            {
                animation.ResetState();
            }
        }
    }

    private void RestoreRestPose()
    {
        if (!_applied || _current is null)
        {
            _applied = false;
            return;
        }

        CaptureRestPose(_current);
        WriteRestPose(_current);
    }

    private void CaptureRestPose(IAnimatedTarget target)
    {
        if (!_applied)
        {
            _restPosition = target.LocalPosition;
            _restRotation = target.LocalRotation;
            _restScale = target.LocalScale;
            return;
        }

        // A channel that no longer holds what was written was set by someone else: that is the new rest.
        var position = target.LocalPosition;
        if (position != _writtenPosition)
        {
            _restPosition = position;
        }

        var rotation = target.LocalRotation;
        if (rotation != _writtenRotation)
        {
            _restRotation = rotation;
        }

        var scale = target.LocalScale;
        if (scale != _writtenScale)
        {
            _restScale = scale;
        }
    }

    private void WriteRestPose(IAnimatedTarget target)
    {
        target.LocalPosition = _restPosition;
        target.LocalRotation = _restRotation;
        target.LocalScale = _restScale;
        _applied = false;
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < _parameters.Count; i++)
        {
            if (string.Equals(_parameters[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
