using Bramlot.Engine.Core;

namespace Bramlot.Game.UI;

/// <summary>The manual: a fading overlay with the controls for touch and mouse, keyboard and gamepad.</summary>
public sealed class ManualDialog : FadingDialog
{
    public SceneObject? manualPanel;

    protected override SceneObject? Panel => manualPanel;
}
