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
/// number of particle quads: the floor the engine adds to. Both run in one window, vsync off.
/// </summary>
internal static class RenderBenchmark
{
    /// <summary>Median and 99th percentile of frame time in milliseconds, and bytes allocated per frame.</summary>
    internal readonly record struct Result(string Name, double MedianMs, double P99Ms, double BytesPerFrame);

    public static (Result Engine, Result Bare)? Run(Action<GameEngine> build, int particleQuads, int warmup, int frames, out string reason)
    {
        var harness = RenderHarness.TryShared(out reason);
        if (harness is null)
        {
            return null;
        }

        return harness.Invoke(() =>
        {
            var engineResult = RunEngine(harness, build, warmup, frames);
            var bareResult = RunBare(build, particleQuads, warmup, frames);
            return (engineResult, bareResult);
        });
    }

    private static Result RunEngine(RenderHarness harness, Action<GameEngine> build, int warmup, int frames)
    {
        var engine = new GameEngine(new EngineOptions { Window = harness.Window, Renderer = harness.Renderer });
        engine.Scenes.Register("Bench", build);
        engine.Scenes.LoadSceneNow("Bench");
        var times = new double[frames];
        for (var i = 0; i < warmup; i++)
        {
            engine.Tick(1f / 60f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            engine.Tick(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        engine.Scenes.Register("Empty", static _ => { });
        engine.Scenes.LoadSceneNow("Empty");
        return Summarise("engine + renderer", times, allocated);
    }

    private static unsafe Result RunBare(Action<GameEngine> build, int particleQuads, int warmup, int frames)
    {
        // The same scene built headless, only to read its meshes, materials' colours and transforms.
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("Bench", build);
        host.LoadScene("Bench");
        var renderers = new List<MeshRenderer>();
        host.Engine.FindObjectsOfType(renderers);
        var uploaded = new Dictionary<EngineMesh, GpuMesh>();
        var draws = new List<(GpuMesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)>();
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
        var camera = new Camera3D(eye, eye + GlSpace.Point(cameraTransform.Forward), GlSpace.Point(cameraTransform.Up), 60f, CameraProjection.Perspective);
        using var program = new GpuProgram("lit", ShaderSources.MeshVertex, ShaderSources.LitFragment);
        program.Set(program.LightDir, Vector3.Normalize(new Vector3(0.4f, -0.7f, 0.5f)));
        program.Set(program.LightColor, Vector3.One);
        program.Set(program.UvTransform, new Vector4(1f, 1f, 0f, 0f));
        program.Set(program.ViewPos, eye);
        var quads = new Vector3[particleQuads];
        var random = new Engine.Mathematics.RandomSource(3);
        for (var i = 0; i < quads.Length; i++)
        {
            quads[i] = GlSpace.Point(new Vector3(0f, 2f, 10f) + (random.InsideUnitSphere * 6f));
        }

        var material = program.Material;
        var times = new double[frames];
        long before = 0;
        for (var i = 0; i < warmup + frames; i++)
        {
            if (i == warmup)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
            }

            var start = Stopwatch.GetTimestamp();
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
            if (i >= warmup)
            {
                times[i - warmup] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        foreach (var gpu in uploaded.Values)
        {
            gpu.Dispose();
        }

        return Summarise($"bare raylib ({draws.Count} DrawMesh + {particleQuads} quads)", times, allocated);
    }

    private static Result Summarise(string name, double[] times, long allocated)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return new Result(name, sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))], allocated / (double)times.Length);
    }
}
