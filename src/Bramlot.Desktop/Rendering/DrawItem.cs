using Bramlot.Engine.Core;
using Bramlot.Engine.Rendering;

namespace Bramlot.Desktop.Rendering;

/// <summary>One thing to draw this frame: a mesh with one of its materials, a trail or a particle system.</summary>
internal struct DrawItem
{
    public Component Source;
    public Material? Material;
    public int Queue;
    public float DistanceSquared;

    /// <summary>For a mesh: what its material sets for the draw.</summary>
    public MeshDrawState State;

    /// <summary>For an opaque mesh: the index of the next item of its instanced batch, or −1.</summary>
    public int Next;

    /// <summary>Opaque passes: by queue, then nearest first, so the depth test rejects hidden pixels early.</summary>
    public static readonly Comparison<DrawItem> FrontToBack = static (a, b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.DistanceSquared.CompareTo(b.DistanceSquared);

    /// <summary>Blended passes: by queue, then farthest first, so nearer layers blend over farther ones.</summary>
    public static readonly Comparison<DrawItem> BackToFront = static (a, b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.DistanceSquared.CompareTo(a.DistanceSquared);
}
