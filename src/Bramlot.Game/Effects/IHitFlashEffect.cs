namespace Bramlot.Game.Effects;

/// <summary>The blink a Gear shows when it is hit (and while it is protected after a respawn).</summary>
public interface IHitFlashEffect
{
    /// <summary>Starts one blink sequence; ignored while one runs.</summary>
    void TriggerFlash();

    /// <summary>True while a blink sequence runs.</summary>
    bool IsFlashing { get; }
}
