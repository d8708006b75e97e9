namespace CityPatrol.Engine.Platform;

/// <summary>What the game asks of the operating system beyond drawing and input.</summary>
public interface IPlatformServices
{
    /// <summary>
    /// Opens an absolute http or https address in the system's browser. Anything else is refused
    /// with a Warning and false; see <see cref="AddressPolicy"/>.
    /// </summary>
    bool OpenUrl(string address);

    /// <summary>Asks the host to end the game after the current frame.</summary>
    void Quit();

    /// <summary>Set once <see cref="Quit"/> was called; the host checks it each frame.</summary>
    bool IsQuitRequested { get; }

    /// <summary>Raised by the first <see cref="Quit"/> call.</summary>
    event EventHandler? QuitRequested;
}
