using CityPatrol.Engine.Scenes;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// What every scene of the game holds besides its own content: a quit prompt (only the first one started stays;
/// the others remove themselves), the click sound for its buttons, and its stance on the menu music.
/// </summary>
public static class SceneChrome
{
    /// <summary>The scene's builder followed by the chrome.</summary>
    public static Action<SceneContext> Around(Action<SceneContext> build, SceneMusic music = SceneMusic.Keep)
    {
        ArgumentNullException.ThrowIfNull(build);
        return ctx =>
        {
            build(ctx);
            Place(ctx, music);
        };
    }

    public static void Place(SceneContext ctx, SceneMusic music = SceneMusic.Keep)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var runtime = ctx.Runtime;
        exit.Build(runtime);
        SoundManager.Ensure(runtime);
        switch (music)
        {
            case SceneMusic.Ensure:
                MenuMusic.Ensure(runtime);
                break;
            case SceneMusic.Stop:
                ctx.Create("StopMenuMusic").AddComponent<destroyBGSound>();
                break;
        }
    }
}
