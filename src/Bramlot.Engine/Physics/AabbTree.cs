using System.Numerics;

namespace Bramlot.Engine.Physics;

/// <summary>
/// The broad phase: a balanced tree of boxes over the registered colliders (after the dynamic
/// trees of Box2D and Bullet). Each leaf holds a box a little larger than its collider, so a
/// collider that moves a little does not touch the tree at all. Nodes live in one array that
/// only grows, and queries walk it with a reused stack: nothing allocates in the steady state.
/// </summary>
internal sealed class AabbTree
{
    /// <summary>How much larger than its collider a leaf's box is, on every side (metres).</summary>
    public const float Margin = 0.1f;

    // How many moves ahead a moving leaf's box reaches, and at most how far (metres), so that a
    // teleport does not leave a huge box behind.
    private const float Lookahead = 4f;
    private const float MaxLookahead = 8f;

    private const int Null = -1;

    private Node[] nodes = new Node[64];
    private int root = Null;
    private int freeList;
    private int[] stack = new int[64];

    public AabbTree() => ChainFree(0);

    public int LeafCount { get; private set; }

    public Aabb FatBounds(int proxy) => nodes[proxy].Box;

    public int CreateProxy(in Aabb bounds, Collider collider)
    {
        var leaf = Allocate();
        nodes[leaf].Box = bounds.Expanded(Margin);
        nodes[leaf].Collider = collider;
        nodes[leaf].Height = 0;
        InsertLeaf(leaf);
        LeafCount++;
        return leaf;
    }

    public void DestroyProxy(int proxy)
    {
        RemoveLeaf(proxy);
        Free(proxy);
        LeafCount--;
    }

    /// <summary>
    /// Re-inserts the leaf when its collider left the fat box; true when it did. The new fat box
    /// also reaches ahead along <paramref name="displacement"/> (the collider's last move), so a
    /// beam flying a metre a step is re-inserted every few steps rather than on every one.
    /// </summary>
    public bool MoveProxy(int proxy, in Aabb bounds, Vector3 displacement)
    {
        if (nodes[proxy].Box.Contains(bounds))
        {
            return false;
        }

        RemoveLeaf(proxy);
        var fat = bounds.Expanded(Margin);
        var ahead = Vector3.Clamp(displacement * Lookahead, new Vector3(-MaxLookahead), new Vector3(MaxLookahead));
        nodes[proxy].Box = new Aabb(fat.Min + Vector3.Min(ahead, Vector3.Zero), fat.Max + Vector3.Max(ahead, Vector3.Zero));
        InsertLeaf(proxy);
        return true;
    }

