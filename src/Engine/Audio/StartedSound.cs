namespace CityPatrol.Engine.Audio;

/// <summary>A sound the <see cref="NullAudioBackend"/> was asked to start, as it would have been heard.</summary>
public readonly record struct StartedSound(string ClipName, float Volume, AudioChannel Channel, bool OneShot, bool Loop, float Pitch);
