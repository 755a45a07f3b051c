using System.Globalization;
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Input;
using Bramlot.Engine.UI;
using Bramlot.Game.Input;
using Bramlot.Game.Scenes;
using Bramlot.Game.Settings;

namespace Bramlot;

/// <summary>
/// Plays the whole game headless with random pointer, key and gamepad input at a person's pace,
/// from the first scene on, for a number of minutes of game time, and reports the first fault:
/// an exception, a line logged as an error, or a scene that input cannot leave. The same seed
/// plays the same session. When a scene has run longer than <see cref="SceneLimit"/>, the
/// monkey stops playing at random and tries what a player would do to get out: the pause
/// control as it is bound now, and every button of every screen it comes to, each screen's in
/// turn. It tries for <see cref="LeaveBudget"/> at least, and for longer when the screens it
/// meets have more buttons than that covers (<see cref="SecondsPerButton"/> each); a scene that
/// still does not change is stuck.
/// </summary>
internal sealed class Monkey
{
    /// <summary>Seconds a frame advances, as at 60 frames per second.</summary>
    public const float FrameDelta = 1f / 60f;

    /// <summary>Game seconds between two tries while the monkey leaves a scene.</summary>
    public const float LeaveInterval = 1f;

    /// <summary>Every this many tries, one is the pause control; the others are clicks.</summary>
    public const int PauseEvery = 4;

    private static readonly Key[] keys =
    [
        Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.J, Key.K,
        Key.Escape, Key.Enter, Key.R, Key.Tab, Key.F, Key.Q, Key.E, Key.D1, Key.LeftShift, Key.Backspace,
    ];

    private static readonly GamepadButton[] padButtons = Enum.GetValues<GamepadButton>();

    private readonly int seed;
    private readonly Action<GameEngine, BattleOptions> registerScenes;
    private readonly Random random;
    private readonly TextWriter output;
    private readonly Watch watch = new();
    private readonly List<(float At, Action Do)> pending = [];
    private readonly Dictionary<string, int> visits = [];

    // Screens met while leaving, by the names of their buttons, and the next button to click on each.
    private readonly Dictionary<string, int> nextButtonOf = new(StringComparer.Ordinal);

    private HeadlessHost? host;
    private float gameTime;
    private float nextInput;
    private float sceneSince;
    private string scene = string.Empty;
    private float leavingSince = -1f;
    private float leaveBudget;
    private float screensSeconds;
    private int leaveStep;
    private long frames;
    private int inputs;
    private int sessions;
    private int settingsOpened;
    private int practiceRounds;
    private bool settingsWereOpen;

    /// <summary>
    /// Prepares a session with <paramref name="seed"/> over the game's scenes (or those that
    /// <paramref name="registerScenes"/> registers); progress goes to <paramref name="output"/>.
    /// </summary>
    public Monkey(int seed, TextWriter output, Action<GameEngine>? registerScenes = null)
    {
        this.seed = seed;
        this.output = output;
        this.registerScenes = registerScenes is null ? GameScenes.Register : (e, _) => registerScenes(e);
        random = new Random(seed);
    }

    /// <summary>Game seconds one scene may run before the monkey tries to leave it.</summary>
    public float SceneLimit { get; init; } = 300f;

    /// <summary>
    /// The least game seconds the monkey tries to leave a scene before it counts as stuck; the
    /// screens it meets on the way out earn more when their buttons need it (see <see cref="SecondsPerButton"/>).
    /// </summary>
    public float LeaveBudget { get; init; } = 90f;

    /// <summary>
    /// Game seconds a click can hold a screen before it answers again: the settings screen's
    /// key capture waits this long for a key, with the panel shut to the pointer meanwhile.
    /// </summary>
    public float ClickHold { get; init; } = SettingsPanel.DefaultCaptureTimeout;

    /// <summary>
    /// What one button adds to the time for leaving, once per screen: its own try, the hold its
    /// click may put on the screen, and the turn of the pause control that can fall before the
    /// next click.
    /// </summary>
    public float SecondsPerButton => (2f * LeaveInterval) + ClickHold;

    /// <summary>The fault found, or null when the session ran clean.</summary>
    public string? Failure { get; private set; }

    /// <summary>Runs <paramref name="minutes"/> of game time; returns true when nothing went wrong.</summary>
    public bool Run(double minutes)
    {
        var total = (float)(minutes * 60.0);
        try
        {
            StartSession();
            while (gameTime < total && Failure is null)
            {
                Frame();
            }
        }
        finally
        {
            host?.Dispose();
        }

        output.WriteLine(Summary(total));
        return Failure is null;
    }

    private void StartSession()
    {
        host?.Dispose();
        sessions++;
        // Each session is a fresh game with a seed of its own, played as a person would start it.
        var battle = BattleOptions.Default with { Seed = unchecked(seed + sessions) };
        host = new HeadlessHost(FrameDelta, battle.Seed.Value, e => registerScenes(e, battle));
        host.Engine.Log.AddSink(watch);
        host.Input.ConnectGamepad(0);
        pending.Clear();
        var first = host.Engine.Scenes.RegisteredNames.First();
        host.LoadScene(first);
        EnterScene(first);
    }