    /// <summary>Appends every collider whose fat box overlaps <paramref name="box"/>.</summary>
    public void Query(in Aabb box, List<Collider> results)
    {
        if (root == Null)
        {
            return;
        }

        var top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            var index = stack[--top];
            ref var node = ref nodes[index];
            if (!node.Box.Overlaps(box))
            {
                continue;
            }

            if (node.IsLeaf)
            {
                results.Add(node.Collider!);
            }
            else
            {
                Push(ref top, node.Child1);
                Push(ref top, node.Child2);
            }
        }
    }

    /// <summary>Appends every collider whose fat box the ray touches within <paramref name="maxDistance"/>.</summary>
    public void QueryRay(Vector3 origin, Vector3 direction, float maxDistance, List<Collider> results)
    {
        if (root == Null)
        {
            return;
        }

        var inverse = Aabb.InverseDirection(direction);
        var top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            var index = stack[--top];
            ref var node = ref nodes[index];
            if (!node.Box.IntersectsRay(origin, inverse, maxDistance))
            {
                continue;
            }

            if (node.IsLeaf)
            {
                results.Add(node.Collider!);
            }
            else
            {
                Push(ref top, node.Child1);
                Push(ref top, node.Child2);
            }
        }
    }

    /// <summary>The height of the tree (0 for a single leaf, -1 when empty); for tests of the balance.</summary>
    public int Height => root == Null ? -1 : nodes[root].Height;

    private void Push(ref int top, int index)
    {
        if (top == stack.Length)
        {
            Array.Resize(ref stack, stack.Length * 2);
        }

        stack[top++] = index;
    }

    private int Allocate()
    {
        if (freeList == Null)
        {
            var old = nodes.Length;
            Array.Resize(ref nodes, old * 2);
            ChainFree(old);
        }

        var index = freeList;
        freeList = nodes[index].Next;
        nodes[index] = new Node { Parent = Null, Child1 = Null, Child2 = Null, Next = Null };
        return index;
    }

    private void Free(int index)
    {
        nodes[index] = new Node { Next = freeList, Height = -1, Parent = Null, Child1 = Null, Child2 = Null };
        freeList = index;
    }

    private void ChainFree(int from)
    {
        for (var i = from; i < nodes.Length - 1; i++)
        {
            nodes[i] = new Node { Next = i + 1, Height = -1, Parent = Null, Child1 = Null, Child2 = Null };
        }

        nodes[^1] = new Node { Next = Null, Height = -1, Parent = Null, Child1 = Null, Child2 = Null };
        freeList = from;
    }

    private void InsertLeaf(int leaf)
    {
        if (root == Null)
        {
            root = leaf;
            nodes[leaf].Parent = Null;
            return;
        }

        // Walk down to the sibling that grows the tree's total area least.
        var leafBox = nodes[leaf].Box;
        var index = root;
        while (!nodes[index].IsLeaf)
        {
            var child1 = nodes[index].Child1;
            var child2 = nodes[index].Child2;
            var area = nodes[index].Box.HalfArea;
            var combinedArea = Aabb.Union(nodes[index].Box, leafBox).HalfArea;
            var cost = 2 * combinedArea;
            var inheritance = 2 * (combinedArea - area);
            var cost1 = ChildCost(child1, leafBox) + inheritance;
            var cost2 = ChildCost(child2, leafBox) + inheritance;
            if (cost < cost1 && cost < cost2)
            {
                break;
            }

            index = cost1 < cost2 ? child1 : child2;
        }

        var sibling = index;
        var oldParent = nodes[sibling].Parent;
        var newParent = Allocate();
        nodes[newParent].Parent = oldParent;
        nodes[newParent].Box = Aabb.Union(leafBox, nodes[sibling].Box);
        nodes[newParent].Height = nodes[sibling].Height + 1;
        nodes[newParent].Child1 = sibling;
        nodes[newParent].Child2 = leaf;
        nodes[sibling].Parent = newParent;
        nodes[leaf].Parent = newParent;
        if (oldParent == Null)
        {
            root = newParent;
        }
        else if (nodes[oldParent].Child1 == sibling)
        {
            nodes[oldParent].Child1 = newParent;
        }
        else
        {
            nodes[oldParent].Child2 = newParent;
        }

        Refit(nodes[leaf].Parent);
    }

    private float ChildCost(int child, in Aabb leafBox)
    {
        var union = Aabb.Union(leafBox, nodes[child].Box).HalfArea;
        return nodes[child].IsLeaf ? union : union - nodes[child].Box.HalfArea;
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == root)
        {
            root = Null;
            return;
        }

        var parent = nodes[leaf].Parent;
        var grandParent = nodes[parent].Parent;
        var sibling = nodes[parent].Child1 == leaf ? nodes[parent].Child2 : nodes[parent].Child1;
        if (grandParent == Null)
        {
            root = sibling;
            nodes[sibling].Parent = Null;
            Free(parent);
            return;
        }

        if (nodes[grandParent].Child1 == parent)
        {
            nodes[grandParent].Child1 = sibling;
        }
        else
        {
            nodes[grandParent].Child2 = sibling;
        }

        nodes[sibling].Parent = grandParent;
        Free(parent);
        Refit(grandParent);
    }

    // Rebalances and refits every ancestor from index up to the root.
    private void Refit(int index)
    {
        while (index != Null)
        {
            index = Balance(index);
            var child1 = nodes[index].Child1;
            var child2 = nodes[index].Child2;
            nodes[index].Height = 1 + Math.Max(nodes[child1].Height, nodes[child2].Height);
            nodes[index].Box = Aabb.Union(nodes[child1].Box, nodes[child2].Box);
            index = nodes[index].Parent;
        }
    }

    // A tree rotation when one child of a is more than one level taller than the other; returns
    // the index of the node now standing where a stood.
    private int Balance(int a)
    {
        if (nodes[a].IsLeaf || nodes[a].Height < 2)
        {
            return a;
        }

        var b = nodes[a].Child1;
        var c = nodes[a].Child2;
        var balance = nodes[c].Height - nodes[b].Height;
        if (balance > 1)
        {
            return Rotate(a, c, b, asChild2: true);
        }

        if (balance < -1)
        {
            return Rotate(a, b, c, asChild2: false);
        }

        return a;
    }

    // Lifts the taller child t of a into a's place; t's taller child stays under t and its shorter
    // one goes under a beside the other child o.
    private int Rotate(int a, int t, int o, bool asChild2)
    {
        var f = nodes[t].Child1;
        var g = nodes[t].Child2;

        nodes[t].Child1 = a;
        nodes[t].Parent = nodes[a].Parent;
        nodes[a].Parent = t;
        var parent = nodes[t].Parent;
        if (parent == Null)
        {
            root = t;
        }
        else if (nodes[parent].Child1 == a)
        {
            nodes[parent].Child1 = t;
        }
        else
        {
            nodes[parent].Child2 = t;
        }

        var keep = nodes[f].Height > nodes[g].Height ? f : g;
        var move = keep == f ? g : f;
        nodes[t].Child2 = keep;
        if (asChild2)
        {
            nodes[a].Child2 = move;
        }
        else
        {
            nodes[a].Child1 = move;
        }

        nodes[move].Parent = a;
        nodes[a].Box = Aabb.Union(nodes[o].Box, nodes[move].Box);
        nodes[a].Height = 1 + Math.Max(nodes[o].Height, nodes[move].Height);
        nodes[t].Box = Aabb.Union(nodes[a].Box, nodes[keep].Box);
        nodes[t].Height = 1 + Math.Max(nodes[a].Height, nodes[keep].Height);
        return t;
    }

    private struct Node
    {
        public Aabb Box;
        public Collider? Collider;
        public int Parent;
        public int Child1;
        public int Child2;
        public int Next;
        public int Height;

        public readonly bool IsLeaf => Child1 == Null;
    }
}
