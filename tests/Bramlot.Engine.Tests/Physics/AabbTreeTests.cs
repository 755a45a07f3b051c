/*
 * Checks the bounding box tree against a plain dictionary of the same boxes. The long test applies
 * random inserts, moves and removals to both, and at intervals compares box and ray queries with a
 * loop over every entry. The tree stores a fattened box per proxy, so queries are held to those
 * fat boxes, and each fat box in turn must contain its true one. Height limits in both tests make
 * sure the tree stays balanced as well as correct.
 */
using System.Numerics;
using Bramlot.Engine.Physics;

namespace Bramlot.Engine.Tests.Physics;

public sealed class AabbTreeTests
{
    [Fact]
    public void Box_and_ray_queries_match_a_brute_force_search_through_inserts_moves_and_removals()
    {
        // The fixed seed replays the same sequence on each run, so a failure can be stepped
        // through.
        var random = new Random(7);
        var tree = new AabbTree();
        var boxes = new Dictionary<Collider, (int Proxy, Aabb Box)>();
        var found = new List<Collider>();

        for (var round = 0; round < 2000; round++)
        {
            var action = random.Next(10);
            // Below ten boxes a round always inserts, so the later branches never pick from an
            // empty dictionary. Otherwise about 40% of rounds insert, 40% move and 20% remove.
            if (action < 4 || boxes.Count < 10)
            {
                var c = new SphereCollider();
                var box = RandomBox(random);
                boxes[c] = (tree.CreateProxy(box, c), box);
            }
            else if (action < 8)
            {
                var c = boxes.Keys.ElementAt(random.Next(boxes.Count));
                var (proxy, box) = boxes[c];
                // Half the moves are a 5 cm nudge and half a jump to a new random box, so both
                // small and large displacements reach MoveProxy.
                var moved = random.Next(2) == 0 ? box.Translated(new Vector3(0.05f, 0, 0)) : RandomBox(random);
                tree.MoveProxy(proxy, moved, moved.Center - box.Center);
                boxes[c] = (proxy, moved);
            }
            else
            {
                var c = boxes.Keys.ElementAt(random.Next(boxes.Count));
                tree.DestroyProxy(boxes[c].Proxy);
                boxes.Remove(c);
            }

            // The comparison visits every box, so it runs on one round in 50, which makes 40 times
            // in all.
            if (round % 50 != 0)
            {
                continue;
            }

            // Every collider whose own box is touched must be found; the fat boxes may add a few.
            var query = RandomBox(random);
            found.Clear();
            tree.Query(query, found);
            foreach (var (c, (proxy, box)) in boxes)
            {
                // Equality works in both directions: nothing touched may be missed and nothing
                // untouched reported. Together with the containment check on the next line, no
                // true overlap can be lost.
                Assert.Equal(tree.FatBounds(proxy).Overlaps(query), found.Contains(c));
                Assert.True(tree.FatBounds(proxy).Contains(box));
            }

            // The ray starts left of the whole field, whose boxes begin at x = -50, and its 100
            // units reach only to about x = 22 when it slants most, so the length limit is
            // exercised too.
            var origin = new Vector3(-60, (float)random.NextDouble() * 10, (float)random.NextDouble() * 10);
            var direction = Vector3.Normalize(new Vector3(1, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f));
            found.Clear();
            tree.QueryRay(origin, direction, 100f, found);
            var inverse = Aabb.InverseDirection(direction);
            foreach (var (c, (proxy, _)) in boxes)
            {
                Assert.Equal(tree.FatBounds(proxy).IntersectsRay(origin, inverse, 100f), found.Contains(c));
            }

            Assert.Equal(boxes.Count, tree.LeafCount);
            // The bound grows with the logarithm of the count: 100 boxes allow 2 × 7 + 2 = 16.
            Assert.InRange(tree.Height, 0, 2 * Math.Ceiling(Math.Log2(boxes.Count + 1)) + 2);
        }
    }

    [Fact]
    public void A_thousand_colliders_in_a_line_still_give_a_shallow_tree()
    {
        var tree = new AabbTree();
        for (var i = 0; i < 1000; i++)
        {
            // Inserting in sorted order is the worst case for a tree that does not rebalance,
            // which could become a chain nearly as deep as the count.
            tree.CreateProxy(new Aabb(new Vector3(i, 0, 0), new Vector3(i + 0.5f, 1, 1)), new BoxCollider());
        }

        // Nine levels of a binary tree hold only 512 leaves, so 10 is the least height possible
        // for 1000; 20 allows twice that.
        Assert.InRange(tree.Height, 10, 20);
    }

    private static Aabb RandomBox(Random random)
    {
        var min = new Vector3((float)random.NextDouble() * 100 - 50, (float)random.NextDouble() * 10, (float)random.NextDouble() * 100 - 50);
        var size = new Vector3((float)random.NextDouble() * 5, (float)random.NextDouble() * 5, (float)random.NextDouble() * 5);
        return new Aabb(min, min + size);
    }
}
