using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;
using Bramlot.Game.Input;
using Bramlot.Game.Settings;

namespace Bramlot.Game.UI;

/// <summary>
/// Runs a practice round in the battle scene: the reset control (R, the gamepad's Back) puts
/// both Gears back where they started with full hit points, boost and beams, and a banner says
/// which round this is and what resets it. The round's other rules (the enemy that never
/// attacks, the lives that never run out, no result stored) are set up with the scene and
/// kept by the Gears' own components.
/// </summary>
public sealed class PracticeMode : Component
{
    /// <summary>The player's and the enemy's Gears.</summary>
    public GearController? playerGear;

    /// <inheritdoc cref="playerGear"/>
    public GearController? enemyGear;

    /// <summary>The banner label, kept up to date with the reset control's key.</summary>
    public RichTextLabel? bannerText;

    /// <summary>What the enemy does this round.</summary>
    public PracticeOptions options = new();

    private readonly List<(GearController Gear, Vector3 Position, Quaternion Rotation)> starts = [];
    private ControlBindings? bindings;

    /// <summary>Resets done so far.</summary>
    public int Resets { get; private set; }

    /// <summary>Puts both Gears back at their starts, whole; a Gear between death and respawn is left to its respawn.</summary>
    public void ResetGears()
    {
        Resets++;
        foreach (var (gear, position, rotation) in starts)
        {
            if (!gear.IsAlive || gear.GetComponent<LivesController>() is { } lives && lives.IsRespawning())
            {
                continue;
            }

            var mover = gear.mover;
            var moverWasOn = mover is not null && mover.Enabled;
            if (mover is not null)
            {
                mover.Enabled = false;
            }

            gear.Transform.Position = position;
            gear.Transform.Rotation = rotation;
            if (mover is not null)
            {
                mover.Enabled = moverWasOn;
            }

            gear.SetHPToMax();
            gear.ResetForRespawn();
            gear.ClearVelocities();
            gear.ForceRestoreVisuals();
        }

        Log.Info(nameof(PracticeMode), "Practice reset: both Gears are back at their starts");
    }

    protected override void Start()
    {
        foreach (var gear in new[] { playerGear, enemyGear })
        {
            if (gear is not null)
            {
                starts.Add((gear, gear.Transform.Position, gear.Transform.Rotation));
            }
        }

        bindings = GameSettings.Of(Engine).Bindings;
        bindings.Changed += Refresh;
        Refresh();
    }

    protected override void Tick()
    {
        var manager = GameManager.Instance;
        if (bindings is null || manager is null || manager.IsCountdownActive() || manager.IsPaused() || SettingsPanel.IsOpen(Engine))
        {
            return;
        }

        var input = Engine.Input;
        if (bindings.WasPressed(input, ControlReader.FirstConnectedPad(input), ControlAction.Reset, false))
        {
            ResetGears();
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
        if (bannerText is { IsDestroyed: false } && bindings is not null)
        {
            var enemy = options.Enemy == PracticeOptions.EnemyBehaviour.Walk ? "the enemy walks and never attacks" : "the enemy stands still";
            bannerText.Text = $"PRACTICE: {enemy}, lives never run out · {ControlPrompts.FirstKey(bindings, ControlAction.Reset)}: reset";
        }
    }
}
