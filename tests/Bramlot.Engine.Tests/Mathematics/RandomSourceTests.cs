/*
 * Checks that RandomSource replays from a seed, stays inside its ranges, spreads evenly and draws
 * without allocating. Each test builds its own source from a fixed seed, so the statistical checks
 * see the same numbers on each run and cannot fail by chance. Those checks draw many values, sort
 * them into counters and compare the counts with an even spread. A change to the generator or to
 * how draws are consumed can shift the counts as well as the pinned sequence.
 */
using System.Numerics;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.Tests.Mathematics;

public class RandomSourceTests
{
    /// <summary>
    /// Large enough for narrow limits: ten equal buckets get about 2000 draws each, and the tests
    /// allow 200 either way.
    /// </summary>
    private const int Draws = 20000;

    [Fact]
    public void A_seed_replays_its_sequence_and_reseeding_restarts_it()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var other = new RandomSource(43);
        uint[] first = new uint[64];
        bool differs = false;
        for (int i = 0; i < first.Length; i++)
        {
            first[i] = a.NextUInt();
            Assert.Equal(first[i], b.NextUInt());
            // One differing draw among the 64 is enough, since two seeds may agree on a single
            // value by coincidence.
            differs |= first[i] != other.NextUInt();
        }

        Assert.True(differs);

        // Reseeding must discard the 64 draws already made and start again from the first value.
        a.Reseed(42);
        Assert.Equal(42, a.Seed);
        for (int i = 0; i < first.Length; i++)
        {
            Assert.Equal(first[i], a.NextUInt());
        }

