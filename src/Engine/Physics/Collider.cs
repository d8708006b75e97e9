using System.Numerics;
using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.Physics;

/// <summary>
/// A collision shape on an object. Solid colliders block bodies; a trigger only reports enter and exit.
/// Notifications reach the components of the collider's own object, never its parents. A collider under a
/// <see cref="Rigidbody"/> (on its object or a parent) becomes part of that body; any other collider is a
/// fixed body that follows its transform when code moves it (unless its object is marked static).
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    [NonSerialized]
    internal ShapeHandle Shape;

    [NonSerialized]
    internal BodyHandle OwnBody;

    [NonSerialized]
    internal Rigidbody? Body;

    [NonSerialized]
    internal bool Registered;

    [NonSerialized]
    internal Vector3 LastPosition;

    [NonSerialized]
    internal Quaternion LastRotation;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            if (Registered)
            {
                Runtime.GetService<PhysicsSystem>().Space.SetTrigger(Shape, value);
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space (before scale).</summary>
    public Vector3 Center { get; set; }

    /// <summary>The rigid body this collider belongs to, if any.</summary>
    public Rigidbody? AttachedRigidbody => Body;

    /// <summary>The shape at the given world scale, centred at <paramref name="centre"/> of its body.</summary>
    internal abstract ShapeDesc Describe(Vector3 scale, Vector3 centre);

    protected override void OnEnable() => Runtime.TryGetService<PhysicsSystem>()?.Enlist(this);

    protected override void OnDisable() => Runtime.TryGetService<PhysicsSystem>()?.Withdraw(this);
}
