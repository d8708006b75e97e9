using System.Numerics;

namespace CityPatrol.Game.City;

/// <summary>
/// What a ridden bike may ask of the streets under it, for the riding helps: the junction it is at and the ways
/// out of it, and the direction of the street it rides along.
/// </summary>
public interface IStreetGuide
{
    /// <summary>
    /// Whether <paramref name="point"/> lies within <paramref name="reach"/> metres of a junction's square: then
    /// its centre, the square's half size, and the unit directions of the streets that leave it written to
    /// <paramref name="exits"/> (up to four); returns how many, 0 away from every junction.
    /// </summary>
    int JunctionExits(Vector3 point, float reach, out Vector3 centre, out float halfSize, Span<Vector3> exits);

    /// <summary>
    /// The axis of the street under <paramref name="point"/> as the unit direction nearest to
    /// <paramref name="forward"/>, or zero where no street runs (off the roads, or in a junction).
    /// </summary>
    Vector3 StreetDirection(Vector3 point, Vector3 forward);
}
