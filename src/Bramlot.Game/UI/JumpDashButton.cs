using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;

namespace Bramlot.Game.UI;

/// <summary>
/// The jump/dash button: a press jumps while held, and a second press less than
/// <see cref="doubleTapTime"/> after the previous press holds a boost dash instead. The window
/// runs from press to press, not from a release. The button shows its mode by colour. A finger
/// and a key or gamepad button (<see cref="ExternalPress"/>) drive the same rules; while one of
/// them holds the button, the other's presses are ignored.
/// </summary>
public sealed class JumpDashButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public Button? jumpButton;
    public float doubleTapTime = 0.3f;
    public Color normalColor = new(0.53f, 0.81f, 0.98f, 1f);
    public Color jumpColor = new(0f, 1f, 1f, 1f);
    public Color dashColor = new(1f, 0f, 0f, 1f);
    public Sprite? jumpIconSprite;
    public bool makeCircular = true;
    public float borderWidth = 4f;
    public Color borderColor = new(1f, 1f, 1f, 1f);

    private bool isPressed;
    private bool isDashReady;
    private float lastTapTime;
    private int tapCount;
    private Image? buttonImage;
    private ButtonMode currentMode = ButtonMode.Normal;

    // Who holds the button: a finger (by pointer id) or the external press.
    private int pressingPointer = NoPointer;

    private const int NoPointer = int.MinValue;
    private const int ExternalPointer = int.MinValue + 1;

    /// <summary>What the button is doing.</summary>
    public enum ButtonMode
    {
        Normal = 0,
        Jump = 1,
        DashReady = 2,
        Dash = 3,
    }

    public event Action? OnJumpStart;

    public event Action? OnJumpEnd;

    /// <summary>True when a boost dash starts, false when it ends.</summary>
    public event Action<bool>? OnDashStateChanged;

    /// <summary>The colour the button image is painted with.</summary>
    public Color ShownColor => Image?.Color ?? normalColor;

    private Image? Image => buttonImage ??= jumpButton?.GetComponent<Image>();

    public bool IsPressed() => isPressed;

    public bool IsDashReady() => isDashReady;

    public ButtonMode GetCurrentMode() => currentMode;

    public void SetDashReady(bool dashReady)
    {
        isDashReady = dashReady;
        if (!dashReady)
        {
            tapCount = 0;
            currentMode = ButtonMode.Normal;
        }

        UpdateButtonVisual();
    }

    public void ResetDashState()
    {
        isDashReady = false;
        tapCount = 0;
        currentMode = ButtonMode.Normal;
        UpdateButtonVisual();
    }

    /// <summary>Presses the button as a finger would (keyboard or gamepad).</summary>
    public void ExternalPress()
    {
        if (pressingPointer == NoPointer)
        {
            pressingPointer = ExternalPointer;
            Press();
        }
    }

    /// <summary>Releases the button as a finger would (keyboard or gamepad).</summary>
    public void ExternalRelease()
    {
        if (pressingPointer == ExternalPointer)
        {
            pressingPointer = NoPointer;
            Release();
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (pressingPointer == NoPointer)
        {
            pressingPointer = eventData.PointerId;
            Press();
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (pressingPointer == eventData.PointerId)
        {
            pressingPointer = NoPointer;
            Release();
        }
    }

    protected override void Awake() => jumpButton ??= GetComponent<Button>();

    protected override void Start()
    {
        jumpButton ??= GetComponent<Button>();
        if (jumpButton is not null)
        {
            RoundButtonLook.Apply(jumpButton, Image, makeCircular, borderWidth, borderColor, jumpIconSprite);
        }

        UpdateButtonVisual();
    }

    protected override void Tick()
    {
        if (Time.Now - lastTapTime > doubleTapTime && tapCount >= 1)
        {
            tapCount = 0;
            isDashReady = false;
            if (currentMode == ButtonMode.DashReady && !isPressed)
            {
                currentMode = ButtonMode.Normal;
                UpdateButtonVisual();
            }
        }
    }

    private void Press()
    {
        var manager = Engine.FindObjectOfType<GameManager>();
        if (manager is not null && (manager.IsGameEnded() || manager.IsCountdownActive()))
        {
            return;
        }

        isPressed = true;
        var t = Time.Now;
        if (t - lastTapTime < doubleTapTime)
        {
            tapCount++;
            if (tapCount >= 2)
            {
                isDashReady = true;
            }
        }
        else
        {
            tapCount = 1;
            isDashReady = false;
        }

        lastTapTime = t;
        if (isDashReady && tapCount > 1)
        {
            OnDashStateChanged?.Invoke(true);
            currentMode = ButtonMode.Dash;
        }
        else
        {
            OnJumpStart?.Invoke();
            currentMode = ButtonMode.Jump;
        }

        UpdateButtonVisual();
    }

    private void Release()
    {
        isPressed = false;
        if (currentMode == ButtonMode.Dash)
        {
            OnDashStateChanged?.Invoke(false);
            currentMode = ButtonMode.Normal;
            isDashReady = false;
            tapCount = 0;
        }
        else
        {
            OnJumpEnd?.Invoke();
            currentMode = isDashReady && tapCount > 1 ? ButtonMode.DashReady : ButtonMode.Normal;
        }

        UpdateButtonVisual();
    }

    private void UpdateButtonVisual()
    {
        if (Image is { } image)
        {
            image.Color = currentMode switch
            {
                ButtonMode.Dash => dashColor,
                ButtonMode.Jump => jumpColor,
                ButtonMode.DashReady => Color.LerpUnclamped(dashColor, normalColor, 0.5f),
                _ => normalColor,
            };
        }
    }
}
