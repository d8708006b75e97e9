namespace CityPatrol.RaylibBaseline;

/// <summary>A texture's RGBA8 pixels as recorded.</summary>
internal sealed record RecordedTexture(int Id, int Width, int Height, byte[] Pixels);
