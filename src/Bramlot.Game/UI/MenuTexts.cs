/*
 * Supplies the menu's credits and manual as ready-made strings carrying markup tags and their own
 * line breaks. The version and the credits are built once, when the class is initialised, and
 * static initialisers run in textual order, so Version has to stay above Credits, which reads it.
 * The keyboard and gamepad columns are instead composed on each call from the bindings passed in,
 * so a changed binding shows only after the caller asks for the text again. Both get their key and
 * button names through the Join overloads, which end in one filter over the binding entries;
 * walking, stepping and menu hints for the gamepad are fixed wording.
 */
using Bramlot.Game.Input;

namespace Bramlot.Game.UI;

/// <summary>The texts of the menu's credits and manual.</summary>
public static class MenuTexts
{
    /// <summary>The game's version, as the command line's --version prints it.</summary>
    public static string Version { get; } =
        typeof(MenuTexts).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false) is [System.Reflection.AssemblyInformationalVersionAttribute attribute, ..]
            ? attribute.InformationalVersion
            : "unknown";

    /// <summary>The credits: the game's makers, then every library the game ships with its licence.</summary>
    public static string Credits { get; } =
        "<b><color=#FFC266>BRAMLOT</color></b>\n" +
        "Version " + Version + "\n" +
        "A one-on-one battle of two Gears on a square arena.\n\n" +
        "<b><color=#8FD3FF>Made by</color></b>\n" +
        "The Bramlot team: game design, programming, the engine,\n" +
        "the procedural Gears, and every sound and piece of music,\n" +
        "made by the game's own synthesiser.\n\n" +
        "<b><color=#8FD3FF>Music</color></b>\n" +
        "\"Tenacity\", \"Coolness\", \"In Pursuit of Utopia\", \"Battle of Bonds\"\n" +
        "and the title, menu, victory and defeat themes: the Bramlot team.\n\n" +
        "<b><color=#8FD3FF>Libraries</color></b>\n" +
        "<b>raylib</b> 5.5: windows, input, OpenGL and audio.\n" +
        "Copyright © Ramon Santamaria (@raysan5). zlib/libpng licence.\n\n" +
        "<b>Raylib-cs</b> 7.0.2: the C# bindings of raylib.\n" +
        "Copyright © the Raylib-cs contributors. zlib licence.\n\n" +
        "<b>System.CommandLine</b> 3.0.0: the command line.\n" +
        "Copyright © Microsoft Corporation. MIT licence.\n\n" +
        "<b>.NET</b> 10 runtime and libraries.\n" +
        "Copyright © .NET Foundation and contributors. MIT licence.\n\n" +
        "<b>DejaVu fonts</b> (DejaVu Sans, shipped with the game): the game's text.\n" +
        "Bitstream Vera and Arev font licences; public domain changes.\n\n" +
        "<b><color=#8FD3FF>The zlib licence, in short</color></b>\n" +
        "The software is provided as-is, without any warranty. Anyone may use it\n" +
        "for any purpose, alter it and redistribute it freely, provided that its\n" +
        "origin is not misrepresented, altered versions are marked as such, and the\n" +
        "notice is kept in source distributions.\n\n" +
        "<b><color=#8FD3FF>The MIT licence, in short</color></b>\n" +
        "Permission is granted, free of charge, to use, copy, modify, merge, publish,\n" +
        "distribute, sublicense and sell copies, provided the copyright notice and\n" +
        "the permission notice are included. The software is provided as-is,\n" +
        "without warranty of any kind.\n\n" +
        "Thank you for playing!";

    /// <summary>The touch and mouse column of the manual.</summary>
    public const string TouchAndMouse =
        "<b>Walk</b>: drag the pad, bottom left\n" +
        "<b>Step</b>: a quick double tap of the pad\n  in a direction\n" +
        "<b>Jump</b>: JUMP, bottom right (hold to rise)\n" +
        "<b>Boost dash</b>: JUMP twice quickly,\n  held\n" +
        "<b>Beam</b>: BEAM (or the right mouse button)\n" +
        "<b>Saber</b>: SABER; again quickly for\n  the finishing thrust\n" +
        "<b>Menus</b>: tap or click a button";

    /// <summary>The keyboard column of the manual, from the bindings.</summary>
    public static string Keyboard(ControlBindings bindings) =>
        "<b>Walk</b>: " + Join(bindings, ControlAction.MoveUp, ControlAction.MoveLeft, ControlAction.MoveDown, ControlAction.MoveRight, pad: false) + "\n" +
        "<b>Step</b>: a quick double press\n  of a direction\n" +
        "<b>Jump</b>: " + Join(bindings, ControlAction.JumpDash, pad: false) + " (hold to rise)\n" +
        "<b>Boost dash</b>: " + Join(bindings, ControlAction.JumpDash, pad: false) + " twice quickly, held\n" +
        "<b>Beam</b>: " + Join(bindings, ControlAction.Beam, pad: false) + "\n" +
        "<b>Saber</b>: " + Join(bindings, ControlAction.Saber, pad: false) + "\n" +
        "<b>Pause</b>: " + Join(bindings, ControlAction.Pause, pad: false) + "\n" +
        "<b>Menus</b>: arrow keys, Enter;\n  Escape goes back\n" +
        "<b>Full screen</b>: F11   <b>Screenshot</b>: F12";

    /// <summary>The gamepad column of the manual, from the bindings.</summary>
    public static string Gamepad(ControlBindings bindings) =>
        "<b>Walk</b>: left stick\n" +
        "<b>Step</b>: a quick flick of the stick,\n  twice\n" +
        "<b>Jump</b>: " + Join(bindings, ControlAction.JumpDash, pad: true) + " (hold to rise)\n" +
        "<b>Boost dash</b>: " + Join(bindings, ControlAction.JumpDash, pad: true) + " twice quickly, held\n" +
        "<b>Beam</b>: " + Join(bindings, ControlAction.Beam, pad: true) + "\n" +
        "<b>Saber</b>: " + Join(bindings, ControlAction.Saber, pad: true) + "\n" +
        "<b>Pause</b>: " + Join(bindings, ControlAction.Pause, pad: true) + "\n" +
        "<b>Menus</b>: d-pad, A;\n  B goes back";

    /// <summary>
    /// Wraps the single action in an array, so that one action and several go through the same
    /// filter and the same "(not bound)" fallback.
    /// </summary>
    private static string Join(ControlBindings bindings, ControlAction action, bool pad) => Join(bindings, [action], pad);

    /// <summary>
    /// Gathers four actions into one list of names, as the keyboard's Walk line needs; the order of
    /// the arguments has no effect on the order of the names.
    /// </summary>
    private static string Join(ControlBindings bindings, ControlAction first, ControlAction second, ControlAction third, ControlAction fourth, bool pad) =>
        Join(bindings, [first, second, third, fourth], pad);

    /// <summary>
    /// Walks the entries once and keeps those of the wanted device kind whose action is among those
    /// asked for. An action bound twice gives two names, and one without a binding adds nothing, so
    /// a group with three of four actions bound lists three names with no sign of the gap.
    /// </summary>
    private static string Join(ControlBindings bindings, ControlAction[] actions, bool pad)
    {
        var names = new List<string>();
        // Names come out in the order of the entries, not of the actions array: if the entries
        // hold MoveLeft before MoveUp, the left key is named first.
        foreach (var binding in bindings.Entries)
        {
            // Only these two sources count as gamepad; any other lands in the keyboard column, so
            // a new gamepad source has to be added here or its names turn up there.
            var isPad = binding.Source is ControlBinding.Device.GamepadButton or ControlBinding.Device.GamepadRightTrigger;
            // IndexOf gives -1 for an action that was not asked for, and 0 is already a match.
            if (isPad == pad && Array.IndexOf(actions, binding.Action) >= 0)
            {
                var name = binding.DisplayName;
                // The column is all about the gamepad, so the leading word is cut: "Gamepad X"
                // becomes "X". The comparison is ordinal and includes the space; names without
                // that prefix, and all names in the keyboard column, stay whole.
                names.Add(pad && name.StartsWith("Gamepad ", StringComparison.Ordinal) ? name["Gamepad ".Length..] : name);
            }
        }

        // Without this fallback an unbound action would leave its manual line blank after the
        // colon.
        return names.Count == 0 ? "(not bound)" : string.Join(", ", names);
    }
}
