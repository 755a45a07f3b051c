using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;

namespace Bramlot.Game.UI;

/// <summary>
/// The saber button: a click starts a saber strike, and the button cannot be used (and looks
/// grey) while the Gear's boost gauge is below <see cref="MinimumBoost"/>.
/// </summary>
public sealed class SaberButtonController : Component
{
    /// <summary>The boost a strike needs for the button to be usable.</summary>
    public const float MinimumBoost = 15f;

    public Button? saberButton;
    public GearController? targetGear;
    public Color normalColor = new(0.9f, 0.3f, 0.3f, 1f);
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float disabledAlpha = 0.5f;

    private Image? buttonImage;
    private CircularButton? circularButton;
    private bool wasEnabled = true;
    private Action? clickListener;

    /// <summary>Clicks the button as a finger would (keyboard or gamepad): nothing while it cannot be used.</summary>
    public void ExternalPress()
    {
        if (saberButton is null || !saberButton.IsInteractable())
        {
            return;
        }

        circularButton?.FlashPressed();
        saberButton.OnSubmit();
    }

    /// <summary>Re-evaluates whether a strike can be asked for and shows it.</summary>
    public void UpdateButtonState()
    {
        if (saberButton is null)
        {
            return;
        }

        var usable = IsAvailable();
        saberButton.Interactable = usable;
        if (circularButton is not null)
        {
            circularButton.ForceUpdateState();
        }
        else if (buttonImage is not null)
        {
            buttonImage.Color = usable ? normalColor : new Color(disabledColor.R, disabledColor.G, disabledColor.B, disabledAlpha);
        }
    }

    public void SetTargetGear(GearController? gear)
    {
        targetGear = gear;
        UpdateButtonState();
    }

    protected override void Start()
    {
        saberButton ??= GetComponent<Button>();
        if (saberButton is not null)
        {
            clickListener ??= OnButtonClick;
            (buttonImage, circularButton) = RoundButtonLook.Attach(saberButton, clickListener);
        }

        UpdateButtonState();
    }

    protected override void Tick()
    {
        if (targetGear is null || !targetGear.IsAlive)
        {
            return;
        }

        var usable = IsAvailable();
        if (usable != wasEnabled)
        {
            wasEnabled = usable;
            UpdateButtonState();
        }
    }

    protected override void OnDestroy()
    {
        if (saberButton is not null && clickListener is not null)
        {
            saberButton.OnClick.RemoveListener(clickListener);
        }
    }

    private bool IsAvailable() => targetGear is null || !targetGear.IsAlive || targetGear.GetCurrentBoostGauge() >= MinimumBoost;

    private void OnButtonClick()
    {
        if (targetGear is not null && targetGear.IsAlive)
        {
            targetGear.AttackWithSaber();
        }
    }
}
