namespace Bramlot.Engine.UI;

/// <summary>Weight and slant of text.</summary>
[Flags]
public enum FontStyle
{
    /// <summary>Regular.</summary>
    Normal = 0,

    /// <summary>Bold.</summary>
    Bold = 1,

    /// <summary>Italic.</summary>
    Italic = 2,

    /// <summary>Bold and italic.</summary>
    BoldAndItalic = Bold | Italic,
}
