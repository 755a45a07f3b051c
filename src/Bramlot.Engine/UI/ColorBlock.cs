using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.UI;

/// <summary>The tints of a widget in each of its states, a multiplier and the fade time in real seconds.</summary>
public readonly record struct ColorBlock(
    Color NormalColor,
    Color HighlightedColor,
    Color PressedColor,
    Color SelectedColor,
    Color DisabledColor,
    float ColorMultiplier,
    float FadeDuration)
{
    /// <summary>White at rest, slightly darker when highlighted or pressed, faded when disabled; 0.1 s fades.</summary>
    public static ColorBlock Default { get; } = new(
        Color.White,
        new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        new Color(0.7843137f, 0.7843137f, 0.7843137f, 1f),
        new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        new Color(0.7843137f, 0.7843137f, 0.7843137f, 0.5019608f),
        1f,
        0.1f);
}
