/*
 * Measures the bare cost of an engine tick over many small components, with no game code involved.
 * Setup fills the scene and warms it, then the benchmark ticks it again and again, so state
 * carries over from one call to the next. The components spread their work over the variable,
 * fixed and late ticks, and Waiter adds routines that sleep and wake.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;

namespace Bramlot.Bench;

/// <summary>
/// One engine frame of a busy scene: 1,000 objects carrying 3,000 ticking components and 100
/// routines waiting on scaled time. The steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        var engine = host.Engine;
        for (var i = 0; i < 1000; i++)
        {
            var o = engine.CreateObject("Object " + i);
            // Lays the objects out in a grid 40 wide and 25 deep: object 85 stands at x = 5, z =
            // 2.
            o.Transform.Position = new Vector3(i % 40, 0, i / 40);
            o.AddComponent<Spinner>();
            o.AddComponent<Bobber>();
            o.AddComponent<Follower>();
            if (i < 100)
            {
                o.AddComponent<Waiter>();
            }
        }

        // 120 frames of 1/60 s are 2 s, enough for the 0.5 s waits to have elapsed several times
        // before measuring.
        host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Engine.Tick(1f / 60f);

    private sealed class Spinner : Component
    {
        protected internal override void Tick() =>
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f * Time.DeltaTime);
    }

    private sealed class Bobber : Component
    {
        private float phase;

        protected internal override void FixedTick()
        {
            phase += Time.DeltaTime;
            var p = Transform.LocalPosition;
            // Only the height changes, between -1 and 1; x and z keep the grid place.
            Transform.LocalPosition = new Vector3(p.X, MathF.Sin(phase), p.Z);
        }
    }

    private sealed class Follower : Component
    {
        public Vector3 Seen { get; private set; }

        protected internal override void LateTick() => Seen = Transform.Position;
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// One instance serves every Waiter and every turn of the loop, so waiting again creates no
        /// new object.
        /// </summary>
        private static readonly WaitForSeconds wait = new(0.5f);

        public int Wakes { get; private set; }

        protected internal override void Start() => StartRoutine(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return wait;
                Wakes++;
            }
        }
    }
}
