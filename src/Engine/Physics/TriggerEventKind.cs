/*
 * Tells a new overlap from one ended by separation or shape release.
 */
namespace CityPatrol.Engine.Physics;

public enum TriggerEventKind
{
    Enter,
    Exit,
}
