/*
 * Holds the shortcut for casting a round shape onto the flat top of a box to the answers of the
 * general cast in Gjk. One table lists casts the shortcut must take, where both results have to
 * agree within tolerances. The other lists casts it must refuse, where BoxTopCast.Cast has to
 * return exactly what Gjk.Cast does. The theories receive only the names and look the shapes up,
 * and both tables build on the ground and crate fields declared above them.
 */
using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Physics;

namespace Bramlot.Engine.Tests.Physics;

public sealed class BoxTopCastTests
{
    /// <summary>
    /// The last argument is half the size, so this slab is 1 thick with its top at y = 0 and
    /// reaches 60 out to each side.
    /// </summary>
    private static readonly ConvexShape ground = ConvexShape.Box(new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(60, 0.5f, 60));
    /// <summary>
    /// The top lies at y = 1 and spans x from 2 to 4 and z from -3.5 to -0.5. The rows below rely
    /// on this: (4, -0.5) is exactly a corner, and x = 5 is beside the crate.
    /// </summary>
    private static readonly ConvexShape crate = ConvexShape.Box(new Vector3(3, 0.5f, -2), Quaternion.Identity, new Vector3(1, 0.5f, 1.5f));
    /// <summary>
    /// The same space as the crate, but the half turn goes through float sines and cosines, so its
    /// axes miss the world's by a rounding.
    /// </summary>
    private static readonly ConvexShape halfTurnedCrate = ConvexShape.Box(new Vector3(3, 0.5f, -2), Rotation.Euler(0, 180, 0), new Vector3(1, 0.5f, 1.5f));

    /// <summary>
    /// Takes the lowest point instead of the core's ends, which lie one radius inside: with the
    /// defaults the core runs from 0.58 to 1.42 above the bottom. The height must be at least twice
    /// the radius, or the ends would swap.
    /// </summary>
    private static ConvexShape Upright(Vector3 bottom, float radius = 0.58f, float height = 2f) =>
        ConvexShape.Capsule(bottom + new Vector3(0, radius, 0), bottom + new Vector3(0, height - radius, 0), radius);

    // Shapes the closed form takes: its answer must be the general cast's.
    private static readonly Dictionary<string, (ConvexShape Moving, Vector3 Translation, ConvexShape Still)> agreeing = new()
    {
        ["falling onto the ground"] = (Upright(new Vector3(4, 3, -7)), new Vector3(0, -5, 0), ground),
        ["falling short of the ground"] = (Upright(new Vector3(4, 3, -7)), new Vector3(0, -1, 0), ground),
        ["the ground probe from a skin above"] = (Upright(new Vector3(-20, 0.08f, 33)), new Vector3(0, -0.01f, 0), ground),
        ["the ground probe from a hair above"] = (Upright(new Vector3(-20, 0.005f, 33)), new Vector3(0, -0.01f, 0), ground),
        ["resting on the ground, stepping up"] = (Upright(new Vector3(1, 0f, 1)), new Vector3(0, 0.3f, 0), ground),
        ["resting on the ground, walking"] = (Upright(new Vector3(1, 0f, 1)), new Vector3(0.2f, 0, -0.1f), ground),
        ["walking above the ground"] = (Upright(new Vector3(1, 0.4f, 1)), new Vector3(3, 0, 2), ground),
        ["rising from the ground"] = (Upright(new Vector3(1, 0.2f, 1)), new Vector3(0, 2, 0), ground),
        ["a sphere onto a crate"] = (ConvexShape.Sphere(new Vector3(3.5f, 4, -1), 0.3f), new Vector3(0, -4, 0), crate),
        ["onto the very edge of a crate"] = (Upright(new Vector3(4, 2, -0.5f)), new Vector3(0, -3, 0), crate),
        ["a fat capsule onto a crate"] = (Upright(new Vector3(3, 1.5f, -2), radius: 1.2f, height: 3f), new Vector3(0, -1, 0), crate),
    };

