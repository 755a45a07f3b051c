namespace Bramlot.Engine.UI;

/// <summary>Sizes an element offers to layout groups and fitters; a negative value means "none".</summary>
public interface ILayoutElement
{
    /// <summary>Smallest width.</summary>
    float MinWidth { get; }

    /// <summary>Smallest height.</summary>
    float MinHeight { get; }

    /// <summary>Width it would like.</summary>
    float PreferredWidth { get; }

    /// <summary>Height it would like.</summary>
    float PreferredHeight { get; }

    /// <summary>Share of spare width it takes.</summary>
    float FlexibleWidth { get; }

    /// <summary>Share of spare height it takes.</summary>
    float FlexibleHeight { get; }
}
