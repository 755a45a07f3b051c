/*
 * Checks HudArea, which measures the screen rectangles the HUD takes up, against a full battle
 * from BattleFixture. Its results are read after Refresh, so each test steps the battle first,
 * refreshes, and only then asks what is covered or where the top band ends. One test settles what
 * counts as HUD, the other moves a block and checks that both the measure and the framing camera
 * follow.
 */
using System.Numerics;
using Bramlot.Engine.UI;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;
using Bramlot.Game.UI.Hud;

namespace Bramlot.Game.Tests.UI;

/// <summary>The HUD's rectangles are read from the HUD's own objects, wherever they are laid out.</summary>
public sealed class HudAreaTests
{
    [Fact]
    public void The_hud_is_its_drawn_graphics_without_the_target_ring_the_lock_on_tag_or_the_countdown_band()
    {
        using var battle = new BattleFixture();
        var hud = new HudArea(battle.Engine);
        battle.Host.Step(30);
        hud.Refresh();
        var band = RectTransform.Of(battle.Manager.countdownPanel!).GetScreenRect();
        Assert.True(battle.Manager.countdownPanel!.ActiveInHierarchy, "the countdown band shows");
        // No rectangle may be the band's own, and Covers makes sure that no other one reaches its
        // centre either.
        Assert.DoesNotContain(hud.Rectangles, r => r.Center == band.Center && r.Size == band.Size);
        Assert.False(hud.Covers(band.Center), "the countdown band counts as HUD");

        battle.PlayUntilCountdownEnds();
        battle.Host.StepSeconds(0.5f);
        hud.Refresh();
        var bar = battle.Get<HPBarController>("Canvas/PlayerHUD/PlayerHPBar");
        Assert.True(hud.Covers(RectTransform.Of(bar.SceneObject).GetScreenRect().Center), "the player's hit points are not HUD");
        var ring = battle.Engine.FindObjectOfType<TargetMarker>()!;
        var tag = battle.Engine.FindObjectOfType<LockOnIndicator>()!;
        // Both must be showing; hidden, they would pass the checks below without proving anything.
        Assert.True(ring.markerObject!.ActiveSelf && tag.IsShowing);
        Assert.False(hud.Covers(ring.markerRect!.GetScreenRect().Center), "the target ring counts as HUD");
        Assert.False(hud.Covers(RectTransform.Of(tag.SceneObject).GetScreenRect().Center), "the lock-on tag counts as HUD");
    }

    public static TheoryData<string, float> Moves => new()
    {
        // A block of the HUD and how far down it is moved, in canvas units of the 1920 × 1080 canvas.
        { "PlayerHUD", 260f },
        { "EnemyHUD", 320f },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_hud_block_moved_down_is_measured_where_it_is_and_the_framing_view_keeps_the_enemy_below_it(string block, float down)
    {
        using var battle = new BattleFixture();
        battle.PlayUntilCountdownEnds();
        var hud = new HudArea(battle.Engine);
        hud.Refresh();
        var before = hud.TopBandBottom;

        var rect = battle.Get<RectTransform>("Canvas/" + block);
        // Anchored positions grow upward, so subtracting moves the block down, while screen Y
        // grows downward and TopBandBottom increases.
        rect.AnchoredPosition -= new Vector2(0f, down);
        battle.Host.Step(30);
        hud.Refresh();
        // Turns canvas units into pixels by height: on a screen 720 high, 260 units would be about
        // 173 pixels.
        var scale = battle.Engine.UI.ScreenSize.Height / 1080f;
        // The range is loose below because the edge belongs to the whole top band: if another
        // block reached lower before the move, the edge drops by less than the full distance.
        Assert.InRange(hud.TopBandBottom, before + (down * scale) - 40f, before + (down * scale) + 2f);

        // The view keeps the point over the enemy below the HUD's new edge.
        var view = battle.Engine.RenderWorld.ViewCamera!;
        Assert.Equal(FramingCamera.ObjectName, view.Name);
        var top = view.WorldToScreenPoint(battle.Enemy.Transform.Position + BattleScene.MoverCenter + new Vector3(0f, CameraReport.TopAboveCentre, 0f));
        // A larger Y is lower on the screen, so the point must lie beyond the HUD's edge.
        Assert.True(top.Y > hud.TopBandBottom, $"the point over the enemy shows at {top}, under the moved HUD (down to {hud.TopBandBottom})");
    }
}
