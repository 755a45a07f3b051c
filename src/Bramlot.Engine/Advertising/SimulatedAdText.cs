/*
 * Builds one line of text for the simulated banner and interstitial, as a child spanning its
 * parent's width and placed relative to mid-height.
 */
using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;

namespace Bramlot.Engine.Advertising;

/// <summary>The dark, centred lines of the simulated ads.</summary>
internal static class SimulatedAdText
{
    public static RichTextLabel Add(RectTransform parent, string name, string text, float size, Vector2 at, FontStyle style)
    {
        var rect = parent.CreateChild(name);
        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(1f, 0.5f);
        rect.AnchoredPosition = at;
        // The width is the parent's less 40 units; the height follows the font, so size 52 gives
        // 67.6.
        rect.SizeDelta = new Vector2(-40f, size * 1.3f);
        var label = rect.SceneObject.AddComponent<RichTextLabel>();
        label.RichText = false;
        label.Text = text;
        label.FontSize = size;
        label.FontStyle = style;
        label.Color = new Color(0.15f, 0.15f, 0.17f, 1f);
        label.Alignment = TextAnchor.MiddleCenter;
        label.Wrapping = false;
        // Text ignores pointers, leaving them to the widget beneath, such as the close button.
        label.RaycastTarget = false;
        return label;
    }
}
