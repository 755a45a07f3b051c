using Bramlot.Desktop;
using Bramlot.Desktop.Audio;
using Bramlot.Desktop.Platform;
using Bramlot.Desktop.Rendering;
using Bramlot.Desktop.UI;
using Bramlot.Engine.Core;
using Bramlot.Game.Scenes;
using Bramlot.Game.Settings;

namespace Bramlot;

/// <summary>
/// Starts the game as asked on this system's platform (<see cref="DesktopPlatform.Current"/>):
/// checks the display, builds the engine with the desktop window,
/// input and renderer, registers the game's scenes, loads the first one and runs the host.
/// </summary>
internal static class GameLauncher
{
    /// <summary>
    /// Plays; returns the exit code (0, 1 when a screenshot failed, 2 when the game cannot start,
    /// <see cref="CrashReport.ExitCode"/> when it stopped on an unexpected error).
    /// </summary>
    public static int Play(PlayRequest request, TextWriter error, CrashReport crash)
    {
        // The terminal shows warnings and errors, or everything with --verbose; the file keeps
        // info and up. Both exist before anything else, so that even a failed start is logged.
        var console = new ConsoleLogSink { MinimumLevel = request.Verbose ? LogLevel.Debug : LogLevel.Warning };
        var folders = DesktopPlatform.Current.Folders;
        using var logFile = folders.LogFile is { } logPath ? FileLogSink.AttachTo(new Log(console), logPath) : null;
        crash.UseLog(logFile, request.Verbose);
        try
        {
            if (request.DebugCrash is { } site)
            {
                Crash(site);
            }

            return Play(request, error, folders, logFile is null ? [console] : [console, logFile]);
        }
        catch (Exception e)
        {
            // The window and the devices have closed on the way out; the log file is still open.
            return crash.Report(e);
        }
        finally
        {
            crash.UseLog(null, request.Verbose);
        }
    }

