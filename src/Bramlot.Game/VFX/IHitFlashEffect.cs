namespace Bramlot.Game.VFX;

/// <summary>A Gear's hit flash: a short blink of its model.</summary>
public interface IHitFlashEffect
{
    /// <summary>True while a flash is showing.</summary>
    bool IsFlashing { get; }

    /// <summary>Starts a flash (restarts one that is showing).</summary>
    void TriggerFlash();
}
