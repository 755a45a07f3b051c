using System.Globalization;
using System.Text;
using Bramlot.Engine.Input;

namespace Bramlot.Game.Input;

/// <summary>
/// The one table of the battle's keyboard, mouse and gamepad bindings. The gamepad's left
/// stick always moves, like W A S D; everything else is a row of <see cref="Entries"/>.
/// <para>
/// Every action has <see cref="SlotCount"/> slots: <see cref="KeySlots"/> for keys and mouse
/// buttons, then <see cref="PadSlots"/> for gamepad buttons. The settings screen remaps one
/// slot at a time (<see cref="Rebind"/>): a control that another slot already holds moves
/// there in exchange, so no control ever does two things. The table round-trips through
/// <see cref="Serialize"/> and <see cref="TryParse"/> for the stored settings.
/// </para>
/// </summary>
public sealed class ControlBindings
{
    /// <summary>Slots for keys and mouse buttons, per action.</summary>
    public const int KeySlots = 2;

    /// <summary>Slots for gamepad buttons and the right trigger, per action.</summary>
    public const int PadSlots = 2;

    /// <summary>All slots of one action: the key slots first, then the pad slots.</summary>
    public const int SlotCount = KeySlots + PadSlots;

    /// <summary>Right trigger travel (0 to 1) beyond which it counts as held.</summary>
    public float triggerThreshold = 0.5f;

    private static readonly ControlAction[] actions = Enum.GetValues<ControlAction>();

    private readonly ControlBinding?[] slots = new ControlBinding?[actions.Length * SlotCount];
    private readonly List<ControlBinding> entries = [];

    /// <summary>
    /// Creates a table with <paramref name="entries"/>: each fills the first free slot of its kind of
    /// its action; a control already in the table, or one beyond the free slots, is left out.
    /// </summary>
    public ControlBindings(IEnumerable<ControlBinding> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        foreach (var binding in entries)
        {
            if (Find(binding) is not null)
            {
                continue;
            }

            var first = IsPadDevice(binding.Source) ? KeySlots : 0;
            for (var slot = first; slot < first + (first == 0 ? KeySlots : PadSlots); slot++)
            {
                if (slots[Index(binding.Action, slot)] is null)
                {
                    slots[Index(binding.Action, slot)] = binding;
                    break;
                }
            }
        }

        Refresh();
    }

    /// <summary>Raised after every change of the table (a remap, a reset, a copy).</summary>
    public event Action? Changed;

    /// <summary>The bound controls, action by action and slot by slot.</summary>
    public IReadOnlyList<ControlBinding> Entries => entries;

    /// <summary>Every action, in the order the settings screen lists them.</summary>
    public static IReadOnlyList<ControlAction> Actions => actions;

    /// <summary>The game's bindings.</summary>
    public static ControlBindings CreateDefault() => new(
    [
        ControlBinding.OfKey(ControlAction.MoveUp, Key.W),
        ControlBinding.OfKey(ControlAction.MoveUp, Key.Up),
        ControlBinding.OfKey(ControlAction.MoveLeft, Key.A),
        ControlBinding.OfKey(ControlAction.MoveLeft, Key.Left),
        ControlBinding.OfKey(ControlAction.MoveDown, Key.S),
        ControlBinding.OfKey(ControlAction.MoveDown, Key.Down),
        ControlBinding.OfKey(ControlAction.MoveRight, Key.D),
        ControlBinding.OfKey(ControlAction.MoveRight, Key.Right),
        ControlBinding.OfKey(ControlAction.JumpDash, Key.Space),
        ControlBinding.OfPad(ControlAction.JumpDash, GamepadButton.South),
        ControlBinding.OfKey(ControlAction.Beam, Key.J),
        ControlBinding.OfMouse(ControlAction.Beam, MouseButton.Right),
        ControlBinding.OfPad(ControlAction.Beam, GamepadButton.RightShoulder),
        ControlBinding.OfRightTrigger(ControlAction.Beam),
        ControlBinding.OfKey(ControlAction.Saber, Key.K),
        ControlBinding.OfPad(ControlAction.Saber, GamepadButton.West),
        ControlBinding.OfKey(ControlAction.Pause, Key.Escape),
        ControlBinding.OfPad(ControlAction.Pause, GamepadButton.Start),
        ControlBinding.OfKey(ControlAction.Reset, Key.R),
        ControlBinding.OfPad(ControlAction.Reset, GamepadButton.Back),
    ]);