    private void Frame()
    {
        var h = host!;
        RunPending();
        if (leavingSince < 0f)
        {
            if (gameTime >= nextInput)
            {
                RandomInput(h);
                nextInput = gameTime + Between(0.12f, 0.7f);
            }
        }
        else if (gameTime >= nextInput)
        {
            TryToLeave(h);
            nextInput = gameTime + LeaveInterval;
        }

        try
        {
            h.Step();
        }
        catch (Exception e)
        {
            Failure = $"an exception escaped the frame in {scene} at {Clock(gameTime)}: {e}";
            return;
        }

        frames++;
        gameTime += FrameDelta;
        if ((frames & 1023) == 0)
        {
            h.LogSink.Clear();
        }

        if (watch.FirstError is { } error)
        {
            Failure = $"an error was logged in {scene} at {Clock(gameTime)}: {error}";
            return;
        }

        if (h.Engine.Application.IsQuitRequested)
        {
            output.WriteLine($"monkey: the game quit from {scene} at {Clock(gameTime)}; starting it again");
            StartSession();
            return;
        }

        var settingsOpen = SettingsPanel.IsOpen(h.Engine);
        if (settingsOpen && !settingsWereOpen)
        {
            settingsOpened++;
        }

        settingsWereOpen = settingsOpen;
        var now = h.Engine.Scenes.ActiveSceneName;
        if (now != scene)
        {
            EnterScene(now);
        }
        else if (leavingSince < 0f && gameTime - sceneSince > SceneLimit)
        {
            BeginLeaving(h);
        }
        else if (leavingSince >= 0f && gameTime - leavingSince > leaveBudget)
        {
            Failure = $"stuck in {scene}: {Clock(gameTime - sceneSince)} in the scene and {Clock(leaveBudget)} of trying the pause control and every button did not leave it";
        }
    }

    private void EnterScene(string name)
    {
        scene = name;
        sceneSince = gameTime;
        leavingSince = -1f;
        visits[name] = visits.GetValueOrDefault(name) + 1;
        if (name == SceneNames.BattleScene && host is { } h && GameSettings.Of(h.Engine).NextBattle?.Practice is not null)
        {
            practiceRounds++;
        }
    }

    // One thing a person might do: a tap or a hold of a key, a click (often on a button, as
    // people aim), a drag, a finger on the screen, a gamepad button or a push of the stick.
    private void RandomInput(HeadlessHost h)
    {
        inputs++;
        var input = h.Input;
        var roll = random.NextDouble();
        if (roll < 0.25)
        {
            var key = keys[random.Next(keys.Length)];
            input.PressKey(key);
            Later(Between(0.04f, roll < 0.1 ? 1.5f : 0.3f), () => input.ReleaseKey(key));
        }
        else if (roll < 0.5)
        {
            var at = random.NextDouble() < 0.6 && RandomButton(h) is { } target ? Jitter(target) : RandomPoint(h);
            input.PointerDown(at);
            Later(Between(0.05f, 0.25f), () => input.PointerUp(at));
        }
        else if (roll < 0.6)
        {
            var from = RandomPoint(h);
            var to = from + new Vector2(Between(-300f, 300f), Between(-300f, 300f));
            input.PointerDown(from);
            var steps = random.Next(3, 20);
            for (var i = 1; i <= steps; i++)
            {
                var p = Vector2.Lerp(from, to, i / (float)steps);
                Later(i * FrameDelta * 2f, () => input.MovePointer(p));
            }

            Later((steps + 1) * FrameDelta * 2f, () => input.PointerUp(to));
        }
        else if (roll < 0.7)
        {
            var at = RandomPoint(h);
            input.TouchDown(1, at);
            Later(Between(0.05f, 1.2f), () => input.TouchUp(1));
        }
        else if (roll < 0.85)
        {
            var button = padButtons[random.Next(padButtons.Length)];
            input.PressGamepadButton(0, button);
            Later(Between(0.05f, 0.6f), () => input.ReleaseGamepadButton(0, button));
        }
        else if (roll < 0.95)
        {
            var angle = Between(0f, MathF.Tau);
            input.SetSticks(0, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Between(0.3f, 1f), Vector2.Zero);
            Later(Between(0.1f, 1.5f), () => input.SetSticks(0, Vector2.Zero, Vector2.Zero));
        }
        else
        {
            input.SetTriggers(0, 0f, 1f);
            Later(Between(0.05f, 0.4f), () => input.SetTriggers(0, 0f, 0f));
        }
    }

    private void BeginLeaving(HeadlessHost h)
    {
        leavingSince = gameTime;
        leaveStep = 0;
        leaveBudget = LeaveBudget;
        screensSeconds = 0f;
        nextButtonOf.Clear();
        LetGoOfEverything(h);
    }

