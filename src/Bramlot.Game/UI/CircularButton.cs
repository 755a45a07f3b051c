using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;

namespace Bramlot.Game.UI;

/// <summary>
/// Dresses a UI button as a flat circle with a white ring and an optional icon, and paints it by
/// its state: normal, highlighted (a pointer over it), pressed, or disabled (not interactable).
/// </summary>
public sealed class CircularButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Seconds a press that comes from a key rather than a finger shows as pressed.</summary>
    public const float FlashTime = 0.1f;

    public Button? targetButton;
    public Color normalColor = new(0.53f, 0.81f, 0.98f, 1f);
    public Color highlightedColor = new(0f, 1f, 1f, 1f);
    public Color pressedColor = new(0.3f, 0.6f, 0.8f, 1f);
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Sprite? buttonIconSprite;
    public bool makeCircular = true;
    public float borderWidth = 4f;
    public Color borderColor = new(1f, 1f, 1f, 1f);

    private Image? buttonImage;
    private bool isPressed;
    private bool isHighlighted;
    private ButtonState currentState = ButtonState.Normal;
    private float flashUntil = -1f;

    /// <summary>What the button shows.</summary>
    public enum ButtonState
    {
        Normal = 0,
        Highlighted = 1,
        Pressed = 2,
        Disabled = 3,
    }

    public ButtonState CurrentState => currentState;

    /// <summary>The colour the button image is painted with.</summary>
    public Color ShownColor => Image?.Color ?? normalColor;

    private Image? Image => buttonImage ??= targetButton?.GetComponent<Image>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (targetButton is not null && targetButton.IsInteractable())
        {
            isPressed = true;
        }

        ForceUpdateState();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isPressed = false;
        ForceUpdateState();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (targetButton is not null && targetButton.IsInteractable())
        {
            isHighlighted = true;
        }

        ForceUpdateState();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        isPressed = false;
        isHighlighted = false;
        ForceUpdateState();
    }

    /// <summary>Shows a press that came from a key or a gamepad button for a moment, as a quick finger tap would.</summary>
    public void FlashPressed()
    {
        flashUntil = Time.RealTime + FlashTime;
        ForceUpdateState();
    }

    /// <summary>Re-evaluates the state from the button's interactability and the press flags; repaints on a change.</summary>
    public void ForceUpdateState()
    {
        ButtonState state;
        if (targetButton is not null && !targetButton.Interactable)
        {
            state = ButtonState.Disabled;
        }
        else if (isPressed || flashUntil > Time.RealTime)
        {
            state = ButtonState.Pressed;
        }
        else
        {
            state = isHighlighted ? ButtonState.Highlighted : ButtonState.Normal;
        }

        if (state != currentState)
        {
            currentState = state;
            UpdateButtonVisual();
        }
    }

    /// <summary>Paints the image with the colour of the current state.</summary>
    public void UpdateButtonVisual()
    {
        if (Image is { } image)
        {
            image.Color = currentState switch
            {
                ButtonState.Highlighted => highlightedColor,
                ButtonState.Pressed => pressedColor,
                ButtonState.Disabled => disabledColor,
                _ => normalColor,
            };
        }
    }

    public void SetButtonColor(Color color)
    {
        normalColor = color;
        if (Image is { } image)
        {
            image.Color = color;
        }
    }

    public void SetNormalColor(Color color)
    {
        normalColor = color;
        UpdateButtonVisual();
    }

    public void SetDisabledColor(Color color)
    {
        disabledColor = color;
        UpdateButtonVisual();
    }

    public void SetButtonIcon(Sprite? icon)
    {
        buttonIconSprite = icon;
        if (makeCircular && targetButton is not null)
        {
            RoundButtonLook.Apply(targetButton, Image, makeCircular: false, borderWidth, borderColor, icon);
        }
    }

    public void SetBorderColor(Color color)
    {
        borderColor = color;
        var border = targetButton?.Transform.Find("Border")?.SceneObject.GetComponent<Image>();
        if (border is not null)
        {
            border.Color = color;
        }
    }

    protected override void Awake() => targetButton ??= GetComponent<Button>();

    protected override void Start()
    {
        targetButton ??= GetComponent<Button>();
        if (targetButton is null)
        {
            return;
        }

        RoundButtonLook.TurnOffTint(targetButton);
        RoundButtonLook.Apply(targetButton, Image, makeCircular, borderWidth, borderColor, buttonIconSprite);
        ForceUpdateState();
        UpdateButtonVisual();
    }

    protected override void Tick()
    {
        // A key press's flash ends by itself; a finger's press ends with its release. The
        // referee switches the buttons off and on without telling their look, so the look
        // watches the switch too.
        if (flashUntil >= 0f && flashUntil <= Time.RealTime)
        {
            flashUntil = -1f;
            ForceUpdateState();
        }
        else if (targetButton is not null && targetButton.Interactable != (currentState != ButtonState.Disabled))
        {
            ForceUpdateState();
        }
    }
}
