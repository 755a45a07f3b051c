/*
 * Tests the narrow phase on bare convex shapes, without an engine or world: casts, core distances
 * and penetration. Tables keyed by name hold the shapes with answers worked out by hand, and each
 * theory looks up its row by that name. The last test needs no table: it checks casts of random
 * shapes against distances sampled along their paths, so there the cast and the distance function
 * vouch for each other. In these tables normals point from the still shape towards the moving one.
 */
using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Physics;

namespace Bramlot.Engine.Tests.Physics;

public sealed class NarrowPhaseTests
{
    /// <summary>
    /// The box takes half extents, so a centre at Y = -0.5 with a half height of 0.5 puts the top
    /// of the floor at Y = 0.
    /// </summary>
    private static readonly ConvexShape ground = ConvexShape.Box(new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(250, 0.5f, 250));

    /// <summary>
    /// Takes the lowest point and the full height, caps included. With the defaults and a bottom at
    /// Y = 0 the core segment runs from 0.5 to 1.5 and the surface from 0 to 2.
    /// </summary>
    private static ConvexShape UprightCapsule(Vector3 bottom, float radius = 0.5f, float height = 2f) =>
        ConvexShape.Capsule(bottom + new Vector3(0, radius, 0), bottom + new Vector3(0, height - radius, 0), radius);

    // The shapes are internal, so the tables are keyed by name and the theories take the name.
    private static readonly Dictionary<string, (ConvexShape Moving, Vector3 Translation, ConvexShape Still, double Fraction, Vector3 Normal)> casts = new()
    {
        // moving shape, translation, still shape, expected fraction, expected normal
        ["sphere onto sphere"] = (ConvexShape.Sphere(Vector3.Zero, 0.5f), new Vector3(10, 0, 0), ConvexShape.Sphere(new Vector3(5, 0, 0), 0.5f), 0.4, -Vector3.UnitX),
        ["capsule onto a wide floor"] = (UprightCapsule(new Vector3(120, 5, -80)), new Vector3(0, -10, 0), ground, 0.5, Vector3.UnitY),
        ["capsule onto a box edge"] = (UprightCapsule(Vector3.Zero), new Vector3(10, 0, 0), ConvexShape.Box(new Vector3(5, 1, 0), Rotation.Euler(0, 45, 0), Vector3.One), (5 - MathF.Sqrt(2) - 0.5) / 10, -Vector3.UnitX),
        ["point onto a box face"] = (ConvexShape.Sphere(new Vector3(0, 0, -5), 0), new Vector3(0, 0, 10), ConvexShape.Box(Vector3.Zero, Quaternion.Identity, Vector3.One), 0.4, -Vector3.UnitZ),
        ["capsule against a capsule"] = (ConvexShape.Capsule(new Vector3(0, 0, 0), new Vector3(0, 1, 0), 0.5f), new Vector3(0, 0, 4), ConvexShape.Capsule(new Vector3(-1, 0.5f, 3), new Vector3(1, 0.5f, 3), 0.25f), 2.25 / 4, -Vector3.UnitZ),
        ["already touching"] = (ConvexShape.Sphere(Vector3.Zero, 1), new Vector3(1, 0, 0), ConvexShape.Sphere(new Vector3(1.5f, 0, 0), 1), 0, -Vector3.UnitX),
    };

    public static TheoryData<string> Casts => [.. casts.Keys];

    [Theory]
    [MemberData(nameof(Casts))]
    public void A_cast_stops_where_the_shapes_first_touch(string name)
    {
        // The fraction is the free gap divided by the length of the translation. Two spheres of
        // radius 0.5 with centres 5 apart leave a gap of 4, which is 0.4 of a move of 10. The box
        // turned by 45 degrees shows its edge at a distance of the square root of 2 from its
        // centre. Shapes that overlap at the start give fraction 0 and still need a normal.
        var (moving, translation, still, fraction, normal) = casts[name];
        Assert.True(Gjk.Cast(moving, new Double3(translation), still, out var hit), name);
        // The range is lopsided on purpose: a cast may stop up to 1e-4 early, but hardly at all
        // late, since late means overlapping.
        Assert.InRange(hit.Fraction, fraction - 1e-4, fraction + 1e-6);
        Assert.True(Vector3.Distance(normal, hit.Normal.ToVector3()) < 1e-3, $"{name}: normal {hit.Normal}");
    }

