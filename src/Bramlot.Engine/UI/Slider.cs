using System.Numerics;

namespace Bramlot.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers if asked),
/// shown by stretching <see cref="FillRect"/> and placing <see cref="HandleRect"/>, set by a
/// pointer pressed or dragged along it, or by the arrow keys while selected.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private SliderDirection direction;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    /// <summary>Which way the value grows.</summary>
    public enum SliderDirection
    {
        /// <summary>From left to right.</summary>
        LeftToRight,

        /// <summary>From right to left.</summary>
        RightToLeft,

        /// <summary>From bottom to top.</summary>
        BottomToTop,

        /// <summary>From top to bottom.</summary>
        TopToBottom,
    }

    /// <summary>Raised with the new value whenever it changes, except through <see cref="SetValueWithoutNotify"/>.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>The fill, stretched from the start to the value (its anchors are driven).</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The handle, placed at the value (its anchors are driven).</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Which way the value grows.</summary>
    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>The smallest value.</summary>
    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>The largest value.</summary>
    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>True rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0-1 over the range.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = float.Lerp(minValue, maxValue, Math.Clamp(value, 0f, 1f));
    }

    private bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    /// <inheritdoc />
    public override void OnMove(MoveDirection move)
    {
        if (!IsInteractable())
        {
            base.OnMove(move);
            return;
        }

        var step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        var sign = 0f;
        if (Horizontal && move is MoveDirection.Left or MoveDirection.Right)
        {
            sign = move == MoveDirection.Right ? 1f : -1f;
        }
        else if (!Horizontal && move is MoveDirection.Up or MoveDirection.Down)
        {
            sign = move == MoveDirection.Up ? 1f : -1f;
        }

        if (sign == 0f)
        {
            base.OnMove(move);
            return;
        }

        Value = value + (Reversed ? -sign : sign) * step;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void Set(float newValue, bool notify)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        var v = float.IsFinite(newValue) ? Math.Clamp(newValue, lo, hi) : lo;
        if (wholeNumbers)
        {
            v = MathF.Round(v);
        }

        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        var track = handleRect?.ParentRect ?? fillRect?.ParentRect ?? RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screenPoint, out var local))
        {
            return;
        }

        var r = track.Rect;
        var t = Horizontal
            ? (r.Width > 0f ? (local.X - r.XMin) / r.Width : 0f)
            : (r.Height > 0f ? (local.Y - r.YMin) / r.Height : 0f);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (fillRect is { IsAlive: true } fill)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Horizontal)
            {
                if (Reversed) { min.X = 1f - n; } else { max.X = n; }
            }
            else
            {
                if (Reversed) { min.Y = 1f - n; } else { max.Y = n; }
            }

            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }

        if (handleRect is { IsAlive: true } handle)
        {
            var p = Reversed ? 1f - n : n;
            handle.AnchorMin = Horizontal ? new Vector2(p, 0f) : new Vector2(0f, p);
            handle.AnchorMax = Horizontal ? new Vector2(p, 1f) : new Vector2(1f, p);
        }
    }
}
