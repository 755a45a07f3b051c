using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;

namespace Bramlot.Game.UI.Hud;

/// <summary>The gauges' shared rules: a ratio from a current and a maximum, and the three colour bands of a fill.</summary>
internal static class GaugeColors
{
    /// <summary>current / max, or 0 when the maximum is 0 or less.</summary>
    public static float Ratio(float current, float max) => max <= 0f ? 0f : current / max;

    /// <summary>
    /// <paramref name="full"/> above 0.6; between 0.3 and 0.6 a blend from <paramref name="low"/> (at
    /// 0.3) to <paramref name="full"/> (at 0.6); <paramref name="empty"/> at 0.3 and below.
    /// </summary>
    public static Color ForRatio(float ratio, Color full, Color low, Color empty) =>
        ratio > 0.6f ? full : ratio > 0.3f ? Color.Lerp(low, full, (ratio - 0.3f) / 0.3f) : empty;

    /// <summary>The fill image of a slider, when it has one.</summary>
    public static Image? FillOf(Slider slider) => slider.FillRect?.SceneObject.GetComponent<Image>();
}
