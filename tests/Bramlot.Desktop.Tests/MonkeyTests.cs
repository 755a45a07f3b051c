/*
 * Drives the monkey, a seeded random player, and judges it by its pass flag and its written
 * report. One test goes through the command line, as a user would, and reads the exit code; the
 * others call RunOver, which builds a Monkey over scenes the test registers itself. Those scenes
 * are tiny: one whose component throws, one with nothing in it, and a pair joined by doors. Each
 * test checks the verdict first, then, where a failure is wanted, the words that name the scene
 * and the time.
 */
using Bramlot.Engine.Core;
using Bramlot.Engine.UI;

namespace Bramlot.Desktop.Tests;

public sealed class MonkeyTests
{
    [Fact]
    public void Ten_minutes_of_random_play_through_every_scene_find_no_exception_no_error_and_no_stuck_scene()
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();

        var code = BramlotCommandLine.Run(["monkey", "--seed", "14", "--minutes", "10"], output, errors, _ => 2);

        var report = output.ToString();
        // The report and the errors form the failure message, so a broken run shows what the
        // monkey saw.
        Assert.True(code == 0, report + errors);
        Assert.Contains("monkey: seed 14, 10:00 of game time", report, StringComparison.Ordinal);
        Assert.EndsWith("passed", report.TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_error_in_the_log_and_a_thrown_exception_fail_the_run_with_the_scene_and_the_time()
    {
        // One minute is ample: the component throws once the clock passes 2 s, hence the 0:02
        // expected below.
        var logged = RunOver(engine => engine.Scenes.Register("Faulty", e => e.CreateObject("Fault").AddComponent<FaultAfter>()), 1);
        Assert.False(logged.Passed);
        Assert.Contains("an error was logged in Faulty at 0:02: [FaultAfter] System.InvalidOperationException: a fault in a component", logged.Report, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_no_input_can_leave_fails_once_the_monkey_has_tried_every_way_out_and_one_with_an_exit_does_not()
    {
        // An empty object gives input nothing to act on. RunOver's limits add up to 60 + 90 = 150
        // s, the 2:30 in the report, so the run needs more than two and a half minutes.
        var stuck = RunOver(engine => engine.Scenes.Register("Trap", e => e.CreateObject("Nothing")), 3);
        Assert.False(stuck.Passed);
        Assert.Contains("stuck in Trap: 2:30 in the scene", stuck.Report, StringComparison.Ordinal);

        var open = RunOver(
            engine =>
            {
                // The two scenes lead to each other, so neither is a dead end.
                engine.Scenes.Register("Room", e => Door(e, "Hall"));
                engine.Scenes.Register("Hall", e => Door(e, "Room"));
            },
            3);
        Assert.True(open.Passed, open.Report);
    }

    private static (bool Passed, string Report) RunOver(Action<GameEngine> scenes, double minutes)
    {
        using var output = new StringWriter();
        var monkey = new Monkey(3, output, scenes) { SceneLimit = 60f, LeaveBudget = 90f };
        var passed = monkey.Run(minutes);
        return (passed, output.ToString());
    }

    // A small button in a corner that the random clicks rarely find, leading to another scene.
    private static void Door(GameEngine engine, string to)
    {
        var canvas = RectTransform.Create(engine, "Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        var door = canvas.CreateChild("Door");
        // Both anchors sit at (1, 1), so the size below is the button's real size, 20 by 20, and
        // the position is an offset from that corner.
        door.AnchorMin = door.AnchorMax = System.Numerics.Vector2.One;
        door.AnchoredPosition = new System.Numerics.Vector2(-20f, -20f);
        door.SizeDelta = new System.Numerics.Vector2(20f, 20f);
        door.SceneObject.AddComponent<Image>();
        door.SceneObject.AddComponent<Button>().OnClick.AddListener(() => engine.Scenes.LoadScene(to));
    }

    private sealed class FaultAfter : Component
    {
        protected override void Tick()
        {
            // Stays true after 2 s, so every later tick of this component throws too.
            if (Time.Now > 2f)
            {
                throw new InvalidOperationException("a fault in a component");
            }
        }
    }
}
