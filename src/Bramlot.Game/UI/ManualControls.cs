/*
 * Fills two labels with the controls bound at Start and again each time the bindings report a
 * change, until OnDestroy ends the subscription.
 */
using Bramlot.Engine.Core;
using Bramlot.Engine.UI;
using Bramlot.Game.Input;
using Bramlot.Game.Settings;

namespace Bramlot.Game.UI;

/// <summary>Keeps the manual's keyboard and gamepad columns on the controls actually bound.</summary>
public sealed class ManualControls : Component
{
    public RichTextLabel? keyboardText;
    public RichTextLabel? gamepadText;

    private ControlBindings? bindings;

    protected override void Start()
    {
        bindings = GameSettings.Of(Engine).Bindings;
        bindings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        // Still null when the component is destroyed before Start has run; there is then nothing
        // to unsubscribe.
        if (bindings is not null)
        {
            bindings.Changed -= Refresh;
        }
    }

    private void Refresh()
    {
        if (bindings is null)
        {
            return;
        }

        // Each label is checked on its own, so an unset or destroyed one does not keep the other
        // from updating.
        if (keyboardText is { IsDestroyed: false })
        {
            keyboardText.Text = MenuTexts.Keyboard(bindings);
        }

        if (gamepadText is { IsDestroyed: false })
        {
            gamepadText.Text = MenuTexts.Gamepad(bindings);
        }
    }
}
