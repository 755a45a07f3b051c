using System.Numerics;

namespace Bramlot.Engine.UI;

/// <summary>
/// A scroll area: <see cref="Content"/> moves inside <see cref="Viewport"/> when dragged or when
/// the mouse wheel turns over it, clamped so that it never leaves a gap at either end. Put a
/// <see cref="RectMask2D"/> on the viewport to clip the content.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 dragStartPointer;
    private Vector2 dragStartContent;
    private bool dragging;

    /// <summary>The moving content, a child of the viewport.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll area's own rectangle when unset.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>True allows horizontal scrolling.</summary>
    public bool Horizontal { get; set; }

    /// <summary>True allows vertical scrolling.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved per notch of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    /// <summary>Raised with the normalised position whenever the content moves.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Vertical position: 1 at the top, 0 at the bottom (1 when everything fits).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var (hidden, overTop) = VerticalExtent();
            return hidden <= 0f ? 1f : Math.Clamp(1f - (overTop / hidden), 0f, 1f);
        }
        set
        {
            if (Content is not { IsAlive: true } content)
            {
                return;
            }

            var (hidden, overTop) = VerticalExtent();
            var target = MathF.Max(0f, hidden) * (1f - Math.Clamp(value, 0f, 1f));
            Move(content, new Vector2(0f, target - overTop));
        }
    }

    /// <summary>Horizontal position: 0 at the left, 1 at the right (0 when everything fits).</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            var (hidden, overLeft) = HorizontalExtent();
            return hidden <= 0f ? 0f : Math.Clamp(overLeft / hidden, 0f, 1f);
        }
        set
        {
            if (Content is not { IsAlive: true } content)
            {
                return;
            }

            var (hidden, overLeft) = HorizontalExtent();
            var target = MathF.Max(0f, hidden) * Math.Clamp(value, 0f, 1f);
            Move(content, new Vector2(overLeft - target, 0f));
        }
    }

    /// <summary>Both positions.</summary>
    public Vector2 NormalizedPosition => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);

    private RectTransform View => Viewport is { IsAlive: true } v ? v : RectTransform;

    /// <summary>Shows the start of the content.</summary>
    public void ScrollToTop()
    {
        VerticalNormalizedPosition = 1f;
        HorizontalNormalizedPosition = 0f;
    }

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = Content is { IsAlive: true } && RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.PressPosition, out dragStartPointer);
        if (dragging)
        {
            dragStartContent = Content!.AnchoredPosition;
        }
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content is not { IsAlive: true } content
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.Position, out var local))
        {
            return;
        }

        var d = local - dragStartPointer;
        var target = dragStartContent + new Vector2(Horizontal ? d.X : 0f, Vertical ? d.Y : 0f);
        Move(content, target - content.AnchoredPosition);
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    /// <inheritdoc />
    public void OnScroll(PointerEventData eventData)
    {
        if (Content is not { IsAlive: true } content)
        {
            return;
        }

        var d = eventData.ScrollDelta;
        if (Vertical)
        {
            // Turning the wheel away from the player shows what lies above.
            Move(content, new Vector2(0f, -d.Y * ScrollSensitivity));
        }
        else if (Horizontal)
        {
            Move(content, new Vector2(d.Y * ScrollSensitivity, 0f));
        }
    }

    /// <inheritdoc />
    protected internal override void LateTick()
    {
        if (Content is { IsAlive: true } content)
        {
            Move(content, Vector2.Zero);
        }
    }

    /// <summary>Content rectangle in the viewport's space.</summary>
    private Rect ContentInView(RectTransform content)
    {
        var r = content.Rect;
        var p = content.LocalPosition;
        var s = content.Transform.LocalScale;
        return new Rect(p.X + (r.X * s.X), p.Y + (r.Y * s.Y), r.Width * s.X, r.Height * s.Y);
    }

    private (float Hidden, float OverTop) VerticalExtent()
    {
        if (Content is not { IsAlive: true } content)
        {
            return (0f, 0f);
        }

        var view = View.Rect;
        var c = ContentInView(content);
        return (c.Height - view.Height, c.YMax - view.YMax);
    }

    private (float Hidden, float OverLeft) HorizontalExtent()
    {
        if (Content is not { IsAlive: true } content)
        {
            return (0f, 0f);
        }

        var view = View.Rect;
        var c = ContentInView(content);
        return (c.Width - view.Width, view.XMin - c.XMin);
    }

    /// <summary>Moves the content by a delta, then clamps it so no gap opens at either end.</summary>
    private void Move(RectTransform content, Vector2 delta)
    {
        var before = content.AnchoredPosition;
        var pos = before + delta;
        content.AnchoredPosition = pos;
        var view = View.Rect;
        var c = ContentInView(content);
        var fix = Vector2.Zero;
        if (c.Height <= view.Height || !Vertical)
        {
            // Content that fits, or that does not scroll this way, stays against the top.
            fix.Y = Vertical ? view.YMax - c.YMax : 0f;
        }
        else if (c.YMax < view.YMax)
        {
            fix.Y = view.YMax - c.YMax;
        }
        else if (c.YMin > view.YMin)
        {
            fix.Y = view.YMin - c.YMin;
        }

        if (Horizontal)
        {
            if (c.Width <= view.Width)
            {
                fix.X = view.XMin - c.XMin;
            }
            else if (c.XMin > view.XMin)
            {
                fix.X = view.XMin - c.XMin;
            }
            else if (c.XMax < view.XMax)
            {
                fix.X = view.XMax - c.XMax;
            }
        }

        if (fix != Vector2.Zero)
        {
            content.AnchoredPosition = pos + fix;
        }

        if (content.AnchoredPosition != before)
        {
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }
}
