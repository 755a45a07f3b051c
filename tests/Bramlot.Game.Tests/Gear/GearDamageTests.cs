/*
 * Checks what GearController.TakeDamage does to hit points, movement state, paint and events. The
 * call takes the damage, a stun flag, a knockdown flag and the place the blow came from. A stun
 * holds the Gear for one second, a knockdown lays it down for two and makes it invulnerable, and a
 * hit that takes the last hit points reports destruction instead. The tests deal hits and step the
 * scene past or just short of these times.
 */
using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Assets;
using Bramlot.Game.UI;
using static Bramlot.Game.Gear.GearController;

namespace Bramlot.Game.Tests.Gear;

public sealed class GearDamageTests : IDisposable
{
    private readonly GearScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_stunning_hit_takes_hit_points_and_holds_the_gear_in_the_air_for_a_second()
    {
        var gear = scene.Gear(height: 10f);
        var events = new List<(float, float)>();
        gear.OnHPChanged += (c, m) => events.Add((c, m));
        // The Gear falls for a moment first, so the hit has a downward speed to stop.
        scene.Host.StepSeconds(0.2f);
        var height = gear.Transform.Position.Y;

        gear.TakeDamage(50f, true, false, Vector3.Zero);
        Assert.Equal([(550f, 600f)], events);
        Assert.Equal(MovementState.HitStun, gear.CurrentMovementState);
        var stun = scene.Host.RunUntil(() => gear.CurrentMovementState != MovementState.HitStun, 2f, "the stun to end");

        // A Gear in hit stun neither rises nor falls.
        Assert.Equal(1f, stun, scene.Dt * 1.01f);
        Assert.Equal(height, gear.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_stunned_gear_tints_only_its_own_paint_though_both_gears_were_built_from_one_scheme()
    {
        // The models go on before the Gears' first frame, when they record their renderers.
        var hit = GearScene.Gear(scene.Engine, "Player Gear", new Vector3(-3, GearScene.StandingHeight, 0));
        var bystander = GearScene.Gear(scene.Engine, "Other Gear", new Vector3(3, GearScene.StandingHeight, 0));
        MechModel.Build(scene.Engine, hit.Transform, MechScheme.Player);
        MechModel.Build(scene.Engine, bystander.Transform, MechScheme.Player);
        scene.Host.Step();
        // The bystander's material and colour are taken before the hit, so a material shared
        // through the common scheme would show up as a changed colour.
        var bystanderPaint = bystander.SceneObject.GetComponentInChildren<MeshRenderer>()!.Material!;
        var before = bystanderPaint.Color;

        hit.TakeDamage(50f, true, false, Vector3.Zero);
        scene.Host.Step();

        // The stun tint shows as an alpha of one half.
        Assert.Equal(0.5f, hit.SceneObject.GetComponentInChildren<MeshRenderer>()!.Material!.Color.A);
        Assert.Equal(before, bystanderPaint.Color);
    }

    [Fact]
    public void A_knockdown_throws_the_gear_away_from_the_blow_keeps_it_invulnerable_and_stands_it_up_facing_as_before()
    {
        var gear = scene.Gear();
        var destroyed = 0;
        gear.OnDestroyed += () => destroyed++;
        // The blow comes from behind, at z = -5, so the Gear has to fly towards +Z.
        gear.TakeDamage(80f, true, true, new Vector3(0, 1, -5));
        Assert.Equal(MovementState.Knockdown, gear.CurrentMovementState);
        Assert.True(gear.IsInvulnerable());

        scene.Host.StepSeconds(0.5f);
        gear.TakeDamage(500f, true, false, Vector3.Zero);
        // The first hit left 600 - 80 = 520, and the 500 dealt during the knockdown must not
        // change that.
        Assert.Equal(520f, gear.CurrentHP);
        Assert.True(gear.Transform.Position.Z > 2f, gear.Transform.Position.ToString());
        Assert.True(Rotation.Angle(Quaternion.Identity, gear.Transform.Rotation) > 80f);

        scene.Host.RunUntil(() => gear.CurrentMovementState == MovementState.Idle, 2f, "the Gear to get up");
        Assert.False(gear.IsInvulnerable());
        // The state returns to Idle before the body is fully upright, so the turn back gets half a
        // second more.
        scene.Host.StepSeconds(0.5f);
        Assert.True(Rotation.Angle(Quaternion.Identity, gear.Transform.Rotation) < 0.5f);

        // A fatal hit causes no reaction; with no lives to lose the Gear reports its destruction.
        var state = gear.CurrentMovementState;
        // The damage is more than the 520 left, and the hit points stop at 0 instead of going
        // negative.
        gear.TakeDamage(600f, true, true, Vector3.Zero);
        Assert.Equal(0f, gear.CurrentHP);
        Assert.Equal(state, gear.CurrentMovementState);
        Assert.Equal(1, destroyed);
    }

    [Fact]
    public void A_second_stun_restarts_the_second_and_a_knockdown_ends_the_stun_and_shrugs_off_every_hit()
    {
        var gear = scene.Gear();
        gear.TakeDamage(50f, true, false, Vector3.Zero);
        scene.Host.StepSeconds(0.5f);
        gear.TakeDamage(50f, true, false, Vector3.Zero);
        // This is 1.4 s after the first hit and 0.9 s after the second. A stun that had not
        // restarted would have ended at 1 s.
        scene.Host.StepSeconds(0.9f);
        Assert.Equal(MovementState.HitStun, gear.CurrentMovementState);
        scene.Host.StepSeconds(0.15f);
        Assert.Equal(MovementState.Idle, gear.CurrentMovementState);

        gear.TakeDamage(50f, true, false, Vector3.Zero);
        // Both hits fall in the same frame, so the knockdown has to replace a stun that has only
        // just begun.
        gear.TakeDamage(50f, true, true, Vector3.Zero);
        Assert.Equal(MovementState.Knockdown, gear.CurrentMovementState);
        var hp = gear.CurrentHP;
        var events = 0;
        gear.OnHPChanged += (_, _) => events++;
        // Ten hits 0.15 s apart cover 1.5 s of the two-second knockdown, every other one asking
        // for a knockdown itself.
        for (var i = 0; i < 10; i++)
        {
            gear.TakeDamage(100f, true, i % 2 == 0, Vector3.Zero);
            scene.Host.StepSeconds(0.15f);
        }

        Assert.Equal((hp, 0), (gear.CurrentHP, events));
        scene.Host.RunUntil(() => gear.CurrentMovementState == MovementState.Idle, 1f, "the Gear to get up");
        // The timer stands at 2 s at the end, so none of the ten hits started the knockdown again.
        Assert.Equal(2f, gear.KnockdownTimer, scene.Dt * 1.01f);
    }

    [Fact]
    public void A_knocked_down_gear_lies_face_down_on_the_ground_not_above_it()
    {
        var gear = scene.Gear();
        gear.TakeDamage(100f, false, true, Vector3.Zero);
        // At 1.5 s the Gear is lying down and has half a second left before it gets up.
        scene.Host.StepSeconds(1.5f);

        Assert.Equal(MovementState.Knockdown, gear.CurrentMovementState);
        // Face down means that the Gear's forward axis points at the ground.
        Assert.True(Vector3.Dot(gear.Transform.Forward, -Vector3.UnitY) > 0.99f, gear.Transform.Forward.ToString());
        Assert.True(gear.mover!.IsGrounded);
        Assert.Equal(GearScene.StandingHeight, gear.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void Hits_after_the_battle_has_ended_are_ignored()
    {
        var gear = scene.Gear();
        var manager = scene.Engine.CreateObject("GameManager").AddComponent<GameManager>();
        // The manager gets one frame to start before the battle is marked as ended.
        scene.Host.Step();
        manager.gameEnded = true;
        var events = 0;
        gear.OnHPChanged += (_, _) => events++;

        gear.TakeDamage(100f, true, true, Vector3.Zero);
        Assert.Equal((600f, 0, MovementState.Idle), (gear.CurrentHP, events, gear.CurrentMovementState));
    }
}
