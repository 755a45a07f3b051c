using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;

namespace Bramlot.Game.UI;

/// <summary>
/// What the beam and saber buttons share: a click asks the Gear for its action, and the button
/// cannot be used (and looks grey) while the Gear cannot do it. Each kind says what it asks
/// for and when it can.
/// </summary>
public abstract class GearButtonController : Component
{
    public GearController? targetGear;
    public Color normalColor;
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float disabledAlpha = 0.5f;

    private Image? buttonImage;
    private CircularButton? circularButton;
    private bool wasEnabled = true;
    private Action? clickListener;

    protected GearButtonController(Color normal) => normalColor = normal;

    /// <summary>The button this controller works (its own object's when unset at start).</summary>
    protected abstract ref Button? ActionButton { get; }

    /// <summary>Whether the button was usable when the frame tick last looked.</summary>
    protected bool WasEnabled => wasEnabled;

    /// <summary>Clicks the button as a finger would (keyboard or gamepad): nothing while it cannot be used.</summary>
    public void ExternalPress()
    {
        if (ActionButton is not { } button || !button.IsInteractable())
        {
            return;
        }

        circularButton?.FlashPressed();
        button.OnSubmit();
    }

    /// <summary>Whether the Gear can do what the button asks for now.</summary>
    protected abstract bool IsUsable();

    /// <summary>Shows the button's state again from the Gear.</summary>
    protected abstract void Refresh();

    /// <summary>Asks the Gear for the button's action.</summary>
    protected abstract void OnButtonClick();

    /// <summary>Makes the button usable or not and shows it: the round look's own state, or the image's colour.</summary>
    protected void ShowUsable(bool usable)
    {
        ActionButton!.Interactable = usable;
        if (circularButton is not null)
        {
            circularButton.ForceUpdateState();
        }
        else if (buttonImage is not null)
        {
            buttonImage.Color = usable ? normalColor : new Color(disabledColor.R, disabledColor.G, disabledColor.B, disabledAlpha);
        }
    }

    protected override void Start()
    {
        ActionButton ??= GetComponent<Button>();
        if (ActionButton is { } button)
        {
            clickListener ??= OnButtonClick;
            (buttonImage, circularButton) = RoundButtonLook.Attach(button, clickListener);
        }
    }

    protected override void Tick()
    {
        if (targetGear is null || !targetGear.IsAlive)
        {
            return;
        }

        var usable = IsUsable();
        if (usable != wasEnabled)
        {
            wasEnabled = usable;
            Refresh();
        }
    }

    protected override void OnDestroy()
    {
        if (ActionButton is { } button && clickListener is not null)
        {
            button.OnClick.RemoveListener(clickListener);
        }
    }
}
