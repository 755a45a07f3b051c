namespace Bramlot.Game.Scenes;

/// <summary>The battle music choice of the menu, stored under <see cref="SettingKeys.SelectedBGM"/> as its number.</summary>
public enum BGMSelection
{
    /// <summary>One of the four tracks, drawn at battle start.</summary>
    Random = 0,

    /// <summary>"Tenacity".</summary>
    Tenacity = 1,

    /// <summary>"Coolness".</summary>
    Coolness = 2,

    /// <summary>"In Pursuit of Utopia".</summary>
    InPursuitOfUtopia = 3,

    /// <summary>"Battle of Bonds".</summary>
    BattleOfBonds = 4,
}
