using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Input;

namespace Bramlot.Engine.UI;

// Pointer routing: every pointer (the mouse and each touch) has its own state, so two fingers
// can hold two elements at once. An element that took a press keeps receiving the drag and the
// release of that pointer wherever it goes.
public sealed partial class UISystem
{
    private readonly Dictionary<int, PointerEventData> pointers = [];
    /// <summary>
    /// Holds the same objects as the dictionary; RoutePointer adds to both together, and
    /// EndPointerFrame walks this one.
    /// </summary>
    private readonly List<PointerEventData> pointerList = [];
    /// <summary>
    /// Working list for UpdateHover, refilled on each call and copied into the pointer's Hovered
    /// list at the end, so nothing may keep a reference to it.
    /// </summary>
    private readonly List<RectTransform> chainScratch = [];

    /// <summary>
    /// Each kind pairs with one handler interface. A new kind needs an arm in Handles, whose
    /// default arm tests for IDeselectHandler, and a case in Dispatch.
    /// </summary>
    private enum EventKind
    {
        Down,
        Up,
        Click,
        Enter,
        Exit,
        BeginDrag,
        Drag,
        EndDrag,
        Scroll,
        Submit,
        Cancel,
        Select,
        Deselect,
    }

    /// <summary>Pixels a held pointer must move before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>Routes the frame's input state: every pointer, the wheel, then the navigation keys and pad buttons.</summary>
    private void RouteInputSource()
    {
        var input = engine.Input;
        var list = input.Pointers;
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            RoutePointer(p.Id, p.Position, p.IsDown, p.Pressed, p.Released);
        }

        EndPointerFrame();
        if (input.MouseWheel != 0f)
        {
            RouteScroll(input.MousePosition, new Vector2(0f, input.MouseWheel));
        }

        if (Pressed(input, Key.Up, GamepadButton.DPadUp))
        {
            Navigate(MoveDirection.Up);
        }

        if (Pressed(input, Key.Down, GamepadButton.DPadDown))
        {
            Navigate(MoveDirection.Down);
        }

        if (Pressed(input, Key.Left, GamepadButton.DPadLeft))
        {
            Navigate(MoveDirection.Left);
        }

        if (Pressed(input, Key.Right, GamepadButton.DPadRight))
        {
            Navigate(MoveDirection.Right);
        }

        if (Pressed(input, Key.Enter, GamepadButton.South))
        {
            Submit();
        }

        if (Pressed(input, Key.Escape, GamepadButton.East))
        {
            Cancel();
        }

