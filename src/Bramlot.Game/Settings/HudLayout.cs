namespace Bramlot.Game.Settings;

/// <summary>Where the battle's HUD puts its pieces, as the settings screen offers it.</summary>
public enum HudLayout
{
    /// <summary>The pieces where the 1920 × 1080 canvas places them: the bars and names along the top, the beam count over the beam button, the countdown band across the middle.</summary>
    Design = 0,

    /// <summary>
    /// Laid out for a desktop window of any shape: no piece covers another, the lock ring stays
    /// clear of the fixed HUD and on screen, and the countdown sits below the player's Gear.
    /// </summary>
    Desktop = 1,
}
