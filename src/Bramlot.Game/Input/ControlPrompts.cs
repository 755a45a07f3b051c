using System.Text;

namespace Bramlot.Game.Input;

/// <summary>
/// The names of the controls actually bound to each action, for every place that tells the
/// player which key to press: the countdown's hint line, the pause menu, the manual and the
/// settings screen. Built from the live table, so a remap shows everywhere at once.
/// </summary>
public static class ControlPrompts
{
    /// <summary>What the player calls an action: "Jump / dash", "Beam", ...</summary>
    public static string ActionName(ControlAction action) => action switch
    {
        ControlAction.MoveUp => "Move forward",
        ControlAction.MoveDown => "Move back",
        ControlAction.MoveLeft => "Move left",
        ControlAction.MoveRight => "Move right",
        ControlAction.JumpDash => "Jump / dash",
        ControlAction.Beam => "Beam",
        ControlAction.Saber => "Saber",
        ControlAction.Pause => "Pause",
        ControlAction.Reset => "Reset (practice)",
        _ => action.ToString(),
    };

    /// <summary>The keys and mouse buttons bound to an action, for example "W / Up", or "none".</summary>
    public static string Keys(ControlBindings bindings, ControlAction action) => Join(bindings, action, 0, ControlBindings.KeySlots);

    /// <summary>The gamepad controls bound to an action, for example "Gamepad A", or "none".</summary>
    public static string Pad(ControlBindings bindings, ControlAction action) =>
        Join(bindings, action, ControlBindings.KeySlots, ControlBindings.SlotCount);

    /// <summary>The first key bound to an action, or "none": the short form the hint lines use.</summary>
    public static string FirstKey(ControlBindings bindings, ControlAction action)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        for (var slot = 0; slot < ControlBindings.KeySlots; slot++)
        {
            if (bindings.Get(action, slot) is { } b)
            {
                return b.DisplayName;
            }
        }

        return "none";
    }

    /// <summary>The four movement keys in the order forward, left, back, right: "W A S D".</summary>
    public static string MoveKeys(ControlBindings bindings) =>
        $"{FirstKey(bindings, ControlAction.MoveUp)} {FirstKey(bindings, ControlAction.MoveLeft)} {FirstKey(bindings, ControlAction.MoveDown)} {FirstKey(bindings, ControlAction.MoveRight)}";

    /// <summary>The battle's one-line reminder: "Move W A S D (twice: step) · Jump Space · Beam J · Saber K · Pause Escape".</summary>
    public static string BattleHint(ControlBindings bindings) =>
        $"Move {MoveKeys(bindings)} (twice: step) · Jump {FirstKey(bindings, ControlAction.JumpDash)} (twice: dash) · Beam {FirstKey(bindings, ControlAction.Beam)} · Saber {FirstKey(bindings, ControlAction.Saber)} · Pause {FirstKey(bindings, ControlAction.Pause)}";

    /// <summary>Every action with its keys and pad controls, one per line, for the manual and the pause menu.</summary>
    public static string Table(ControlBindings bindings)
    {
        var text = new StringBuilder();
        foreach (var action in ControlBindings.Actions)
        {
            text.Append(ActionName(action)).Append(": ").Append(Keys(bindings, action));
            var pad = Pad(bindings, action);
            if (pad != "none")
            {
                text.Append("  |  ").Append(pad);
            }

            text.Append('\n');
        }

        text.Append("Step: a quick double press of a move key (or a double flick of the left stick)\n");
        text.Append("Dash: a quick second press of jump, held");
        return text.ToString();
    }

    private static string Join(ControlBindings bindings, ControlAction action, int from, int to)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        string? text = null;
        for (var slot = from; slot < to; slot++)
        {
            if (bindings.Get(action, slot) is { } b)
            {
                text = text is null ? b.DisplayName : text + " / " + b.DisplayName;
            }
        }

        return text ?? "none";
    }
}