        // Any other key, pad button or stick shows where the selection is, so that the first
        // arrow press already moves it.
        if (input.KeyOrPadUsed && (!ShowSelectionHighlight || Selected is null || !IsReachable(Selected)))
        {
            ShowSelection();
        }
    }

    /// <summary>
    /// True when the key or the same button on any connected gamepad is pressed, so no single pad
    /// owns the navigation.
    /// </summary>
    private static bool Pressed(InputState input, Key key, GamepadButton button)
    {
        if (input.IsKeyPressed(key))
        {
            return true;
        }

        for (var i = 0; i < InputState.MaxGamepads; i++)
        {
            var pad = input.Gamepad(i);
            if (pad.IsConnected && pad.IsButtonPressed(button))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The state of a pointer that has been seen, or null.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.GetValueOrDefault(pointerId);

    /// <summary>
    /// The top-most element under a screen point (pixels, origin top left) that catches
    /// pointers: canvases from the highest sorting order down, and within one the last drawn first.
    /// </summary>
    public RectTransform? Raycast(Vector2 screenPoint)
    {
        if (!ScreenHasArea)
        {
            return null;
        }

        // Walks backwards because later canvases lie on top; this depends on the list being kept
        // in ascending sorting order.
        for (var ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            if (!canvas.ReceivesPointers || canvas.IsDestroyed || !canvas.IsActiveAndEnabled)
            {
                continue;
            }

            // DrawStart to DrawEnd is the canvas's half-open slice of the shared draw list, so the
            // last item drawn is at DrawEnd - 1.
            for (var i = canvas.DrawEnd - 1; i >= canvas.DrawStart; i--)
            {
                var item = drawItems[i];
                var g = item.Graphic;
                if (!g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled)
                {
                    continue;
                }

                var rt = g.RectTransform;
                // The point must lie in both the graphic's bounds and its mask clip, so a part
                // scrolled out of view can't be hit. The first match wins even if nothing on it
                // handles events, and so it blocks whatever is beneath.
                if (rt.HierarchyBlocksRaycasts && item.ScreenRect.Contains(screenPoint) && item.Clip.Contains(screenPoint))
                {
                    return rt;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Routes one pointer's state for this frame. <paramref name="pressed"/> and
    /// <paramref name="released"/> say it went down or up during the frame; a tap that did both
    /// within one frame is a press followed by a release.
    /// </summary>
    internal void RoutePointer(int id, Vector2 position, bool isDown, bool pressed, bool released)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            // Starting at the current position makes the first Delta zero instead of a jump from
            // the origin.
            data = new PointerEventData(id) { Position = position };
            pointers.Add(id, data);
            pointerList.Add(data);
        }

        data.Seen = true;
        // Must be computed before Position is overwritten: moving from x 100 to 104 gives a Delta
        // of 4.
        data.Delta = position - data.Position;
        data.Position = position;
        var hit = Raycast(position);
        data.PointerCurrentRaycast = hit?.SceneObject;

        // Touches only hover while they touch; the mouse hovers all the time.
        UpdateHover(data, id == 0 || isDown || pressed || data.WasDown ? hit : null);

        // The second half starts a press for a pointer that is reported down without a pressed
        // flag and wasn't held before.
        var goesDown = pressed || (isDown && !data.WasDown);
        if (goesDown)
        {
            // A new press while the last one is still held means the pointer went up and down
            // between frames, so the old press is closed first and its target gets its Up.
            if (data.WasDown)
            {
                Release(data, hit);
            }

            Press(data, hit);
        }
        else if (data.WasDown && isDown)
        {
            Hold(data);
        }

        // Tested after Press so that a tap within one frame completes: with pressed and released
        // true and isDown false, Press sets WasDown above and Release runs here.
        if (data.WasDown && (released || !isDown))
        {
            Release(data, hit);
            // A lifted touch no longer points at anything, so its hovered elements get Exit; the
            // mouse, id 0, goes on hovering.
            if (id != 0)
            {
                UpdateHover(data, null);
            }
        }
    }

    /// <summary>Routes a wheel turn at a screen point to the first scroll handler under it.</summary>
    internal void RouteScroll(Vector2 position, Vector2 delta)
    {
        if (delta == Vector2.Zero)
        {
            return;
        }

        // Uses the mouse's own state when it exists; otherwise a temporary one that isn't stored.
        var data = pointers.GetValueOrDefault(0) ?? new PointerEventData(0);
        data.ScrollDelta = delta;
        var target = FindHandler(Raycast(position), EventKind.Scroll);
        if (target is not null)
        {
            Dispatch(target, EventKind.Scroll, data);
        }

        // The object is shared with later pointer events, which must not carry an old wheel turn.
        data.ScrollDelta = Vector2.Zero;
    }

    /// <summary>Pointers not reported this frame (a touch that vanished) are released where they were.</summary>
    internal void EndPointerFrame()
    {
        foreach (var data in pointerList)
        {
            // The raycast at the last known position means a vanished touch can still end in a
            // click.
            if (!data.Seen && data.WasDown)
            {
                Release(data, Raycast(data.Position));
                UpdateHover(data, null);
            }
            else if (!data.Seen && data.PointerId != 0 && data.Hovered.Count > 0)
            {
                UpdateHover(data, null);
            }

            data.Seen = false;
        }
    }

    private void Press(PointerEventData data, RectTransform? hit)
    {
        data.WasDown = true;
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.PressTime = engine.Time.RealTime;
        data.Dragging = false;
        data.EligibleForClick = true;
        var downTarget = FindHandler(hit, EventKind.Down);
        // An object with a down handler takes the press ahead of a click handler. Either may be a
        // parent of the hit element, as when a label sits on a button.
        var press = downTarget ?? FindHandler(hit, EventKind.Click);
        data.PointerPress = press;
        // Searched separately from the press target, so a button can hold the press while the
        // scroll area around it waits for a drag.
        data.PointerDrag = FindHandler(hit, EventKind.Drag);

        // Null when no widget is found, so pressing elsewhere clears the selection. Selection
        // events go out before the Down event.
        var selectable = press?.GetComponent<Selectable>() ?? hit?.SceneObject.GetComponentInParent<Selectable>();
        SetSelected(selectable, byPointer: true);

        if (downTarget is not null)
        {
            Dispatch(downTarget, EventKind.Down, data);
        }
    }

    private void Hold(PointerEventData data)
    {
        var drag = data.PointerDrag;
        if (drag is null || drag.IsDestroyed)
        {
            data.PointerDrag = null;
            return;
        }

        // Measured from where the press began, not from the last frame, so slow movement adds up.
        // With the threshold at 5, an offset of (3, 4) is exactly 5 and starts the drag.
        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            Dispatch(drag, EventKind.BeginDrag, data);

            // A drag taken by something else (a scroll area around a button) cancels the press.
            if (data.PointerPress is { } press && press != drag)
            {
                // The press target gets its Up now; clearing PointerPress below keeps Release from
                // sending a second one.
                if (press.IsAlive)
                {
                    Dispatch(press, EventKind.Up, data);
                }

                data.EligibleForClick = false;
                data.PointerPress = null;
            }
        }

        // Also runs in the frame that sent BeginDrag. PointerDrag is checked again because a
        // handler may have destroyed the object, and a pointer at rest sends nothing.
        if (data.Dragging && data.Delta != Vector2.Zero && data.PointerDrag is { IsAlive: true } d)
        {
            Dispatch(d, EventKind.Drag, data);
        }
    }

    private void Release(PointerEventData data, RectTransform? hit)
    {
        // Cleared before any dispatch, so handlers already see the pointer as up.
        data.WasDown = false;
        data.IsPressed = false;
        var press = data.PointerPress;
        if (press is { IsAlive: true })
        {
            Dispatch(press, EventKind.Up, data);
            // A click needs the release to resolve to the object that was pressed: press A, slide
            // to B and let go, and A gets Up but no Click.
            var clickTarget = FindHandler(hit, EventKind.Click);
            if (data.EligibleForClick && clickTarget == press)
            {
                Dispatch(press, EventKind.Click, data);
            }
        }

        // EndDrag follows Up and Click; the targets are cleared only afterwards, so handlers can
        // still read them.
        if (data.Dragging && data.PointerDrag is { IsAlive: true } drag)
        {
            Dispatch(drag, EventKind.EndDrag, data);
        }

        data.PointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = false;
    }

    private void UpdateHover(PointerEventData data, RectTransform? hit)
    {
        var chain = chainScratch;
        chain.Clear();
        // Hover covers the hit element and all its parents. Moving from A to B inside panel P
        // changes the chain from A, P to B, P: A gets Exit, B gets Enter and P gets nothing.
        for (var t = hit; t is not null; t = t.ParentRect)
        {
            chain.Add(t);
        }

        var old = data.Hovered;
        for (var i = 0; i < old.Count; i++)
        {
            var o = old[i];
            if (!chain.Contains(o) && o.IsAlive && o.SceneObject.IsAlive)
            {
                Dispatch(o.SceneObject, EventKind.Exit, data);
            }
        }

        for (var i = 0; i < chain.Count; i++)
        {
            var n = chain[i];
            if (!old.Contains(n))
            {
                Dispatch(n.SceneObject, EventKind.Enter, data);
            }
        }

        old.Clear();
        old.AddRange(chain);
    }

    /// <summary>The first object from <paramref name="start"/> up its parents with a live handler of the kind.</summary>
    private static SceneObject? FindHandler(RectTransform? start, EventKind kind)
    {
        // A null start, meaning nothing was hit, skips the loop and gives null. The result is the
        // object, not the component, as Dispatch calls every matching component on it.
        for (var t = start; t is not null; t = t.ParentRect)
        {
            var o = t.SceneObject;
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsDestroyed && c.IsActiveAndEnabled && Handles(c, kind))
                {
                    return o;
                }
            }
        }

        return null;
    }

    private static bool Handles(Component c, EventKind kind) => kind switch
    {
        EventKind.Down => c is IPointerDownHandler,
        EventKind.Up => c is IPointerUpHandler,
        EventKind.Click => c is IPointerClickHandler,
        EventKind.Enter => c is IPointerEnterHandler,
        EventKind.Exit => c is IPointerExitHandler,
        EventKind.BeginDrag => c is IBeginDragHandler,
        EventKind.Drag => c is IDragHandler,
        EventKind.EndDrag => c is IEndDragHandler,
        EventKind.Scroll => c is IScrollHandler,
        EventKind.Submit => c is ISubmitHandler,
        EventKind.Cancel => c is ICancelHandler,
        EventKind.Select => c is ISelectHandler,
        _ => c is IDeselectHandler,
    };

    /// <summary>Calls every live, enabled handler of the kind on the object; a throwing handler is logged.</summary>
    private void Dispatch(SceneObject target, EventKind kind, PointerEventData? data)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Checked just before each call, since an earlier handler may have disabled or
            // destroyed this component.
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !Handles(c, kind))
            {
                continue;
            }

            try
            {
                // Only Submit, Cancel, Select and Deselect are dispatched with null data, and
                // their cases don't use it.
                switch (kind)
                {
                    case EventKind.Down: ((IPointerDownHandler)c).OnPointerDown(data!); break;
                    case EventKind.Up: ((IPointerUpHandler)c).OnPointerUp(data!); break;
                    case EventKind.Click: ((IPointerClickHandler)c).OnPointerClick(data!); break;
                    case EventKind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(data!); break;
                    case EventKind.Exit: ((IPointerExitHandler)c).OnPointerExit(data!); break;
                    case EventKind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(data!); break;
                    case EventKind.Drag: ((IDragHandler)c).OnDrag(data!); break;
                    case EventKind.EndDrag: ((IEndDragHandler)c).OnEndDrag(data!); break;
                    case EventKind.Scroll: ((IScrollHandler)c).OnScroll(data!); break;
                    case EventKind.Submit: ((ISubmitHandler)c).OnSubmit(); break;
                    case EventKind.Cancel: ((ICancelHandler)c).OnCancel(); break;
                    case EventKind.Select: ((ISelectHandler)c).OnSelect(); break;
                    case EventKind.Deselect: ((IDeselectHandler)c).OnDeselect(); break;
                }
            }
            catch (Exception e)
            {
                engine.Log.Exception(c.TypeInfo.Name, e);
            }

            // The handler may have destroyed its own object, in which case the remaining
            // components are not called.
            if (target.IsDestroyed)
            {
                return;
            }
        }

    }
}
