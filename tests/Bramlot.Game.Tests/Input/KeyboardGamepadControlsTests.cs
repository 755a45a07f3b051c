/*
 * Checks which pad and button commands keys, arrows and a gamepad produce, measured against those
 * of a finger. The constructor builds a Gear with the battle's controls and routes their events to
 * Record, which stores each with its frame. Play turns a script into Do calls between frames, Do
 * translates one action for a device, and Summary condenses the events for comparison. Input given
 * between frames takes effect in the next Host.Step, so an expected frame is the count before it
 * plus one.
 */
using System.Globalization;
using System.Numerics;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Input;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;
using Bramlot.Game.Input;
using Bramlot.Game.Scenes;
using Bramlot.Game.Tests.Gear;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.Input;

public sealed class KeyboardGamepadControlsTests : IDisposable
{
    private readonly GearScene gears = new(frameDelta: 0.04f);
    private readonly GearController player;
    private readonly VirtualPad pad;
    private readonly JumpDashButton jump;
    private readonly BeamButtonController beam;
    private readonly SaberButtonController saber;
    private readonly List<(long Frame, string Text)> events = [];

    public KeyboardGamepadControlsTests()
    {
        var engine = gears.Engine;
        player = GearScene.Gear(engine, BattleScene.PlayerGearName, new Vector3(0f, GearScene.StandingHeight, 0f));
        player.isPlayer = true;

        // As the battle scene orders them: the device controls before the on-screen ones.
        engine.CreateObject("KeyboardGamepadControls").AddComponent<KeyboardGamepadControls>();
        var canvas = RectTransform.Create(engine, "Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1920f, 1080f);
        scaler.MatchWidthOrHeight = 0.5f;
        BattleScene.AddControls(canvas, player);
        // These exist only once AddControls has built them, so the lookups must follow it.
        pad = engine.FindObjectOfType<VirtualPad>()!;
        jump = engine.FindObjectOfType<JumpDashButton>()!;
        beam = engine.FindObjectOfType<BeamButtonController>()!;
        saber = engine.FindObjectOfType<SaberButtonController>()!;

        // Rounding to two decimals and the invariant culture keep the text equal to what the
        // scripts spell, such as Walk(0,1).
        pad.OnMovementInput += (v, type) => Record((type == VirtualPad.MovementType.Step ? "Step" : "Walk") + string.Create(CultureInfo.InvariantCulture, $"({MathF.Round(v.X, 2)},{MathF.Round(v.Y, 2)})"));
        pad.OnMovementStop += () => Record("Stop");
        jump.OnJumpStart += () => Record("JumpStart");
        jump.OnJumpEnd += () => Record("JumpEnd");
        jump.OnDashStateChanged += on => Record(on ? "DashOn" : "DashOff");
        Host.Input.ConnectGamepad(0);
        Host.Step();
        // Drops whatever the first frame raised, so a test sees only its own events.
        events.Clear();
    }

    /// <summary>
    /// The script theory plays each script on each value. Do treats a device without cases of its
    /// own as a keyboard, so a new value needs its cases there.
    /// </summary>
    public enum Device
    {
        Finger,
        Keyboard,
        Arrows,
        Gamepad,
    }

    private HeadlessHost Host => gears.Host;

    public void Dispose() => gears.Dispose();

    /// <summary>
    /// Scripts of "frame control down|up|tap" (0.04 s frames), where "up" is the pad pushed
    /// forward (finger on the pad's top, W, the Up arrow or the stick) and "jump" the jump
    /// button (finger, Space or A), with the events a finger gives and those the keys and the
    /// stick give: the same steps, jumps and dashes, but a key or the stick walks from its first
    /// frame where a finger is held back until its tap is told from a hold.
    /// </summary>
    public static TheoryData<string, string, string> Scripts => new()
    {
        { "0 up down; 8 up up", "Walk(0,1)*, Stop", "Walk(0,1)*, Stop" },
        { "0 up tap; 3 up tap", "Stop, Step(0,1), Stop", "Walk(0,1), Stop, Step(0,1), Walk(0,1), Stop" },
        { "0 up tap; 9 up tap", "Stop*", "Walk(0,1), Stop, Walk(0,1), Stop" },
        { "0 right down; 2 right up; 4 right down; 5 right up", "Stop, Step(1,0), Stop", "Walk(1,0)*, Stop, Step(1,0), Walk(1,0), Stop" },
        { "0 right tap; 3 up tap", "Stop, Step(0,1), Stop", "Walk(1,0), Stop, Walk(0,1), Stop" },
        { "0 up down; 6 up up; 7 up tap", "Walk(0,1)*, Stop*", "Walk(0,1)*, Stop, Step(0,1), Walk(0,1), Stop" },
        { "0 jump down; 5 jump up", "JumpStart, JumpEnd", "JumpStart, JumpEnd" },
        { "0 jump tap; 4 jump down; 9 jump up", "JumpStart, JumpEnd, DashOn, DashOff", "JumpStart, JumpEnd, DashOn, DashOff" },
        { "0 jump tap; 4 jump tap", "JumpStart, JumpEnd, DashOn, DashOff", "JumpStart, JumpEnd, DashOn, DashOff" },
        { "0 up down; 6 jump down; 8 jump up; 10 up up", "Walk(0,1)*, JumpStart, Walk(0,1)*, JumpEnd, Walk(0,1)*, Stop", "Walk(0,1)*, JumpStart, Walk(0,1)*, JumpEnd, Walk(0,1)*, Stop" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Keys_arrows_and_a_gamepad_give_a_fingers_commands_without_its_wait_to_walk(string script, string byFinger, string byKeysAndStick)
    {
        foreach (var device in Enum.GetValues<Device>())
        {
            events.Clear();
            Play(script, device);
            // The two columns differ in more than the walk: for "0 right tap; 3 up tap" the
            // finger's second tap is a step, the keys' second press only a walk.
            var expected = device == Device.Finger ? byFinger : byKeysAndStick;
            // Assert.True instead of Equal, so that a failure names the device.
            Assert.True(expected == Summary(), $"{device}: {Summary()}");
            // The devices take turns on the same controls; without this pause the last tap of one
            // could count with the first of the next as a double tap, and a jump could still be
            // under way.
            Host.StepSeconds(1f);
        }
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Arrows)]
    [InlineData(Device.Gamepad)]
    public void A_tap_of_the_jump_control_within_one_frame_holds_the_button_for_that_frame_and_lets_go_in_the_next(Device device)
    {
        var start = Host.Engine.Time.FrameCount;
        // Press and release both arrive before the frame runs, so a control that looked only at
        // the current state would miss the tap.
        Do(device, "jump", "tap");
        Host.Step();
        Assert.True(jump.IsPressed(), "the button is held through the frame of the tap");
        Host.Step();
        Assert.False(jump.IsPressed());
        Assert.Equal([(start + 1, "JumpStart"), (start + 2, "JumpEnd")], events);
    }

    [Fact]
    public void A_press_reaches_the_command_in_the_frame_it_went_down()
    {
        var start = Host.Engine.Time.FrameCount;
        Host.Input.PressKey(Key.Space);
        Host.Step();
        Assert.Equal((start + 1, "JumpStart"), events[0]);
        Assert.True(player.IsJumping);
        Host.Input.ReleaseKey(Key.Space);
        Host.StepSeconds(1.5f);

        // The beam and saber buttons show a press in the very frame of J and of the gamepad's X.
        var beamLook = beam.GetComponent<CircularButton>()!;
        var saberLook = saber.GetComponent<CircularButton>()!;
        Host.Input.TapKey(Key.J);
        Host.Step();
        Assert.Equal(CircularButton.ButtonState.Pressed, beamLook.CurrentState);
        Host.StepSeconds(0.5f);
        Host.Input.TapGamepadButton(0, GamepadButton.West);
        Host.Step();
        Assert.Equal(CircularButton.ButtonState.Pressed, saberLook.CurrentState);

        // A key walks in the frame it went down; a finger waits until the pad tells a hold from a tap.
        events.Clear();
        var pressed = Host.Engine.Time.FrameCount + 1;
        Host.Input.PressKey(Key.W);
        Host.Step();
        Assert.Equal((pressed, "Walk(0,1)"), events[0]);
        Host.Input.ReleaseKey(Key.W);
        Host.StepSeconds(1f);

        events.Clear();
        pressed = Host.Engine.Time.FrameCount + 1;
        Do(Device.Finger, "up", "down");
        Host.RunUntil(() => events.Count > 0, 1f, "the first walk command");
        Assert.Equal("Walk(0,1)", events[0].Text);
        // The hold time is rounded up to whole frames: 0.1 s, for instance, would be 2.5 frames of
        // 0.04 s and so 3 frames after the press.
        Assert.Equal(pressed + (long)MathF.Ceiling(VirtualPad.HoldStartTime / Host.FrameDelta), events[0].Frame);
    }

    private void Play(string script, Device device)
    {
        // "0 up down; 8 up up" becomes [0, up, down] and [8, up, up]: frame, control, action.
        var steps = script.Split("; ").Select(s => s.Split(' ')).ToList();
        // Taken from the last step, so a script must list its steps by rising frame; a step with a
        // much higher frame placed earlier would not be played.
        var last = int.Parse(steps[^1][0], CultureInfo.InvariantCulture);
        var flickBack = false;
        // One frame more than the script names, so that a flick in its last frame is let go and
        // the release is recorded: "0 up tap; 3 up tap" runs frames 0 to 4.
        for (var frame = 0; frame <= last + 1; frame++)
        {
            // A stick has no tap: a flick is pushed for one frame and back the next.
            if (flickBack)
            {
                // Back before this frame's steps, so a new push in the same frame is not wiped
                // out.
                Host.Input.SetSticks(0, Vector2.Zero, Vector2.Zero);
                flickBack = false;
            }

            foreach (var step in steps)
            {
                if (int.Parse(step[0], CultureInfo.InvariantCulture) == frame)
                {
                    if (device == Device.Gamepad && step[1] != "jump" && step[2] == "tap")
                    {
                        Do(device, step[1], "down");
                        flickBack = true;
                    }
                    else
                    {
                        Do(device, step[1], step[2]);
                    }
                }
            }

            Host.Step();
        }
    }

    private void Do(Device device, string control, string what)
    {
        if (what == "tap")
        {
            Do(device, control, "down");
            Do(device, control, "up");
            return;
        }

        var down = what == "down";
        var input = Host.Input;
        var direction = control == "right" ? Vector2.UnitX : Vector2.UnitY;
        switch (device, control)
        {
            // The jump finger is touch 2 and the pad finger touch 1, so both can be down together,
            // as in the script that jumps while walking.
            case (Device.Finger, "jump") when down: input.TouchDown(2, Centre(jump)); break;
            case (Device.Finger, "jump"): input.TouchUp(2); break;
            case (Device.Finger, _) when down: input.TouchDown(1, PadPoint(direction * pad.padRadius)); break;
            case (Device.Finger, _): input.TouchUp(1); break;
            case (Device.Gamepad, "jump") when down: input.PressGamepadButton(0, GamepadButton.South); break;
            case (Device.Gamepad, "jump"): input.ReleaseGamepadButton(0, GamepadButton.South); break;
            case (Device.Gamepad, _):
                input.SetSticks(0, down ? direction : Vector2.Zero, Vector2.Zero);
                break;
            default:
                // Arms are tried in order: jump is Space for both sets of keys, then the arrows
                // take theirs, and what is left is D or W.
                var key = (device, control) switch
                {
                    (_, "jump") => Key.Space,
                    (Device.Arrows, "right") => Key.Right,
                    (Device.Arrows, _) => Key.Up,
                    (_, "right") => Key.D,
                    _ => Key.W,
                };
                if (down)
                {
                    input.PressKey(key);
                }
                else
                {
                    input.ReleaseKey(key);
                }

                break;
        }
    }

    private static Vector2 Centre(Bramlot.Engine.Core.Component c) => RectTransform.Of(c.SceneObject).GetScreenRect().Center;

    private Vector2 PadPoint(Vector2 local)
    {
        // The pad's y points up and the screen's down, hence the minus. The canvas is laid out for
        // a height of 1080, so in a window 720 high the local point (0, 90) lies 60 pixels above
        // the centre.
        var centre = pad.padBackground!.GetScreenRect().Center;
        return centre + (new Vector2(local.X, -local.Y) * (Host.Window.Height / 1080f));
    }

    private void Record(string text) => events.Add((Host.Engine.Time.FrameCount, text));

    private string Summary()
    {
        var parts = new List<string>();
        for (var i = 0; i < events.Count; i++)
        {
            var text = events[i].Text;
            var run = false;
            // Moves i to the end of the run, so the outer loop goes on behind it. Walk, Walk, Stop
            // gives "Walk*, Stop"; a star says two or more, and the exact number is not compared.
            while (i + 1 < events.Count && events[i + 1].Text == text)
            {
                run = true;
                i++;
            }

            parts.Add(run ? text + "*" : text);
        }

        return string.Join(", ", parts);
    }
}
