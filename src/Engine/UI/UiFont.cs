namespace CityPatrol.Engine.UI;

/// <summary>A TrueType font file a <see cref="Text"/> is drawn with; the renderer and the measurer load it by path.</summary>
public sealed class UiFont
{
    public UiFont(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
    }

    public string Path { get; }

    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    public override string ToString() => Name;
}
