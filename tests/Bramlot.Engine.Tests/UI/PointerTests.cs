/*
 * Checks how mouse and touch input becomes events on elements: who receives a press, in which
 * order events arrive, how a held pointer stays with its element, and how buttons react. Tests
 * queue input through screen.Input, and the following Host.Step delivers it, so the steps between
 * inputs are part of each scenario. Elements carry a Recorder, which logs every callback as a word
 * and the pointer id; the mouse is pointer 0 and touches keep the id they were given. Positions
 * are written in canvas units and converted by UITestScreen.Screen.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;

namespace Bramlot.Engine.Tests.UI;

public class PointerTests
{
    [Fact]
    public void The_top_most_catcher_gets_the_press_and_non_catchers_let_it_through()
    {
        using var screen = new UITestScreen();
        var back = screen.AddImage("Back", Vector2.Zero, new Vector2(400, 400));
        var backLog = back.SceneObject.AddComponent<Recorder>();
        var label = screen.AddImage("Label", Vector2.Zero, new Vector2(400, 400));
        // Label and Faded both cover Back completely, and each opts out of hits in its own way:
        // here through the graphic's own flag, below through a CanvasGroup. Their recorders must
        // stay without a press.
        label.RaycastTarget = false;
        label.SceneObject.AddComponent<Recorder>();
        var faded = screen.AddImage("Faded", Vector2.Zero, new Vector2(400, 400));
        faded.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        faded.SceneObject.AddComponent<Recorder>();
        // Added last, so it lies on top. It covers x from 100 to 200, which means that a click at
        // 150 is over both Front and Back, while a click at the centre misses Front.
        var front = screen.AddImage("Front", new Vector2(150, 0), new Vector2(100, 100));
        var frontLog = front.SceneObject.AddComponent<Recorder>();
        screen.Host.Step();

        screen.Input.Click(screen.Screen(new Vector2(150, 0)));
        screen.Host.Step();
        screen.Input.Click(screen.Screen(Vector2.Zero));
        screen.Host.Step();

        Assert.Contains("down 0", frontLog.Events);
        Assert.Contains("click 0", frontLog.Events);
        Assert.Contains("down 0", backLog.Events);
        // Two clicks were made over Back's area, but the first belonged to Front. A count of 2
        // would mean that a press also reaches the elements underneath.
        Assert.Equal(1, backLog.Events.Count(e => e == "click 0"));
        Assert.DoesNotContain("down 0", label.GetComponent<Recorder>()!.Events);
        Assert.DoesNotContain("down 0", faded.GetComponent<Recorder>()!.Events);
    }

    [Fact]
    public void A_higher_canvas_takes_pointers_first_and_a_child_passes_clicks_to_its_handler()
    {
        using var screen = new UITestScreen();
        var under = screen.AddImage("Under", Vector2.Zero, new Vector2(400, 400));
        var underLog = under.SceneObject.AddComponent<Recorder>();
        var popup = screen.Engine.CreateObject("Popup");
        // The higher sorting order puts the popup above the fixture's canvas, so it is asked for a
        // hit first.
        popup.AddComponent<Canvas>().SortingOrder = 5;
        popup.AddComponent<CanvasScaler>();
        // The button has a handler but no graphic of its own. Only the icon inside can be hit, and
        // the event has to climb from there to the nearest parent that handles it.
        var button = RectTransform.Create(screen.Engine, "Button", popup.Transform);
        button.SizeDelta = new Vector2(200, 100);
        var buttonLog = button.SceneObject.AddComponent<Recorder>();
        var icon = button.CreateChild("Icon");
        icon.SizeDelta = new Vector2(50, 50);
        icon.SceneObject.AddComponent<Image>();
        screen.Host.Step();

        screen.Input.Click(screen.Screen(Vector2.Zero));
        screen.Host.Step();

        // One queued click yields the whole sequence in a single frame, with the enter first
        // because the pointer had not been over the button before.
        Assert.Equal(["enter 0", "down 0", "up 0", "click 0"], buttonLog.Events);
        // Under lies at the same point and must see nothing at all, not even an enter.
        Assert.Empty(underLog.Events);
    }

    [Fact]
    public void Two_touches_hold_two_elements_at_once_and_each_keeps_its_own_drag()
    {
        using var screen = new UITestScreen();
        var pad = screen.AddImage("Pad", new Vector2(-500, -200), new Vector2(300, 300)).SceneObject.AddComponent<Recorder>();
        var jump = screen.AddImage("Jump", new Vector2(500, -200), new Vector2(150, 150)).SceneObject.AddComponent<Recorder>();
        screen.Host.Step();

        // Both touches go down before one step, so a single frame has to handle two pointers at
        // once.
        screen.Input.TouchDown(1, screen.Screen(new Vector2(-500, -200)));
        screen.Input.TouchDown(2, screen.Screen(new Vector2(500, -200)));
        screen.Host.Step();
        screen.Input.TouchMove(1, screen.Screen(new Vector2(-450, -200)));
        screen.Host.Step();
        // The second finger lifts between two moves of the first. The drag on the pad must carry
        // on, since press and drag state belong to each pointer separately.
        screen.Input.TouchUp(2);
        screen.Host.Step();
        screen.Input.TouchMove(1, screen.Screen(new Vector2(-420, -180)));
        screen.Host.Step();
        screen.Input.TouchUp(1);
        screen.Host.Step();

        // The first move yields both begin and drag, the second only a drag. The finger lifts 80
        // right and 20 up from the pad's centre, still inside its half size of 150, so the click
        // is given as well as the end of the drag. Exit comes last, because a lifted finger no
        // longer hovers.
        Assert.Equal(["enter 1", "down 1", "begin 1", "drag 1", "drag 1", "up 1", "click 1", "end 1", "exit 1"], pad.Events);
        // This finger never moved, so there are no drag events between down and up.
        Assert.Equal(["enter 2", "down 2", "up 2", "click 2", "exit 2"], jump.Events);
    }

    [Fact]
    public void A_pointer_that_leaves_while_held_keeps_dragging_and_releasing_on_its_element()
    {
        using var screen = new UITestScreen();
        var pad = screen.AddImage("Pad", Vector2.Zero, new Vector2(200, 200));
        var log = pad.SceneObject.AddComponent<Recorder>();
        var other = screen.AddImage("Other", new Vector2(600, 0), new Vector2(200, 200)).SceneObject.AddComponent<Recorder>();
        screen.Host.Step();

        screen.Input.PointerDown(screen.Screen(Vector2.Zero));
        screen.Host.Step();
        // The pad reaches only 100 units from its centre, so this move leaves it and lands on
        // Other while the button is still held.
        screen.Input.MovePointer(screen.Screen(new Vector2(600, 0)));
        screen.Host.Step();
        screen.Input.MovePointer(screen.Screen(new Vector2(610, 0)));
        screen.Host.Step();
        screen.Input.PointerUp();
        screen.Host.Step();

        // Exit is reported on leaving, yet drag, up and end still go to the pressed element. There
        // is no click, because the release happens over something else.
        Assert.Equal(["enter 0", "down 0", "exit 0", "begin 0", "drag 0", "drag 0", "up 0", "end 0"], log.Events);
        // PressPosition must still hold the point of the original press at release time, not the
        // place where the pointer has moved to.
        Assert.Equal(screen.Screen(Vector2.Zero), log.LastPress);
        // The other element is hovered but gets no press, no up and no click.
        Assert.Equal(["enter 0"], other.Events);
    }

    [Fact]
    public void An_element_destroyed_while_pressed_and_hovered_gets_no_more_events()
    {
        using var screen = new UITestScreen();
        var button = screen.AddImage("Button", Vector2.Zero, new Vector2(200, 200));
        var log = button.SceneObject.AddComponent<Recorder>();
        screen.Host.Step();
        screen.Input.PointerDown(screen.Screen(Vector2.Zero));
        screen.Host.Step();

        screen.Engine.Destroy(button.SceneObject);
        // Counted after Destroy, so events sent by the destruction itself are allowed; only later
        // ones fail the test.
        var count = log.Events.Count;
        // Still within the area the button used to cover, so a stale hover or press reference
        // would show up here and at the release.
        screen.Input.MovePointer(screen.Screen(new Vector2(50, 0)));
        screen.Host.Step();
        screen.Input.PointerUp();
        screen.Host.Step(2);

        Assert.Equal(count, log.Events.Count);
        // The event count alone would miss a failure that is only logged, so no entry of level
        // Error may appear either.
        Assert.DoesNotContain(screen.Host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Button_tint_fades_in_real_time_while_the_game_is_paused()
    {
        using var screen = new UITestScreen();
        var image = screen.AddImage("Button", Vector2.Zero, new Vector2(200, 100));
        var button = image.SceneObject.AddComponent<Button>();
        button.Colors = ColorBlock.Default with
        {
            HighlightedColor = new Color(0, 1, 0, 1),
            PressedColor = new Color(1, 0, 0, 1),
            DisabledColor = new Color(0.5f, 0.5f, 0.5f, 1),
            FadeDuration = 0.1f,
        };
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Scaled time now stands still. A fade driven by it would never leave white, so the tint
        // has to run on unscaled time.
        screen.Engine.Time.TimeScale = 0f;
        screen.Host.Step();
        Assert.Equal(Color.White, image.TintColor);

        screen.Input.MovePointer(screen.Screen(Vector2.Zero));
        // The host advances 1/60 s per step: three frames are 0.05 s, about half of the 0.1 s
        // fade. Green is 1 in both white and the highlight colour, so only red and blue move. Five
        // more frames make 0.133 s, past the end, where the colour must be exact.
        screen.Host.Step(3);
        Assert.True(image.TintColor.R < 1f && image.TintColor.G == 1f, "the highlight is fading in");
        screen.Host.Step(5);
        Assert.Equal(new Color(0, 1, 0, 1), image.TintColor);

        // Without a position the pointer presses where it was last moved to, which is over the
        // button.
        screen.Input.PointerDown();
        screen.Host.Step(10);
        Assert.Equal(Selectable.SelectionState.Pressed, button.CurrentState);
        Assert.Equal(new Color(1, 0, 0, 1), image.TintColor);
        screen.Input.PointerUp();
        screen.Host.Step();
        Assert.Equal(1, clicks);

        // A disabled button must ignore the click, so the count stays at 1, and still fade to its
        // disabled colour within the ten frames.
        button.Interactable = false;
        screen.Input.Click();
        screen.Host.Step(10);
        Assert.Equal(1, clicks);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), image.TintColor);
    }

    [Fact]
    public void A_non_interactable_group_disables_its_buttons()
    {
        using var screen = new UITestScreen();
        var panel = screen.Add("Panel", Vector2.Zero, new Vector2(500, 500));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var button = screen.AddImage("Button", Vector2.Zero, new Vector2(100, 100), panel).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The group sits on the panel, and the button's own Interactable is never touched. The
        // button must combine its own setting with that of the groups above it.
        group.Interactable = false;
        screen.Host.Step();

        screen.Input.Click(screen.Screen(Vector2.Zero));
        screen.Host.Step();
        Assert.Equal(0, clicks);
        Assert.Equal(Selectable.SelectionState.Disabled, button.CurrentState);

        // Turning the group back on must be enough to make the button work again, without
        // resetting the button itself.
        group.Interactable = true;
        screen.Host.Step();
        screen.Input.Click(screen.Screen(Vector2.Zero));
        screen.Host.Step();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Logs callbacks in the order they arrive, so a test can compare a whole interaction with one
    /// list. The id in each entry keeps two pointers on one element apart.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = [];

        public Vector2 LastPress { get; private set; }

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down " + eventData.PointerId);

        /// <summary>
        /// The press position is read at release rather than at the press, which shows whether it
        /// survived the moves in between.
        /// </summary>
        public void OnPointerUp(PointerEventData eventData)
        {
            LastPress = eventData.PressPosition;
            Events.Add("up " + eventData.PointerId);
        }

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click " + eventData.PointerId);

        public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter " + eventData.PointerId);

        public void OnPointerExit(PointerEventData eventData) => Events.Add("exit " + eventData.PointerId);

        public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin " + eventData.PointerId);

        public void OnDrag(PointerEventData eventData) => Events.Add("drag " + eventData.PointerId);

        public void OnEndDrag(PointerEventData eventData) => Events.Add("end " + eventData.PointerId);
    }
}
