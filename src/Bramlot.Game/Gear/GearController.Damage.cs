using System.Numerics;

namespace Bramlot.Game.Gear;

/// <summary>Hit points, damage, hit stun and knockdown.</summary>
public sealed partial class GearController
{
    /// <summary>
    /// Takes a hit. <paramref name="knockbackDirection"/> is the world position the blow comes
    /// from (zero: no source, the Gear is thrown backwards along its facing).
    /// </summary>
    public void TakeDamage(float damage, bool causesHitStun, bool causesKnockdown, Vector3 knockbackDirection)
    {
    }

    /// <summary>Heals up to the maximum.</summary>
    public void RestoreHP(float healAmount)
    {
        currentHP = MathF.Min(maxHP, currentHP + healAmount);
        OnHPChanged?.Invoke(currentHP, maxHP);
    }

    /// <summary>Back to full hit points (respawn).</summary>
    public void SetHPToMax()
    {
        currentHP = maxHP;
        OnHPChanged?.Invoke(maxHP, maxHP);
    }

    /// <summary>Puts back the model's recorded colours and drops the hit-stun tint.</summary>
    public void ForceRestoreVisuals()
    {
        hitStunVisualsApplied = false;
    }

    private void RecordRenderers()
    {
    }

    private void HandleHitStun(float dt)
    {
    }

    private void HandleKnockdown(float dt)
    {
    }
}
