using Bramlot.Engine.Core;

namespace Bramlot.Game.Scenes;

/// <summary>Every scene of the game, registered with an engine in one place.</summary>
public static class GameScenes
{
    /// <summary>
    /// Registers the game's scene builders with <paramref name="engine"/>. The first one
    /// registered is the scene the game starts in when none is asked for. With
    /// <paramref name="scriptedPilots"/> both Gears of the battle move on a fixed pattern by themselves;
    /// with <paramref name="watch"/> the computer opponent flies both Gears.
    /// </summary>
    public static void Register(GameEngine engine, bool scriptedPilots = false, bool watch = false)
    {
        ArgumentNullException.ThrowIfNull(engine);

        StartScene.Register(engine);
        MenuScene.Register(engine);
        BattleScene.Register(engine, scriptedPilots, watch);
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
