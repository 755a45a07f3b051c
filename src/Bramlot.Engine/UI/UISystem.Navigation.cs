namespace Bramlot.Engine.UI;

// Keyboard and gamepad navigation: one selected widget at a time, moved with the arrows or the
// d-pad to the nearest reachable widget in that direction, pressed with Enter / A; Escape / B
// goes back. The highlight frame shows only once the keyboard or the pad has been used, so
// mouse and touch players never see it.
public sealed partial class UISystem
{
    private readonly List<Selectable> selectables = [];

    /// <summary>The selected widget, or null.</summary>
    public Selectable? Selected { get; private set; }

    /// <summary>True when the last navigation came from the keyboard or a gamepad.</summary>
    public bool ShowSelectionHighlight { get; private set; }

    /// <summary>The widget selected first when navigation starts on a screen, when it can be reached.</summary>
    public Selectable? FirstSelected { get; set; }

    /// <summary>Where the selection frame is drawn (screen pixels), or null when none is shown.</summary>
    public Rect? SelectionHighlightRect =>
        ShowSelectionHighlight && Selected is { } s && IsUsable(s) && s.RectTransform.VisitedPass == PassCount ? s.RectTransform.ScreenRect : null;

    /// <summary>Selects a widget as keyboard navigation does (null clears the selection).</summary>
    public void SetSelected(Selectable? selectable) => SetSelected(selectable, byPointer: false);

    /// <summary>
    /// An arrow key or the d-pad: moves the selection; while none shows, only shows it (on the
    /// screen's first widget when nothing reachable is selected), so that no press moves a
    /// selection the player has not seen.
    /// </summary>
    public void Navigate(MoveDirection direction)
    {
        if (!ShowSelectionHighlight || Selected is null || !IsReachable(Selected))
        {
            ShowSelection();
            return;
        }

        try
        {
            Selected.OnMove(direction);
        }
        catch (Exception e)
        {
            engine.Log.Exception(Selected.TypeInfo.Name, e);
        }
    }

    /// <summary>Enter or the gamepad's A: presses the selected widget (or starts the selection).</summary>
    public void Submit()
    {
        ShowSelectionHighlight = true;
        if (Selected is null || !IsReachable(Selected))
        {
            SelectFirst();
            return;
        }

        Dispatch(Selected.SceneObject, EventKind.Submit, null);
    }

    /// <summary>
    /// Escape or the gamepad's B: tells the selected widget or the nearest element above it that
    /// goes back; failing that, the back action of the top-most screen.
    /// </summary>
    public void Cancel()
    {
        var target = Selected is { IsAlive: true } s ? FindHandler(s.RectTransform, EventKind.Cancel) : null;
        if (target is not null)
        {
            Dispatch(target, EventKind.Cancel, null);
            return;
        }

        BackAction? best = null;
        var bestOrder = int.MinValue;
        foreach (var action in backActions)
        {
            if (action.IsDestroyed || !action.IsActiveAndEnabled)
            {
                continue;
            }

            var order = action.RectTransform.RootCanvas?.SortingOrder ?? int.MinValue;
            if (best is null || order >= bestOrder)
            {
                best = action;
                bestOrder = order;
            }
        }

        best?.OnBack.Invoke();
    }

    /// <summary>
    /// The nearest reachable widget from <paramref name="from"/> in a direction, or null. Widgets
    /// are compared by their rectangles, not their centres: the one whose span across the
    /// direction of travel overlaps this one's (or misses it by the least) comes first, then the
    /// one with the smallest gap ahead, so that a narrow widget at the edge of a column is not
    /// passed over for a wide one further on, and a row of two under a wide button is not skipped.
    /// Widgets that take no part in the navigation (<see cref="Selectable.NavigationMode.None"/>)
    /// are never chosen: the selection could not leave them.
    /// </summary>
    public Selectable? FindSelectable(Selectable from, MoveDirection direction)
    {
        ArgumentNullException.ThrowIfNull(from);
        var origin = from.RectTransform.ScreenRect;
        Selectable? best = null;
        var bestScore = float.PositiveInfinity;
        var bestOffset = float.PositiveInfinity;
        var bestOrder = float.PositiveInfinity;
        foreach (var s in selectables)
        {
            if (s == from || s.Navigation == Selectable.NavigationMode.None || !IsReachable(s))
            {
                continue;
            }

            var r = s.RectTransform.ScreenRect;
            if (!NavigationScore(origin, r, direction, out var score, out var offset, out var order))
            {
                continue;
            }

            // Ties (a row of equal buttons under a wide one) go to the better aligned one, then to
            // the first in reading order: left before right, top before bottom.
            if (score < bestScore - 0.5f
                || (score <= bestScore + 0.5f && (offset < bestOffset - 0.5f || (offset <= bestOffset + 0.5f && order < bestOrder))))
            {
                best = s;
                bestScore = score;
                bestOffset = offset;
                bestOrder = order;
            }
        }

        return best;
    }

