namespace Bramlot.Engine.UI;

/// <summary>Lays the children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>Creates a column layout.</summary>
    public VerticalLayoutGroup()
        : base(vertical: true)
    {
    }
}
