namespace Bramlot.Engine.UI;

/// <summary>Base of the layout groups: places the active children of its element (padding, alignment) every UI pass.</summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement
{
    private readonly List<RectTransform> rectChildren = [];

    /// <summary>Room kept free inside the edges.</summary>
    public RectOffset Padding { get; set; } = new();

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <inheritdoc />
    public float MinWidth => Measure(0, 0);

    /// <inheritdoc />
    public float MinHeight => Measure(1, 0);

    /// <inheritdoc />
    public float PreferredWidth => Measure(0, 1);

    /// <inheritdoc />
    public float PreferredHeight => Measure(1, 1);

    /// <inheritdoc />
    public float FlexibleWidth => Measure(0, 2);

    /// <inheritdoc />
    public float FlexibleHeight => Measure(1, 2);

    /// <summary>The children taking part in the layout, collected by the last measure or arrangement.</summary>
    protected List<RectTransform> RectChildren => rectChildren;

    /// <summary>Places the children; the UI pass calls it before it visits them.</summary>
    internal abstract void Arrange();

    /// <summary>Returns the minimum (0), preferred (1) or flexible (2) size along an axis.</summary>
    protected abstract float Measure(int axis, int which);

    /// <summary>Collects the active children that take part in the layout.</summary>
    protected void CollectChildren()
    {
        rectChildren.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var o = children[i].SceneObject;
            if (!o.ActiveInHierarchy)
            {
                continue;
            }

            var rt = o.GetComponent<RectTransform>();
            if (rt is null || rt.LayoutElementComponent is { IsActiveAndEnabled: true, IgnoreLayout: true })
            {
                continue;
            }

            rectChildren.Add(rt);
        }
    }

    /// <summary>Offset of a block of <paramref name="requiredSpaceWithoutPadding"/> along an axis, by the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        var available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + (surplus * GetAlignmentOnAxis(axis));
    }

    /// <summary>0, 0.5 or 1: the alignment along an axis (y counted from the top).</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;

    /// <summary>Places a child along an axis at <paramref name="position"/> from the top-left corner, sized when <paramref name="size"/> is given.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float? size = null)
    {
        var anchorMin = child.AnchorMin;
        var anchorMax = child.AnchorMax;
        var sizeDelta = child.SizeDelta;
        var anchored = child.AnchoredPosition;
        var s = size ?? (axis == 0 ? child.Rect.Width : child.Rect.Height);
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = 0f;
            sizeDelta.X = s;
            anchored.X = position + (s * child.Pivot.X);
        }
        else
        {
            anchorMin.Y = anchorMax.Y = 1f;
            sizeDelta.Y = s;
            anchored.Y = -position - (s * (1f - child.Pivot.Y));
        }

        child.SetDriven(anchorMin, anchorMax, anchored, sizeDelta);
    }

    /// <summary>The size of a child along an axis as it stands.</summary>
    protected static float CurrentSize(RectTransform child, int axis)
    {
        var r = child.Rect;
        return axis == 0 ? r.Width : r.Height;
    }
}
