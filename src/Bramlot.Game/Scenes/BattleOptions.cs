using Bramlot.Engine.Advertising;
using Bramlot.Game.AI;
using Bramlot.Game.Settings;
using Bramlot.Game.UI;

namespace Bramlot.Game.Scenes;

/// <summary>
/// Everything a battle is built from, made once where the battle is asked for (the command line
/// of <c>play</c>, <c>simulate</c> or <c>monkey</c>, a benchmark, or the menu's practice and
/// battle start) and handed to the battle scene's builder. What a later change lets a battle
/// vary goes here as one more property with its default, read where the builder needs it; the
/// signatures in between stay as they are.
/// </summary>
public sealed record BattleOptions
{
    /// <summary>A person at the controls against the computer opponent at the stored difficulty.</summary>
    public static BattleOptions Default { get; } = new();

    /// <summary>Both Gears on the demo's fixed pattern once play starts; the controls stay on screen.</summary>
    public static BattleOptions Demo { get; } = new() { Player = GearPilot.Scripted, Enemy = GearPilot.Scripted };

    /// <summary>Who flies the player's Gear (the one the camera follows and the HUD's left side shows).</summary>
    public GearPilot Player { get; init; } = GearPilot.Controls;

    /// <summary>Who flies the enemy's Gear.</summary>
    public GearPilot Enemy { get; init; } = GearPilot.Computer();

    /// <summary>A practice round, or null for a battle that counts.</summary>
    public PracticeOptions? Practice { get; init; }

    /// <summary>The seed of the engine's random source, or null for a fresh one each run: the same seed replays the same battle.</summary>
    public int? Seed { get; init; }

    /// <summary>False turns the (simulated) ads off: no banners and no interstitial before a battle.</summary>
    public bool AdsEnabled { get; init; } = true;

    /// <summary>How the simulated ads misbehave.</summary>
    public SimulatedAdFault AdFault { get; init; }

    /// <summary>How the battle camera places itself; the player's moves are read along its axes.</summary>
    public CameraMode Camera { get; init; } = CameraMode.Dynamic;

    /// <summary>Log what the player's Gear starts doing (see <see cref="Bramlot.Game.Gear.GearActionLog"/>), beside the presses the desktop logs.</summary>
    public bool LogPlayerActions { get; init; }

    /// <summary>
    /// Show what a hit does (<see cref="Bramlot.Game.Effects.HitEffects"/>: sparks, the view's shake,
    /// the white flash, the "K.O." banner). Presentation only: the battle is the same either way.
    /// </summary>
    public bool HitEffects { get; init; } = true;

    /// <summary>A recorded battle to play back instead of flying the Gears; always null for now (see <see cref="ReplayPlaceholder"/>).</summary>
    public ReplayPlaceholder? Replay { get; init; }

    /// <summary>The computer opponent flies the player's Gear: two opponents fight, the touch and keyboard controls are left out.</summary>
    public bool IsWatched => Player.Input == GearPilot.InputSource.ComputerOpponent;

    /// <summary>Nobody plays the player's Gear (a watched fight or the demo): nothing pauses it, and it is never a practice round.</summary>
    public bool IsUnattended => Player.Input != GearPilot.InputSource.PlayerControls;

    /// <summary>The computer opponent on both Gears, the player's at <paramref name="player"/> and the enemy's at <paramref name="enemy"/> (null: the stored difficulty).</summary>
    public static BattleOptions Watch(EnemyAI.Difficulty? player = null, EnemyAI.Difficulty? enemy = null) =>
        new() { Player = GearPilot.Computer(player), Enemy = GearPilot.Computer(enemy) };

    /// <summary>
    /// This battle as the practice round <paramref name="practice"/> (or as one that counts, for
    /// null); an unattended battle stays as it is, since nobody is there to practise.
    /// </summary>
    public BattleOptions ForPractice(PracticeOptions? practice) => IsUnattended ? this : this with { Practice = practice };
}
