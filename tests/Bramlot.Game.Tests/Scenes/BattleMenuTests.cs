/*
 * Works the battle menu in a headless loop of scenes as a player would, by clicks and keys, and
 * checks what the widgets show, what the settings hold and what the log says. Most tests load the
 * menu scene first, and those about stored values put them into the settings before loading. Fades
 * and scene changes take time, so the tests step the host past them before looking. The manual's
 * texts are checked without any scene, straight from the default bindings.
 */
using Bramlot.Engine.Advertising;
using Bramlot.Engine.Input;
using Bramlot.Engine.UI;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.Scenes;

/// <summary>The battle menu's stored choices and its overlays.</summary>
public sealed class BattleMenuTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own loop, as xUnit creates the class anew for it; the first-start
    /// test relies on nothing having been stored. The ad service is the disabled one.
    /// </summary>
    private readonly LoopHost loop = new(lightBattle: true, adService: _ => new DisabledAdService());

    public void Dispose() => loop.Dispose();

    /// <summary>
    /// Looked up at each use, so that after a change of scene a test reads the menu of the current
    /// visit and not one it kept from before.
    /// </summary>
    private BattleMenuManager Menu => loop.Widget<BattleMenuManager>("BattleMenuManager");

    [Fact]
    public void A_first_start_shows_Normal_Random_and_the_one_Gear_which_cannot_be_changed()
    {
        loop.Load(SceneNames.MenuScene);
        var menu = Menu;

        Assert.Equal("BRAMLOT BATTLE", menu.titleText!.Text);
        // The comparison covers the order of the entries as well as their texts.
        Assert.Equal(["Easy", "Normal", "Hard"], menu.difficultyDropdown!.Options.Select(o => o.Text));
        Assert.Equal(["Random", "Tenacity", "Coolness", "In Pursuit of Utopia", "Battle of Bonds"], menu.bgmDropdown!.Options.Select(o => o.Text));
        Assert.Equal("Normal", menu.difficultyDropdown.CaptionText!.Text);
        Assert.Equal("Random", menu.bgmDropdown.CaptionText!.Text);
        Assert.Equal("Dromik Gear", menu.selectedGearText!.Text);
        Assert.False(menu.selectedGearButton!.Interactable);
        Assert.False(menu.gearSelectionPanel!.ActiveSelf);

        // The gear panel, once it can be opened, chooses the Gear and closes.
        menu.gearSelectionPanel.SetActive(true);
        loop.Host.Step();
        loop.Click("DromikGearButton");
        Assert.False(menu.gearSelectionPanel.ActiveSelf);
        Assert.Equal("Dromik Gear", menu.selectedGearName);
    }

    [Fact]
    public void A_choice_is_stored_at_once_and_shown_on_the_next_visit_even_without_a_battle()
    {
        loop.Load(SceneNames.MenuScene);
        ChooseFromList(Menu.difficultyDropdown!, "Hard");
        ChooseFromList(Menu.bgmDropdown!, "Coolness");

        // Settings keep the number of the enum value, not the text shown in the list.
        Assert.Equal((int)Difficulty.Hard, loop.Settings.GetInt(SettingKeys.EnemyDifficulty));
        Assert.Equal((int)BGMSelection.Coolness, loop.Settings.GetInt(SettingKeys.SelectedBGM));
        Assert.False(loop.Settings.IsDirty); // persisted, not only in memory
        Assert.True(loop.Host.LogSink.Contains("Difficulty changed to: Hard"));

        // Leaving and coming back makes the menu show what was stored; no battle start has written
        // anything in between.
        loop.Go(SceneNames.StartScene);
        loop.Go(SceneNames.MenuScene);
        Assert.Equal("Hard", Menu.difficultyDropdown!.CaptionText!.Text);
        Assert.Equal("Coolness", Menu.bgmDropdown!.CaptionText!.Text);
    }

    /// <summary>
    /// The three difficulties take the values 0 to 2, so -1 and 3 lie just outside on either side,
    /// and int.MaxValue far beyond.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_stored_difficulty_out_of_range_shows_as_Normal_as_the_enemy_plays_it(int stored)
    {
        // Has to come before the load, so that the value is already there when the menu reads it.
        loop.Settings.SetInt(SettingKeys.EnemyDifficulty, stored);
        loop.Load(SceneNames.MenuScene);

        Assert.Equal("Normal", Menu.difficultyDropdown!.CaptionText!.Text);
        // The menu and the reader of the setting must fall back alike, or the player would see one
        // difficulty and fight another.
        Assert.Equal(Difficulty.Normal, (Difficulty)SettingKeys.ReadEnemyDifficulty(loop.Settings));
    }

    [Fact]
    public void The_start_stores_every_choice_once_and_a_second_press_during_the_transition_does_nothing()
    {
        // Only the difficulty is stored beforehand; the Gear and the music are left for the start
        // to write.
        loop.Settings.SetInt(SettingKeys.EnemyDifficulty, (int)Difficulty.Easy);
        // The way through the start scene matters: the log line checked at the end, about skipping
        // the ad, depends on where the menu was entered from.
        loop.Load(SceneNames.StartScene);
        loop.Go(SceneNames.MenuScene);
        // Kept in a local so that both clicks go to the same button, the second while the
        // transition is already running.
        var start = Menu.battleStartButton!;
        loop.Click(start);
        loop.Click(start);
        loop.RunUntilScene(SceneNames.BattleScene, 2f);

        Assert.Equal(SettingKeys.DefaultSelectedGear, loop.Settings.GetString(SettingKeys.SelectedGear));
        Assert.Equal((int)Difficulty.Easy, loop.Settings.GetInt(SettingKeys.EnemyDifficulty));
        // With -1 as the default, a missing key cannot pass for a stored Random.
        Assert.Equal((int)BGMSelection.Random, loop.Settings.GetInt(SettingKeys.SelectedBGM, -1));
        // Exactly one such line proves that the second click did not start the battle again.
        Assert.Single(loop.Host.LogSink.Messages, m => m.Contains("Starting battle with gear: Dromik Gear, difficulty: Easy, BGM: Random", StringComparison.Ordinal));
        Assert.True(loop.Host.LogSink.Contains("[BattleMenuManager] ✅ Coming from StartScene - skipping interstitial ad"));
    }

    [Theory]
    [InlineData("CreditButton")]
    [InlineData("ManualButton")]
    public void An_overlay_opens_fades_in_ignores_requests_while_fading_and_closes_by_Escape_or_a_click_beside_it(string buttonName)
    {
        loop.Load(SceneNames.MenuScene);
        FadingDialog dialog = buttonName == "CreditButton" ? Menu.creditDialog! : Menu.manualDialog!;
        loop.Click(buttonName);
        Assert.True(dialog.IsOpen);
        Assert.True(dialog.isAnimating);
        dialog.CloseDialog(); // ignored mid-fade
        // Longer than the fade, as the checks below show: the dialog has stopped animating and is
        // fully opaque.
        loop.Host.StepSeconds(0.4f);
        Assert.True(dialog.IsOpen);
        Assert.False(dialog.isAnimating);
        Assert.Equal(1f, dialog.dialogFadeGroup!.Alpha);
        Assert.Same(dialog.closeButton, loop.Engine.UI.Selected);
        // Looks at the texts actually drawn, so a dialog that is open but not visible would fail
        // here.
        Assert.Contains(buttonName == "CreditButton" ? "CREDITS" : "HOW TO PLAY", loop.DrawnTexts());

        loop.Host.Input.TapKey(Key.Escape);
        loop.Host.StepSeconds(0.4f);
        Assert.False(dialog.IsOpen);

        // Opened a second time because Escape has closed it, and the click beside it needs an open
        // dialog to close.
        loop.Click(buttonName);
        loop.Host.StepSeconds(0.4f);
        loop.Host.Input.Click(new System.Numerics.Vector2(20f, 20f)); // the dimmed backdrop
        loop.Host.StepSeconds(0.4f);
        Assert.False(dialog.IsOpen);
    }

    [Fact]
    public void The_credits_name_the_libraries_the_game_ships_and_their_licences_and_scroll_from_the_keyboard()
    {
        foreach (var part in new[] { "raylib", "Raylib-cs", "System.CommandLine", "DejaVu", "zlib", "MIT" })
        {
            Assert.Contains(part, MenuTexts.Credits, StringComparison.Ordinal);
        }

        loop.Load(SceneNames.MenuScene);
        var credits = Menu.creditDialog!;
        credits.ShowDialog();
        loop.Host.StepSeconds(0.4f);
        // The position runs from 1 at the top to 0 at the bottom, so scrolling down lowers it.
        // Holding the key for half a second has to move it by at least a tenth.
        Assert.Equal(1f, credits.scrollView!.VerticalNormalizedPosition);
        loop.Host.Input.PressKey(Key.Down);
        loop.Host.StepSeconds(0.5f);
        loop.Host.Input.ReleaseKey(Key.Down);
        loop.Host.Step();
        Assert.InRange(credits.scrollView.VerticalNormalizedPosition, 0f, 0.9f);

        // The link button carries its icon after the caption and opens raylib's page.
        Assert.NotNull(loop.Engine.FindObjectsOfType<Image>().SingleOrDefault(i => i.Name == ButtonWithIconAndURL.IconName));
        // The opener records each address it is given. Assert.Single returns the only entry, so
        // this checks both the address and that it was opened just once.
        loop.Click("RaylibLinkButton");
        Assert.Equal(new Uri(MenuScene.RaylibAddress), Assert.Single(loop.Host.UrlOpener.Opened));
    }

    [Fact]
    public void The_manual_shows_the_controls_of_the_bindings_for_keyboard_and_gamepad()
    {
        // The manual's lines are made from the bindings, so a change to the default keys or
        // buttons changes the texts expected here.
        var bindings = Bramlot.Game.Input.ControlBindings.CreateDefault();
        var keyboard = MenuTexts.Keyboard(bindings);
        var gamepad = MenuTexts.Gamepad(bindings);

        Assert.Contains("<b>Beam</b>: J, Right mouse button", keyboard, StringComparison.Ordinal);
        Assert.Contains("<b>Saber</b>: K", keyboard, StringComparison.Ordinal);
        Assert.Contains("<b>Jump</b>: Space", keyboard, StringComparison.Ordinal);
        Assert.Contains("<b>Saber</b>: X", gamepad, StringComparison.Ordinal);
        // The replacement shortens the trigger's name, so the check holds whether or not it is
        // written with "Gamepad" in front.
        Assert.Contains("<b>Beam</b>: right bumper, right trigger", gamepad.Replace("Gamepad right trigger", "right trigger", StringComparison.Ordinal), StringComparison.Ordinal);
        // This text would mark an action that has no key or button on one of the devices.
        Assert.DoesNotContain("(not bound)", keyboard + gamepad, StringComparison.Ordinal);
    }

    /// <summary>
    /// Picks an option by its visible text through real clicks: open the list, run a frame, click
    /// the row. It also checks that the list opens and that the choice closes it.
    /// </summary>
    private void ChooseFromList(Dropdown dropdown, string option)
    {
        loop.Click(dropdown);
        Assert.True(dropdown.IsExpanded);
        loop.Host.Step();
        // Rows are buttons whose names end in a colon, a space and the option's text, so "Hard"
        // finds the row ending in ": Hard". First throws if there is no such row.
        var row = loop.Engine.FindObjectsOfType<Button>().First(b => b.Name.EndsWith(": " + option, StringComparison.Ordinal));
        loop.Click(row);
        Assert.False(dropdown.IsExpanded);
    }
}
