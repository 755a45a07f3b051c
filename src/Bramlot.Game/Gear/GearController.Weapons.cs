namespace Bramlot.Game.Gear;

/// <summary>Targeting, the beam magazine and the beam and saber triggers.</summary>
public sealed partial class GearController
{
    /// <summary>Seconds until the next shot is recharged; 0 when the magazine is full.</summary>
    public float GetTimeToNextRecharge() =>
        currentBeamAmmo >= maxBeamAmmo ? 0f : beamRechargeInterval - (Time.Now - lastRechargeTime);

    /// <summary>The beam command.</summary>
    public void FireBeam()
    {
    }

    /// <summary>The saber command.</summary>
    public void AttackWithSaber()
    {
    }

    private void HandleBeamAmmo()
    {
        if (currentBeamAmmo < maxBeamAmmo && Time.Now - lastRechargeTime >= beamRechargeInterval)
        {
            currentBeamAmmo++;
            lastRechargeTime = Time.Now;
            OnBeamAmmoChanged?.Invoke(currentBeamAmmo, maxBeamAmmo);
        }
    }

    private void UpdateTargetSystem()
    {
    }
}
