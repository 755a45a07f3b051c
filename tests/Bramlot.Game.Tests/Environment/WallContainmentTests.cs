/*
 * Drives a CharacterMover at constant velocity into the walls that BoundaryWall puts round an
 * arena and checks that it never gets past their inner faces. Each case builds arena and mover on
 * a fresh engine, runs three seconds, and then reads the furthest distances that the nested Driver
 * recorded frame by frame.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Physics;
using Bramlot.Game.Environment;

namespace Bramlot.Game.Tests.Environment;

public sealed class WallContainmentTests : IDisposable
{
    private const float MapSize = 40f;
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // Headings toward each wall and into a corner, at walking, dashing and absurd speeds.
    public static TheoryData<float, float, float> Runs => new()
    {
        { 1, 0, 12 },
        { -1, 0, 30 },
        { 0, 1, 60 },
        { 0, -1, 120 },
        { 1, 1, 30 },
        { -1, 1, 300 },
        { 0.2f, -1, 600 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_mover_driven_into_the_walls_stays_inside_the_arena(float x, float z, float speed)
    {
        var arena = host.Engine.CreateObject("Arena").AddComponent<BoundaryWall>();
        arena.mapSize = MapSize;
        var gear = host.Engine.CreateObject("Gear");
        gear.Transform.Position = new Vector3(0, 0.1f, 0);
        var mover = gear.AddComponent<CharacterMover>();
        mover.Center = new Vector3(0, 1, 0);
        var driver = gear.AddComponent<Driver>();
        // The heading is normalised so that the speed is the true length: heading (1, 1) at 30
        // moves about 21.2 along each axis.
        driver.velocity = Vector3.Normalize(new Vector3(x, 0, z)) * speed;

        host.StepSeconds(3f);

        // The capsule's surface stays on the inner side of each wall's inner face.
        var limit = (MapSize / 2f) - (arena.wallThickness / 2f) - mover.Radius + 0.001f;
        // The recorded maxima also catch a mover that went through a wall and came back, which its
        // final position would not show.
        Assert.InRange(driver.maxAbsX, 0, limit);
        Assert.InRange(driver.maxAbsZ, 0, limit);
        var position = gear.Transform.Position;
        // Without this check a mover that never moved would pass the ranges above. One axis is
        // enough, as a straight heading meets one wall; even the slowest run has 36 m of travel
        // for the 20 m to the wall.
        Assert.True(MathF.Abs(position.X) > limit - 0.2f || MathF.Abs(position.Z) > limit - 0.2f, $"the mover never reached a wall: {position}");
        Assert.InRange(position.Y, 0f, 0.2f);
    }

    /// <summary>Moves its mover at a constant velocity plus a little gravity and records how far out it got.</summary>
    private sealed class Driver : Component
    {
        public Vector3 velocity;
        public float maxAbsX;
        public float maxAbsZ;
        private CharacterMover mover = null!;

        /// <summary>
        /// The mover must already be on the object when the Driver starts, so the test adds it
        /// first.
        /// </summary>
        protected override void Start() => mover = GetComponent<CharacterMover>()!;

        protected override void Tick()
        {
            // Move takes a displacement, so the velocity is scaled by the frame time; the downward
            // 5 keeps the mover pressed to the floor.
            mover.Move((velocity + new Vector3(0, -5, 0)) * Time.DeltaTime);
            var p = Transform.Position;
            maxAbsX = MathF.Max(maxAbsX, MathF.Abs(p.X));
            maxAbsZ = MathF.Max(maxAbsZ, MathF.Abs(p.Z));
        }
    }
}
