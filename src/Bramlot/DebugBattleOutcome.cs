using Bramlot.Engine.Core;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;

namespace Bramlot;

/// <summary>
/// Debugging only (the hidden option --debug-battle-outcome): once the battle's countdown is over
/// it ends the battle with the chosen outcome, as if the enemy's or the player's Gear had been
/// destroyed, so that a scripted run reaches the result screen in seconds.
/// </summary>
internal sealed class DebugBattleOutcome : Component
{
    public ForcedOutcome outcome;

    /// <summary>Adds the component to every battle the engine loads from now on.</summary>
    public static void Install(GameEngine engine, ForcedOutcome outcome) => engine.Scenes.SceneLoaded += name =>
    {
        if (name == SceneNames.BattleScene)
        {
            engine.CreateObject("DebugBattleOutcome").AddComponent<DebugBattleOutcome>().outcome = outcome;
        }
    };

    protected override void Tick()
    {
        if (GameManager.Instance is not { } manager || manager.isCountdown)
        {
            return;
        }

        Log.Warning(nameof(DebugBattleOutcome), "Ending the battle by the debugging option: " + outcome);
        if (outcome == ForcedOutcome.Win)
        {
            manager.OnEnemyDestroyed();
        }
        else
        {
            manager.OnPlayerDestroyed();
        }

        Engine.Destroy(SceneObject);
    }
}
