using Bramlot.Engine.Core;

namespace Bramlot.Game.Scenes;

/// <summary>Every scene of the game, registered with an engine in one place.</summary>
public static class GameScenes
{
    /// <summary>
    /// Registers the game's scene builders with <paramref name="engine"/>. The first one
    /// registered is the scene the game starts in when none is asked for.
    /// </summary>
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);

        // Until the game's own scenes exist, the game opens on the renderer's showcase.
        DemoScene.Register(engine);
    }
}
