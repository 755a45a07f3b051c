using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Input;
using Bramlot.Engine.UI;
using Bramlot.Game.Input;
using Bramlot.Game.Settings;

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

    // Rooms whose only way out the random play hardly finds in the two seconds it gets, so the
    // monkey's own way of leaving is what is tried, and a lobby with a door back to the room.
    // With no way out, the time it tried says how long the screens' buttons earned.
    public static TheoryData<string, bool, string?> Rooms => new()
    {
        // The pause control rebound to Left and the d-pad as the controls page can leave it; the
        // pause screen's first button is Resume, and the pause button stays on top of it.
        { "Arena", true, null },
        { "Arena", false, "1:30" },

        // The same with no pause button: only the pause control as bound now opens the pause screen.
        { "Hangar", true, null },

        // Forty slots that each shut the screen for a key capture's 5 s, the way out after them:
        // far more than 90 s of clicks; with no way out, 41 buttons of 7 s each are tried.
        { "Keypad", true, null },
        { "Keypad", false, "4:47" },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void The_way_out_behind_a_rebound_pause_control_or_forty_key_captures_is_found_and_a_room_without_one_is_still_stuck(string room, bool exits, string? tried)
    {
        var run = RunOver(
            engine =>
            {
                engine.Scenes.Register(room, room == "Keypad" ? e => Keypad(e, exits) : e => Arena(e, exits, pauseButton: room == "Arena"));
                engine.Scenes.Register("Lobby", e => Door(e, room));
            },
            6,
            sceneLimit: 2f);

        if (exits)
        {
            Assert.True(run.Passed, run.Report);
            Assert.Contains("Lobby ×", run.Report, StringComparison.Ordinal);
        }
        else
        {
            Assert.False(run.Passed, run.Report);
            Assert.Contains($"stuck in {room}: ", run.Report, StringComparison.Ordinal);
            Assert.Contains($" in the scene and {tried} of trying the pause control", run.Report, StringComparison.Ordinal);
        }
    }

    private static (bool Passed, string Report) RunOver(Action<GameEngine> scenes, double minutes, float sceneLimit = 60f)
    {
        using var output = new StringWriter();
        var monkey = new Monkey(3, output, scenes) { SceneLimit = sceneLimit, LeaveBudget = 90f };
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

    // The battle's buttons as the monkey meets them: Jump, Beam, Saber and Pause, then the pause
    // screen over them with Resume, Settings and Menu, under the pause button, which stays usable.
    // The pause control is Left and the d-pad's down, no longer Escape and Start.
    private static void Arena(GameEngine engine, bool menuLeaves, bool pauseButton)
    {
        var bindings = GameSettings.Of(engine).Bindings;
        bindings.Rebind(ControlAction.Pause, 0, ControlBinding.OfKey(ControlAction.Pause, Key.Left));
        bindings.Rebind(ControlAction.Pause, ControlBindings.KeySlots, ControlBinding.OfPad(ControlAction.Pause, GamepadButton.DPadDown));

        var canvas = RectTransform.Create(engine, "Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        var pause = canvas.SceneObject.AddComponent<PauseToggle>();
        AddButton(canvas, "Jump", new Vector2(-300f, -200f), () => { });
        AddButton(canvas, "Beam", new Vector2(0f, -200f), () => { });
        AddButton(canvas, "Saber", new Vector2(300f, -200f), () => { });

        var panel = canvas.CreateChild("PausePanel");
        panel.Stretch();
        panel.SceneObject.AddComponent<Image>();
        AddButton(panel, "Resume", new Vector2(0f, 100f), pause.Toggle);
        AddButton(panel, "Settings", Vector2.Zero, () => { });
        AddButton(panel, "Menu", new Vector2(0f, -100f), () =>
        {
            if (menuLeaves)
            {
                engine.Scenes.LoadScene("Lobby");
            }
        });
        if (pauseButton)
        {
            AddButton(canvas, "Pause", new Vector2(560f, 300f), pause.Toggle);
        }

        pause.panel = panel.SceneObject;
        panel.SceneObject.SetActive(false);
    }

    // The controls page as the monkey meets it: forty slots, each shutting the screen to the
    // pointer while it waits for a key, then the way out.
    private static void Keypad(GameEngine engine, bool exitLeaves)
    {
        var canvas = RectTransform.Create(engine, "Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        var hold = canvas.SceneObject.AddComponent<CaptureHold>();
        hold.group = canvas.SceneObject.AddComponent<CanvasGroup>();
        for (var i = 0; i < 40; i++)
        {
            AddButton(canvas, "Slot" + i, new Vector2(-560f + ((i % 8) * 160f), 250f - ((i / 8) * 90f)), hold.Begin);
        }

        AddButton(canvas, "Exit", new Vector2(0f, -250f), () =>
        {
            if (exitLeaves)
            {
                engine.Scenes.LoadScene("Lobby");
            }
        });
    }

    private static void AddButton(RectTransform parent, string name, Vector2 position, Action onClick)
    {
        var rt = parent.CreateChild(name);
        rt.AnchoredPosition = position;
        rt.SizeDelta = new Vector2(140f, 60f);
        rt.SceneObject.AddComponent<Image>();
        rt.SceneObject.AddComponent<Button>().OnClick.AddListener(onClick);
    }

    // Shows and hides the pause screen on the pause control as bound now, as the battle's pause does.
    private sealed class PauseToggle : Component
    {
        public SceneObject? panel;

        public void Toggle() => panel?.SetActive(!panel.ActiveSelf);

        protected override void Tick()
        {
            var input = Engine.Input;
            if (GameSettings.Of(Engine).Bindings.WasPressed(input, ControlReader.FirstConnectedPad(input), ControlAction.Pause, false))
            {
                Toggle();
            }
        }
    }

    // Shuts the screen to the pointer for as long as the settings screen waits for a key.
    private sealed class CaptureHold : Component
    {
        public CanvasGroup? group;
        private float until = -1f;

        public void Begin()
        {
            group!.Interactable = false;
            until = Time.RealTime + SettingsPanel.DefaultCaptureTimeout;
        }

        protected override void Tick()
        {
            if (until >= 0f && Time.RealTime >= until)
            {
                group!.Interactable = true;
                until = -1f;
            }
        }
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
