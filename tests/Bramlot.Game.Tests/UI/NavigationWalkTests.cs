/*
 * Opens each screen of the game headlessly and checks that the arrow keys and the d-pad can get to
 * all its controls and back. Open builds the screen from a BattleFixture or a LoopHost and returns
 * it as an OpenScreen, which the test must dispose. The first theory explores a screen breadth
 * first: it selects a control, sends one direction through Press, notes where the selection lands,
 * and then follows those notes backwards to the first control. The second theory holds one arrow's
 * direction along a row or a column and compares the names visited with an expected list.
 */
using Bramlot.Engine.Advertising;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Input;
using Bramlot.Engine.UI;
using Bramlot.Game.Input;
using Bramlot.Game.Scenes;
using Bramlot.Game.Settings;
using Bramlot.Game.Tests.Scenes;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.UI;

/// <summary>
/// Every control of every screen is reached by the arrow keys, and by the d-pad, from the one the
/// selection starts on, and leads back to it: the walk presses each direction on each control and
/// follows where the selection goes.
/// </summary>
public sealed class NavigationWalkTests
{
    /// <summary>
    /// A new member needs a row in Screens and a case in Open or OpenOverMenu. Without such a case
    /// it opens as the plain menu, because Menu itself is opened by falling through both.
    /// </summary>
    public enum Screen
    {
        Title,
        Menu,
        MenuCredits,
        MenuManual,
        MenuPractice,
        MenuGearChoice,
        MenuDifficultyList,
        SettingsGeneral,
        SettingsControls,
        Battle,
        Pause,
        SettingsOverPause,
        ContinueDialog,
        Result,
    }

    public enum Device
    {
        ArrowKeys,
        DPad,
    }

    private static readonly MoveDirection[] directions = [MoveDirection.Up, MoveDirection.Down, MoveDirection.Left, MoveDirection.Right];

    // Where the selection starts on each screen, and controls the walk must find there (so that a
    // screen which failed to open is not walked as the one below it); null: a screen without controls.
    public static TheoryData<Screen, Device, string?, string[]> Screens()
    {
        var cases = new (Screen Screen, string? First, string[] Present)[]
        {
            (Screen.Title, null, []),
            (Screen.Menu, "BattleStartButton", ["PracticeButton", "SettingsButton", "CreditButton", "ManualButton", "QuitButton", "DifficultyDropdown", "BGMDropdown"]),
            (Screen.MenuCredits, "CloseButton", ["RaylibLinkButton"]),
            (Screen.MenuManual, "CloseButton", []),
            (Screen.MenuPractice, "StandStillButton", ["WalkButton", "CloseButton"]),
            (Screen.MenuGearChoice, "BattleStartButton", ["DromikGearButton", "QuitButton"]),
            (Screen.MenuDifficultyList, "Item 0: Easy", ["Item 1: Normal", "Item 2: Hard"]),
            (Screen.SettingsGeneral, "Master volume Slider", ["Vertical sync Toggle", "Frame-rate counter Toggle", "Touch controls with keys or pad Toggle", "HUD Dropdown", "Frame-rate cap Dropdown", "GeneralTab", "ControlsTab", "BackButton"]),
            (Screen.SettingsControls, "ControlsTab", ["GeneralTab", "MoveUpSlot0", "MoveUpSlot3", "ResetControlsButton", "BackButton"]),
            // In play, the touch controls and the pause button take no part: nothing shows a frame.
            (Screen.Battle, null, []),
            (Screen.Pause, "ResumeButton", ["RestartButton", "SettingsButton", "MenuButton"]),
            (Screen.SettingsOverPause, "Master volume Slider", ["Vertical sync Toggle", "BackButton"]),
            (Screen.ContinueDialog, "WatchAdButton", ["GiveUpButton"]),
            (Screen.Result, "RetryButton", ["MenuButton", "QuitButton"]),
        };
        var data = new TheoryData<Screen, Device, string?, string[]>();
        foreach (var (screen, first, present) in cases)
        {
            // Each screen is paired with each device, so the 14 screens give 28 cases, and a
            // failure names the device it happened on.
            foreach (var device in Enum.GetValues<Device>())
            {
                data.Add(screen, device, first, present);
            }
        }

        return data;
    }

