using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Assets;

namespace Bramlot.Game.Environment;

/// <summary>
/// The battle arena as the battle scene sets it up: the walled square, a wide floor round it to
/// the horizon, the turning sky, and the fall recovery each Gear carries.
/// </summary>
public static class Arena
{
    /// <summary>Name of the arena's root object (it carries the <see cref="BoundaryWall"/>).</summary>
    public const string RootName = "Arena";

    /// <summary>Name of the object that carries the wide outer floor.</summary>
    public const string OuterGroundName = "Ground";

    /// <summary>Name of the object that carries the <see cref="SkyboxController"/>.</summary>
    public const string SkyName = "Skybox";

    /// <summary>
    /// Edge of the walled square. Respawns land within ±40 m, so the walls at ±50 m keep every
    /// respawn inside with room to step away from them.
    /// </summary>
    public const float MapSize = 100f;

    /// <summary>Edge of the outer floor, far enough that the fog hides its end.</summary>
    public const float OuterGroundSize = 500f;

    /// <summary>The outer floor sits this far below the arena's, so the two never fight over a pixel.</summary>
    public const float OuterGroundY = -0.05f;

    /// <summary>
    /// Edge of the outer floor's tiles: five of the arena's, so that the two floors' seams meet
    /// at the walls and the walled square reads apart from the ground round it.
    /// </summary>
    public const float OuterTileSize = 5f * ArenaTextures.TileSize;

    /// <summary>The sky's colours from the zenith to below the horizon.</summary>
    public static readonly Color SkyColor = new(0.24f, 0.45f, 0.78f);

    /// <summary>The sky at the horizon.</summary>
    public static readonly Color HorizonColor = new(0.72f, 0.78f, 0.86f);

    /// <summary>The sky below the horizon.</summary>
    public static readonly Color SkyGroundColor = new(0.4f, 0.4f, 0.42f);

    /// <summary>
    /// Builds the arena into the current scene: "Arena" with its <see cref="BoundaryWall"/> (the
    /// floor "GroundPlane", the four walls on the "Environment" layer and the boundary strips are
    /// made when the scene starts), the outer <see cref="GroundPlane"/> and the sky with its clouds.
    /// </summary>
    /// <returns>The arena's root object.</returns>
    public static SceneObject Build(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = engine.CreateObject(RootName);
        var walls = root.AddComponent<BoundaryWall>();
        walls.mapSize = MapSize;
        walls.wallHeight = 100f;
        walls.wallThickness = 1f;

        var outer = engine.CreateObject(OuterGroundName, root.Transform);
        var ground = outer.AddComponent<GroundPlane>();
        ground.size = OuterGroundSize;
        ground.yPosition = OuterGroundY;
        ground.tileSize = OuterTileSize;

        // The arena's floor lies over the middle of the outer one: that part is never seen, and a
        // software rasteriser would still test every pixel of it. A band of 2 m stays under the
        // arena floor's edge, so nothing shows through the 5 cm step between the two.
        ground.coveredMiddle = MapSize - 4f;

        var sky = new Material(Shader.Find(Shader.SkyboxName)) { Name = "Arena Sky" };
        sky.SetColor("_SkyColor", SkyColor);
        sky.SetColor("_HorizonColor", HorizonColor);
        sky.SetColor("_GroundColor", SkyGroundColor);

        // The clouds lie over the gradient and turn with the sky's rotation (left out where
        // nothing draws the battle, as the floor's tiles are).
        if (!engine.NeverDrawn)
        {
            sky.MainTexture = ArenaTextures.SkyClouds;
        }
        var skybox = engine.CreateObject(SkyName, root.Transform).AddComponent<SkyboxController>();
        skybox.skyboxMaterials.Add(sky);
        skybox.rotationSpeed = 1f;
        return root;
    }

    /// <summary>
    /// Gives a Gear its fall recovery: back to where it stood at the start of the battle, and
    /// with the random option the arena floor counts as ground too.
    /// </summary>
    public static FallbackSystem AddFallback(SceneObject gear)
    {
        ArgumentNullException.ThrowIfNull(gear);
        var fallback = gear.GetComponent<FallbackSystem>() ?? gear.AddComponent<FallbackSystem>();
        fallback.fallThreshold = -10f;
        fallback.teleportDelay = 0.5f;
        fallback.groundLayers = Layers.MaskOf(Layers.Default) | Layers.MaskOf(Layers.Environment);
        return fallback;
    }

}
