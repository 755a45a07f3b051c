using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Game.Gear;
using Bramlot.Game.Input;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.Scenes;

/// <summary>
/// The battle's frame allocates nothing once warm: the garbage collector never has to stop a
/// battle. Allocation counts are exact, so this holds frame by frame, unlike a timing.
/// </summary>
public sealed class BattleAllocationTests
{
    [Fact]
    public void Six_hundred_battle_frames_with_both_Gears_on_the_move_allocate_nothing_once_warm()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 7, registerScenes: e => GameScenes.Register(e));
        host.LoadScene(SceneNames.BattleScene);
        var manager = GameManager.Instance!;
        host.RunUntil(() => !manager.isCountdown, 6f, "the end of the countdown");

        // Only walking: the opponent's attacks make shots and effects, which are objects by nature.
        host.Engine.FindObjectOfType<Game.AI.EnemyAI>()!.Enabled = false;
        foreach (var gear in host.Engine.FindObjectsOfType<GearController>())
        {
            gear.SceneObject.AddComponent<Circler>().gear = gear;
        }

        // Warm: every list at its size, every text and font size seen, the camera settled.
        host.StepSeconds(5f);

        var perFrame = new long[600];
        for (var i = 0; i < perFrame.Length; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var allocating = perFrame.Select((bytes, frame) => (bytes, frame)).Where(x => x.bytes > 0).Take(10).ToList();
        Assert.True(allocating.Count == 0, "frames that allocated (bytes at frame): " + string.Join(", ", allocating.Select(x => $"{x.bytes} at {x.frame}")));
        Assert.All(host.Engine.FindObjectsOfType<GearController>(), g => Assert.Equal(GearController.MovementState.Walking, g.GetMovementState()));
    }

    /// <summary>Holds the pad over toward a heading that turns all the time: a Gear walking in circles.</summary>
    private sealed class Circler : Component
    {
        public GearController? gear;
        private float angle;

        protected override void Tick()
        {
            angle += Time.DeltaTime * 1.5f;
            gear!.HandleMovementInput(new Vector2(MathF.Cos(angle), MathF.Sin(angle)), VirtualPad.MovementType.Walk);
        }
    }
}