    /// <summary>
    /// Works in two passes over one graph. The first presses each direction on each control found
    /// and records the moves; the second uses the recorded moves alone, with no more input, to see
    /// which controls lead back to the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_control_is_reached_from_the_first_one_and_leads_back_to_it(Screen screen, Device device, string? firstName, string[] present)
    {
        using var opened = Open(screen);
        var host = opened.Host;
        // Connected for the arrow keys too, so both devices walk the screen under the same
        // conditions; a d-pad press needs it.
        host.Input.ConnectGamepad(0);
        var ui = host.Engine.UI;

        // The first press shows where the selection is (the arrow that does it does not move it).
        if (!ui.ShowSelectionHighlight || ui.Selected is null)
        {
            // Sent only while no highlight shows or nothing is selected. Where the selection
            // already shows, as it may on a screen opened from the keyboard, this press would move
            // it off the first control.
            Press(host, device, MoveDirection.Down);
        }

        // What the walk has to find: controls that take part in navigation and that the UI can
        // reach at present, so those covered by a panel or a dialog are left out.
        var controls = host.Engine.FindObjectsOfType<Selectable>()
            .Where(s => s.Navigation != Selectable.NavigationMode.None && ui.IsReachable(s))
            .ToHashSet();
        // On a screen without controls even the press above must bring up no highlight. Comparing
        // names, not objects, makes a failure list the controls that should not be there.
        if (firstName is null)
        {
            Assert.Empty(controls.Select(c => c.Name));
            Assert.Null(ui.SelectionHighlightRect);
            return;
        }

        var first = ui.Selected;
        Assert.Equal(firstName, first?.Name);
        Assert.NotNull(ui.SelectionHighlightRect);
        Assert.All(present, name => Assert.Contains(name, controls.Select(c => c.Name)));

        // Each control, each direction: where does the selection go?
        var next = new Dictionary<Selectable, List<Selectable>>();
        // The keys of next are also the record of what has been seen: a control becomes a key at
        // the moment it is queued, the first one included.
        var queue = new Queue<Selectable>([first!]);
        next[first!] = [];
        while (queue.TryDequeue(out var from))
        {
            foreach (var direction in directions)
            {
                // The press before this one may have moved the selection, so it is put back on the
                // control under test before each direction.
                ui.SetSelected(from);
                Press(host, device, direction);
                // A selection that vanished or stayed where it was is no move. The edge of a
                // screen is a normal place for that, so it counts neither as a link nor as a
                // failure.
                if (ui.Selected is not { } to || to == from)
                {
                    continue;
                }

                next[from].Add(to);
                // TryAdd succeeds only the first time a control turns up, so each one is queued
                // once and the loop ends. On the result screen, Right from RetryButton queues
                // MenuButton; Left from QuitButton later adds a link to it but does not queue it
                // again.
                if (next.TryAdd(to, []))
                {
                    queue.Enqueue(to);
                }
            }
        }

        // Sorted by name so that the message reads the same from run to run, whatever order the
        // set yields.
        var unreached = controls.Where(c => !next.ContainsKey(c)).Select(c => c.Name).Order().ToList();
        Assert.True(unreached.Count == 0, $"not reached from {first!.Name} on {screen}: {string.Join(", ", unreached)}");

        // And back: from every control there is a way to the first.
        var leadsBack = new HashSet<Selectable> { first! };
        // Repeats until a whole pass adds nothing, because a control may be looked at before the
        // one it leads to is known to lead back. If A leads to B and B to the first, and A comes
        // earlier, the first pass adds only B, the second adds A, and the third finds nothing new
        // and ends the loop.
        for (var grew = true; grew;)
        {
            grew = false;
            foreach (var (from, targets) in next)
            {
                if (!leadsBack.Contains(from) && targets.Any(leadsBack.Contains))
                {
                    grew |= leadsBack.Add(from);
                }
            }
        }

        // Reaching a control is not enough: one that can be entered but never left towards the
        // first would trap a player without a mouse, and is listed here.
        var stranded = controls.Where(c => !leadsBack.Contains(c)).Select(c => c.Name).Order().ToList();
        Assert.True(stranded.Count == 0, $"no way back to {first!.Name} on {screen} from: {string.Join(", ", stranded)}");
    }

    /// <summary>
    /// The general settings from top to bottom, as Down visits them. The lines for settings opened
    /// from the menu and over the pause share this list, and the way up uses it reversed, so a
    /// setting added or moved on the panel has to change here as well.
    /// </summary>
    private static readonly string[] generalColumn =
    [
        "Master volume Slider", "Music volume Slider", "Effects volume Slider", "Window Dropdown", "Resolution (windowed) Dropdown",
        "Vertical sync Toggle", "Frame-rate cap Dropdown", "Frame-rate counter Toggle", "Touch controls with keys or pad Toggle",
        "HUD Dropdown", "Camera Toggle", "Graphics Dropdown",
    ];

