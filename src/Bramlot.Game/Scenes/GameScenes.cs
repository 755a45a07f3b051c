using Bramlot.Engine.Core;

namespace Bramlot.Game.Scenes;

/// <summary>Every scene of the game, registered with an engine in one place.</summary>
public static class GameScenes
{
    /// <summary>
    /// Registers the game's scene builders with <paramref name="engine"/>. The first one
    /// registered is the scene the game starts in when none is asked for. The battle is built as
    /// <paramref name="battle"/> asks (by default <see cref="BattleOptions.Default"/>), and the
    /// menu makes its battles from it.
    /// </summary>
    public static void Register(GameEngine engine, BattleOptions? battle = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        battle ??= BattleOptions.Default;

        StartScene.Register(engine);
        MenuScene.Register(engine, battle);
        BattleScene.Register(engine, battle);
        ResultScene.Register(engine);
        DemoScene.Register(engine);
    }

    /// <summary>
    /// Starts making, in the background, what the first frame of <paramref name="sceneName"/>
    /// draws and is slow to make (the title's pictures), for a launcher to call before its window
    /// opens; nothing for the other scenes.
    /// </summary>
    public static void PrepareFirstFrame(string? sceneName)
    {
        if (sceneName == StartScene.SceneName)
        {
            StartScene.PrepareArt();
        }
    }
}
