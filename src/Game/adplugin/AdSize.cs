namespace CityPatrol.Game.AdPlugin;

/// <summary>The size of a banner in interface units (the ad canvas's 1280x720 reference).</summary>
public sealed record AdSize(int Width, int Height)
{
    /// <summary>The standard phone banner.</summary>
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>The medium rectangle shown over a paused or finished mission.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);

    public override string ToString() => $"{Width}x{Height}";
}
