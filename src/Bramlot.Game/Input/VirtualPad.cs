using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.UI;
using Bramlot.Game.UI;

namespace Bramlot.Game.Input;

/// <summary>
/// The on-screen stick that walks the player's Gear. A finger held on it or dragged across it
/// becomes a <see cref="MovementType.Walk"/> command every frame; a quick double tap becomes one
/// <see cref="MovementType.Step"/> toward where the second tap landed. A press is first held back
/// until it is told apart as a tap (released within 0.15 s and 5 units), a hold (0.15 s) or a
/// drag (more than 5 units). The pad knows nothing of Gears: the Gear listens to its two events.
/// A stick or keys drive it through <see cref="SetExternalStick"/> without that wait: they walk
/// from the frame they push, and a second push the same way within the step window steps.
/// </summary>
public sealed class VirtualPad : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>How far (local units) a press may move before it counts as a drag.</summary>
    public const float DragDeadZone = 5f;

    /// <summary>Seconds a still press waits before it counts as a hold and starts walking.</summary>
    public const float HoldStartTime = 0.15f;

    public RectTransform? padBackground;
    public RectTransform? padHandle;
    public float padRadius = 60f;
    public float stepDoubleClickTime = 0.3f;

    // Runtime state.
    private Vector2 inputVector;
    private bool isDragging;
    private bool isWaitingForSecondTap;
    private float firstTapTime;
    private Vector2 firstTapLocalPosition;
    private bool shouldPreventMovement;
    private bool hasStartedDragging;

    // Who holds the pad: a finger (by pointer id) or the external stick, never both.
    private int pressingPointer = NoPointer;
    private bool externalHeld;

    private const int NoPointer = int.MinValue;

    /// <summary>What a movement input asks the Gear to do.</summary>
    public enum MovementType
    {
        /// <summary>Walk along the stick.</summary>
        Walk = 0,

        /// <summary>Pad dash along the stick.</summary>
        Dash = 1,

        /// <summary>Quick step along the camera's nearest axis.</summary>
        Step = 2,
    }

    /// <summary>Movement command: the pad vector (x right, y up) and its kind.</summary>
    public event Action<Vector2, MovementType>? OnMovementInput;

    /// <summary>Raised every time the pad is let go.</summary>
    public event Action? OnMovementStop;

    public Vector2 GetInputVector() => inputVector;

    public bool IsDragging() => isDragging;

    /// <summary>True while a first tap's step window is open.</summary>
    public bool IsWaitingForSecondTap() => isWaitingForSecondTap;

    /// <summary>Where the handle sits, in the background's local units.</summary>
    public Vector2 HandlePosition => padHandle is null ? Vector2.Zero : padHandle.AnchoredPosition;

    /// <summary>The step for a local point: right, left, up or down, whichever axis is larger (ties go vertical, the centre down).</summary>
    public Vector2 DetermineStepDirection(Vector2 localPosition)
    {
        var q = localPosition / padRadius;
        if (MathF.Abs(q.X) > MathF.Abs(q.Y))
        {
            return q.X > 0f ? new Vector2(1f, 0f) : new Vector2(-1f, 0f);
        }

        return q.Y > 0f ? new Vector2(0f, 1f) : new Vector2(0f, -1f);
    }

    /// <summary>
    /// Drives the pad from a stick or from keys, once per frame: x to the right and y up, each
    /// within -1..1, (0, 0) when released. The stick's point on the pad is the vector times
    /// <see cref="padRadius"/>. A stick or a key has no tap to tell from a hold, so a push walks
    /// at once (the pad's tick sends the walk in this same frame), and (0, 0) is the release.
    /// Each push from rest opens the step window: a second push from rest within
    /// <see cref="stepDoubleClickTime"/> of it, toward the same one of the four steps, is a
    /// <see cref="MovementType.Step"/>, and a stick still held after it walks on once the Gear
    /// takes walks again. Ignored while a finger holds the pad.
    /// </summary>
    public void SetExternalStick(Vector2 stick)
    {
        if (pressingPointer != NoPointer)
        {
            return;
        }

        stick = Vector2.Clamp(stick, new Vector2(-1f, -1f), Vector2.One);
        var pushed = stick.LengthSquared() > 1e-10f;
        var p = stick * padRadius;
        if (pushed)
        {
            var fromRest = !externalHeld;
            externalHeld = true;
            PushExternal(p, fromRest);
        }
        else if (externalHeld)
        {
            externalHeld = false;
            Release();
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (externalHeld || pressingPointer != NoPointer || !ToLocal(eventData, out var p))
        {
            return;
        }

        pressingPointer = eventData.PointerId;
        Press(p);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == pressingPointer && ToLocal(eventData, out var p))
        {
            Drag(p);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId == pressingPointer)
        {
            pressingPointer = NoPointer;
            Release();
        }
    }

    protected override void Start()
    {
        if (padBackground is not null && padHandle is not null)
        {
            PlaceHandle(Vector2.Zero);
        }
    }

    protected override void OnDisable()
    {
        // Switching the pad off lifts whatever holds it, so the Gear is told to stop.
        if (isDragging || pressingPointer != NoPointer || externalHeld)
        {
            pressingPointer = NoPointer;
            externalHeld = false;
            Release();
        }
    }

    protected override void Tick()
    {
        var now = Time.Now;
        if (isWaitingForSecondTap && now - firstTapTime > stepDoubleClickTime)
        {
            isWaitingForSecondTap = false;
            shouldPreventMovement = false;
        }

        if (isDragging && shouldPreventMovement && !hasStartedDragging && isWaitingForSecondTap && now - firstTapTime > HoldStartTime)
        {
            isWaitingForSecondTap = false;
            shouldPreventMovement = false;
            hasStartedDragging = true;
            if (firstTapLocalPosition.Length() > 0.01f)
            {
                ApplyPadVector(firstTapLocalPosition);
            }
        }

        if (isDragging && !(shouldPreventMovement && !hasStartedDragging) && inputVector.Length() > 0.001f)
        {
            OnMovementInput?.Invoke(inputVector, MovementType.Walk);
        }
    }

    private void Press(Vector2 p)
    {
        if (InputForbidden())
        {
            return;
        }

        var t = Time.Now;
        if (isWaitingForSecondTap && t - firstTapTime <= stepDoubleClickTime)
        {
            OnMovementInput?.Invoke(DetermineStepDirection(p), MovementType.Step);
            isWaitingForSecondTap = false;
            shouldPreventMovement = true;
            CentreHandle();
            return;
        }

        firstTapTime = t;
        isWaitingForSecondTap = true;
        firstTapLocalPosition = p;
        shouldPreventMovement = true;
        hasStartedDragging = false;
        CentreHandle();
        isDragging = true;
    }

    private void PushExternal(Vector2 p, bool fromRest)
    {
        // A push held through the countdown or the battle's end walks once the referee allows it,
        // but only a push from rest counts toward a step.
        if (InputForbidden())
        {
            return;
        }

        if (fromRest)
        {
            var t = Time.Now;
            var step = DetermineStepDirection(p);
            if (isWaitingForSecondTap && t - firstTapTime <= stepDoubleClickTime && step == DetermineStepDirection(firstTapLocalPosition))
            {
                OnMovementInput?.Invoke(step, MovementType.Step);
                isWaitingForSecondTap = false;
            }
            else
            {
                firstTapTime = t;
                isWaitingForSecondTap = true;
                firstTapLocalPosition = p;
            }
        }

        isDragging = true;
        hasStartedDragging = true;
        shouldPreventMovement = false;
        ApplyPadVector(p);
    }

    private void Drag(Vector2 p)
    {
        if (InputForbidden() || !isDragging)
        {
            return;
        }

        if (shouldPreventMovement && !hasStartedDragging)
        {
            if (Vector2.Distance(p, firstTapLocalPosition) <= DragDeadZone)
            {
                return;
            }

            shouldPreventMovement = false;
            hasStartedDragging = true;
            isWaitingForSecondTap = false;
        }

        ApplyPadVector(p);
    }

    private void Release()
    {
        isDragging = false;
        CentreHandle();
        hasStartedDragging = false;
        if (!isWaitingForSecondTap)
        {
            shouldPreventMovement = false;
        }

        OnMovementStop?.Invoke();
    }

    private void ApplyPadVector(Vector2 p)
    {
        var length = p.Length();
        if (length <= 0.01f)
        {
            CentreHandle();
            return;
        }

        if (length <= padRadius)
        {
            PlaceHandle(p);
            inputVector = p / padRadius;
        }
        else
        {
            var direction = length > 1e-5f ? p / length : Vector2.Zero;
            PlaceHandle(direction * padRadius);
            inputVector = direction;
        }
    }

    private void CentreHandle()
    {
        PlaceHandle(Vector2.Zero);
        inputVector = Vector2.Zero;
    }

    private void PlaceHandle(Vector2 local)
    {
        if (padHandle is not null)
        {
            padHandle.AnchoredPosition = local;
        }
    }

    private bool ToLocal(PointerEventData eventData, out Vector2 local)
    {
        local = Vector2.Zero;
        return padBackground is not null
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(padBackground, eventData.Position, out local);
    }

    private bool InputForbidden()
    {
        // Looked up every time rather than through the singleton: the pad obeys its own scene's referee.
        var manager = Engine.FindObjectOfType<GameManager>();
        return manager is not null && (manager.IsGameEnded() || manager.IsCountdownActive() || manager.IsPaused());
    }
}
