using Bramlot.Engine.Core;
using Bramlot.Engine.Input;
using Bramlot.Engine.UI;
using Bramlot.Game.Input;
using Bramlot.Game.Settings;

namespace Bramlot.Game.UI;

/// <summary>
/// Fades the battle's on-screen pad and buttons out while a keyboard or gamepad plays, when the
/// player's settings ask for it (from the start when the keys or a gamepad were the last thing
/// used before the battle), and back in at the first touch or click. Hidden controls keep
/// working: the keys still drive them and a finger on one still presses it.
/// </summary>
public sealed class TouchControlsVisibility : Component
{
    /// <summary>The groups of the pad and the buttons.</summary>
    public List<CanvasGroup> controls = [];

    private GameSettings? settings;

    /// <summary>True while the controls are faded out.</summary>
    public bool IsHidden { get; private set; }

    protected override void Start()
    {
        settings = GameSettings.Of(Engine);
        settings.Changed += OnSettingsChanged;

        // The keys or a gamepad that brought the player here are playing already.
        if (settings.Current.HideTouchControls && Engine.Input.LastDevice is InputDevice.Keyboard or InputDevice.Gamepad)
        {
            SetHidden(true);
        }
    }

    protected override void Tick()
    {
        if (settings is null || !settings.Current.HideTouchControls)
        {
            SetHidden(false);
            return;
        }

        var input = Engine.Input;
        if (InputScan.PointerPressed(input))
        {
            SetHidden(false);
        }
        else if (InputScan.KeyboardOrPadUsed(input))
        {
            SetHidden(true);
        }
    }

    protected override void OnDestroy()
    {
        if (settings is not null)
        {
            settings.Changed -= OnSettingsChanged;
        }
    }

    private void OnSettingsChanged(DesktopSettings s)
    {
        if (!s.HideTouchControls)
        {
            SetHidden(false);
        }
    }

    private void SetHidden(bool hidden)
    {
        if (hidden == IsHidden)
        {
            return;
        }

        IsHidden = hidden;
        foreach (var group in controls)
        {
            if (!group.IsDestroyed)
            {
                group.Alpha = hidden ? 0f : 1f;
            }
        }
    }
}
