using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;

namespace Bramlot.Game.UI;

/// <summary>The look of the buttons of the battle's overlays (the pause menu, the continue dialog): dark bars with bold white labels.</summary>
public static class PauseMenuLook
{
    public const float ButtonWidth = 460f;
    public const float ButtonHeight = 96f;
    public const float LabelSize = 44f;

    public static readonly Color ButtonColor = new(0.11f, 0.13f, 0.19f, 0.96f);

    /// <summary>A button named <paramref name="name"/> under <paramref name="parent"/> with <paramref name="label"/> on it, reachable by keys and the gamepad.</summary>
    public static Button AddButton(RectTransform parent, string name, string label, float width = ButtonWidth, float labelSize = LabelSize)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = parent.CreateChild(name);
        rect.SizeDelta = new Vector2(width, ButtonHeight);
        var element = rect.SceneObject.AddComponent<LayoutElement>();
        element.PreferredWidth = width;
        element.PreferredHeight = ButtonHeight;
        rect.SceneObject.AddComponent<Image>().Color = ButtonColor;
        var button = rect.SceneObject.AddComponent<Button>();

        var text = rect.CreateChild("Label");
        text.Stretch();
        var labelText = text.SceneObject.AddComponent<RichTextLabel>();
        labelText.Text = label;
        labelText.FontSize = labelSize;
        labelText.FontStyle = FontStyle.Bold;
        labelText.Alignment = TextAnchor.MiddleCenter;
        labelText.RaycastTarget = false;
        return button;
    }
}