    /// <summary>True for the slots that take gamepad controls.</summary>
    public static bool IsPadSlot(int slot) => slot >= KeySlots;

    /// <summary>Whether <paramref name="binding"/>'s device belongs in <paramref name="slot"/>.</summary>
    public static bool Accepts(int slot, ControlBinding binding) => IsPadSlot(slot) == IsPadDevice(binding.Source);

    /// <summary>The control in a slot, or null when it is empty.</summary>
    public ControlBinding? Get(ControlAction action, int slot) => slots[Index(action, slot)];

    /// <summary>The action and slot that hold the same control as <paramref name="binding"/> (its action aside), or null.</summary>
    public (ControlAction Action, int Slot)? Find(ControlBinding binding)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is { } held && held.Source == binding.Source && held.Code == binding.Code)
            {
                return (actions[i / SlotCount], i % SlotCount);
            }
        }

        return null;
    }

    /// <summary>
    /// Puts the control of <paramref name="binding"/> into a slot of <paramref name="action"/>. When
    /// another slot holds that control already, the two slots swap: that slot gets what this
    /// one held (or becomes empty). Returns the slot that was swapped with, or null.
    /// </summary>
    public (ControlAction Action, int Slot)? Rebind(ControlAction action, int slot, ControlBinding binding)
    {
        if (!Accepts(slot, binding))
        {
            throw new ArgumentException($"A {binding.Source} control cannot go into a {(IsPadSlot(slot) ? "gamepad" : "keyboard")} slot.", nameof(binding));
        }

        var previous = slots[Index(action, slot)];
        var other = Find(binding);
        if (other is { } o && o.Action == action && o.Slot == slot)
        {
            return null;
        }

        if (other is { } swap)
        {
            slots[Index(swap.Action, swap.Slot)] = previous is { } p ? p with { Action = swap.Action } : null;
        }

        slots[Index(action, slot)] = binding with { Action = action };
        Refresh();
        return other;
    }

    /// <summary>Empties a slot.</summary>
    public void Clear(ControlAction action, int slot)
    {
        if (slots[Index(action, slot)] is not null)
        {
            slots[Index(action, slot)] = null;
            Refresh();
        }
    }

    /// <summary>Makes this table hold what <paramref name="other"/> holds.</summary>
    public void CopyFrom(ControlBindings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Array.Copy(other.slots, slots, slots.Length);
        Refresh();
    }

    /// <summary>Puts every slot back to the game's bindings.</summary>
    public void ResetToDefaults() => CopyFrom(CreateDefault());

    /// <summary>
    /// The table as one line for the stored settings: a slot per item, separated by ';', each
    /// "Action:slot:Device:Control", for example "JumpDash:0:Keyboard:Space".
    /// </summary>
    public string Serialize()
    {
        var text = new StringBuilder();
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not { } b)
            {
                continue;
            }

            if (text.Length > 0)
            {
                text.Append(';');
            }

            text.Append(CultureInfo.InvariantCulture, $"{b.Action}:{i % SlotCount}:{b.Source}:{CodeName(b)}");
        }

        return text.ToString();
    }

    /// <summary>
    /// Reads a table written by <see cref="Serialize"/>. Anything it cannot follow (an unknown
    /// action or control, a slot out of range or of the wrong kind, the same control twice)
    /// fails the whole table, so a damaged line never leaves half the controls bound.
    /// </summary>
    public static bool TryParse(string text, out ControlBindings? bindings, out string? error)
    {
        ArgumentNullException.ThrowIfNull(text);
        bindings = new ControlBindings([]);
        error = null;
        foreach (var item in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = item.Split(':');
            if (parts.Length != 4
                || !Enum.TryParse<ControlAction>(parts[0], out var action) || !Enum.IsDefined(action)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var slot) || slot >= SlotCount
                || !Enum.TryParse<ControlBinding.Device>(parts[2], out var device) || !Enum.IsDefined(device)
                || !TryParseCode(device, parts[3], out var code))
            {
                error = $"'{item}' is not a binding";
                break;
            }

            var binding = new ControlBinding(action, device, code);
            if (!Accepts(slot, binding) || bindings.Find(binding) is not null || bindings.Get(action, slot) is not null)
            {
                error = $"'{item}' clashes with another binding";
                break;
            }

            bindings.slots[Index(action, slot)] = binding;
        }

        if (error is not null)
        {
            bindings = null;
            return false;
        }

        bindings.Refresh();
        return true;
    }

    /// <summary>
    /// True while a control bound to <paramref name="action"/> is held. <paramref name="pad"/>
    /// is null when no gamepad is connected; <paramref name="rightTriggerHeld"/> says whether
    /// the right trigger is pulled past <see cref="triggerThreshold"/>.
    /// </summary>
    public bool IsDown(InputState input, GamepadState? pad, ControlAction action, bool rightTriggerHeld) =>
        Any(input, pad, action, rightTriggerHeld, pressed: false);

    /// <summary>
    /// True when a control bound to <paramref name="action"/> went down this frame, also when it
    /// went up again within the frame; <paramref name="rightTriggerPulled"/> says whether the right
    /// trigger crossed <see cref="triggerThreshold"/> this frame.
    /// </summary>
    public bool WasPressed(InputState input, GamepadState? pad, ControlAction action, bool rightTriggerPulled) =>
        Any(input, pad, action, rightTriggerPulled, pressed: true);

    private static bool IsPadDevice(ControlBinding.Device device) =>
        device is ControlBinding.Device.GamepadButton or ControlBinding.Device.GamepadRightTrigger;

    private static int Index(ControlAction action, int slot)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, SlotCount);
        return ((int)action * SlotCount) + slot;
    }

    private static string CodeName(ControlBinding b) => b.Source switch
    {
        ControlBinding.Device.Keyboard => ((Key)b.Code).ToString(),
        ControlBinding.Device.Mouse => ((MouseButton)b.Code).ToString(),
        ControlBinding.Device.GamepadButton => ((GamepadButton)b.Code).ToString(),
        _ => "RightTrigger",
    };

    private static bool TryParseCode(ControlBinding.Device device, string name, out int code)
    {
        code = 0;
        switch (device)
        {
            case ControlBinding.Device.Keyboard when Enum.TryParse<Key>(name, out var key) && Enum.IsDefined(key) && key != Key.None && !int.TryParse(name, out _):
                code = (int)key;
                return true;
            case ControlBinding.Device.Mouse when Enum.TryParse<MouseButton>(name, out var button) && Enum.IsDefined(button) && !int.TryParse(name, out _):
                code = (int)button;
                return true;
            case ControlBinding.Device.GamepadButton when Enum.TryParse<GamepadButton>(name, out var padButton) && Enum.IsDefined(padButton) && !int.TryParse(name, out _):
                code = (int)padButton;
                return true;
            case ControlBinding.Device.GamepadRightTrigger:
                return name == "RightTrigger";
            default:
                return false;
        }
    }

    private void Refresh()
    {
        entries.Clear();
        foreach (var slot in slots)
        {
            if (slot is { } b)
            {
                entries.Add(b);
            }
        }

        Changed?.Invoke();
    }

    private bool Any(InputState input, GamepadState? pad, ControlAction action, bool trigger, bool pressed)
    {
        ArgumentNullException.ThrowIfNull(input);
        var first = (int)action * SlotCount;
        for (var i = first; i < first + SlotCount; i++)
        {
            if (slots[i] is { } binding && Reads(input, pad, binding, trigger, pressed))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Reads(InputState input, GamepadState? pad, ControlBinding binding, bool trigger, bool pressed) => binding.Source switch
    {
        ControlBinding.Device.Keyboard => pressed ? input.IsKeyPressed((Key)binding.Code) : input.IsKeyDown((Key)binding.Code),
        ControlBinding.Device.Mouse => pressed ? input.IsMouseButtonPressed((MouseButton)binding.Code) : input.IsMouseButtonDown((MouseButton)binding.Code),
        ControlBinding.Device.GamepadButton => pad is not null
            && (pressed ? pad.IsButtonPressed((GamepadButton)binding.Code) : pad.IsButtonDown((GamepadButton)binding.Code)),
        _ => pad is not null && trigger,
    };
}
