using System.Numerics;
using Bramlot.Engine.Input;
using Bramlot.Engine.UI;
using Bramlot.Game.Combat;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;
using Bramlot.Game.Settings;
using Bramlot.Game.Tests.UI;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.Input;

/// <summary>
/// The quickest taps a keyboard or a gamepad gives, in the battle as the game builds it: each
/// control pressed and let go within one frame (the scripted source reports both in the same
/// frame), ten times, with the Gear ready for it every time. The enemy stands still (a practice
/// round, reset before every tap), so nothing but the taps moves the player's Gear.
/// </summary>
public sealed class QuickTapTests
{
    private const int Taps = 10;

    public enum Device
    {
        Keyboard,
        Gamepad,
    }

    public enum Action
    {
        Jump,
        Dash,
        Beam,
        Saber,
        Walk,
    }

    public static TheoryData<Action, Device> Cases()
    {
        var data = new TheoryData<Action, Device>();
        foreach (var action in Enum.GetValues<Action>())
        {
            foreach (var device in Enum.GetValues<Device>())
            {
                data.Add(action, device);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_tap_within_one_frame_takes_effect(Action action, Device device)
    {
        using var battle = StandingPractice();
        var host = battle.Host;
        var player = battle.Player;
        var taken = 0;
        var lastTap = float.NegativeInfinity;
        for (var i = 0; i < Taps; i++)
        {
            // Every tap from the same place: once the last one has played out, the practice
            // round's reset puts both Gears back where they started (a saber strike leaves the
            // player at the enemy's feet).
            host.RunUntil(() => IsReady(battle, action, lastTap), 10f, $"the end of what tap {i} did");
            battle.Engine.FindObjectOfType<PracticeMode>()!.ResetGears();
            host.Step();
            host.RunUntil(() => IsReady(battle, action, lastTap), 10f, $"the player's Gear ready for {action} tap {i + 1}");
            var before = (Height: player.Transform.Position.Y, Ammo: player.CurrentBeamAmmo, Where: player.Transform.Position);
            var seen = false;
            if (action == Action.Dash)
            {
                // The hop first, then the second press well inside the dash window.
                Tap(battle, device, Action.Jump);
                host.Step(6);
            }

            lastTap = battle.Engine.Time.Now;
            Tap(battle, device, action);
            for (var frame = 0; frame < 30 && !seen; frame++)
            {
                host.Step();
                seen = action switch
                {
                    Action.Jump => player.Transform.Position.Y > before.Height + 0.1f,
                    Action.Dash => player.IsDashing,
                    Action.Beam => player.CurrentBeamAmmo == before.Ammo - 1,
                    Action.Saber => player.IsSaberAttacking,
                    _ => Vector2.Distance(Flat(player.Transform.Position), Flat(before.Where)) > 0.05f,
                };
            }

            taken += seen ? 1 : 0;
        }

        Assert.Equal(Taps, taken);

        // The log the desktop's quick-press test reads says as much, once a tap.
        var line = "[GearActionLog] " + BattleScene.PlayerGearName + ": " + action + " in frame ";
        Assert.Equal(Taps, host.LogSink.Entries.Count(e => e.Message.StartsWith(line, StringComparison.Ordinal)));
    }

    public static TheoryData<Device, Key> Holds => new()
    {
        { Device.Keyboard, Key.W },
        { Device.Keyboard, Key.Up },
        { Device.Gamepad, Key.None },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_held_direction_walks_in_the_frame_after_the_one_that_reads_it(Device device, Key key)
    {
        using var battle = StandingPractice();
        var host = battle.Host;
        var player = battle.Player;
        host.RunUntil(() => IsReady(battle, Action.Walk, float.NegativeInfinity), 5f, "the player's Gear standing ready");
        var start = player.Transform.Position;
        if (device == Device.Keyboard)
        {
            host.Input.PressKey(key);
        }
        else
        {
            host.Input.SetSticks(0, Vector2.UnitY, Vector2.Zero);
        }

        // The frame that reads the push hands the walk to the Gear, after the Gear's own tick.
        host.Step();
        Assert.Equal(GearController.MovementState.Walking, player.CurrentMovementState);

        // The next frame moves it forward at walking speed: no wait to tell a tap from a hold.
        host.Step();
        var moved = Vector3.Dot(player.Transform.Position - start, Vector3.UnitZ);
        Assert.InRange(moved, 0.9f * player.walkSpeed * host.FrameDelta, 1.1f * player.walkSpeed * host.FrameDelta);
    }

    private static BattleFixture StandingPractice()
    {
        var battle = new BattleFixture(battle: BattleOptions.Default with { Practice = new PracticeOptions { Enemy = PracticeOptions.EnemyBehaviour.StandStill }, LogPlayerActions = true });
        battle.PlayUntilCountdownEnds();
        return battle;
    }

    // Ready as a player would wait for it: standing, gauge full, and for a weapon its button lit
    // and the shared rhythm of beam and saber run out since the last tap (and the saber's own
    // short rest after a strike).
    private static bool IsReady(BattleFixture battle, Action action, float lastTap)
    {
        var player = battle.Player;
        var since = battle.Engine.Time.Now - lastTap;
        return player.CurrentMovementState == GearController.MovementState.Idle
            && !player.IsCurrentlyJumping()
            && !player.IsSaberAttacking
            && player.CurrentBoostGauge >= player.maxBoostGauge
            && action switch
            {
                Action.Beam => battle.Get<Button>("Canvas/BeamButton").IsInteractable() && since > player.beamCooldown + 0.1f,
                Action.Saber => battle.Get<Button>("Canvas/SaberButton").IsInteractable() && since > player.saberCooldown + 0.1f
                    && player.GetComponent<SaberAttack>() is { } saber && battle.Engine.Time.Now - saber.LastAttackTime > saber.attackCooldown,

                // Past the jump button's window, so that a jump is not taken for a dash.
                _ => since > battle.Get<JumpDashButton>("Canvas/JumpDashButton").doubleTapTime + 0.1f,
            };
    }

    private static void Tap(BattleFixture battle, Device device, Action action)
    {
        var input = battle.Host.Input;
        if (device == Device.Keyboard)
        {
            input.TapKey(action switch
            {
                Action.Jump or Action.Dash => Key.Space,
                Action.Beam => Key.J,
                Action.Saber => Key.K,
                _ => Key.W,
            });
            return;
        }

        if (action == Action.Walk)
        {
            // A stick has no tap: the quickest flick is pushed for one frame and back the next.
            input.SetSticks(0, Vector2.UnitY, Vector2.Zero);
            battle.Host.Step();
            input.SetSticks(0, Vector2.Zero, Vector2.Zero);
            return;
        }

        input.TapGamepadButton(0, action switch
        {
            Action.Jump or Action.Dash => GamepadButton.South,
            Action.Beam => GamepadButton.RightShoulder,
            _ => GamepadButton.West,
        });
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