    /// <summary>
    /// The near misses are close: the capsule passes the box with its side at Z = 0.5 and the box
    /// face at 0.6, and the sphere that stops short moves 3.9 where contact needs 4. The last row
    /// has a zero translation, which must miss when the shapes are apart.
    /// </summary>
    private static readonly Dictionary<string, (ConvexShape Moving, Vector3 Translation, ConvexShape Still)> misses = new()
    {
        ["moving away"] = (ConvexShape.Sphere(Vector3.Zero, 0.5f), new Vector3(-10, 0, 0), ConvexShape.Sphere(new Vector3(5, 0, 0), 0.5f)),
        ["passing beside"] = (UprightCapsule(Vector3.Zero), new Vector3(10, 0, 0), ConvexShape.Box(new Vector3(5, 1, 2), Quaternion.Identity, new Vector3(1, 1, 1.4f))),
        ["stopping short"] = (ConvexShape.Sphere(Vector3.Zero, 0.5f), new Vector3(3.9f, 0, 0), ConvexShape.Sphere(new Vector3(5, 0, 0), 0.5f)),
        ["not moving, apart"] = (ConvexShape.Sphere(Vector3.Zero, 0.5f), Vector3.Zero, ConvexShape.Box(new Vector3(2, 0, 0), Quaternion.Identity, Vector3.One)),
    };

    public static TheoryData<string> Misses => [.. misses.Keys];

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_cast_that_never_touches_misses(string name)
    {
        var (moving, translation, still) = misses[name];
        Assert.False(Gjk.Cast(moving, new Double3(translation), still, out _), name);
    }

    [Fact]
    public void Core_distance_between_skew_segments_and_between_boxes_is_exact()
    {
        // Core distance leaves the radii out: the segments are 2 apart and the radii of 0.1 do not
        // shorten that. The normal points from the second shape to the first, here down from Y = 2
        // to Y = 0.
        var d = Gjk.CoreDistance(
            ConvexShape.Capsule(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 0.1f),
            ConvexShape.Capsule(new Vector3(0, 2, -1), new Vector3(0, 2, 1), 0.1f),
            out var a,
            out var b,
            out var n);
        Assert.Equal(2, d, 6);
        Assert.Equal(new Vector3(0, -1, 0), n.ToVector3());
        Assert.True(Vector3.Distance(a.ToVector3(), Vector3.Zero) < 1e-5 && Vector3.Distance(b.ToVector3(), new Vector3(0, 2, 0)) < 1e-5);

        var boxes = Gjk.CoreDistance(
            ConvexShape.Box(Vector3.Zero, Quaternion.Identity, Vector3.One),
            ConvexShape.Box(new Vector3(3, 3, 0), Quaternion.Identity, Vector3.One),
            out _,
            out _,
            out _);
        // The boxes leave a gap of 1 on X and 1 on Y and overlap on Z, so the nearest points are
        // edge to edge, the square root of 2 apart.
        Assert.Equal(MathF.Sqrt(2), boxes, 5);
    }

