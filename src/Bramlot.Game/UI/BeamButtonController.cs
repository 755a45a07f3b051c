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
public sealed class BeamButtonController : Component
{
    public Button? beamButton;
    public GearController? targetGear;
    public Color normalColor = new(0.2f, 0.8f, 0.2f, 1f);
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float disabledAlpha = 0.5f;

    private Image? buttonImage;
    private CircularButton? circularButton;
    private bool wasEnabled = true;
    private Action? clickListener;
    private Action<int, int>? ammoListener;
    private GearController? subscribedGear;

    /// <summary>Clicks the button as a finger would (keyboard or gamepad): nothing while it cannot be used.</summary>
    public void ExternalPress()
    {
        if (beamButton is null || !beamButton.IsInteractable())
        {
            return;
        }

        circularButton?.FlashPressed();
        beamButton.OnSubmit();
    }

    /// <summary>Shows whether a shot is left: usable with one or more, grey without.</summary>
    public void UpdateButtonState(int currentAmmo, int maxAmmo)
    {
        if (beamButton is null)
        {
            return;
        }

        var usable = currentAmmo > 0;
        beamButton.Interactable = usable;
        if (circularButton is not null)
        {
            circularButton.ForceUpdateState();
        }
        else if (buttonImage is not null)
        {
            buttonImage.Color = usable ? normalColor : new Color(disabledColor.R, disabledColor.G, disabledColor.B, disabledAlpha);
        }

        if (usable && !wasEnabled)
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
        beamButton ??= GetComponent<Button>();
        if (beamButton is not null)
        {
            clickListener ??= OnButtonClick;
            (buttonImage, circularButton) = RoundButtonLook.Attach(beamButton, clickListener);
        }

        Subscribe();
        StartRoutine(ShowAmmoAfterSetUp());
    }

    protected override void Tick()
    {
        if (targetGear is null || !targetGear.IsAlive)
        {
            return;
        }

        var usable = targetGear.GetCurrentBeamAmmo() > 0;
        if (usable != wasEnabled)
        {
            wasEnabled = usable;
            UpdateButtonState(targetGear.GetCurrentBeamAmmo(), targetGear.GetMaxBeamAmmo());
        }
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (beamButton is not null && clickListener is not null)
        {
            beamButton.OnClick.RemoveListener(clickListener);
        }
    }

    private IEnumerator ShowAmmoAfterSetUp()
    {
        // After every Start of the frame, when the Gear has filled its magazine.
        yield return WaitForEndOfFrame.Instance;
        UpdateButtonState(CurrentAmmo(), 0);
    }

    private void OnButtonClick()
    {
        if (targetGear is not null && targetGear.IsAlive && targetGear.GetCurrentBeamAmmo() > 0)
        {
            targetGear.FireBeam();
        }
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
