using CityPatrol.Engine.Core;

namespace CityPatrol.Game.Bikes;

/// <summary>
/// On a bike's root object: which bike it is and where its working parts are, so the garage, the mission
/// and the HUD find them without searching by name.
/// </summary>
public sealed class PoliceBike : Component
{
    public int Index { get; set; }

    public BikeStats? Stats { get; set; }

    public BikeController? Controller { get; set; }

    public PoliceLights? Lights { get; set; }

    /// <summary>The guide arrow above the bike, inactive until a mission shows it.</summary>
    public GameObject? GuideArrow { get; set; }

    /// <summary>The leaning model (everything drawn, rider included).</summary>
    public GameObject? Model { get; set; }

    /// <summary>The rider, seated on the model.</summary>
    public GameObject? Rider { get; set; }
}
