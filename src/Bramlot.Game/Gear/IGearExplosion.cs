namespace Bramlot.Game.Gear;

/// <summary>
/// The explosion of a destroyed Gear as its lives see it. A component on the Gear's object that
/// implements it makes the respawn wait for the blast: the Gear is hidden through it half a second
/// after its destruction and shown again through it when it respawns.
/// </summary>
public interface IGearExplosion
{
    /// <summary>Hides the destroyed Gear while it waits to respawn.</summary>
    void SetGearInvisible();

    /// <summary>The Gear respawns: show it again and reset the blast.</summary>
    void OnRespawn();
}
