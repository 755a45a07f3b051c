using System.Collections.Concurrent;
using Bramlot.Desktop.Platform;
using Bramlot.Desktop.Rendering;
using Bramlot.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Desktop.Testing;

/// <summary>
/// A raylib window of its own for tests, screenshots and benchmarks: opened once per process
/// on a dedicated thread (OpenGL belongs to the thread that made the window), with a
/// <see cref="RaylibRenderer"/>. Work on the window goes through <see cref="Invoke{T}"/>.
/// Only opened when the platform's display check (<see cref="IDesktopPlatform.ConnectDisplay"/>) finds a display.
/// </summary>
internal sealed class RenderHarness
{
    private static readonly Lock gate = new();
    private static RenderHarness? shared;
    private static string? failure;

    private readonly BlockingCollection<Action> work = [];

    private RenderHarness(int width, int height)
    {
        Width = width;
        Height = height;
        Window = new FixedWindow(width, height);
        using var ready = new ManualResetEventSlim();
        Exception? error = null;
        var thread = new Thread(() =>
        {
            try
            {
                SetTraceLogLevel(TraceLogLevel.Warning);
                InitWindow(width, height, "Bramlot");
                if (!IsWindowReady())
                {
                    throw new InvalidOperationException("raylib reported no window after making it.");
                }

                SetTargetFPS(0);
                Renderer = new RaylibRenderer();
            }
            catch (Exception e)
            {
                error = e;
            }

            ready.Set();
            foreach (var job in work.GetConsumingEnumerable())
            {
                job();
            }
        })
        { IsBackground = true, Name = "Bramlot render harness" };
        thread.Start();
        ready.Wait();
        if (error is not null)
        {
            throw new InvalidOperationException("The render harness could not open its window.", error);
        }
    }

    /// <summary>Window width in pixels.</summary>
    public int Width { get; }

    /// <summary>Window height in pixels.</summary>
    public int Height { get; }

    /// <summary>The window as engines see it.</summary>
    public IWindow Window { get; }

    /// <summary>The renderer; use it only inside <see cref="Invoke{T}"/>.</summary>
    public RaylibRenderer Renderer { get; private set; } = null!;

    /// <summary>The process's harness at 1280 × 720, or null with the reason when no display can be opened.</summary>
    public static RenderHarness? TryShared(out string reason)
    {
        lock (gate)
        {
            if (shared is null && failure is null)
            {
                // Connected until the window exists, so that the X server cannot reset under it.
                using var display = DesktopPlatform.Current.ConnectDisplay(out var why);
                if (display is null)
                {
                    failure = $"no display for the render harness: {why}";
                }
                else
                {
                    shared = new RenderHarness(SharedWidth, SharedHeight);
                }
            }

            reason = failure ?? string.Empty;
            return shared;
        }
    }

    /// <summary>The size the process's harness opens at (set before its first use; the benchmarks take it from the command line).</summary>
    public static int SharedWidth { get; set; } = 1280;

    /// <inheritdoc cref="SharedWidth"/>
    public static int SharedHeight { get; set; } = 720;

    /// <summary>Runs <paramref name="job"/> on the window's thread and returns its result.</summary>
    public T Invoke<T>(Func<T> job)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try
            {
                done.SetResult(job());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Creates an engine drawing through this window, builds a scene with <paramref name="build"/>,
    /// runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds and captures the
    /// last one (saved as PNG to <paramref name="savePath"/> when given), on High or Low
    /// (<paramref name="highQuality"/>). Runs on the window's thread as one job: tests in other
    /// classes run in parallel on the same window, so what the scene is drawn with is set and put
    /// back inside it, where no other test's work can come between.
    /// </summary>
    public Screenshot Run(Action<GameEngine> build, int frames, string? savePath = null, float delta = 1f / 60f, int seed = 1, bool highQuality = true) => Invoke(() =>
    {
        using var quality = WithQuality(highQuality);
        var engine = new GameEngine(new EngineOptions { RandomSeed = seed, Window = Window, Renderer = Renderer });
        engine.Scenes.Register("Harness", build);
        engine.Scenes.LoadSceneNow("Harness");
        for (var i = 0; i < frames; i++)
        {
            engine.Tick(delta);
        }

        var shot = Capture(savePath) with { DrawCalls = Renderer.DrawCalls };
        engine.Scenes.Register("Empty", static _ => { });
        engine.Scenes.LoadSceneNow("Empty");
        return shot;
    });

    /// <summary>
    /// Draws on High or Low (<see cref="RaylibRenderer.HighQuality"/>) until the result is
    /// disposed, then as before; call it on the window's thread, inside the job that draws.
    /// </summary>
    public IDisposable WithQuality(bool highQuality)
    {
        var before = Renderer.HighQuality;
        Renderer.HighQuality = highQuality;
        return new Restore(() => Renderer.HighQuality = before);
    }

    /// <summary>Reads the last presented frame back; call it on the window's thread.</summary>
    public static Screenshot Capture(string? savePath = null)
    {
        var image = LoadImageFromScreen();
        try
        {
            if (savePath is not null)
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(savePath));
                if (folder is not null)
                {
                    Directory.CreateDirectory(folder);
                }

                ExportImage(image, savePath);
            }

            return Screenshot.FromImage(ref image);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    private sealed class FixedWindow(int width, int height) : IWindow
    {
        public int Width => width;

        public int Height => height;

        public bool IsFocused => true;

        public bool CloseRequested => false;
    }
}
