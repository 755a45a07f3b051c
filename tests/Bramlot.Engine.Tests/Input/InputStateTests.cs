/*
 * Checks what the engine's input state reports frame by frame, by feeding scripted input to a
 * headless host and reading it back. A test queues actions through Script, calls host.Step() to
 * run a frame, then reads State, or the strings a Reader component recorded in its Tick. Actions
 * must come before the step whose frame should show them. xUnit builds a new instance for each
 * test case, so a case has its own host, which Dispose ends. The last fact uses a bare InputState
 * instead and reports levels to it without running frames.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Input;

namespace Bramlot.Engine.Tests.Input;

public sealed class InputStateTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private HeadlessInput Script => host.Input;

    private InputState State => host.Engine.Input;

    public void Dispose() => host.Dispose();

    // Per frame: what the script does before the frame ("" nothing, "P" press, "R" release,
    // "T" tap, "RP" release then press), and what a component's tick reads that frame as
    // down/pressed/released ("DPR" all three, "-" none).
    public static TheoryData<string, string[], string[]> KeyScripts => new()
    {
        { "a tap inside one frame counts as pressed and released that frame only", ["T", ""], ["PR", "-"] },
        { "a held key is pressed for one frame, then only down", ["P", "", "R", ""], ["DP", "D", "R", "-"] },
        { "letting go and pressing again within one frame is both", ["P", "RP", ""], ["DP", "DPR", "D"] },
        { "releasing a key that is not held does nothing", ["R"], ["-"] },
        { "two taps in one frame are one press", ["TT", ""], ["PR", "-"] },
    };

    /// <summary>
    /// Drives Space and the primary button with the same script, so one expected list serves both.
    /// For "P", "RP", "": the first frame reads DP; in the second the release and new press both
    /// land before the step and the key ends down, giving DPR; the third has only D.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyScripts))]
    public void Keys_and_the_primary_button_read_down_pressed_and_released_per_frame(string what, string[] script, string[] expected)
    {
        _ = what;
        // The reader has to exist before the first step, because it adds one entry per tick and
        // the lists must come out as long as the script.
        var reader = host.Engine.CreateObject("Reader").AddComponent<Reader>();
        foreach (var step in script)
        {
            // An empty step queues nothing but the frame still runs, which is how the scripts show
            // one-frame flags being cleared.
            foreach (var action in step)
            {
                switch (action)
                {
                    case 'P': Script.PressKey(Key.Space); Script.PointerDown(); break;
                    case 'R': Script.ReleaseKey(Key.Space); Script.PointerUp(); break;
                    case 'T': Script.TapKey(Key.Space); Script.Click(); break;
                }
            }

            host.Step();
        }

        Assert.Equal(expected, reader.Keys);
        Assert.Equal(expected, reader.Pointer0);
    }

    [Fact]
    public void Pointer_zero_follows_the_mouse_while_up_and_a_click_lands_where_the_mouse_is()
    {
        Script.MovePointer(new Vector2(100, 50));
        host.Step();
        // Pointer zero is listed although no button is down; a touch, by contrast, is listed only
        // around its contact.
        var mouse = Assert.Single(State.Pointers);
        Assert.Equal(new PointerState(0, new Vector2(100, 50), IsDown: false, Pressed: false, Released: false), mouse);
        // The first delta is the whole position, since the mouse is taken to start from (0, 0).
        Assert.Equal(new Vector2(100, 50), State.MouseDelta);

        Script.Click(new Vector2(300, 200));
        host.Step();
        Assert.Equal(new PointerState(0, new Vector2(300, 200), false, true, true), State.Pointers[0]);
        Assert.True(State.IsMouseButtonPressed(MouseButton.Left));
        Assert.False(State.IsMouseButtonDown(MouseButton.Left));

        // The right button must not press pointer zero, which follows the left one. No position is
        // passed, so the delta is zero: the jump to (300, 200) belonged to the frame before.
        Script.PointerDown(button: MouseButton.Right);
        host.Step();
        Assert.False(State.Pointers[0].Pressed);
        Assert.True(State.IsMouseButtonDown(MouseButton.Right));
        Assert.Equal(Vector2.Zero, State.MouseDelta);
    }

    [Fact]
    public void A_touch_is_a_pointer_from_its_press_to_the_frame_it_lifts_and_then_it_is_gone()
    {
        Script.TouchDown(1, new Vector2(10, 10));
        Script.TouchDown(2, new Vector2(20, 20));
        host.Step();
        Assert.Equal([0, 1, 2], Ids());
        // This index is a place in the list, which matches the id only because the order 0, 1, 2
        // was just checked. The later reads look touches up by id with TryGet.
        Assert.True(State.Pointers[1].Pressed && State.Pointers[1].IsDown);

        Script.TouchMove(1, new Vector2(15, 12));
        // A lifted touch stays listed for this one frame at its last position, with only Released
        // set, so a tick can still see where it ended.
        Script.TouchUp(2);
        host.Step();
        Assert.True(State.Pointers.TryGet(1, out var moved));
        Assert.Equal(new PointerState(1, new Vector2(15, 12), true, false, false), moved);
        Assert.True(State.Pointers.TryGet(2, out var lifted));
        Assert.Equal(new PointerState(2, new Vector2(20, 20), false, false, true), lifted);

        host.Step();
        Assert.Equal([0, 1], Ids());

        // A touch that comes and goes inside one frame is still seen once.
        Script.TouchDown(3, new Vector2(5, 5));
        Script.TouchUp(3);
        host.Step();
        Assert.True(State.Pointers.TryGet(3, out var tap));
        Assert.True(tap.Pressed && tap.Released && !tap.IsDown);
    }

    /// <summary>
    /// The dead zone works on the stick's length, not on each axis: (0.15, 0.1) is about 0.18 long
    /// and reads zero, and exactly 0.2 still counts as inside. Outside it the length is rescaled,
    /// (0.6 - 0.2) / (1 - 0.2) = 0.5, and capped at 1, so (1, 1) becomes about (0.707, 0.707). A
    /// NaN on one axis zeroes both.
    /// </summary>
    public static TheoryData<Vector2, Vector2> Sticks => new()
    {
        // raw stick, after the default dead zone of 0.2
        { new Vector2(0.15f, 0.1f), Vector2.Zero },
        { new Vector2(0.2f, 0f), Vector2.Zero },
        { new Vector2(0.6f, 0f), new Vector2(0.5f, 0f) },
        { new Vector2(0f, -1f), new Vector2(0f, -1f) },
        { new Vector2(1f, 1f), Vector2.Normalize(Vector2.One) },
        { new Vector2(float.NaN, 0.5f), Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void Sticks_read_centred_inside_the_dead_zone_and_rescaled_outside_it(Vector2 raw, Vector2 expected)
    {
        Script.ConnectGamepad(1);
        // Both sticks get the same raw value, so checking the left against the expected vector and
        // the right against the left covers the two.
        Script.SetSticks(1, raw, raw);
        host.Step();

        var pad = State.Gamepad(1);
        Assert.True(pad.IsConnected);
        Assert.Equal(expected.X, pad.LeftStick.X, 1e-5f);
        Assert.Equal(expected.Y, pad.LeftStick.Y, 1e-5f);
        Assert.Equal(pad.LeftStick, pad.RightStick);
    }

    [Fact]
    public void Gamepad_buttons_tap_like_keys_and_an_unplugged_pad_lets_go()
    {
        Script.ConnectGamepad(0);
        Script.TapGamepadButton(0, GamepadButton.South);
        Script.PressGamepadButton(0, GamepadButton.Start);
        host.Step();
        // Fetched once and read again after the unplugging below, so the test also relies on this
        // object following the live state rather than being a snapshot.
        var pad = State.Gamepad(0);
        Assert.True(pad.IsButtonPressed(GamepadButton.South));
        Assert.False(pad.IsButtonDown(GamepadButton.South));
        Assert.True(pad.IsButtonDown(GamepadButton.Start));
        Assert.False(State.Gamepad(2).IsConnected);

        // Start is still held here and no release is scripted. The disconnect itself must produce
        // the release, or a game waiting for it would see the button stuck down.
        Script.ConnectGamepad(0, connected: false);
        host.Step();
        Assert.False(pad.IsConnected);
        Assert.True(pad.IsButtonReleased(GamepadButton.Start));
        Assert.False(pad.IsButtonDown(GamepadButton.Start));
    }

    [Fact]
    public void Typed_text_is_there_for_one_frame_in_order_and_control_characters_are_dropped()
    {
        Script.Type("Gé\u0008ar 🤖");
        host.Step();
        Assert.Equal("Géar 🤖", State.Text.ToString());

        host.Step();
        Assert.True(State.Text.IsEmpty);
    }

    /// <summary>
    /// Keeps the list's own order, so comparing the result checks the order of the pointers as well
    /// as which are present.
    /// </summary>
    private int[] Ids()
    {
        var ids = new List<int>();
        foreach (var p in State.Pointers)
        {
            ids.Add(p.Id);
        }

        return [.. ids];
    }

    // Per frame: what the player does before it ("" nothing; "K" taps a key, "k" presses one and
    // holds it; "M" moves the mouse, "C" clicks, "W" turns the wheel, "T" touches the screen;
    // "G" taps a pad button, "S" pushes the stick and holds it there, "s" lets it go back), and
    // whether the pointer should be hidden that frame ("H") or shown ("-").
    public static TheoryData<string, string[], string> PointerScripts => new()
    {
        { "nothing used yet: the pointer shows", ["", ""], "--" },
        { "a key hides it until the mouse moves", ["K", "", "", "M", ""], "HHH--" },
        { "a key held down does not hide it again once the mouse moved", ["k", "", "M", "", ""], "HH---" },
        { "a mouse that stays put does not bring it back", ["M", "K", "", ""], "-HHH" },
        { "a click brings it back", ["K", "C"], "H-" },
        { "the wheel brings it back", ["G", "W"], "H-" },
        { "a touch brings it back", ["K", "T"], "H-" },
        { "a pad button hides it", ["M", "G", ""], "-HH" },
        { "a stick pushed hides it; held there it leaves the mouse in charge", ["S", "M", "", "s", "S"], "H---H" },
    };

    [Theory]
    [MemberData(nameof(PointerScripts))]
    public void The_pointer_hides_while_keys_or_a_pad_play_and_shows_as_soon_as_the_mouse_is_used(string what, string[] script, string expected)
    {
        _ = what;
        // Connected in every case, even those that never touch the pad; the first case, which
        // expects "--", shows that connecting alone does not hide the pointer.
        Script.ConnectGamepad(0);
        var mouse = new Vector2(200, 100);
        var seen = new System.Text.StringBuilder();
        foreach (var step in script)
        {
            foreach (var action in step)
            {
                switch (action)
                {
                    case 'K': Script.TapKey(Key.W); break;
                    case 'k': Script.PressKey(Key.W); break;
                    // Each move adds to the last position, so a second "M" would again be a real
                    // change and not a repeat of the same place.
                    case 'M': mouse += new Vector2(3, 1); Script.MovePointer(mouse); break;
                    case 'C': Script.Click(); break;
                    case 'W': Script.Scroll(1f); break;
                    case 'T': Script.TouchDown(1, new Vector2(50, 50)); Script.TouchUp(1); break;
                    case 'G': Script.TapGamepadButton(0, GamepadButton.South); break;
                    // The stick keeps this value until it is set again. In "S", "M", "", "s", "S"
                    // the held stick does not hide the pointer again, nor does letting it go; the
                    // second push does.
                    case 'S': Script.SetSticks(0, new Vector2(0f, 1f), Vector2.Zero); break;
                    case 's': Script.SetSticks(0, Vector2.Zero, Vector2.Zero); break;
                }
            }

            host.Step();
            seen.Append(State.ShouldHidePointer ? 'H' : '-');
        }

        Assert.Equal(expected, seen.ToString());
    }

    [Fact]
    public void Levels_count_as_a_use_only_when_they_change_and_a_resting_trigger_is_not_a_use()
    {
        // A source that reports levels every frame, as the desktop's does.
        var state = new InputState();
        // The pad's first report has both triggers at 0.5. That is taken as their rest, so neither
        // the connection nor these values count as a use.
        state.ReportGamepadConnected(0, true);
        state.ReportGamepadAxes(0, Vector2.Zero, Vector2.Zero, 0.5f, 0.5f);
        Assert.Equal(InputDevice.None, state.LastDevice);

        state.ReportKeyLevel(Key.Space, true);
        Assert.Equal(InputDevice.Keyboard, state.LastDevice);
        state.ReportMouseButtonLevel(MouseButton.Right, true);
        Assert.Equal(InputDevice.Mouse, state.LastDevice);
        // Repeating a held level changes nothing, and letting go is a change that still does not
        // count as a use, so the mouse stays the last device.
        state.ReportKeyLevel(Key.Space, true);
        state.ReportKeyLevel(Key.Space, false);
        Assert.Equal(InputDevice.Mouse, state.LastDevice);

        state.ReportGamepadButtonLevel(0, GamepadButton.East, true);
        Assert.Equal(InputDevice.Gamepad, state.LastDevice);
        state.ReportMouseButtonLevel(MouseButton.Right, true);
        state.ReportGamepadButtonLevel(0, GamepadButton.East, true);
        Assert.Equal(InputDevice.Gamepad, state.LastDevice);

        state.ReportTouchDown(1, new Vector2(5, 5));
        Assert.Equal(InputDevice.Touch, state.LastDevice);
        // The sticks stay centred, so only the triggers leaving their first value of 0.5 can move
        // the last device from touch back to the pad.
        state.ReportGamepadAxes(0, Vector2.Zero, Vector2.Zero, 0f, 1f);
        Assert.Equal(InputDevice.Gamepad, state.LastDevice);
    }

    /// <summary>
    /// Reads input from inside a tick, as a game component would, and keeps one code per frame for
    /// the key and one for the pointer.
    /// </summary>
    private sealed class Reader : Component
    {
        public List<string> Keys { get; } = [];

        public List<string> Pointer0 { get; } = [];

        protected internal override void Tick()
        {
            var input = Engine.Input;
            Keys.Add(Code(input.IsKeyDown(Key.Space), input.IsKeyPressed(Key.Space), input.IsKeyReleased(Key.Space)));
            var p = input.Pointers[0];
            Pointer0.Add(Code(p.IsDown, p.Pressed, p.Released));
        }

        /// <summary>
        /// Letters come in the fixed order D, P, R, so a tap (not down, pressed, released) gives
        /// "PR". A quiet frame gives "-" rather than an empty string.
        /// </summary>
        private static string Code(bool down, bool pressed, bool released)
        {
            var s = (down ? "D" : string.Empty) + (pressed ? "P" : string.Empty) + (released ? "R" : string.Empty);
            return s.Length == 0 ? "-" : s;
        }
    }
}