    // From a control, one arrow pressed again and again until the selection stops: every control
    // on the way, in order, the first included. A row or a column must be walked as a grid.
    public static TheoryData<Screen, MoveDirection, string[]> Lines() => new()
    {
        { Screen.SettingsGeneral, MoveDirection.Down, [.. generalColumn, "BackButton"] },
        { Screen.SettingsGeneral, MoveDirection.Up, ["BackButton", .. generalColumn.Reverse(), "ControlsTab"] },
        { Screen.SettingsOverPause, MoveDirection.Down, [.. generalColumn, "BackButton"] },
        { Screen.Menu, MoveDirection.Down, ["BattleStartButton", "PracticeButton", "CreditButton", "ManualButton", "QuitButton"] },
        { Screen.Menu, MoveDirection.Up, ["QuitButton", "ManualButton", "CreditButton", "PracticeButton", "BattleStartButton"] },
        { Screen.Menu, MoveDirection.Right, ["PracticeButton", "SettingsButton"] },
        { Screen.Menu, MoveDirection.Left, ["SettingsButton", "PracticeButton", "DifficultyDropdown"] },
        { Screen.Menu, MoveDirection.Right, ["BGMDropdown", "ManualButton"] },
        { Screen.SettingsControls, MoveDirection.Right, ["MoveUpSlot0", "MoveUpSlot1", "MoveUpSlot2", "MoveUpSlot3"] },
        { Screen.SettingsControls, MoveDirection.Down, [.. ControlBindings.Actions.Select(a => a + "Slot0"), "BackButton"] },
        { Screen.SettingsControls, MoveDirection.Down, ["ControlsTab", .. ControlBindings.Actions.Select(a => a + "Slot1"), "BackButton"] },
        { Screen.SettingsControls, MoveDirection.Down, [.. ControlBindings.Actions.Select(a => a + "Slot3"), "ResetControlsButton", "BackButton"] },
        { Screen.Pause, MoveDirection.Down, ["ResumeButton", "RestartButton", "SettingsButton", "MenuButton"] },
        { Screen.ContinueDialog, MoveDirection.Right, ["WatchAdButton", "GiveUpButton"] },
        { Screen.Result, MoveDirection.Right, ["RetryButton", "MenuButton", "QuitButton"] },
        { Screen.Result, MoveDirection.Left, ["QuitButton", "MenuButton", "RetryButton"] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void One_arrow_pressed_again_and_again_visits_a_row_or_a_column_in_order(Screen screen, MoveDirection direction, string[] expected)
    {
        using var opened = Open(screen);
        var host = opened.Host;
        var ui = host.Engine.UI;
        // The first key press only makes the selection show. Tab takes that role here, so that the
        // first arrow already moves from the start control.
        host.Input.TapKey(Key.Tab);
        host.Step();
        // Single also guards the test data: it throws when the start control is missing, or when
        // two reachable controls bear its name.
        var start = host.Engine.FindObjectsOfType<Selectable>().Single(s => s.Name == expected[0] && ui.IsReachable(s));
        ui.SetSelected(start);

        var visited = new List<string?> { start.Name };
        // Two presses more than the list is long are enough to show a line that runs on too far,
        // and they keep a line that wraps round from looping for ever. With three names expected,
        // at most five presses follow, and any surplus name fails the comparison.
        for (var i = 0; i < expected.Length + 2 && ui.Selected is not null; i++)
        {
            Press(host, Device.ArrowKeys, direction);
            // An unchanged name means the end of the line. Should the selection vanish instead, a
            // null is added, the loop ends, and the comparison fails on that null.
            if (ui.Selected?.Name == visited[^1])
            {
                break;
            }

            visited.Add(ui.Selected?.Name);
        }

        Assert.Equal(expected, visited);
    }

    /// <summary>
    /// Taps one direction on the chosen device and steps one frame, in which the UI reads it, so
    /// ui.Selected is up to date when this returns. The d-pad goes to gamepad 0, which the caller
    /// must have connected; the last arm of each switch stands for Right.
    /// </summary>
    private static void Press(HeadlessHost host, Device device, MoveDirection direction)
    {
        if (device == Device.ArrowKeys)
        {
            host.Input.TapKey(direction switch
            {
                MoveDirection.Up => Key.Up,
                MoveDirection.Down => Key.Down,
                MoveDirection.Left => Key.Left,
                _ => Key.Right,
            });
        }
        else
        {
            host.Input.TapGamepadButton(0, direction switch
            {
                MoveDirection.Up => GamepadButton.DPadUp,
                MoveDirection.Down => GamepadButton.DPadDown,
                MoveDirection.Left => GamepadButton.DPadLeft,
                _ => GamepadButton.DPadRight,
            });
        }

        host.Step();
    }

    // Each screen opened as a player would with the mouse, so that no selection shows yet (the
    // pause screen and the continue dialog open from the keyboard or by themselves).
    private static OpenScreen Open(Screen screen)
    {
        // The screens of a battle come from a BattleFixture and the others from a LoopHost.
        // Whichever is made is handed on as the owner, so that the caller's using ends it.
        switch (screen)
        {
            case Screen.Battle or Screen.Pause or Screen.SettingsOverPause or Screen.ContinueDialog:
                {
                    var battle = new BattleFixture();
                    battle.PlayUntilCountdownEnds();
                    if (screen == Screen.ContinueDialog)
                    {
                        // With one life left, the blow that follows takes the last one, and the
                        // dialog then opens by itself. The half second gives it time to do so.
                        battle.TakeAllButOneLife(battle.Player);
                        battle.Player.TakeDamage(battle.Player.maxHP, false, false, System.Numerics.Vector3.Zero);
                        battle.Host.StepSeconds(0.5f);
                        return new OpenScreen(battle.Host, battle);
                    }

                    if (screen == Screen.Battle)
                    {
                        return new OpenScreen(battle.Host, battle);
                    }

                    battle.Host.Input.TapKey(Key.Escape);
                    battle.Host.Step(2);
                    // Stops here if the pause did not open; otherwise the walk would run over the
                    // battle and fail with a misleading list of controls.
                    Assert.True(battle.Pause.IsPanelShown);
                    if (screen == Screen.SettingsOverPause)
                    {
                        // The settings are opened on top of the pause, so the walk also shows that
                        // the pause's own buttons beneath are out of reach.
                        battle.Click(battle.Pause.settingsButton!);
                        Assert.True(SettingsPanel.IsOpen(battle.Engine));
                    }

                    return new OpenScreen(battle.Host, battle);
                }

            default:
                {
                    var loop = new LoopHost(lightBattle: true, adService: _ => new DisabledAdService());
                    switch (screen)
                    {
                        case Screen.Title:
                            loop.Load(SceneNames.StartScene);
                            break;
                        case Screen.Result:
                            // Written before the scene is loaded, so that the result is already
                            // there when the result screen starts.
                            loop.Settings.SetInt(SettingKeys.BattleResult, 1);
                            loop.Load(SceneNames.ResultScene);
                            // Gives the result screen time to bring up its buttons before the walk
                            // looks for them.
                            loop.Host.StepSeconds(1.1f);
                            break;
                        default:
                            loop.Load(SceneNames.MenuScene);
                            // Called for the plain menu too, which has no case there and so only
                            // waits.
                            OpenOverMenu(loop, screen);
                            break;
                    }

                    return new OpenScreen(loop.Host, loop);
                }
        }
    }

    /// <summary>
    /// Clicks its way from the loaded menu to the panel or list asked for. A screen without a case
    /// leaves the menu as it is, and the wait at the end applies to every one of them.
    /// </summary>
    private static void OpenOverMenu(LoopHost loop, Screen screen)
    {
        switch (screen)
        {
            case Screen.MenuCredits:
                loop.Click("CreditButton");
                break;
            case Screen.MenuManual:
                loop.Click("ManualButton");
                break;
            case Screen.MenuPractice:
                loop.Click("PracticeButton");
                break;
            case Screen.MenuGearChoice:
                // The one Gear cannot be changed yet, so the panel opens by hand, as it will.
                loop.Widget<BattleMenuManager>("BattleMenuManager").gearSelectionPanel!.SetActive(true);
                loop.Host.Step();
                break;
            case Screen.MenuDifficultyList:
                loop.Click("DifficultyDropdown");
                break;
            // The controls tab is reached through the general one, so both share the first click
            // and the check that the panel is open; only then is the tab changed.
            case Screen.SettingsGeneral or Screen.SettingsControls:
                loop.Click("SettingsButton");
                Assert.True(SettingsPanel.IsOpen(loop.Engine));
                if (screen == Screen.SettingsControls)
                {
                    loop.Click("ControlsTab");
                }

                break;
        }

        // Let a dialog's fade end.
        loop.Host.StepSeconds(0.6f);
    }

    /// <summary>
    /// Lets a test use either kind of fixture through its host alone. The host belongs to the
    /// fixture, so Dispose ends the fixture and not the host directly.
    /// </summary>
    private sealed class OpenScreen(HeadlessHost host, IDisposable owner) : IDisposable
    {
        public HeadlessHost Host { get; } = host;

        public void Dispose() => owner.Dispose();
    }
}
