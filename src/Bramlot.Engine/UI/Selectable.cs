using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.UI;

/// <summary>
/// Base of the widgets a player can use: interactable flag, a colour tint per state (normal,
/// highlighted, pressed, selected, disabled) faded over <see cref="ColorBlock.FadeDuration"/>
/// seconds of real time, so that menus work while the game's time scale is 0, and navigation
/// to the neighbouring widgets.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool interactable = true;
    private bool pointerInside;
    private bool pointerDown;
    private bool selected;
    private SelectionState state = SelectionState.Normal;
    private Color fadeFrom = Color.White;
    private Color fadeTo = Color.White;
    private float fadeElapsed;
    private float fadeLength;
    private float flashUntil = -1f;
    private bool stateInitialised;

    /// <summary>How a widget shows its state.</summary>
    public enum Transition
    {
        /// <summary>It does not; the target graphic keeps its own colour.</summary>
        None,

        /// <summary>It tints its target graphic with the colours of <see cref="Colors"/>.</summary>
        ColorTint,
    }

    /// <summary>How the selection leaves this widget.</summary>
    public enum NavigationMode
    {
        /// <summary>To the nearest reachable widget in the direction.</summary>
        Automatic,

        /// <summary>Not at all.</summary>
        None,

        /// <summary>To the widgets named in <see cref="SelectOnUp"/> and the others.</summary>
        Explicit,
    }

    /// <summary>The state a widget shows.</summary>
    public enum SelectionState
    {
        /// <summary>At rest.</summary>
        Normal,

        /// <summary>A pointer is over it.</summary>
        Highlighted,

        /// <summary>A pointer holds it down.</summary>
        Pressed,

        /// <summary>Keyboard or gamepad navigation selected it.</summary>
        Selected,

        /// <summary>It cannot be used.</summary>
        Disabled,
    }

    /// <summary>False makes the widget unusable: no clicks, no value changes, the disabled tint.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable != value)
            {
                interactable = value;
                if (!value)
                {
                    pointerDown = false;
                }
            }
        }
    }

    /// <summary>How the state is shown.</summary>
    public Transition TransitionMode { get; set; } = Transition.ColorTint;

    /// <summary>The tints per state and the fade duration.</summary>
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic that is tinted; by default the one on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Navigation rule.</summary>
    public NavigationMode Navigation { get; set; } = NavigationMode.Automatic;

    /// <summary>Explicit neighbour above.</summary>
    public Selectable? SelectOnUp { get; set; }

    /// <summary>Explicit neighbour below.</summary>
    public Selectable? SelectOnDown { get; set; }

    /// <summary>Explicit neighbour to the left.</summary>
    public Selectable? SelectOnLeft { get; set; }

    /// <summary>Explicit neighbour to the right.</summary>
    public Selectable? SelectOnRight { get; set; }

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentState => state;

    /// <summary>True while a pointer holds the widget down.</summary>
    public bool IsPressed => pointerDown && IsInteractable();

    /// <summary>True when the widget can be used: its flag, its groups, and its object active.</summary>
    public bool IsInteractable() => interactable && RectTransform.HierarchyInteractable && IsActiveAndEnabled;

    /// <summary>Selects this widget for keyboard and gamepad navigation.</summary>
    public void Select() => UI.SetSelected(this);

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            pointerDown = true;
        }
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData eventData) => pointerDown = false;

    /// <inheritdoc />
    public virtual void OnPointerEnter(PointerEventData eventData) => pointerInside = true;

    /// <inheritdoc />
    public virtual void OnPointerExit(PointerEventData eventData) => pointerInside = false;

    /// <inheritdoc />
    public virtual void OnSelect() => selected = true;

    /// <inheritdoc />
    public virtual void OnDeselect() => selected = false;

    /// <summary>Arrow keys and d-pad while selected: moves the selection (sliders change their value instead).</summary>
    public virtual void OnMove(MoveDirection direction)
    {
        var next = FindSelectableOnMove(direction);
        if (next is not null)
        {
            UI.SetSelected(next);
        }
    }

    /// <summary>The widget the selection moves to in a direction, or null.</summary>
    public Selectable? FindSelectableOnMove(MoveDirection direction)
    {
        switch (Navigation)
        {
            case NavigationMode.None:
                return null;
            case NavigationMode.Explicit:
                var explicitTarget = direction switch
                {
                    MoveDirection.Up => SelectOnUp,
                    MoveDirection.Down => SelectOnDown,
                    MoveDirection.Left => SelectOnLeft,
                    _ => SelectOnRight,
                };
                return explicitTarget is not null && UI.IsReachable(explicitTarget) ? explicitTarget : null;
            default:
                return UI.FindSelectable(this, direction);
        }
    }

    /// <summary>Shows the pressed tint for one fade, as a key press does.</summary>
    protected void FlashPressed() => flashUntil = Time.RealTime + MathF.Max(Colors.FadeDuration, 0.1f);

    /// <inheritdoc />
    protected internal override void Awake()
    {
        base.Awake();
        TargetGraphic ??= GetComponent<Graphic>();
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        UI.AddSelectable(this);
        stateInitialised = false;
        ApplyState(instant: true);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        pointerDown = false;
        pointerInside = false;
        UI.RemoveSelectable(this);
    }

    /// <inheritdoc />
    protected internal override void Tick()
    {
        ApplyState(instant: false);
        if (fadeLength > 0f && fadeElapsed < fadeLength && TargetGraphic is { IsAlive: true } g)
        {
            // Real time: the tint fades at the same speed while the game is paused.
            fadeElapsed += Time.RealDeltaTime;
            g.TintColor = Color.Lerp(fadeFrom, fadeTo, fadeElapsed / fadeLength);
        }
    }

    private SelectionState ComputeState()
    {
        if (!IsInteractable())
        {
            return SelectionState.Disabled;
        }

        if (pointerDown || flashUntil > Time.RealTime)
        {
            return SelectionState.Pressed;
        }

        if (selected && UI.ShowSelectionHighlight && UI.Selected == this)
        {
            return SelectionState.Selected;
        }

        return pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
    }

    private void ApplyState(bool instant)
    {
        var next = ComputeState();
        if (next == state && stateInitialised)
        {
            return;
        }

        state = next;
        stateInitialised = true;
        if (TargetGraphic is not { IsAlive: true } g)
        {
            return;
        }

        if (TransitionMode == Transition.None)
        {
            g.TintColor = Color.White;
            fadeLength = 0f;
            return;
        }

        var c = Colors;
        var tint = state switch
        {
            SelectionState.Highlighted => c.HighlightedColor,
            SelectionState.Pressed => c.PressedColor,
            SelectionState.Selected => c.SelectedColor,
            SelectionState.Disabled => c.DisabledColor,
            _ => c.NormalColor,
        } * c.ColorMultiplier;

        if (instant || c.FadeDuration <= 0f)
        {
            g.TintColor = tint;
            fadeLength = 0f;
            return;
        }

        fadeFrom = g.TintColor;
        fadeTo = tint;
        fadeElapsed = 0f;
        fadeLength = c.FadeDuration;
    }
}
