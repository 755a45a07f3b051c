namespace Bramlot.Game.Scenes;

/// <summary>
/// A recorded battle to play back, held by <see cref="BattleOptions.Replay"/>. The game records no
/// battles yet: this type holds nothing and nothing can make one, so a battle's replay is always
/// null until the recordings come with what they hold.
/// </summary>
public sealed class ReplayPlaceholder
{
    private ReplayPlaceholder()
    {
    }
}
