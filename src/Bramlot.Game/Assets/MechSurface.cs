namespace Bramlot.Game.Assets;

/// <summary>The kinds of surface a mech is painted with; each scheme has one material per kind.</summary>
public enum MechSurface
{
    Armor,
    Trim,
    Frame,
    Accent,
    Visor,
    Blade,
}
