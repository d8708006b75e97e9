namespace CityPatrol.Engine.Audio;

/// <summary>The mixer group a sound plays in; each has its own volume setting.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}
