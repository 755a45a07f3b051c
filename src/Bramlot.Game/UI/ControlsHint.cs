using Bramlot.Engine.Core;
using Bramlot.Engine.UI;
using Bramlot.Game.Input;
using Bramlot.Game.Settings;

namespace Bramlot.Game.UI;

/// <summary>
/// The one-line reminder of the controls under the countdown ("Move W A S D (twice: step) ·
/// Jump Space ..."), written from the bindings actually in force and shown only while the
/// countdown runs.
/// </summary>
public sealed class ControlsHint : Component
{
    /// <summary>The label that shows the hint.</summary>
    public RichTextLabel? hintText;

    private ControlBindings? bindings;

    protected override void Start()
    {
        bindings = GameSettings.Of(Engine).Bindings;
        bindings.Changed += Refresh;
        Refresh();
    }

    protected override void Tick()
    {
        if (hintText is not { IsDestroyed: false })
        {
            return;
        }

        var manager = GameManager.Instance;
        var show = manager is not null && manager.IsCountdownActive() && !manager.IsGameEnded();
        if (hintText.SceneObject.ActiveSelf != show)
        {
            hintText.SceneObject.SetActive(show);
        }
    }

    protected override void OnDestroy()
    {
        if (bindings is not null)
        {
            bindings.Changed -= Refresh;
        }
    }

    private void Refresh()
    {
        if (hintText is { IsDestroyed: false } && bindings is not null)
        {
            hintText.Text = ControlPrompts.BattleHint(bindings);
        }
    }
}
