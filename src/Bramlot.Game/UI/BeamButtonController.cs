using System.Collections;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;

namespace Bramlot.Game.UI;

/// <summary>
/// The beam button: a click fires the player's beam, and the button cannot be used (and looks
/// grey) while the Gear's magazine is empty.
/// </summary>
public sealed class BeamButtonController : GearButtonController
{
    public Button? beamButton;

    private Action<int, int>? ammoListener;
    private GearController? subscribedGear;

    public BeamButtonController()
        : base(new Color(0.2f, 0.8f, 0.2f, 1f))
    {
    }

    protected override ref Button? ActionButton => ref beamButton;

    /// <summary>Shows whether a shot is left: usable with one or more, grey without.</summary>
    public void UpdateButtonState(int currentAmmo, int maxAmmo)
    {
        if (beamButton is null)
        {
            return;
        }

        var usable = currentAmmo > 0;
        ShowUsable(usable);
        if (usable && !WasEnabled)
        {
            Log.Info("BeamButton", $"Ammo recovered from 0 to {currentAmmo} - Button re-enabled");
        }
    }

    /// <summary>Moves the button to another Gear and shows that Gear's magazine at once.</summary>
    public void SetTargetGear(GearController? gear)
    {
        Unsubscribe();
        targetGear = gear;
        Subscribe();
        UpdateButtonState(CurrentAmmo(), 0);
    }

    protected override void Start()
    {
        base.Start();
        Subscribe();
        StartRoutine(ShowAmmoAfterSetUp());
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    protected override bool IsUsable() => targetGear!.GetCurrentBeamAmmo() > 0;

    protected override void Refresh() => UpdateButtonState(targetGear!.GetCurrentBeamAmmo(), targetGear.GetMaxBeamAmmo());

    protected override void OnButtonClick()
    {
        if (targetGear is not null && targetGear.IsAlive && targetGear.GetCurrentBeamAmmo() > 0)
        {
            targetGear.FireBeam();
        }
    }

    private IEnumerator ShowAmmoAfterSetUp()
    {
        // After every Start of the frame, when the Gear has filled its magazine.
        yield return WaitForEndOfFrame.Instance;
        UpdateButtonState(CurrentAmmo(), 0);
    }

    private int CurrentAmmo() => targetGear is not null && targetGear.IsAlive ? targetGear.GetCurrentBeamAmmo() : 0;

    private void Subscribe()
    {
        if (targetGear is not null)
        {
            ammoListener ??= UpdateButtonState;
            targetGear.OnBeamAmmoChanged += ammoListener;
            subscribedGear = targetGear;
        }
    }

    private void Unsubscribe()
    {
        if (subscribedGear is not null && ammoListener is not null)
        {
            subscribedGear.OnBeamAmmoChanged -= ammoListener;
        }

        subscribedGear = null;
    }
}