    private static int Play(PlayRequest request, TextWriter error, UserFolders folders, ILogSink[] logSinks)
    {
        var platform = DesktopPlatform.Current;
        // Being told to stop (a terminal's Ctrl+C, a logout, kill) quits as closing the window
        // does, so what is pending is stored; until the game runs, a signal waits for it.
        using var signals = QuitSignals.Install();

        // A bad option is the first thing to report, display or none.
        if (request.SettingsPath is { } asked && StoredSettings.ProblemWith(asked) is { } problem)
        {
            error.WriteLine($"bramlot: --settings {LogText.Escape(asked)} cannot hold the settings: {LogText.Escape(problem)}");
            return BramlotCommandLine.UsageError;
        }

        // The check's connection stays open until the window exists: closed now, it could leave
        // the X server resetting while raylib connects (see RaylibWindow.TryOpen).
        using var display = platform.ConnectDisplay(out var reason);
        if (display is null)
        {
            error.WriteLine(platform.NoWindowMessage(reason));
            return BramlotCommandLine.UsageError;
        }

        // A window larger than the screen cannot be shown whole (and a huge one takes seconds a
        // frame to draw): refused before it opens. A stored size is fitted instead (RaylibWindow).
        if (request is { Width: { } width, Height: { } height } && display.ScreenSize is { } screen && (width > screen.Width || height > screen.Height))
        {
            var (fitWidth, fitHeight) = WindowPlacement.Fit(width, height, screen.Width, screen.Height);
            error.WriteLine($"bramlot: --size {width}x{height} is larger than the screen, which is {screen.Width}x{screen.Height}; choose one that fits, for example --size {fitWidth}x{fitHeight}");
            return BramlotCommandLine.UsageError;
        }

        // Without a home folder (HOME relative, or no home of this user's) the game keeps its
        // settings in memory and writes no log rather than fall back to a shared folder.
        var settingsPath = request.SettingsPath ?? folders.SettingsFile;
        var logPath = folders.LogFile;

        // The window's settings are read from the store once the engine has opened it.
        var battle = request.Battle();
        var desktop = WindowDisplay.StartOptions(request, new DesktopSettings());
        using var window = new RaylibWindow(desktop) { Icon = StartScene.EmblemTexture };
        using var input = new RaylibInput();
        var engine = new GameEngine(new EngineOptions
        {
            SettingsPath = settingsPath,
            RandomSeed = battle.Seed ?? Environment.TickCount,
            UrlOpener = platform.UrlOpener,
            LogSinks = logSinks,
            Window = window,
            InputSource = input,
            AdsEnabled = battle.AdsEnabled,
            AdFault = battle.AdFault,
        });
        if (settingsPath is null || logPath is null)
        {
            engine.Log.Warning(nameof(GameLauncher), NoHomeWarning(folders.MissingReason, settingsPath is null, logPath is null));
        }

        var settings = GameSettings.Of(engine);
        desktop = WindowDisplay.StartOptions(request, settings.Current);
        window.Configure(desktop);
        settings.OverrideForThisRun(WindowDisplay.OverridesOf(request));
        settings.Display = new WindowDisplay(window);

        GameScenes.Register(engine, battle);
        if (request.DebugBattleOutcome is { } outcome)
        {
            DebugBattleOutcome.Install(engine, outcome);
        }

        // Watching means watching a battle: it opens on one unless another scene is asked for.
        var scene = request.Scene ?? (battle.IsWatched ? SceneNames.BattleScene : engine.Scenes.RegisteredNames.FirstOrDefault());
        if (scene is not null && !engine.Scenes.IsRegistered(scene))
        {
            var known = string.Join(", ", engine.Scenes.RegisteredNames);
            error.WriteLine(known.Length == 0
                ? $"bramlot: there is no scene '{LogText.Escape(scene)}': the game has no scenes yet"
                : $"bramlot: there is no scene '{LogText.Escape(scene)}'; the scenes are: {known}");
            return BramlotCommandLine.UsageError;
        }

        // While the window opens (a fifth of a second), other cores find and measure the fonts
        // and draw the first scene's pictures.
        RaylibUIRenderer.PrepareFonts(engine.Log);
        GameScenes.PrepareFirstFrame(scene);
        if (!window.TryOpen(display, engine.Log, why => error.WriteLine(platform.NoWindowMessage(why))))
        {
            return BramlotCommandLine.UsageError;
        }

        // On X11, GLFW's own connection keeps the server up from here on.
        display.Dispose();

        // The renderers need the window's GL context, so they come after it opens. The UI
        // draws over the 3D scene and the frame-rate counter over everything.
        using var renderer = new RaylibRenderer { HighQuality = settings.InForce.Graphics == GraphicsQuality.High };
        settings.Changed += s => renderer.HighQuality = s.Graphics == GraphicsQuality.High;
        using var ui = new RaylibUIRenderer(engine);
        renderer.Overlays.Add(ui);
        renderer.Overlays.Add(window);
        engine.Renderer = renderer;
        using var audio = DesktopAudio.Create(engine);
        if (scene is not null)
        {
            engine.Scenes.LoadSceneNow(scene);
        }

        var host = new DesktopHost(engine, window, desktop, error);
        signals.OnQuit(host.RequestQuit);
        var exitCode = host.Run();
        settings.StoreWindowChangesNow();
        engine.Shutdown();
        return exitCode;
    }

    private static string NoHomeWarning(string why, bool noSettings, bool noLog)
    {
        var what = (noSettings, noLog) switch
        {
            (true, true) => "settings are kept in memory for this run and no log file is written",
            (true, false) => "settings are kept in memory for this run",
            _ => "no log file is written",
        };
        return $"No folder to keep the game's files in ({why}): {what}.";
    }

    private static void Crash(CrashSite site)
    {
        if (site == CrashSite.Main)
        {
            throw new InvalidOperationException("the debugging option --debug-crash main");
        }

        var worker = new Thread(() => throw new InvalidOperationException("the debugging option --debug-crash thread")) { Name = "DebugCrash" };
        worker.Start();

        // The crash report ends the process from the worker's thread.
        worker.Join();
    }
}
