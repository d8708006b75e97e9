using System.Numerics;

namespace CityPatrol.Engine.Physics;

/// <summary>
/// Makes its object (with the colliders on it and its children) one simulated body. A dynamic body moves
/// under forces and writes its pose to the transform after each physics step; a kinematic body follows
/// its transform, which code moves, and pushes dynamic bodies out of its way.
/// </summary>
public sealed class Rigidbody : Core.Component
{
    private bool _isKinematic;
    private bool _freezeRotation;
    private bool _useGravity = true;
    private float _mass = 1f;

    [NonSerialized]
    internal BodyHandle Handle;

    [NonSerialized]
    internal bool Registered;

    [NonSerialized]
    internal Vector3 WrittenPosition;

    [NonSerialized]
    internal Quaternion WrittenRotation;

    // Pushes given while the body waits for its first physics step (enabled this frame) are applied when it
    // is created, so a push from OnEnable or Start is not lost.
    [NonSerialized]
    internal Vector3 PendingForce;

    [NonSerialized]
    internal Vector3 PendingTorque;

    [NonSerialized]
    internal Vector3 PendingVelocityChange;

    [NonSerialized]
    internal Vector3 PendingAngularVelocityChange;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (Registered)
            {
                Space.SetKind(Handle, value ? BodyKind.Kinematic : BodyKind.Dynamic);
                Space.FreezeRotation(Handle, SimulatedRotationFrozen);
            }
        }
    }

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            if (Registered)
            {
                Space.SetMass(Handle, _mass);
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Registered)
            {
                Space.SetUseGravity(Handle, value);
            }
        }
    }

    /// <summary>Stops all rotation from the simulation while set; lifting it lets the body turn again.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Registered)
            {
                Space.FreezeRotation(Handle, SimulatedRotationFrozen);
            }
        }
    }

    // A kinematic body turns only when code turns it, so the freeze would only stop it following its transform.
    internal bool SimulatedRotationFrozen => _freezeRotation && !_isKinematic;

    public float Friction { get; set; } = 0.6f;

    public float Restitution { get; set; }

    public float LinearDamping { get; set; }

    public float AngularDamping { get; set; } = 0.05f;

    public Vector3 Velocity
    {
        get => Registered ? Space.GetVelocity(Handle) : Vector3.Zero;
        set
        {
            if (Registered)
            {
                Space.SetVelocity(Handle, value);
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => Registered ? Space.GetAngularVelocity(Handle) : Vector3.Zero;
        set
        {
            if (Registered)
            {
                Space.SetAngularVelocity(Handle, value);
            }
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
        {
            return;
        }

        if (!Registered)
        {
            if (IsActiveAndEnabled)
            {
                switch (mode)
                {
                    case ForceMode.Force:
                        PendingForce += force;
                        break;
                    case ForceMode.Acceleration:
                        PendingForce += force * _mass;
                        break;
                    case ForceMode.Impulse:
                        PendingVelocityChange += force / _mass;
                        break;
                    case ForceMode.VelocityChange:
                        PendingVelocityChange += force;
                        break;
                }
            }

            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                Space.AddForce(Handle, force);
                break;
            case ForceMode.Acceleration:
                Space.AddForce(Handle, force * _mass);
                break;
            case ForceMode.Impulse:
                Space.SetVelocity(Handle, Space.GetVelocity(Handle) + (force / _mass));
                break;
            case ForceMode.VelocityChange:
                Space.SetVelocity(Handle, Space.GetVelocity(Handle) + force);
                break;
        }
    }

    /// <summary>
    /// Applies a torque (world axes); by default continuously over the next step. A body enabled this frame
    /// gets it in its first step.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
        {
            return;
        }

        if (!Registered)
        {
            if (IsActiveAndEnabled)
            {
                if (mode is ForceMode.Force or ForceMode.Acceleration)
                {
                    PendingTorque += mode == ForceMode.Acceleration ? torque * _mass : torque;
                }
                else
                {
                    PendingAngularVelocityChange += torque;
                }
            }

            return;
        }

        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            Space.AddTorque(Handle, mode == ForceMode.Acceleration ? torque * _mass : torque);
        }
        else
        {
            Space.SetAngularVelocity(Handle, Space.GetAngularVelocity(Handle) + torque);
        }
    }

    private PhysicsSpace Space => Runtime.GetService<PhysicsSystem>().Space;

    protected override void OnEnable() => Runtime.TryGetService<PhysicsSystem>()?.Enlist(this);

    protected override void OnDisable()
    {
        ClearPending();
        Runtime.TryGetService<PhysicsSystem>()?.Withdraw(this);
    }

    internal void ClearPending()
    {
        PendingForce = Vector3.Zero;
        PendingTorque = Vector3.Zero;
        PendingVelocityChange = Vector3.Zero;
        PendingAngularVelocityChange = Vector3.Zero;
    }
}