    /// <summary>
    /// Depth counts the radius as well as the core. The sphere centre at 0.8 is 0.2 from the face
    /// at 1, plus the radius 0.5 gives 0.7. The capsule in the wall needs 0.4 + 0.5 = 0.9 towards
    /// +Z but 0.6 + 0.5 = 1.1 towards -Z, so +Z is the shorter way.
    /// </summary>
    private static readonly Dictionary<string, (ConvexShape A, ConvexShape B, Vector3 Direction, double Depth)> overlaps = new()
    {
        // shape to push out, shape it is stuck in, expected push direction, depth
        ["capsule sunk into the floor"] = (UprightCapsule(new Vector3(3, -0.2f, 4)), ground, Vector3.UnitY, 0.2),
        ["sphere centre inside a box"] = (ConvexShape.Sphere(new Vector3(0.8f, 0, 0), 0.5f), ConvexShape.Box(Vector3.Zero, Quaternion.Identity, Vector3.One), Vector3.UnitX, 0.7),
        ["capsule axis through a thin wall"] = (ConvexShape.Capsule(new Vector3(0, 0, 0.1f), new Vector3(0, 3, 0.1f), 0.5f), ConvexShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(5, 5, 0.5f)), Vector3.UnitZ, 0.9),
    };

    public static TheoryData<string> Overlaps => [.. overlaps.Keys];

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Penetration_finds_the_shortest_way_out(string name)
    {
        var (a, b, direction, depth) = overlaps[name];
        Assert.True(Gjk.Penetration(a, b, 1e-6, out var n, out var d), name);
        Assert.Equal(depth, d, 4);
        Assert.True(Vector3.Distance(direction, n.ToVector3()) < 1e-4, $"{name}: {n}");
    }

    [Fact]
    public void Casts_agree_with_distances_sampled_along_the_path_for_random_shapes()
    {
        // The fixed seed gives the same cases on each run. Adding, removing or reordering random
        // draws changes the cases that follow and can shift the number of hits checked at the end.
        var random = new Random(12345);
        var hits = 0;
        for (var n = 0; n < 400; n++)
        {
            var a = RandomShape(random);
            var b = RandomShape(random);
            // Mostly toward B, so that about half the casts hit.
            var translation = ((b.Center - a.Center) * 1.5) + new Double3(RandomVector(random, 3));
            // Surfaces touch when the core distance equals the sum of the radii, so this is the
            // distance the samples are compared with.
            var margin = a.Radius + b.Radius;
            // A pair that touches from the start has no free path to sample, so it is skipped.
            if (Gjk.CoreDistance(a, b, out _, out _, out _) <= margin)
            {
                continue;
            }

            var hit = Gjk.Cast(a, translation, b, out var result);
            // A miss must be clear along the whole translation, so it is sampled to the end.
            var stop = hit ? result.Fraction : 1.0;

            // Apart everywhere before the stop, touching at it when it is a hit.
            for (var k = 0; k <= 50; k++)
            {
                // The factor 0.999 keeps the last sample just short of the contact: a stop at 0.4
                // is sampled up to 0.3996.
                var t = stop * k / 50 * 0.999;
                var distance = Gjk.CoreDistance(a.Translated(translation * t), b, out _, out _, out _);
                Assert.True(distance >= margin - 1e-4, $"case {n}: overlapping at {t} before the stop {stop}");
            }

            if (hit)
            {
                hits++;
                var there = Gjk.CoreDistance(a.Translated(translation * stop), b, out _, out _, out _);
                Assert.InRange(there, margin - 1e-4, margin + 1e-3);
            }
        }

        // Without this the test could pass with hardly a hit or hardly a miss. Skipped pairs count
        // as no hit.
        Assert.InRange(hits, 100, 300);
    }

    /// <summary>
    /// Each component is drawn on its own between -scale and scale, so the result lies in a cube,
    /// not a sphere.
    /// </summary>
    private static Vector3 RandomVector(Random random, float scale) =>
        new((float)((random.NextDouble() * 2) - 1) * scale, (float)((random.NextDouble() * 2) - 1) * scale, (float)((random.NextDouble() * 2) - 1) * scale);

    /// <summary>
    /// Picks one of three kinds; the added 0.05 keeps radii and half extents above zero.
    /// </summary>
    private static ConvexShape RandomShape(Random random)
    {
        var center = RandomVector(random, 4);
        switch (random.Next(3))
        {
            case 0:
                return ConvexShape.Sphere(center, (float)random.NextDouble() + 0.05f);
            case 1:
                // The random centre serves as one end of the segment here, not as its middle.
                return ConvexShape.Capsule(center, center + RandomVector(random, 2), (float)random.NextDouble() + 0.05f);
            default:
                var rotation = Quaternion.Normalize(new Quaternion(RandomVector(random, 1), (float)random.NextDouble()));
                // Half extents must not be negative, hence the absolute value before the 0.05 is
                // added.
                return ConvexShape.Box(center, rotation, Vector3.Abs(RandomVector(random, 2)) + new Vector3(0.05f));
        }
    }
}
