namespace Bramlot.Engine.UI;

/// <summary>
/// Overrides the sizes an element offers to layout groups: any value of 0 or more replaces what
/// its image, text or group would offer; -1 leaves it alone.
/// </summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement
{
    /// <summary>True leaves the element out of its parent's layout group.</summary>
    public bool IgnoreLayout { get; set; }

    /// <inheritdoc />
    public float MinWidth { get; set; } = -1f;

    /// <inheritdoc />
    public float MinHeight { get; set; } = -1f;

    /// <inheritdoc />
    public float PreferredWidth { get; set; } = -1f;

    /// <inheritdoc />
    public float PreferredHeight { get; set; } = -1f;

    /// <inheritdoc />
    public float FlexibleWidth { get; set; } = -1f;

    /// <inheritdoc />
    public float FlexibleHeight { get; set; } = -1f;
}
