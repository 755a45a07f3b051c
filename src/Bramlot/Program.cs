using Bramlot.Desktop;
using Bramlot.Engine.Core;
using Bramlot.Game.Scenes;

namespace Bramlot;

internal static class Program
{
    private static int Main(string[] args)
    {
        var commandLine = CommandLine.Parse(args, out var error);
        if (commandLine is null)
        {
            Console.Error.WriteLine($"bramlot: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        if (commandLine.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (!DisplayProbe.CanOpenDisplay(out var reason))
        {
            Console.Error.WriteLine($"bramlot: no display to open a window on ({reason}); to play without a screen, run it under a virtual one: xvfb-run -a ./play");
            return 2;
        }

        return Play(commandLine);
    }

    private static int Play(CommandLine commandLine)
    {
        var settingsPath = commandLine.SettingsPath ?? EnginePaths.SettingsFilePath();
        var engine = new GameEngine(new EngineOptions
        {
            SettingsPath = settingsPath,
            RandomSeed = Environment.TickCount,
            UrlOpener = new DesktopUrlOpener(),
            LogSinks = [new ConsoleLogSink()],
        });
        using var logFile = FileLogSink.AttachTo(engine.Log, EnginePaths.LogFilePath());

        // The window backend comes next; until then the engine runs one second of frames
        // headless so that start-up, settings and logging are exercised for real.
        _ = SceneTransitionManager.Instance;
        const int frames = 60;
        for (var i = 0; i < frames; i++)
        {
            engine.Tick(1f / 60f);
        }

        engine.Shutdown();
        Console.WriteLine($"bramlot: the engine ran {frames} frames headless (the game window is not built yet).");
        Console.WriteLine($"bramlot: settings: {settingsPath}");
        Console.WriteLine($"bramlot: log: {EnginePaths.LogFilePath()}");
        return 0;
    }
}
