namespace Bramlot.Engine.UI;

/// <summary>
/// Deterministic metrics for headless runs: every character advances 0.5 of the font size
/// (0.55 in bold), lines are 1.2 font sizes tall with the baseline 0.95 down.
/// </summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    /// <summary>The shared instance.</summary>
    public static FixedFontMetrics Instance { get; } = new();

    /// <inheritdoc />
    public float GetAdvance(int codepoint, float fontSize, FontStyle style) =>
        fontSize * ((style & FontStyle.Bold) != 0 ? 0.55f : 0.5f);

    /// <inheritdoc />
    public float GetLineHeight(float fontSize) => fontSize * 1.2f;

    /// <inheritdoc />
    public float GetAscent(float fontSize) => fontSize * 0.95f;
}
