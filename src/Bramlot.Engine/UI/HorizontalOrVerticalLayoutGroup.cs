/*
 * Places children one after another on the main axis and lets each fill or align within the other
 * axis, with one implementation serving rows and columns. Axis 0 is width and axis 1 is height;
 * the flag given to the constructor decides which is the main one. Measuring sums the children's
 * sizes through Totals, and arranging reuses the same totals to share out the actual rectangle, so
 * both agree. Both entry points call CollectChildren first, because the later steps read
 * RectChildren.
 */
namespace Bramlot.Engine.UI;

/// <summary>
/// Lays the children out in a row or a column with spacing. With child size control the
/// children get sizes between their minimum and preferred sizes, plus a share of the spare room
/// by their flexible sizes; with force-expand every child counts as flexible.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private readonly bool vertical;

    /// <summary>Creates a row (false) or column (true) layout.</summary>
    protected HorizontalOrVerticalLayoutGroup(bool vertical) => this.vertical = vertical;

    /// <summary>Room between two children.</summary>
    public float Spacing { get; set; }

    /// <summary>True sets the children's widths.</summary>
    public bool ChildControlWidth { get; set; }

    /// <summary>True sets the children's heights.</summary>
    public bool ChildControlHeight { get; set; }

    /// <summary>True gives every child a share of spare width.</summary>
    public bool ChildForceExpandWidth { get; set; } = true;

    /// <summary>True gives every child a share of spare height.</summary>
    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>
    /// Widths are set before heights, so a child whose height depends on its width is measured in
    /// the second pass at its new width.
    /// </summary>
    internal override void Arrange()
    {
        CollectChildren();
        SetChildrenAlongAxis(0);
        SetChildrenAlongAxis(1);
    }

    /// <inheritdoc />
    protected override float Measure(int axis, int which)
    {
        CollectChildren();
        Totals(axis, out var min, out var preferred, out var flexible);
        return which switch
        {
            0 => min,
            1 => preferred,
            _ => flexible,
        };
    }

    private bool IsAlong(int axis) => (axis == 1) == vertical;

    /// <summary>
    /// Without size control the current size serves as both minimum and preferred, so the child
    /// can't shrink. Force-expand still raises its flexible size to at least 1, which widens its
    /// slot rather than the child.
    /// </summary>
    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = preferred = CurrentSize(child, axis);
            flexible = 0f;
        }

        if (expand)
        {
            flexible = MathF.Max(flexible, 1f);
        }
    }

    /// <summary>
    /// Padding is included in the minimum and preferred totals. Along the main axis sizes add up;
    /// across it the largest child decides.
    /// </summary>
    private void Totals(int axis, out float totalMin, out float totalPreferred, out float totalFlexible)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        totalMin = padding;
        totalPreferred = padding;
        totalFlexible = 0f;
        var along = IsAlong(axis);
        var children = RectChildren;
        foreach (var child in children)
        {
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            if (along)
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
            else
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
        }

        // The loop adds spacing after each child, so the one after the last is taken off; with no
        // children there is none to remove.
        if (along && children.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }

        totalPreferred = MathF.Max(totalMin, totalPreferred);
    }

    private void SetChildrenAlongAxis(int axis)
    {
        var rect = RectTransform.Rect;
        var size = axis == 0 ? rect.Width : rect.Height;
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var children = RectChildren;

        if (!IsAlong(axis))
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            foreach (var child in children)
            {
                ChildSizes(child, axis, out var min, out var preferred, out var flexible);
                // With inner 80, minimum 20 and preferred 50, a child gets 50, or 80 if flexible.
                var required = Math.Clamp(inner, min, flexible > 0f ? MathF.Max(min, size) : preferred);
                if (control)
                {
                    SetChildAlongAxis(child, axis, GetStartOffset(axis, required), required);
                }
                else
                {
                    SetChildAlongAxis(child, axis, GetStartOffset(axis, CurrentSize(child, axis)));
                }
            }

            return;
        }

        Totals(axis, out var totalMin, out var totalPreferred, out var totalFlexible);
        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var flexMultiplier = 0f;
        var surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            // With nothing flexible the children move as a block by the alignment. GetStartOffset
            // takes a size without padding, hence the subtraction.
            if (totalFlexible <= 0f)
            {
                pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            }
            else
            {
                flexMultiplier = surplus / totalFlexible;
            }
        }

        // Totals of 100 minimum and 200 preferred in a size of 150 give 0.5, halfway for each
        // child. Below the minimum it stays 0 and the children overflow; equal totals would divide
        // by zero.
        var minMaxLerp = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 0f;
        foreach (var child in children)
        {
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var childSize = float.Lerp(min, preferred, minMaxLerp) + (flexible * flexMultiplier);
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                // The child keeps its size and is aligned in its slot: 100 wide in a slot of 150
                // at alignment 0.5 shifts by 25.
                var offset = (childSize - CurrentSize(child, axis)) * alignment;
                SetChildAlongAxis(child, axis, pos + offset);
            }

            // Advances by the slot, not the child's own size, so uncontrolled children don't drift
            // into the next slot.
            pos += childSize + Spacing;
        }
    }
}
