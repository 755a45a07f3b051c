using System.Diagnostics;
using System.Numerics;
using Bramlot.Desktop.Rendering;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = Bramlot.Engine.Rendering.Mesh;

namespace Bramlot.Desktop.Testing;

/// <summary>
/// Frame cost of a scene through the engine and the renderer, side by side with a bare raylib
/// loop drawing the same meshes at the same places with the same lit program and the same
/// number of particle quads: the floor the engine adds to. Both run in one window, vsync off,
/// taking turns in short blocks of frames so that a busy machine slows both alike.
/// </summary>
internal static class RenderBenchmark
{
    /// <summary>Median and 99th percentile of frame time in milliseconds, and bytes allocated per frame.</summary>
    internal readonly record struct Result(string Name, double MedianMs, double P99Ms, double BytesPerFrame);

    /// <summary>Frames alternate between the two loops in blocks of this many, so that load from other processes falls on both alike.</summary>
    private const int Block = 20;

    public static (Result Engine, Result Bare)? Run(Action<GameEngine> build, int particleQuads, int warmup, int frames, out string reason)
    {
        var harness = RenderHarness.TryShared(out reason);
        if (harness is null)
        {
            return null;
        }

        return harness.Invoke(() =>
        {
            var engine = new EngineLoop(harness, build);
            using var bare = new BareLoop(build, particleQuads);
            for (var i = 0; i < warmup; i++)
            {
                engine.Frame();
                bare.Frame();
            }

            var engineTimes = new double[frames];
            var bareTimes = new double[frames];
            long engineBytes = 0, bareBytes = 0;
            for (var first = 0; first < frames; first += Block)
            {
                var last = Math.Min(frames, first + Block);

                // Each block swaps which loop goes first.
                var engineFirst = first / Block % 2 == 0;
                for (var pass = 0; pass < 2; pass++)
                {
                    if ((pass == 0) == engineFirst)
                    {
                        engineBytes += Time(engine.Frame, engineTimes, first, last);
                    }
                    else
                    {
                        bareBytes += Time(bare.Frame, bareTimes, first, last);
                    }
                }
            }

            engine.Unload();
            return (Summarise("engine + renderer", engineTimes, engineBytes), Summarise(bare.Name, bareTimes, bareBytes));
        });
    }

    /// <summary>Runs frames first..last−1 of one loop, keeps their times and returns the bytes they allocated.</summary>
    private static long Time(Action frame, double[] times, int first, int last)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = first; i < last; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static Result Summarise(string name, double[] times, long allocated)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return new Result(name, sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))], allocated / (double)times.Length);
    }

    /// <summary>The scene in an engine that draws through the harness's renderer.</summary>
    private sealed class EngineLoop
    {
        private readonly GameEngine engine;

        public EngineLoop(RenderHarness harness, Action<GameEngine> build)
        {
            engine = new GameEngine(new EngineOptions { Window = harness.Window, Renderer = harness.Renderer });
            engine.Scenes.Register("Bench", build);
            engine.Scenes.LoadSceneNow("Bench");
            Frame = Tick;
        }

        public Action Frame { get; }

        public void Unload()
        {
            engine.Scenes.Register("Empty", static _ => { });
            engine.Scenes.LoadSceneNow("Empty");
        }

        private void Tick() => engine.Tick(1f / 60f);
    }

    /// <summary>
    /// The floor: the scene's meshes, read from it built headless, one DrawMesh each with the lit
    /// program and their material's colour, and the particle count as quads in rlgl batches.
    /// </summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly HeadlessHost host = new();
        private readonly Dictionary<EngineMesh, GpuMesh> uploaded = [];
        private readonly List<(GpuMesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)> draws = [];
        private readonly GpuProgram program;
        private readonly Camera3D camera;
        private readonly Vector3[] quads;

        public BareLoop(Action<GameEngine> build, int particleQuads)
        {
            host.Engine.Scenes.Register("Bench", build);
            host.LoadScene("Bench");
            var renderers = new List<MeshRenderer>();
            host.Engine.FindObjectsOfType(renderers);
            foreach (var r in renderers)
            {
                if (r.Mesh is null || r.Material is null)
                {
                    continue;
                }

                if (!uploaded.TryGetValue(r.Mesh, out var gpu))
                {
                    uploaded[r.Mesh] = gpu = new GpuMesh(r.Mesh);
                }

                var (cr, cg, cb, ca) = r.Material.Color.ToBytes();
                draws.Add((gpu, GlSpace.Model(r.Transform.LocalToWorldMatrix), new Raylib_cs.Color(cr, cg, cb, ca)));
            }

            var cameraTransform = host.Engine.RenderWorld.MainCamera!.Transform;
            var eye = GlSpace.Point(cameraTransform.Position);
            camera = new Camera3D(eye, eye + GlSpace.Point(cameraTransform.Forward), GlSpace.Point(cameraTransform.Up), 60f, CameraProjection.Perspective);
            program = new GpuProgram("lit", ShaderSources.MeshVertex, ShaderSources.LitFragment);
            program.Set(program.LightDir, Vector3.Normalize(new Vector3(0.4f, -0.7f, 0.5f)));
            program.Set(program.LightColor, Vector3.One);
            program.Set(program.UvTransform, new Vector4(1f, 1f, 0f, 0f));
            program.Set(program.ViewPos, eye);
            quads = new Vector3[particleQuads];
            var random = new Engine.Mathematics.RandomSource(3);
            for (var i = 0; i < quads.Length; i++)
            {
                quads[i] = GlSpace.Point(new Vector3(0f, 2f, 10f) + (random.InsideUnitSphere * 6f));
            }

            Name = $"bare raylib ({draws.Count} DrawMesh + {particleQuads} quads)";
            Frame = Draw;
        }

        public string Name { get; }

        public Action Frame { get; }

        public void Dispose()
        {
            foreach (var gpu in uploaded.Values)
            {
                gpu.Dispose();
            }

            program.Dispose();
            host.Dispose();
        }

        private unsafe void Draw()
        {
            var material = program.Material;
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(128, 128, 128, 255));
            BeginMode3D(camera);
            foreach (var (mesh, model, color) in draws)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                DrawMesh(mesh.Mesh, material, model);
            }

            Rlgl.DisableDepthMask();
            Rlgl.Begin(DrawMode.Quads);
            for (var q = 0; q < quads.Length; q++)
            {
                if (q > 0 && q % 1024 == 0)
                {
                    Rlgl.End();
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.Begin(DrawMode.Quads);
                }

                var c = quads[q];
                Rlgl.Color4ub(255, 200, 120, 255);
                Rlgl.Vertex3f(c.X - 0.1f, c.Y - 0.1f, c.Z);
                Rlgl.Vertex3f(c.X + 0.1f, c.Y - 0.1f, c.Z);
                Rlgl.Vertex3f(c.X + 0.1f, c.Y + 0.1f, c.Z);
                Rlgl.Vertex3f(c.X - 0.1f, c.Y + 0.1f, c.Z);
            }

            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            EndMode3D();
            EndDrawing();
        }
    }
}
