using System.Numerics;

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

    /// <summary>An arrow key or the d-pad: moves the selection, or starts it on the screen's first widget.</summary>
    public void Navigate(MoveDirection direction)
    {
        ShowSelectionHighlight = true;
        if (Selected is null || !IsReachable(Selected))
        {
            SelectFirst();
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

    /// <summary>The nearest reachable widget from <paramref name="from"/> in a direction, or null.</summary>
    public Selectable? FindSelectable(Selectable from, MoveDirection direction)
    {
        ArgumentNullException.ThrowIfNull(from);
        var origin = from.RectTransform.ScreenRect.Center;
        var dir = direction switch
        {
            MoveDirection.Left => new Vector2(-1f, 0f),
            MoveDirection.Right => new Vector2(1f, 0f),
            MoveDirection.Up => new Vector2(0f, -1f),
            _ => new Vector2(0f, 1f),
        };
        Selectable? best = null;
        var bestScore = 0f;
        foreach (var s in selectables)
        {
            if (s == from || !IsReachable(s))
            {
                continue;
            }

            var v = s.RectTransform.ScreenRect.Center - origin;
            var along = Vector2.Dot(dir, v);
            if (along <= 0f)
            {
                continue;
            }

            // Straight ahead and near beats far or off to the side.
            var score = along / v.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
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

    private void SelectFirst()
    {
        if (FirstSelected is { } first && IsReachable(first))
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
                if (s is not null && IsReachable(s))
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
