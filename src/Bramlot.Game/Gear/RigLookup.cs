using Bramlot.Engine.Core;

namespace Bramlot.Game.Gear;

/// <summary>
/// The two ways the Gear's components find nodes of the mech model: a direct lookup among a
/// node's children (a name with '/' is a path of direct lookups) and a depth-first, pre-order
/// recursive lookup. Names match exactly, case included.
/// </summary>
public static class RigLookup
{
    /// <summary>The model node every pose component looks for under the Gear's root.</summary>
    public const string ModelName = "VarkelAnimated";

    /// <summary>The first direct child of <paramref name="parent"/> named <paramref name="name"/>; a path descends one direct lookup per segment.</summary>
    public static Transform? Direct(Transform? parent, string name) => parent?.Find(name);

    /// <summary>
    /// Depth-first, pre-order search: the start node itself is compared first, then each child
    /// with its whole subtree before the next child. Null when no node has the name.
    /// </summary>
    public static Transform? FindBoneRecursive(Transform? parent, string boneName)
    {
        if (parent is null || !parent.SceneObject.IsAlive)
        {
            return null;
        }

        if (parent.SceneObject.Name == boneName)
        {
            return parent;
        }

        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindBoneRecursive(children[i], boneName);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
