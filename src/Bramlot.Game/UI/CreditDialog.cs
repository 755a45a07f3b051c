using Bramlot.Engine.Core;
using Bramlot.Engine.Input;
using Bramlot.Engine.UI;

namespace Bramlot.Game.UI;

/// <summary>
/// The credits: a fading overlay with the title "CREDITS" and a scrolling text, closed by its
/// close button, a click beside it, Escape or the gamepad's B. The arrow keys, the d-pad and the
/// left stick scroll the text, as do the wheel and a drag.
/// </summary>
public sealed class CreditDialog : FadingDialog
{
    /// <summary>Canvas units the text scrolls per second under the keys or the stick.</summary>
    public const float ScrollSpeed = 900f;

    public SceneObject? dialogPanel;
    public RichTextLabel? titleText;
    public RichTextLabel? creditContentText;
    public ScrollRect? scrollView;

    protected override SceneObject? Panel => dialogPanel;

    protected override void Start()
    {
        if (titleText is not null)
        {
            titleText.Text = "CREDITS";
            titleText.FontSize = 72f;
            titleText.Alignment = TextAnchor.MiddleCenter;
        }

        base.Start();
    }

    protected override void OnShown() => scrollView?.ScrollToTop();

    protected override void Tick()
    {
        if (!IsOpen || scrollView?.Content is not { } content || scrollView.Viewport is not { } viewport)
        {
            return;
        }

        var input = Engine.Input;
        var direction = 0f;
        if (input.IsKeyDown(Key.Down) || input.IsKeyDown(Key.S))
        {
            direction += 1f;
        }

        if (input.IsKeyDown(Key.Up) || input.IsKeyDown(Key.W))
        {
            direction -= 1f;
        }

        for (var i = 0; i < InputState.MaxGamepads; i++)
        {
            var pad = input.Gamepad(i);
            if (!pad.IsConnected)
            {
                continue;
            }

            direction += pad.IsButtonDown(GamepadButton.DPadDown) ? 1f : 0f;
            direction -= pad.IsButtonDown(GamepadButton.DPadUp) ? 1f : 0f;
            var stick = pad.LeftStick.Y;
            direction -= MathF.Abs(stick) > 0.25f ? stick : 0f; // up is +Y
        }

        var hidden = content.Rect.Height - viewport.Rect.Height;
        if (direction == 0f || hidden <= 0f)
        {
            return;
        }

        var step = Math.Clamp(direction, -1f, 1f) * ScrollSpeed * Time.RealDeltaTime / hidden;
        scrollView.VerticalNormalizedPosition = Math.Clamp(scrollView.VerticalNormalizedPosition - step, 0f, 1f);
    }
}
