/*
 * Checks how keys, gamepad and mouse drive the UI's selection on screens built from small tables
 * of buttons. One theory asks the UI directly for the neighbour of a button in a direction; the
 * other tests send input, step a frame and look at the result. Two pieces of UI state are told
 * apart throughout: the selected widget, and the highlight rectangle, which stays null until a key
 * or pad use shows it. Input takes effect in the frame stepped after it, so a step follows before
 * the outcome is read.
 */
using System.Numerics;
using Bramlot.Engine.Input;
using Bramlot.Engine.UI;

namespace Bramlot.Engine.Tests.UI;

/// <summary>Where an arrow key takes the selection, on small layouts shaped like the game's screens.</summary>
public sealed class NavigationTests
{
    // Each layout: button name, centre and size on the 1920 x 1080 canvas (y up).
    private static readonly Dictionary<string, (string Name, Vector2 Centre, Vector2 Size)[]> layouts = new()
    {
        // The settings page: a wide list, then a narrow switch at the left edge of the column,
        // then the next wide list. Centre to centre, the wide list below is nearer the straight line.
        ["column with a narrow switch"] =
        [
            ("Window", new(0f, 200f), new(640f, 58f)),
            ("VSync", new(-220f, 126f), new(200f, 58f)),
            ("FrameRate", new(0f, 52f), new(640f, 58f)),
            ("Counter", new(-220f, -22f), new(200f, 58f)),
            ("Back", new(0f, -300f), new(300f, 64f)),
        ],

        // The battle menu: a wide start button, a row of two under it, then a wide button.
        ["row of two under a wide button"] =
        [
            ("Start", new(0f, 235f), new(640f, 150f)),
            ("Practice", new(-166.5f, 86f), new(307f, 96f)),
            ("Settings", new(166.5f, 86f), new(307f, 96f)),
            ("Credits", new(0f, -36f), new(640f, 96f)),
            ("Side", new(-840f, 86f), new(160f, 84f)),
        ],

        // The result screen: three buttons side by side, and one far off to the upper left.
        ["row of three"] =
        [
            ("Retry", new(-460f, -270f), new(400f, 120f)),
            ("Menu", new(0f, -270f), new(400f, 120f)),
            ("Quit", new(460f, -270f), new(400f, 120f)),
            ("Corner", new(-860f, 400f), new(120f, 80f)),
        ],
    };

