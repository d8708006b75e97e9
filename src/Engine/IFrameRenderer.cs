namespace CityPatrol.Engine;

/// <summary>Draws the frame; the window backend implements it, the headless host has none.</summary>
public interface IFrameRenderer
{
    void Render(GameRuntime runtime);
}