    // What a player does to get out of a screen: the pause control, then each button in turn.
    // Every screen keeps its own turn: one count shared by all would, after a screen of four
    // buttons whose last is Pause, always land on the pause menu's first, Resume.
    private void TryToLeave(HeadlessHost h)
    {
        if (leaveStep++ % PauseEvery == 0)
        {
            PressPause(h);
            return;
        }

        // Nothing to click while a key capture or a fade holds the screen (or on a screen with no buttons).
        var buttons = Reachable(h);
        if (buttons.Count == 0)
        {
            return;
        }

        var screen = string.Join('\n', buttons.Select(b => b.SceneObject.Name));
        if (!nextButtonOf.TryGetValue(screen, out var next))
        {
            // Named by its buttons, a screen built again (the settings panel opened once more)
            // is the one already met, so the budget stays bounded for a scene that goes round in circles.
            screensSeconds += buttons.Count * SecondsPerButton;
            leaveBudget = MathF.Max(LeaveBudget, screensSeconds);
        }

        nextButtonOf[screen] = (next + 1) % buttons.Count;
        h.Input.Click(buttons[next].RectTransform.GetScreenRect().Center);
    }

    // The pause control as the player has it bound now (the controls page may have moved it),
    // and Escape and Start as well: Escape also closes whatever screen has a way back.
    private void PressPause(HeadlessHost h)
    {
        var input = h.Input;
        input.TapKey(Key.Escape);
        input.TapGamepadButton(0, GamepadButton.Start);
        if (h.Engine.Singletons.Get<GameSettings>() is not { } settings)
        {
            return;
        }

        foreach (var binding in settings.Bindings.Entries)
        {
            if (binding.Action != ControlAction.Pause)
            {
                continue;
            }

            switch (binding.Source)
            {
                case ControlBinding.Device.Keyboard when (Key)binding.Code != Key.Escape:
                    input.TapKey((Key)binding.Code);
                    break;
                case ControlBinding.Device.Mouse:
                    input.Click(button: (MouseButton)binding.Code);
                    break;
                case ControlBinding.Device.GamepadButton when (GamepadButton)binding.Code != GamepadButton.Start:
                    input.TapGamepadButton(0, (GamepadButton)binding.Code);
                    break;
                case ControlBinding.Device.GamepadRightTrigger:
                    input.SetTriggers(0, 0f, 1f);
                    Later(0.1f, () => input.SetTriggers(0, 0f, 0f));
                    break;
            }
        }
    }

    private static List<Selectable> Reachable(HeadlessHost h)
    {
        var list = h.Engine.FindObjectsOfType<Selectable>();
        list.RemoveAll(s => !h.Engine.UI.IsReachable(s));
        return list;
    }

    private Selectable? RandomButton(HeadlessHost h)
    {
        var list = Reachable(h);
        return list.Count == 0 ? null : list[random.Next(list.Count)];
    }

    private Vector2 Jitter(Selectable target)
    {
        var r = target.RectTransform.GetScreenRect();
        return new Vector2(r.X + (r.Width * Between(0.2f, 0.8f)), r.Y + (r.Height * Between(0.2f, 0.8f)));
    }

    private Vector2 RandomPoint(HeadlessHost h) => new(Between(0f, h.Window.Width - 1), Between(0f, h.Window.Height - 1));

    private void LetGoOfEverything(HeadlessHost h)
    {
        foreach (var (_, action) in pending)
        {
            action();
        }

        pending.Clear();
        h.Input.SetSticks(0, Vector2.Zero, Vector2.Zero);
        h.Input.SetTriggers(0, 0f, 0f);
    }

    private void Later(float delay, Action action) => pending.Add((gameTime + delay, action));

    private void RunPending()
    {
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].At <= gameTime)
            {
                var action = pending[i].Do;
                pending.RemoveAt(i--);
                action();
            }
        }
    }

    private float Between(float low, float high) => low + ((float)random.NextDouble() * (high - low));

    private string Summary(float total)
    {
        var seen = string.Join(", ", visits.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => $"{v.Key} ×{v.Value}"));
        var verdict = Failure is null ? "passed" : "FAILED: " + Failure;
        return string.Create(CultureInfo.InvariantCulture, $"monkey: seed {seed}, {Clock(Math.Min(gameTime, total))} of game time in {frames} frames, {inputs} random inputs, {sessions} session(s); scenes: {seen}; settings screen opened {settingsOpened} times, {practiceRounds} practice round(s); {verdict}");
    }

    private static string Clock(float seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)(seconds / 60f)}:{(int)(seconds % 60f):00}");

    // Keeps the first line logged as an error; the rest of the log is of no interest here.
    private sealed class Watch : ILogSink
    {
        public string? FirstError { get; private set; }

        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Error && FirstError is null)
            {
                FirstError = entry.Message;
            }
        }
    }
}