    /// <summary>
    /// Layout, starting button, direction and expected button, where null means there is nowhere to
    /// go. From Window, VSync's centre lies 74 down and 220 to the left, while FrameRate is 148
    /// straight down. VSync still wins, because its span from -320 to -120 lies under Window's -320
    /// to 320. Practice and Settings are equally far from Start and from Credits, and the one
    /// listed first is expected. Corner overlaps none of the three buttons in its layout, yet it is
    /// reached from Menu, since nothing else lies above.
    /// </summary>
    public static TheoryData<string, string, MoveDirection, string?> Moves => new()
    {
        { "column with a narrow switch", "Window", MoveDirection.Down, "VSync" },
        { "column with a narrow switch", "VSync", MoveDirection.Down, "FrameRate" },
        { "column with a narrow switch", "FrameRate", MoveDirection.Down, "Counter" },
        { "column with a narrow switch", "Counter", MoveDirection.Down, "Back" },
        { "column with a narrow switch", "Back", MoveDirection.Up, "Counter" },
        { "column with a narrow switch", "FrameRate", MoveDirection.Up, "VSync" },
        { "column with a narrow switch", "VSync", MoveDirection.Right, null },
        { "row of two under a wide button", "Start", MoveDirection.Down, "Practice" },
        { "row of two under a wide button", "Practice", MoveDirection.Right, "Settings" },
        { "row of two under a wide button", "Settings", MoveDirection.Left, "Practice" },
        { "row of two under a wide button", "Settings", MoveDirection.Down, "Credits" },
        { "row of two under a wide button", "Settings", MoveDirection.Up, "Start" },
        { "row of two under a wide button", "Credits", MoveDirection.Up, "Practice" },
        { "row of two under a wide button", "Practice", MoveDirection.Left, "Side" },
        { "row of two under a wide button", "Start", MoveDirection.Left, "Side" },
        { "row of two under a wide button", "Side", MoveDirection.Right, "Practice" },
        { "row of two under a wide button", "Settings", MoveDirection.Right, null },
        { "row of three", "Retry", MoveDirection.Right, "Menu" },
        { "row of three", "Quit", MoveDirection.Left, "Menu" },
        { "row of three", "Menu", MoveDirection.Up, "Corner" },
        { "row of three", "Corner", MoveDirection.Down, "Retry" },
        { "row of three", "Quit", MoveDirection.Down, null },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void An_arrow_goes_to_the_widget_in_line_before_a_nearer_centre_off_to_the_side(string layout, string from, MoveDirection direction, string? expected)
    {
        using var screen = new UITestScreen();
        var buttons = Build(screen, layouts[layout]);
        screen.Host.Step();

        var found = screen.Engine.UI.FindSelectable(buttons[from], direction);

        // A search that finds nothing gives null here, which matches the null rows of Moves.
        Assert.Equal(expected, found?.Name);
    }

    [Fact]
    public void A_widget_that_takes_no_part_in_the_navigation_is_passed_over_and_never_shown_first()
    {
        using var screen = new UITestScreen();
        var buttons = Build(screen, layouts["column with a narrow switch"]);
        // These are the first two buttons of the layout, so the first one left to show is
        // FrameRate.
        buttons["Window"].Navigation = Selectable.NavigationMode.None;
        buttons["VSync"].Navigation = Selectable.NavigationMode.None;
        screen.Host.Step();

        // Selected first, a widget out of the navigation would hold the selection for good.
        Tap(screen, Key.Down);
        Assert.Equal("FrameRate", screen.Engine.UI.Selected?.Name);
        // Both buttons above FrameRate are out of the navigation, so Up has no target and the
        // selection must stay where it is.
        Tap(screen, Key.Up);
        Assert.Equal("FrameRate", screen.Engine.UI.Selected?.Name);
    }

    /// <summary>
    /// The kinds of input that must bring up the selection; the test's switch turns each into one
    /// concrete key, button or stick position.
    /// </summary>
    public enum Use
    {
        Space,
        Letter,
        ArrowKey,
        PadFaceButton,
        PadDPad,
        Stick,
    }

    [Theory]
    [InlineData(Use.Space)]
    [InlineData(Use.Letter)]
    [InlineData(Use.ArrowKey)]
    [InlineData(Use.PadFaceButton)]
    [InlineData(Use.PadDPad)]
    [InlineData(Use.Stick)]
    public void Any_key_or_pad_use_shows_the_selection_on_the_first_widget_and_the_next_arrow_moves_it(Use use)
    {
        using var screen = new UITestScreen();
        var buttons = Build(screen, layouts["row of two under a wide button"]);
        // Names the widget that the first key or pad use should show.
        screen.Engine.UI.FirstSelected = buttons["Start"];
        screen.Input.ConnectGamepad(0);
        screen.Host.Step();

        // Neither the mouse moving nor its click shows the frame.
        screen.Input.MovePointer(screen.Screen(new Vector2(600f, -400f)));
        screen.Host.Step();
        screen.Input.Click();
        screen.Host.Step();
        // Checked before the input under test, so the highlight seen later can only come from that
        // input.
        Assert.Null(screen.Engine.UI.SelectionHighlightRect);

        // Several of these inputs carry a direction, yet the first use may only show Start. If the
        // arrow key's Down also moved, Practice would be selected and the check after the step
        // would fail.
        switch (use)
        {
            case Use.Space:
                screen.Input.TapKey(Key.Space);
                break;
            case Use.Letter:
                screen.Input.TapKey(Key.Q);
                break;
            case Use.ArrowKey:
                screen.Input.TapKey(Key.Down);
                break;
            case Use.PadFaceButton:
                screen.Input.TapGamepadButton(0, GamepadButton.North);
                break;
            case Use.PadDPad:
                screen.Input.TapGamepadButton(0, GamepadButton.DPadRight);
                break;
            // Covers Use.Stick. Unlike the taps, the stick stays pushed to the right through the
            // later frames, so the Down that follows is tested with the stick still held.
            default:
                screen.Input.SetSticks(0, new Vector2(0.9f, 0f), Vector2.Zero);
                break;
        }

        screen.Host.Step();
        Assert.Same(buttons["Start"], screen.Engine.UI.Selected);
        // The highlight must lie exactly on the selected button's screen rectangle, not merely
        // exist.
        Assert.Equal(buttons["Start"].RectTransform.ScreenRect, screen.Engine.UI.SelectionHighlightRect);

        // The stick held where it is is no new use; the first arrow now moves.
        Tap(screen, Key.Down);
        Assert.Same(buttons["Practice"], screen.Engine.UI.Selected);
        Assert.Equal(buttons["Practice"].RectTransform.ScreenRect, screen.Engine.UI.SelectionHighlightRect);
    }

    [Theory]
    [InlineData(Key.F11)]
    [InlineData(Key.F12)]
    [InlineData(Key.LeftAlt)]
    [InlineData(Key.LeftShift)]
    [InlineData(Key.RightControl)]
    public void The_windows_keys_and_the_modifiers_alone_leave_the_selection_hidden(Key key)
    {
        // F12 saves a picture of the screen as the player sees it: without a frame the mouse never drew.
        using var screen = new UITestScreen();
        var buttons = Build(screen, layouts["row of three"]);
        screen.Engine.UI.FirstSelected = buttons["Retry"];
        screen.Host.Step();

        Tap(screen, key);

        Assert.Null(screen.Engine.UI.Selected);
        Assert.Null(screen.Engine.UI.SelectionHighlightRect);
        // Tab does show the selection in the same setup, which proves that the nulls above are due
        // to the key and not to a screen that could show nothing.
        Tap(screen, Key.Tab);
        Assert.Same(buttons["Retry"], screen.Engine.UI.Selected);
    }

    [Fact]
    public void An_arrow_after_a_click_first_shows_the_clicked_widget_then_moves_from_it()
    {
        using var screen = new UITestScreen();
        var buttons = Build(screen, layouts["row of two under a wide button"]);
        screen.Engine.UI.FirstSelected = buttons["Start"];
        screen.Host.Step();
        // The point is the centre of Settings in the layout table, in canvas units, which
        // screen.Screen converts for the pointer. If the table changes, this must change with it.
        screen.Input.Click(screen.Screen(new Vector2(166.5f, 86f)));
        screen.Host.Step();
        Assert.Same(buttons["Settings"], screen.Engine.UI.Selected);
        // The click moves the selection without showing it, so Selected is set while the highlight
        // is still null.
        Assert.Null(screen.Engine.UI.SelectionHighlightRect);

        // This first Left is spent on showing the highlight. Had it moved as well, Practice would
        // be selected already.
        Tap(screen, Key.Left);
        Assert.Same(buttons["Settings"], screen.Engine.UI.Selected);
        Assert.NotNull(screen.Engine.UI.SelectionHighlightRect);
        Tap(screen, Key.Left);
        Assert.Same(buttons["Practice"], screen.Engine.UI.Selected);
    }

    /// <summary>
    /// Adds one image with a Button per entry, in the table's order, and returns the buttons by
    /// name. Names must differ within a layout: a repeated one would replace the earlier entry
    /// while both widgets stayed on the screen.
    /// </summary>
    private static Dictionary<string, Button> Build(UITestScreen screen, (string Name, Vector2 Centre, Vector2 Size)[] layout)
    {
        var buttons = new Dictionary<string, Button>();
        foreach (var (name, centre, size) in layout)
        {
            buttons[name] = screen.AddImage(name, centre, size).SceneObject.AddComponent<Button>();
        }

        return buttons;
    }

    /// <summary>
    /// The step is part of the tap: without it the UI would not yet have handled the key when the
    /// test looks.
    /// </summary>
    private static void Tap(UITestScreen screen, Key key)
    {
        screen.Input.TapKey(key);
        screen.Host.Step();
    }
}