    /// <summary>True when a widget is interactable, laid out this frame and not covered by something that catches pointers.</summary>
    public bool IsReachable(Selectable s)
    {
        if (!IsUsable(s) || s.RectTransform.VisitedPass != PassCount)
        {
            return false;
        }

        var hit = Raycast(s.RectTransform.ScreenRect.Center);
        return hit is not null && hit.Transform.IsChildOf(s.Transform);
    }

    internal void SetSelected(Selectable? selectable, bool byPointer)
    {
        if (byPointer)
        {
            ShowSelectionHighlight = false;
        }

        if (selectable == Selected)
        {
            return;
        }

        var old = Selected;
        Selected = selectable;
        if (old is { IsAlive: true })
        {
            Dispatch(old.SceneObject, EventKind.Deselect, null);
        }

        if (selectable is { IsAlive: true })
        {
            Dispatch(selectable.SceneObject, EventKind.Select, null);
        }
    }

    internal void AddSelectable(Selectable s)
    {
        if (!selectables.Contains(s))
        {
            selectables.Add(s);
        }
    }

    internal void RemoveSelectable(Selectable s)
    {
        selectables.Remove(s);
        if (Selected == s)
        {
            Selected = null;
        }
    }

    private static bool IsUsable(Selectable s) => s.IsAlive && s.IsActiveAndEnabled && s.IsInteractable();

    // Weight of the gap across the direction against the gap along it: a widget in line with
    // this one beats one off to the side unless that one is much nearer.
    private const float CrossGapWeight = 2f;

    // Rectangles in screen pixels (y down). False when the candidate is not ahead: it must begin
    // where this one ends or beyond (a pixel of overlap aside), so that a wide button beside a
    // narrow one is not "to the left" of it.
    private static bool NavigationScore(Rect from, Rect to, MoveDirection direction, out float score, out float offset, out float order)
    {
        var vertical = direction is MoveDirection.Up or MoveDirection.Down;
        var sign = direction is MoveDirection.Up or MoveDirection.Left ? -1f : 1f;
        var (fromLo, fromHi) = vertical ? Span(from.YMin, from.YMax, sign) : Span(from.XMin, from.XMax, sign);
        var (toLo, toHi) = vertical ? Span(to.YMin, to.YMax, sign) : Span(to.XMin, to.XMax, sign);
        var (fromCrossLo, fromCrossHi) = vertical ? (from.XMin, from.XMax) : (from.YMin, from.YMax);
        var (toCrossLo, toCrossHi) = vertical ? (to.XMin, to.XMax) : (to.YMin, to.YMax);
        score = offset = order = 0f;

        if (toLo < fromHi - 1f)
        {
            return false;
        }

        var along = MathF.Max(0f, toLo - fromHi);
        var across = MathF.Max(0f, MathF.Max(toCrossLo - fromCrossHi, fromCrossLo - toCrossHi));
        score = along + (CrossGapWeight * across);
        offset = MathF.Abs((toCrossLo + toCrossHi) - (fromCrossLo + fromCrossHi)) * 0.5f;
        order = toCrossLo;
        return true;

        static (float Lo, float Hi) Span(float min, float max, float sign) => sign > 0f ? (min, max) : (-max, -min);
    }

    // A key or the pad was used: the selection shows from now on, on the screen's first widget
    // when nothing reachable is selected. The arrow that does this only shows where the selection
    // is; the next one moves it.
    private void ShowSelection()
    {
        ShowSelectionHighlight = true;
        if (Selected is null || !IsReachable(Selected))
        {
            SelectFirst();
        }
    }

    private void SelectFirst()
    {
        if (FirstSelected is { } first && first.Navigation != Selectable.NavigationMode.None && IsReachable(first))
        {
            SetSelected(first, byPointer: false);
            return;
        }

        for (var ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            for (var i = canvas.DrawStart; i < canvas.DrawEnd; i++)
            {
                var s = drawItems[i].Graphic.RectTransform.SelectableComponent;
                if (s is not null && s.Navigation != Selectable.NavigationMode.None && IsReachable(s))
                {
                    SetSelected(s, byPointer: false);
                    return;
                }
            }
        }
    }

    private void UpdateSelectionAfterInput()
    {
        if (Selected is not null && (!Selected.IsAlive || !Selected.IsActiveAndEnabled))
        {
            Selected = null;
        }
    }
}
