using System.Globalization;
using Bramlot.Engine.Core;
using Bramlot.Engine.Physics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Assets;

namespace Bramlot.Game.Environment;

/// <summary>A large stand-alone floor, built when the scene starts.</summary>
public sealed class GroundPlane : Component
{
    /// <summary>Edge length of the square floor, metres.</summary>
    public float size = 500f;

    /// <summary>Height of the floor's surface.</summary>
    public float yPosition;

    /// <summary>Surface material of the floor's collider, when set.</summary>
    public PhysicsMaterial? groundPhysicMaterial;

    /// <summary>
    /// Edge of a square in the middle that another floor covers from above (the arena's), left
    /// out of what is drawn; 0, the default, draws the whole plane. Its collider is whole either way.
    /// </summary>
    public float coveredMiddle;

    /// <summary>
    /// Edge of the floor's tiles, metres. The outer floor's are larger than the arena's, so that
    /// the walled square stands out from the ground round it.
    /// </summary>
    public float tileSize = ArenaTextures.TileSize;

    /// <summary>The floor this component built, once it has started.</summary>
    public SceneObject? Floor { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        Floor = ArenaFloor.Create(Transform, size, yPosition, groundPhysicMaterial, tileSize);
        if (coveredMiddle > 0f && coveredMiddle < size)
        {
            Floor.GetComponent<MeshRenderer>()!.Mesh = ArenaFloor.PlaneWithHole(size, coveredMiddle);
        }

        Log.Info(nameof(GroundPlane), string.Format(CultureInfo.InvariantCulture, "Ground plane created at Y={0} with size {1}x{2}", yPosition, size, size));
    }
}
