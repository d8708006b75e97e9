using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.Physics;

/// <summary>
/// A collision shape on an object. Solid colliders block bodies; a trigger collider only reports
/// enter and exit to the components of its own object and of the other collider's object.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
