/*
 * Checks the built arena: invisible walls, glowing boundary strips, the inner and outer floors,
 * and the textures they carry. Some tests add a BoundaryWall or GroundPlane alone, others call
 * Arena.Build for the whole set; either way one frame has to be stepped before the floors and
 * walls can be looked up by name. Geometry is checked from the mesh data itself, by cross products
 * and summed areas, and solidity by casting rays down onto the floors. Most expected sizes follow
 * from the map size, so changing that means following the arithmetic here too.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Physics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Assets;
using Bramlot.Game.Environment;
using Bramlot.Game.Scenes;

namespace Bramlot.Game.Tests.Environment;

public sealed class ArenaBuildTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private GameEngine Engine => host.Engine;

    /// <summary>
    /// Centre and size for an arena 200 m wide. Walls are 100 high, so their centre at 50 puts them
    /// on the ground. North and south are 201 long because the 1 m thick east and west walls reach
    /// out to 100.5, which closes the corners.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Walls => new()
    {
        { "NorthWall", new(0, 50, 100), new(201, 100, 1) },
        { "SouthWall", new(0, 50, -100), new(201, 100, 1) },
        { "EastWall", new(100, 50, 0), new(1, 100, 200) },
        { "WestWall", new(-100, 50, 0), new(1, 100, 200) },
    };

    /// <summary>
    /// The strips stand on the ground as well, 7 high with the centre at 3.5, and have the plain
    /// arena width of 200.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Lines => new()
    {
        { "NorthBoundaryLine", new(0, 3.5f, 100), new(200, 7, 0.1f) },
        { "SouthBoundaryLine", new(0, 3.5f, -100), new(200, 7, 0.1f) },
        { "EastBoundaryLine", new(100, 3.5f, 0), new(0.1f, 7, 200) },
        { "WestBoundaryLine", new(-100, 3.5f, 0), new(0.1f, 7, 200) },
    };

    /// <summary>
    /// The component builds its walls, strips and floor in its first frame, hence the step. Fields
    /// are left at their defaults.
    /// </summary>
    private BoundaryWall DefaultArena()
    {
        var wall = Engine.CreateObject("Arena").AddComponent<BoundaryWall>();
        host.Step();
        return wall;
    }

    [Theory]
    [MemberData(nameof(Walls))]
    public void Default_walls_are_invisible_boxes_on_the_environment_layer_at_the_arena_edges(string name, Vector3 centre, Vector3 size)
    {
        DefaultArena();

        var wall = Engine.Find(name)!;
        var box = wall.GetComponent<BoxCollider>()!;
        Assert.Equal(centre, wall.Transform.Position);
        Assert.Equal(size, box.Size);
        Assert.False(box.IsTrigger);
        Assert.Equal(Layers.Environment, wall.Layer);
        // No renderer at all makes the wall invisible; its collider alone stops things.
        Assert.Null(wall.GetComponent<MeshRenderer>());
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void Boundary_strips_are_translucent_glowing_boxes_without_colliders(string name, Vector3 centre, Vector3 size)
    {
        DefaultArena();

        var line = Engine.Find(name)!;
        Assert.Equal(centre, line.Transform.Position);
        Assert.Null(line.GetComponent<Collider>());
        var renderer = line.GetComponent<MeshRenderer>()!;
        var mesh = renderer.Mesh!;
        // The corners are shared: 8 vertices for 12 triangles, 36 indices, and one normal per
        // corner instead of one per face.
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(36, mesh.Triangles.Length);
        Assert.Equal(8, mesh.Normals.Length);
        Assert.Equal(size / 2, mesh.BoundsExtents);
        // Pins down the corner order the index list relies on: corner 0 is the lowest in all three
        // axes and corner 6 the one opposite.
        Assert.Equal(new Vector3(-size.X, -size.Y, -size.Z) / 2, mesh.Vertices[0]);
        Assert.Equal(size / 2, mesh.Vertices[6]);

        var material = renderer.Material!;
        Assert.Equal(BlendMode.AlphaBlend, material.Blend);
        Assert.Equal(Material.BlendSrcAlpha, material.GetInt("_SrcBlend"));
        Assert.Equal(Material.BlendOneMinusSrcAlpha, material.GetInt("_DstBlend"));
        // Without depth writes, and drawn at 3000 in the transparent range, a strip does not hide
        // what is drawn behind it later.
        Assert.False(material.ZWrite);
        Assert.Equal(3000, material.RenderQueue);
        Assert.Equal(new Color(1, 1, 1, 0.5f), material.Color);
        Assert.Equal(0f, material.GetFloat("_Metallic"));
        Assert.Equal(0.8f, material.GetFloat("_Glossiness"));
        Assert.True(material.EmissionEnabled);
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f, 1f), material.GetColor("_EmissionColor"));
    }

    [Fact]
    public void Strip_faces_point_outward_and_so_do_its_recomputed_normals()
    {
        // Clockwise seen from outside: in this left-handed world the cross product of a
        // triangle's edges then leaves the box.
        var mesh = BoundaryWall.CreateBoxMesh(new Vector3(2, 4, 6), "Box");
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // The box is centred on the origin, so the sum of a triangle's corners points from the
            // centre out through that triangle. A positive dot product therefore means the face
            // looks outward.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) > 0, $"triangle {i / 3} faces inward");
        }

        for (var i = 0; i < v.Length; i++)
        {
            Assert.True(Vector3.Dot(mesh.Normals[i], v[i]) > 0, $"normal {i} points inward");
        }
    }

    [Fact]
    public void The_outer_floor_draws_only_what_the_arena_floor_leaves_and_stays_solid_under_it()
    {
        Arena.Build(Engine);
        host.Step();

        var outer = Engine.Find(Arena.OuterGroundName)!.GetComponent<GroundPlane>()!.Floor!;
        var arena = Engine.Find(Arena.RootName)!.Transform.Find(ArenaFloor.ObjectName)!.SceneObject;
        Assert.Same(Primitives.Get(PrimitiveType.Plane), arena.GetComponent<MeshRenderer>()!.Mesh);
        var mesh = outer.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(new Vector3(5f, 0f, 5f), mesh.BoundsExtents);

        // Every triangle faces up, none lies under the arena floor but a 2 m band at its edge,
        // and together they cover the plane but for that middle.
        var scale = Arena.OuterGroundSize / 10f;
        // Scale turns mesh units into metres, as the plane mesh is 10 units wide. Hole is half the
        // width of the cut-out: the map less a 2 m band on each side, so a 200 m map would give
        // 98.
        var hole = (Arena.MapSize - 4f) / 2f;
        var area = 0f;
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Triangles[t]] * scale, mesh.Vertices[mesh.Triangles[t + 1]] * scale, mesh.Vertices[mesh.Triangles[t + 2]] * scale);
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(cross.Y > 0f, $"triangle {t / 3} faces down");
            // The triangles lie flat, so the cross product points straight up and half its length
            // is the area in square metres.
            area += cross.Y / 2f;
            var middle = (a + b + c) / 3f;
            Assert.False(MathF.Abs(middle.X) < hole && MathF.Abs(middle.Z) < hole, $"triangle {t / 3} lies under the arena floor");
        }

        // The cut-out is 2 * hole wide, so 4 * hole * hole is missing from the full square. Since
        // no triangle's middle lies in it, a gap or an overlap elsewhere would show up in the sum.
        Assert.Equal((Arena.OuterGroundSize * Arena.OuterGroundSize) - (4f * hole * hole), area, 1f);
        Assert.True(hole < Arena.MapSize / 2f);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));

        // The collider is the whole plane: a ray from above the hole, beside the arena floor's own
        // collider, still lands on the outer floor once the arena's is switched off.
        arena.SetActive(false);
        Assert.True(Engine.Physics.Raycast(new Vector3(10f, 5f, 10f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(Arena.OuterGroundY, hit.Point.Y, 3);
    }

    [Fact]
    public void Both_floors_are_solid_grey_planes_on_the_environment_layer()
    {
        var physics = new PhysicsMaterial("Grip");
        var arena = Engine.CreateObject("Arena").AddComponent<BoundaryWall>();
        // Set between adding the component and its first frame, because the floor is built from
        // these values in that frame.
        arena.mapSize = 80;
        arena.groundPhysicMaterial = physics;
        var ground = Engine.CreateObject("Outer").AddComponent<GroundPlane>();
        ground.yPosition = -0.5f;
        host.Step();

        var arenaFloor = arena.Transform.Find("GroundPlane")!.SceneObject;
        // The plane mesh is 10 units wide, so a map of 80 needs a scale of 8; the outer floor's
        // default of 500 gives 50 in the same way.
        Assert.Equal(new Vector3(8, 1, 8), arenaFloor.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, arenaFloor.Transform.Position);
        Assert.Same(physics, arenaFloor.GetComponent<PlaneCollider>()!.Material);

        var outer = ground.Floor!;
        Assert.Equal("GroundPlane", outer.Name);
        Assert.Equal(new Vector3(50, 1, 50), outer.Transform.LocalScale);
        Assert.Equal(new Vector3(0, -0.5f, 0), outer.Transform.Position);
        Assert.Null(outer.GetComponent<PlaneCollider>()!.Material);
        Assert.Contains("[GroundPlane] Ground plane created at Y=-0.5 with size 500x500", host.LogSink.Messages);

        foreach (var floor in new[] { arenaFloor, outer })
        {
            Assert.Equal(Layers.Environment, floor.Layer);
            var material = floor.GetComponent<MeshRenderer>()!.Material!;
            Assert.Equal(Shader.StandardName, material.Shader.Name);
            Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 1f), material.Color);
            Assert.Equal(0f, material.GetFloat("_Metallic"));
            Assert.Equal(0.2f, material.GetFloat("_Glossiness"));
        }

        // Solid: a ray from above lands on each floor's surface.
        Assert.True(Engine.Physics.Raycast(new Vector3(30, 5, 30), -Vector3.UnitY, out var onArena, 10f));
        Assert.Equal(0f, onArena.Point.Y, 3);
        Assert.True(Engine.Physics.Raycast(new Vector3(100, 5, 100), -Vector3.UnitY, out var onOuter, 10f));
        Assert.Equal(-0.5f, onOuter.Point.Y, 3);
    }
    [Fact]
    public void The_floors_seams_meet_at_the_walls_and_stay_clear_of_the_line_the_Gears_start_on()
    {
        Arena.Build(Engine);
        host.Step();

        var arenaFloor = Engine.Find(Arena.RootName)!.Transform.Find(ArenaFloor.ObjectName)!.SceneObject;
        var outer = Engine.Find(Arena.OuterGroundName)!.GetComponent<GroundPlane>()!.Floor!;
        var arenaTile = TileEdge(arenaFloor, Arena.MapSize);
        var outerTile = TileEdge(outer, Arena.OuterGroundSize);
        Assert.True(outerTile > arenaTile, $"the outer floor's tiles ({outerTile} m) should be larger than the arena's ({arenaTile} m)");

        // Seams lie a whole number of tiles from each floor's edge (its texture's origin).
        foreach (var wall in new[] { -Arena.MapSize / 2f, Arena.MapSize / 2f })
        {
            Assert.True(SeamDistance(wall, Arena.MapSize, arenaTile) < 1e-3f, $"no seam of the arena floor at its wall {wall}");
            Assert.True(SeamDistance(wall, Arena.OuterGroundSize, outerTile) < 1e-3f, $"no seam of the outer floor at the wall {wall}");
        }

        // Both Gears start on the line x = 0, the camera behind one looking along it: a seam
        // there would cut the picture in half under them.
        Assert.Equal(BattleScene.PlayerStart.X, BattleScene.EnemyStart.X);
        // With a whole number of tiles across, an even number would put a seam exactly on x = 0
        // and an odd number puts the line in mid-tile.
        Assert.True(SeamDistance(BattleScene.PlayerStart.X, Arena.MapSize, arenaTile) > 0.5f, "a seam of the arena floor runs along the line the Gears start on");

        // The texture scale is the number of repeats across the floor, and each repeat holds
        // several tiles. A 200 m floor with 5 repeats of 4 tiles would have tiles of 10 m.
        static float TileEdge(SceneObject floor, float edge) =>
            edge / (floor.GetComponent<MeshRenderer>()!.Material!.MainTextureScale.X * ArenaTextures.TilesPerRepeat);

        // Distance in metres to the nearest seam, counted in tiles from the floor's edge. At 0 on
        // a 200 m floor with 8 m tiles that is 12.5 tiles, half a tile off, so 4 m; with 10 m
        // tiles it is exactly 10, so 0.
        static float SeamDistance(float at, float edge, float tile)
        {
            var steps = (at + (edge / 2f)) / tile;
            return MathF.Abs(steps - MathF.Round(steps)) * tile;
        }
    }

    [Fact]
    public void The_floor_tiles_keep_the_floors_own_colour_and_darken_only_along_the_seams()
    {
        // Drawn times the floor's colour: the lightest tile leaves that colour as it is, the
        // tiles on average stay within a few percent of it, and the seams are clearly darker.
        var tiles = ArenaTextures.FloorTiles;
        var pixels = tiles.Pixels;
        var sum = 0L;
        byte lightest = 0, darkest = 255;
        // Four bytes per texel. The first three must be equal, so the red byte alone can stand for
        // the brightness.
        for (var i = 0; i < pixels.Length; i += 4)
        {
            Assert.True(pixels[i] == pixels[i + 1] && pixels[i] == pixels[i + 2] && pixels[i + 3] == 255, $"texel {i / 4} is not an opaque grey");
            sum += pixels[i];
            lightest = Math.Max(lightest, pixels[i]);
            darkest = Math.Min(darkest, pixels[i]);
        }

        // Scaled to 0..1, as the factor the floor's colour is multiplied by. The limits are in
        // bytes: 250 is about 0.98 and 200 about 0.78.
        var mean = sum / (pixels.Length / 4.0) / 255.0;
        Assert.True(lightest >= 250, $"the lightest tile is {lightest}: the floor would be darker than its colour");
        Assert.True(mean > 0.93, $"the tiles average {mean:F3} of the floor's colour");
        Assert.True(darkest < 200, $"the darkest texel is {darkest}: no seams to see");
        Assert.True(tiles.MipMaps, "the tiles need mipmaps, or the far floor shimmers");
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_arena_carries_its_pictures_only_where_something_draws_it(bool neverDrawn)
    {
        // The battle simulator's engine is never drawn: it should not wait for the tiles and
        // clouds to be made. The tiles' scale stays, so the floors are laid out alike either way.
        using var simulator = new HeadlessHost(neverDrawn: neverDrawn);
        Arena.Build(simulator.Engine);
        simulator.Step();

        var floors = new[]
        {
            simulator.Engine.Find(Arena.RootName)!.Transform.Find(ArenaFloor.ObjectName)!.SceneObject,
            simulator.Engine.Find(Arena.OuterGroundName)!.GetComponent<GroundPlane>()!.Floor!,
        };
        foreach (var floor in floors)
        {
            var material = floor.GetComponent<MeshRenderer>()!.Material!;
            // The shared texture is only asked for when it should be there, so the case that is
            // never drawn does not make it in the test either.
            Assert.Equal(neverDrawn ? null : ArenaTextures.FloorTiles, material.MainTexture);
            Assert.True(material.MainTextureScale.X > 1f);
        }

        Assert.Equal(neverDrawn ? null : ArenaTextures.SkyClouds, simulator.Engine.RenderSettings.Skybox!.MainTexture);
    }
}
