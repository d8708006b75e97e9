namespace CityPatrol.Game.City;

/// <summary>Tags on the city's collider objects, so queries can tell what they touched.</summary>
public static class CityTags
{
    public const string Building = "Building";
    public const string Prop = "StreetProp";

    /// <summary>Bins, benches and hydrants: a trigger where each stands, knocked aside by whatever drives in.</summary>
    public const string LooseProp = "LooseProp";
    public const string Boundary = "Boundary";

    /// <summary>Tree crowns and awnings: solid, but above the riders' heads (only a camera meets them).</summary>
    public const string Canopy = "Canopy";
    public const string Ground = "Ground";
    public const string Sidewalk = "Sidewalk";
    public const string Traffic = "Traffic";
}
