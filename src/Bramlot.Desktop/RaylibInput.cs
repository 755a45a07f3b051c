using System.Numerics;
using Bramlot.Desktop.Platform;
using Bramlot.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineButton = Bramlot.Engine.Input.GamepadButton;
using EngineMouseButton = Bramlot.Engine.Input.MouseButton;
using RaylibMouseButton = Raylib_cs.MouseButton;

namespace Bramlot.Desktop;

/// <summary>
/// Reads raylib's devices into the engine's input state once a frame. Raylib polls the window
/// system inside EndDrawing, so what is read here is everything that arrived during the last
/// frame. Key presses come from raylib's queue, which keeps a key pressed and released within
/// one frame (IsKeyPressed misses those); releases and held keys come from the levels. Mouse
/// buttons come from the platform's raw button events where it has them (XInput2 on X11: raylib
/// keeps only their levels, which miss a click inside one frame), else from the levels.
/// </summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private const int MaxTouches = 10;

    private static readonly int keyCount = Enum.GetValues<Key>().Length;
    private static readonly int padButtonCount = Enum.GetValues<EngineButton>().Length;

    // Touch ids down last frame (platform id + 1), to turn raylib's list of current touches into down and up events.
    private readonly int[] touchesDown = new int[MaxTouches];
    private readonly int[] touchesNow = new int[MaxTouches];
    private int touchesDownCount;

    private readonly IDesktopPlatform platform;
    private IRawButtonSource? rawButtons;
    private bool rawButtonsTried;

    /// <summary>Reads the devices of this system's platform.</summary>
    public RaylibInput()
        : this(DesktopPlatform.Current)
    {
    }

    /// <summary>Reads the devices, the mouse buttons through <paramref name="platform"/>'s raw source.</summary>
    public RaylibInput(IDesktopPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        this.platform = platform;
    }

    /// <summary>Presses of the mouse buttons (left, right, middle) reported to the engine since the game started.</summary>
    public long MouseButtonPresses { get; private set; }

    /// <inheritdoc />
    public void Dispose()
    {
        rawButtons?.Dispose();
        rawButtons = null;
    }

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        PollKeyboard(state);
        PollMouse(state);
        PollTouches(state);
        PollGamepads(state);
    }

    private static void PollKeyboard(InputState state)
    {
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            if ((uint)code < (uint)RaylibKeys.FromRaylib.Length)
            {
                state.ReportKeyDown(RaylibKeys.FromRaylib[code]);
            }
        }

        for (var key = 1; key < keyCount; key++)
        {
            state.ReportKeyLevel((Key)key, IsKeyDown(RaylibKeys.ToRaylib[key]));
        }

        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            state.ReportCharacter(c);
        }
    }

    private void PollMouse(InputState state)
    {
        state.ReportMousePosition(GetMousePosition());
        state.ReportMouseWheel(GetMouseWheelMove());

        // Opened at the first poll, once the window is up.
        if (!rawButtonsTried)
        {
            rawButtonsTried = true;
            rawButtons = platform.CreateRawButtons(WindowHandle());
        }

        if (rawButtons is not null)
        {
            // The window's own messages (where a platform reads those) are presses over it by themselves.
            var sink = new ButtonSink(state, !rawButtons.WholeScreen || IsCursorOnScreen());
            rawButtons.Drain(ref sink);
            MouseButtonPresses += sink.Presses;
            return;
        }

        // Without raw events only the level of a button is known: a click that goes down and
        // up between two frames leaves no trace.
        ReportLevel(state, EngineMouseButton.Left, IsMouseButtonDown(RaylibMouseButton.Left));
        ReportLevel(state, EngineMouseButton.Right, IsMouseButtonDown(RaylibMouseButton.Right));
        ReportLevel(state, EngineMouseButton.Middle, IsMouseButtonDown(RaylibMouseButton.Middle));
    }

    private static unsafe IntPtr WindowHandle() => (IntPtr)GetWindowHandle();

    private void ReportLevel(InputState state, EngineMouseButton button, bool down)
    {
        if (down && !state.IsMouseButtonDown(button))
        {
            MouseButtonPresses++;
        }

        state.ReportMouseButtonLevel(button, down);
    }

    private void PollTouches(InputState state)
    {
        var count = Math.Min(GetTouchPointCount(), MaxTouches);

        // On the desktop raylib mirrors the held primary button as touch 0: that is pointer 0
        // already, not a finger.
        if (count == 1 && IsMouseButtonDown(RaylibMouseButton.Left) && GetTouchPosition(0) == GetMousePosition())
        {
            count = 0;
        }

        for (var i = 0; i < count; i++)
        {
            var id = GetTouchPointId(i) + 1;
            touchesNow[i] = id;
            state.ReportTouchDown(id, GetTouchPosition(i));
        }

        for (var i = 0; i < touchesDownCount; i++)
        {
            if (Array.IndexOf(touchesNow, touchesDown[i], 0, count) < 0)
            {
                state.ReportTouchUp(touchesDown[i]);
            }
        }

        Array.Copy(touchesNow, touchesDown, count);
        touchesDownCount = count;
    }

    private static void PollGamepads(InputState state)
    {
        for (var pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            var connected = IsGamepadAvailable(pad);
            state.ReportGamepadConnected(pad, connected);
            if (!connected)
            {
                continue;
            }

            for (var b = 0; b < padButtonCount; b++)
            {
                state.ReportGamepadButtonLevel(pad, (EngineButton)b, IsGamepadButtonDown(pad, RaylibKeys.PadButtons[b]));
            }

            // Raylib's stick y grows downward and its triggers rest at -1.
            var left = new Vector2(GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            var right = new Vector2(GetGamepadAxisMovement(pad, GamepadAxis.RightX), -GetGamepadAxisMovement(pad, GamepadAxis.RightY));
            var leftTrigger = (GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            var rightTrigger = (GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) * 0.5f;
            state.ReportGamepadAxes(pad, left, right, leftTrigger, rightTrigger);
        }
    }

    /// <summary>Turns raw button events into the engine's mouse button events.</summary>
    private struct ButtonSink(InputState state, bool cursorInWindow) : IRawButtonSink
    {
        public int Presses;

        public void OnButton(int button, bool down)
        {
            var engineButton = button switch
            {
                1 => EngineMouseButton.Left,
                2 => EngineMouseButton.Middle,
                _ => EngineMouseButton.Right,
            };

            // X11's raw events come from the whole screen: a press counts when the pointer is
            // over the game's window; a release always lets go of a button the game saw go down.
            if (down && cursorInWindow)
            {
                state.ReportMouseButton(engineButton, true);
                Presses++;
            }
            else if (!down)
            {
                state.ReportMouseButton(engineButton, false);
            }
        }
    }
}
