/*
 * Checks complete controls driven the way a player would: slider, dropdown, scroll area, and
 * moving the selection by keyboard or gamepad. The Make helpers build each control from its parts,
 * a test queues pointer or key input, and Host.Step lets the UI handle it before the state is
 * read. Tap joins one key with one step. Listeners collect the reported changes, so the tests also
 * notice events that are missing or surplus.
 */
using System.Numerics;
using Bramlot.Engine.Input;
using Bramlot.Engine.UI;

namespace Bramlot.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Slider_follows_the_pointer_clamps_rounds_and_reports_changes()
    {
        using var screen = new UITestScreen();
        var slider = MakeSlider(screen, out var fill);
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        // The slider spans -200 to 200, so the press below at -80 lies 120 of 400 units along: 0.3
        // x 10 = 3.
        screen.Host.Step();

        // 400 wide, centred: 30 % of the way is 4 units... rounded from 3.
        screen.Input.PointerDown(screen.Screen(new Vector2(-80, 0)));
        screen.Host.Step();
        // Far beyond the right end at 200, so the value must stop at 10; the drag goes on although
        // the pointer has left the slider.
        screen.Input.MovePointer(screen.Screen(new Vector2(500, 0)));
        screen.Host.Step();
        screen.Input.PointerUp();
        screen.Host.Step();
        // 7.4 is rounded to 7 without an event. Setting 7.2 then rounds to the same 7, which is no
        // change, so the list still holds just the two values from the pointer.
        slider.SetValueWithoutNotify(7.4f);
        slider.Value = 7.2f;

        Assert.Equal([3f, 10f], changes);
        Assert.Equal(7f, slider.Value);
        // The fill shows the value through its right anchor: 7 of 10 is 0.7.
        Assert.Equal(new Vector2(0.7f, 1f), fill.AnchorMax);
        // Below the minimum the value stops at 0, and the fill shrinks to no width at once,
        // without a step.
        slider.Value = -5;
        Assert.Equal(0f, slider.Value);
        Assert.Equal(0f, fill.Rect.Width);
    }

    [Fact]
    public void Dropdown_opens_over_everything_chooses_and_closes_on_an_outside_click()
    {
        using var screen = new UITestScreen();
        var dropdown = MakeDropdown(screen, out var caption);
        dropdown.AddOptions(["Easy", "Normal", "Hard"]);
        // Set before the listener is added, so this choice does not appear in the recorded
        // changes.
        dropdown.Value = 1;
        var changes = new List<int>();
        dropdown.OnValueChanged.AddListener(changes.Add);
        screen.Host.Step();
        Assert.Equal("Normal", caption.Text);

        screen.Input.Click(screen.Screen(Vector2.Zero));
        screen.Host.Step();
        Assert.True(dropdown.IsExpanded);
        // Rows are 60 high under the 300 x 60 box: the third row's centre is 150 below the box's centre.
        screen.Input.Click(screen.Screen(new Vector2(0, -150)));
        screen.Host.Step(2);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Hard", caption.Text);

        screen.Input.Click(screen.Screen(Vector2.Zero));
        screen.Host.Step();
        // Well away from both the box and its list, so this click may only close the list. The
        // recorded changes still hold the single choice made before.
        screen.Input.Click(screen.Screen(new Vector2(700, 400)));
        screen.Host.Step(2);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], changes);
        // The list's object must be gone after closing, or every opening would leave one behind.
        Assert.Null(screen.Engine.Find("Dropdown List"));
    }

    [Fact]
    public void Scroll_area_scrolls_by_wheel_and_drag_within_its_ends_and_back_to_the_top()
    {
        using var screen = new UITestScreen();
        var view = screen.Add("View", Vector2.Zero, new Vector2(400, 300));
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<RectMask2D>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = screen.Add("Content", Vector2.Zero, new Vector2(0, 1000), view);
        // Anchored to the view's top edge with its pivot at the top, the content has a y position
        // equal to the distance scrolled. The 1000 high content in a 300 high view gives a range
        // of 0 to 700.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content;
        scroll.ScrollSensitivity = 100;
        screen.Host.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        screen.Input.MovePointer(screen.Screen(Vector2.Zero));
        // Three notches down at 100 units each move the content up by 300.
        screen.Input.Scroll(-3);
        screen.Host.Step();
        Assert.Equal(300f, content.AnchoredPosition.Y, 3);

        screen.Input.PointerDown(screen.Screen(Vector2.Zero));
        screen.Host.Step();
        // A drag of 2000 on top of the 300 would go far past the end, so the position must stop at
        // 700, where the normalized value is 0. That value runs from 1 at the top to 0 at the
        // bottom.
        screen.Input.MovePointer(screen.Screen(new Vector2(0, 2000)));
        screen.Host.Step();
        screen.Input.PointerUp();
        screen.Host.Step();
        Assert.Equal(700f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        // Both this call and the setter after it take effect at once, with no step: half of 700 is
        // 350.
        scroll.ScrollToTop();
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(350f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Keyboard_moves_the_selection_presses_buttons_changes_sliders_and_goes_back()
    {
        using var screen = new UITestScreen();
        var start = MakeButton(screen, "Start", new Vector2(0, 200));
        var credits = MakeButton(screen, "Credits", new Vector2(0, 0));
        var slider = MakeSlider(screen, out _);
        slider.RectTransform.AnchoredPosition = new Vector2(0, -200);
        var covered = MakeButton(screen, "Covered", new Vector2(400, 0));
        // Added after Covered and larger, it hides that button completely. Credits then has no
        // reachable neighbour on its right.
        screen.AddImage("Cover", new Vector2(400, 0), new Vector2(300, 300));
        var clicked = new List<string>();
        start.OnClick.AddListener(() => clicked.Add("start"));
        credits.OnClick.AddListener(() => clicked.Add("credits"));
        var back = 0;
        screen.Canvas.SceneObject.AddComponent<BackAction>().OnBack.AddListener(() => back++);
        screen.Host.Step();
        // Nothing is highlighted until the keyboard or gamepad is used.
        Assert.Null(screen.Engine.UI.SelectionHighlightRect);

        // With nothing selected yet, the first press only picks a starting element, the topmost
        // one; the second press moves on to Credits.
        Tap(screen, Key.Down);
        Assert.Equal(start, screen.Engine.UI.Selected);
        Assert.NotNull(screen.Engine.UI.SelectionHighlightRect);
        Tap(screen, Key.Down);
        Tap(screen, Key.Enter);
        Assert.Equal(["credits"], clicked);
        // The only button to the right is the covered one, so the selection has to stay where it
        // is.
        Tap(screen, Key.Right);
        Assert.Equal(credits, screen.Engine.UI.Selected);
        Tap(screen, Key.Down);
        // On a slider, left and right change the value instead of moving the selection, here by
        // 0.1.
        Tap(screen, Key.Right);
        Assert.Equal(slider, screen.Engine.UI.Selected);
        Assert.Equal(0.1f, slider.Value, 4);
        screen.Input.ConnectGamepad(0);
        // The gamepad acts on the same selection as the keyboard: up leaves the slider for
        // Credits, and the East button counts as going back.
        screen.Input.TapGamepadButton(0, GamepadButton.DPadUp);
        screen.Host.Step();
        screen.Input.TapGamepadButton(0, GamepadButton.East);
        screen.Host.Step();
        Assert.Equal(credits, screen.Engine.UI.Selected);
        Assert.Equal(1, back);
        Assert.NotEqual(covered, screen.Engine.UI.Selected);

        // A click hides the keyboard highlight again.
        screen.Input.Click(screen.Screen(new Vector2(0, 200)));
        screen.Host.Step();
        Assert.Null(screen.Engine.UI.SelectionHighlightRect);
        Assert.Equal(["credits", "start"], clicked);
    }

    [Fact]
    public void Keyboard_opens_a_dropdown_and_picks_an_option()
    {
        using var screen = new UITestScreen();
        var dropdown = MakeDropdown(screen, out var caption);
        dropdown.AddOptions(["Random", "Tenacity", "Coolness"]);
        screen.Host.Step();

        // Down selects the dropdown and Enter opens it. While it is open, Down moves within the
        // list from the first option to the second.
        Tap(screen, Key.Down);
        Tap(screen, Key.Enter);
        Assert.True(dropdown.IsExpanded);
        Tap(screen, Key.Down);
        Tap(screen, Key.Enter);
        screen.Host.Step();

        Assert.False(dropdown.IsExpanded);
        Assert.Equal("Tenacity", caption.Text);
        // Once the list closes, the selection must return to the dropdown, or the next Enter would
        // have nothing to act on.
        Assert.Equal(dropdown, screen.Engine.UI.Selected);
        Tap(screen, Key.Enter);
        // Escape closes the list without choosing, so the value stays at 1.
        Tap(screen, Key.Escape);
        screen.Host.Step();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);
    }

    /// <summary>
    /// One key per frame, so each press is handled before the next is queued and moves follow one
    /// another in order.
    /// </summary>
    private static void Tap(UITestScreen screen, Key key)
    {
        screen.Input.TapKey(key);
        screen.Host.Step();
    }

    private static Button MakeButton(UITestScreen screen, string name, Vector2 at)
    {
        var image = screen.AddImage(name, at, new Vector2(200, 80));
        return image.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// The root's image is what the pointer hits. The fill is stretched over the whole area, and
    /// the slider then sets its anchors to show the value.
    /// </summary>
    private static Slider MakeSlider(UITestScreen screen, out RectTransform fill)
    {
        var root = screen.Add("Slider", Vector2.Zero, new Vector2(400, 40));
        root.SceneObject.AddComponent<Image>();
        var area = root.CreateChild("Fill Area");
        area.Stretch();
        fill = area.CreateChild("Fill");
        fill.Stretch();
        // The fill lies on top of the root, so it is taken out of hit testing and presses go to
        // the root's image.
        fill.SceneObject.AddComponent<Image>().RaycastTarget = false;
        var slider = root.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        return slider;
    }

    /// <summary>
    /// Builds the closed box only: 300 x 60 at the centre, with a caption that shows the chosen
    /// option. The caption takes no hits, so clicks on the text land on the box.
    /// </summary>
    private static Dropdown MakeDropdown(UITestScreen screen, out RichTextLabel caption)
    {
        var root = screen.Add("Dropdown", Vector2.Zero, new Vector2(300, 60));
        root.SceneObject.AddComponent<Image>();
        var label = root.CreateChild("Label");
        label.Stretch();
        caption = label.SceneObject.AddComponent<RichTextLabel>();
        caption.RaycastTarget = false;
        var dropdown = root.SceneObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        return dropdown;
    }
}
