namespace Bramlot.Game.Scenes;

/// <summary>The names of the game's four scenes.</summary>
public static class SceneNames
{
    /// <summary>The title screen, the first scene of the game.</summary>
    public const string StartScene = "StartScene";

    /// <summary>The battle menu.</summary>
    public const string MenuScene = "MenuScene";

    /// <summary>The battle.</summary>
    public const string BattleScene = "BattleScene";

    /// <summary>The win or lose screen.</summary>
    public const string ResultScene = "ResultScene";
}
