namespace CityPatrol.RaylibBaseline;

/// <summary>
/// A texture's RGBA8 pixels as recorded, and whether the engine drew it mipmapped (world textures, sampled
/// trilinear) or not (interface sprites and pictures, sampled bilinear): the replay samples it the same way.
/// </summary>
internal sealed record RecordedTexture(int Id, int Width, int Height, bool Mipmapped, byte[] Pixels);
