namespace Bramlot.Engine.UI;

/// <summary>
/// How wide characters are and how tall lines are, in canvas units for a font size in canvas
/// units. Layout uses it headless; the desktop backend supplies the metrics of the font it draws
/// with, so what is measured is what is drawn.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one character.</summary>
    float GetAdvance(int codepoint, float fontSize, FontStyle style);

    /// <summary>Distance between the tops of two lines at line spacing 1.</summary>
    float GetLineHeight(float fontSize);

    /// <summary>Distance from the top of a line to its baseline.</summary>
    float GetAscent(float fontSize);
}