        other.Reseed(-7);
        Assert.Equal(-7, other.Seed);
    }

    [Fact]
    public void The_sequence_of_a_seed_never_changes_so_recorded_battles_replay()
    {
        // Pinned output, checked against a plain transcription of xoshiro128** and SplitMix64:
        // if this changes, every stored seed replays a different battle.
        var random = new RandomSource(12345);
        uint[] expected = { 2314518269u, 2498321016u, 2055377852u };
        foreach (uint value in expected)
        {
            Assert.Equal(value, random.NextUInt());
        }

        // An xoshiro generator whose state is all zeros returns zero for ever, so seed 0 must
        // still lead to a working state.
        var zero = new RandomSource(0);
        Assert.NotEqual(zero.NextUInt(), zero.NextUInt());
    }

    [Theory]
    [InlineData(3, 7)]
    [InlineData(-5, 5)]
    [InlineData(0, 1)]
    [InlineData(-2, -1)]
    public void Int_range_covers_a_to_b_and_never_returns_b(int a, int b)
    {
        var random = new RandomSource(7);
        int[] counts = new int[b - a];
        for (int i = 0; i < Draws; i++)
        {
            int value = random.Range(a, b);
            // The upper end is exclusive, hence b - 1. Subtracting a turns the value into an
            // index: for -5..5, a draw of -5 lands in slot 0 and 4 in slot 9.
            Assert.InRange(value, a, b - 1);
            counts[value - a]++;
        }

        float expected = (float)Draws / counts.Length;
        foreach (int count in counts)
        {
            Assert.InRange(count, expected * 0.9f, expected * 1.1f);
        }
    }

    [Fact]
    public void Int_range_is_a_when_b_is_not_above_it_and_handles_the_full_int_span()
    {
        var random = new RandomSource(3);
        Assert.Equal(5, random.Range(5, 5));
        // With b at or below a the range is empty, and a is returned rather than an exception
        // thrown or the ends swapped.
        Assert.Equal(5, random.Range(5, -10));

        bool negative = false, positive = false;
        for (int i = 0; i < 1000; i++)
        {
            // The width of this range, 4294967295, does not fit in an int. Seeing both signs shows
            // that the calculation copes with it.
            int value = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            negative |= value < 0;
            positive |= value > 0;
        }

        Assert.True(negative && positive);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2f, 3f)]
    [InlineData(3f, -2f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-1e30f, 1e30f)]
    public void Float_range_stays_in_a_to_b_and_spreads_over_it(float a, float b)
    {
        var random = new RandomSource(11);
        // The ends may come in reverse order, as in 3 to -2, so they are sorted before checking.
        // Unlike the int version, both ends are allowed as results.
        float low = MathF.Min(a, b), high = MathF.Max(a, b);
        int[] halves = new int[2];
        for (int i = 0; i < Draws; i++)
        {
            float value = random.Range(a, b);
            Assert.InRange(value, low, high);
            // Counts draws below and above the midpoint; each half should hold about 10000, with
            // 9000 to 11000 accepted.
            halves[value < (low * 0.5f) + (high * 0.5f) ? 0 : 1]++;
        }

        Assert.InRange(halves[0], Draws * 0.45f, Draws * 0.55f);
        Assert.Equal(4f, random.Range(4f, 4f));
    }

    [Fact]
    public void Value_is_uniform_over_0_to_1()
    {
        var random = new RandomSource(99);
        int[] buckets = new int[10];
        for (int i = 0; i < Draws; i++)
        {
            float value = random.Value;
            Assert.InRange(value, 0f, 1f);
            // The check above lets a value of exactly 1 through, which would index slot 10, so it
            // is counted in the last bucket.
            buckets[Math.Min(9, (int)(value * 10f))]++;
        }

        foreach (int count in buckets)
        {
            Assert.InRange(count, Draws / 10 * 0.9f, Draws / 10 * 1.1f);
        }
    }

    [Fact]
    public void Chance_never_happens_at_zero_and_always_above_one()
    {
        var random = new RandomSource(5);
        int quarterHits = 0;
        for (int i = 0; i < Draws; i++)
        {
            // The certain cases are repeated on each pass because a wrong comparison at the
            // boundary might show only for rare draws.
            Assert.False(random.Chance(0f));
            Assert.False(random.Chance(-1f));
            Assert.True(random.Chance(1f));
            Assert.True(random.Chance(1.01f));
            quarterHits += random.Chance(0.25f) ? 1 : 0;
        }

        // A quarter of 20000 is 5000, and 4600 to 5400 is accepted.
        Assert.InRange(quarterHits, Draws * 0.23f, Draws * 0.27f);
    }

    [Fact]
    public void Points_and_rotations_land_where_they_should_and_fill_every_side()
    {
        var random = new RandomSource(2024);
        Vector3 sphereSum = Vector3.Zero;
        var octants = new HashSet<int>();
        for (int i = 0; i < 4000; i++)
        {
            Assert.True(random.InsideUnitCircle.LengthSquared() <= 1f);
            Assert.True(random.InsideUnitSphere.LengthSquared() <= 1f);
            random.RotationUniform.Length().ShouldBeNear(1f, 1e-5f);

            Vector3 direction = random.OnUnitSphere;
            direction.Length().ShouldBeNear(1f, 1e-5f);
            sphereSum += direction;
            // Each negative axis sets one bit, so (-, +, -) gives 1 + 4 = 5. The eight possible
            // codes are the eight octants, and all must turn up.
            octants.Add((direction.X < 0 ? 1 : 0) | (direction.Y < 0 ? 2 : 0) | (direction.Z < 0 ? 4 : 0));
        }

        Assert.Equal(8, octants.Count);
        // Evenly spread directions cancel out, so their mean must be close to zero; a lean to one
        // side would lengthen it.
        Assert.True((sphereSum / 4000f).Length() < 0.05f, $"mean direction {sphereSum / 4000f}");
    }

    [Fact]
    public void Drawing_allocates_nothing()
    {
        var random = new RandomSource(1);
        // One draw is made before the baseline is read, so one-time setup it triggers is not
        // counted.
        _ = random.OnUnitSphere;
        // The counter covers this thread only, so tests running in parallel do not disturb it.
        // Nothing that allocates may be added between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        float sink = 0f;
        for (int i = 0; i < 1000; i++)
        {
            sink += random.Value + random.Range(-1f, 1f) + random.Range(0, 10) + (random.Chance(0.5f) ? 1f : 0f);
            sink += random.InsideUnitCircle.X + random.InsideUnitSphere.Y + random.OnUnitSphere.Z + random.RotationUniform.W;
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Reading the sum afterwards keeps the drawn values in use.
        Assert.True(float.IsFinite(sink));
    }
}