    // Shapes it must leave to the general cast.
    private static readonly Dictionary<string, (ConvexShape Moving, Vector3 Translation, ConvexShape Still)> declined = new()
    {
        ["walking off the crate's top"] = (Upright(new Vector3(3, 1.2f, -2)), new Vector3(2, 0, 0), crate),
        ["beside the crate"] = (Upright(new Vector3(5, 2, -2)), new Vector3(0, -3, 0), crate),
        ["a diagonal move"] = (Upright(new Vector3(3, 2, -2)), new Vector3(0.1f, -1, 0), crate),
        ["a tilted box"] = (Upright(new Vector3(3, 2, -2)), new Vector3(0, -3, 0), ConvexShape.Box(new Vector3(3, 0.5f, -2), Rotation.Euler(10, 0, 0), Vector3.One)),
        ["a crate turned half round, its axes a rounding off the world's"] = (Upright(new Vector3(2.5f, 2, -3)), new Vector3(0, -3, 0), halfTurnedCrate),
        ["a box turned a quarter round"] = (Upright(new Vector3(3, 2, -2)), new Vector3(0, -3, 0), ConvexShape.Box(new Vector3(3, 0.5f, -2), Rotation.Euler(0, 90, 0), Vector3.One)),
        ["a capsule lying down"] = (ConvexShape.Capsule(new Vector3(2.8f, 2, -2), new Vector3(3.2f, 2, -2), 0.3f), new Vector3(0, -3, 0), crate),
        ["a core sunk into the crate"] = (Upright(new Vector3(3, 0.5f, -2), radius: 0.2f), new Vector3(0, -0.3f, 0), crate),
        ["a capsule onto a capsule"] = (Upright(new Vector3(3, 2, -2)), new Vector3(0, -3, 0), Upright(new Vector3(3, -2, -2))),
    };

    /// <summary>
    /// These rows move straight up, straight down or level, and stay over the flat top throughout.
    /// They cover hits, misses, starts in contact and moves away from the surface.
    /// </summary>
    public static TheoryData<string> Agreeing => [.. agreeing.Keys];

    /// <summary>
    /// Each row breaks one condition: the move leaves the top or starts beside it, it is slanted,
    /// the box is turned, the capsule lies down, the other shape is no box, or the core starts
    /// below the top. In that last row the core's lower end is at 0.5 + 0.2 = 0.7, under the top at
    /// 1.
    /// </summary>
    public static TheoryData<string> Declined => [.. declined.Keys];

    [Theory]
    [MemberData(nameof(Agreeing))]
    public void The_closed_form_finds_what_the_general_cast_finds(string name)
    {
        var (moving, translation, still) = agreeing[name];
        var t = new Double3(translation);
        // Being taken is part of the test. If the shortcut refused here, results would still be
        // right through the general cast, and the loss would go unnoticed.
        Assert.True(BoxTopCast.TryClosedForm(moving, t, still, out var hit, out var fast), $"{name}: the closed form should apply");
        var general = Gjk.Cast(moving, t, still, out var slow);

        Assert.Equal(general, hit);
        // On a miss there is no contact to compare, so agreeing that nothing was hit is enough.
        if (hit)
        {
            // The general cast stops within its tolerance short of touching.
            Assert.InRange(fast.Fraction - slow.Fraction, -1e-9, (Gjk.Tolerance / t.Length) + 1e-9);
            Assert.True((fast.Normal - slow.Normal).Length < 1e-6, $"{name}: normal {fast.Normal} against {slow.Normal}");
            // The contact point is allowed more slack than the normal, since the general cast
            // finds it by iterating and stops just short of touching.
            Assert.True((fast.PointB - slow.PointB).Length < 1e-4, $"{name}: contact {fast.PointB} against {slow.PointB}");
        }
    }

    [Theory]
    [MemberData(nameof(Declined))]
    public void Shapes_outside_the_closed_form_go_to_the_general_cast(string name)
    {
        var (moving, translation, still) = declined[name];
        var t = new Double3(translation);
        // The refusal is asserted by itself, because the comparison below would also pass if the
        // shortcut had taken the shape and happened to get the same answer.
        Assert.False(BoxTopCast.TryClosedForm(moving, t, still, out _, out _), name);
        Assert.Equal(Gjk.Cast(moving, t, still, out var slow), BoxTopCast.Cast(moving, t, still, out var viaCast));
        // Both go through the same computation, so the results must be equal to the last digit and
        // no tolerance is given.
        Assert.Equal(slow, viaCast);
    }
}
