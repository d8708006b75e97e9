namespace CityPatrol.Game.Core;

/// <summary>The level table file is unusable; the message names the file, the row and the field.</summary>
public sealed class LevelTableException : Exception
{
    public LevelTableException(string message)
        : base(message)
    {
    }

    public LevelTableException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public LevelTableException()
    {
    }
}
