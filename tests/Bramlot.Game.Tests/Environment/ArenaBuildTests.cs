/*
 * Builds arenas in a headless engine and checks their geometry, materials and colliders: invisible
 * boundary walls, glowing strips along the edges, and the inner and outer floors. Objects are
 * created and configured first, and one host step then lets the components build their parts, so
 * fields must be set before that step. The parts are found by name or through their owner and
 * compared with exact sizes. Mesh tests work out winding and area from the triangles themselves,
 * and raycasts confirm that the floors are solid.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Physics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Environment;

namespace Bramlot.Game.Tests.Environment;

public sealed class ArenaBuildTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private GameEngine Engine => host.Engine;

    /// <summary>
    /// The arena is 200 wide, so the walls stand at ±100, and a height of 100 centred at 50 puts
    /// their feet at 0. The north and south walls are 201 long: they reach ±100.5, the outer faces
    /// of the 1 thick side walls, which closes the corners.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Walls => new()
    {
        { "NorthWall", new(0, 50, 100), new(201, 100, 1) },
        { "SouthWall", new(0, 50, -100), new(201, 100, 1) },
        { "EastWall", new(100, 50, 0), new(1, 100, 200) },
        { "WestWall", new(-100, 50, 0), new(1, 100, 200) },
    };

    /// <summary>
    /// The strips share the walls' centre lines but are only 7 high, centred at 3.5 so that they
    /// too stand on the ground.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Lines => new()
    {
        { "NorthBoundaryLine", new(0, 3.5f, 100), new(200, 7, 0.1f) },
        { "SouthBoundaryLine", new(0, 3.5f, -100), new(200, 7, 0.1f) },
        { "EastBoundaryLine", new(100, 3.5f, 0), new(0.1f, 7, 200) },
        { "WestBoundaryLine", new(-100, 3.5f, 0), new(0.1f, 7, 200) },
    };

    /// <summary>
    /// The step is part of building: the walls and strips are looked up only after it has run.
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
        // Eight corners are shared by twelve triangles (36 indices), so there is one normal per
        // corner, not one per face.
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(36, mesh.Triangles.Length);
        Assert.Equal(8, mesh.Normals.Length);
        Assert.Equal(size / 2, mesh.BoundsExtents);
        // Vertex 0 is the lowest corner and vertex 6 the one opposite. For the north strip they
        // are (-100, -3.5, -0.05) and (100, 3.5, 0.05).
        Assert.Equal(new Vector3(-size.X, -size.Y, -size.Z) / 2, mesh.Vertices[0]);
        Assert.Equal(size / 2, mesh.Vertices[6]);

        var material = renderer.Material!;
        // With this blend a colour of alpha 0.5 shows half strip and half background. Depth
        // writing has to be off as well, or the strip could hide things drawn after it.
        Assert.Equal(BlendMode.AlphaBlend, material.Blend);
        Assert.Equal(Material.BlendSrcAlpha, material.GetInt("_SrcBlend"));
        Assert.Equal(Material.BlendOneMinusSrcAlpha, material.GetInt("_DstBlend"));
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
            // The box is centred on the origin, so the sum of a triangle's corners points outward
            // through its face. On the face at z = 3 that sum has z = 9, and the cross product
            // must point to +z for the dot product to be positive.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) > 0, $"triangle {i / 3} faces inward");
        }

        for (var i = 0; i < v.Length; i++)
        {
            // A corner's position is also its direction from the centre, so it serves as the
            // outward reference for the shared normal.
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
        // The arena floor uses the shared plane primitive, whereas the outer floor has a mesh of
        // its own with the middle left out. Its extents of 5 still match a plane 10 units wide,
        // which is why the size is divided by 10 to get the scale.
        Assert.Same(Primitives.Get(PrimitiveType.Plane), arena.GetComponent<MeshRenderer>()!.Mesh);
        var mesh = outer.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(new Vector3(5f, 0f, 5f), mesh.BoundsExtents);

        // Every triangle faces up, none lies under the arena floor but a 2 m band at its edge,
        // and together they cover the plane but for that middle.
        var scale = Arena.OuterGroundSize / 10f;
        // Half the side of the open middle: 2 m are taken off at each edge, so a map 200 wide
        // would give (200 - 4) / 2 = 98.
        var hole = (Arena.MapSize - 4f) / 2f;
        var area = 0f;
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            // The vertices are in mesh units, so they are scaled to metres before being compared
            // with the arena's size.
            var (a, b, c) = (mesh.Vertices[mesh.Triangles[t]] * scale, mesh.Vertices[mesh.Triangles[t + 1]] * scale, mesh.Vertices[mesh.Triangles[t + 2]] * scale);
            // In a flat triangle the cross product points straight up or down and its length is
            // twice the area. Edges (0, 0, 1) and (1, 0, 0) give Y = 1: facing up, with an area of
            // 0.5.
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(cross.Y > 0f, $"triangle {t / 3} faces down");
            area += cross.Y / 2f;
            var middle = (a + b + c) / 3f;
            Assert.False(MathF.Abs(middle.X) < hole && MathF.Abs(middle.Z) < hole, $"triangle {t / 3} lies under the arena floor");
        }

        // The open middle is 2 × hole on a side, hence 4 × hole² taken from the full square. The
        // tolerance of 1 m² absorbs float error over large areas.
        Assert.Equal((Arena.OuterGroundSize * Arena.OuterGroundSize) - (4f * hole * hole), area, 1f);
        // The opening has to be smaller than the arena floor, otherwise a gap would show along the
        // edge between the two.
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
        arena.mapSize = 80;
        // Only the arena gets a physics material, so the null on the outer floor below shows that
        // it is not shared between them.
        arena.groundPhysicMaterial = physics;
        var ground = Engine.CreateObject("Outer").AddComponent<GroundPlane>();
        ground.yPosition = -0.5f;
        host.Step();

        // Both floors are named GroundPlane, so each is reached through its owner; a search of the
        // whole engine by name could return either.
        var arenaFloor = arena.Transform.Find("GroundPlane")!.SceneObject;
        // The plane is 10 units wide at scale 1, so a map of 80 needs a scale of 8, and the outer
        // floor's 500 needs 50.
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
        // At (30, 30) the ray is within the arena's ±40 and meets its floor at 0 before the outer
        // one at -0.5. At (100, 100) only the outer floor lies below.
        Assert.True(Engine.Physics.Raycast(new Vector3(100, 5, 100), -Vector3.UnitY, out var onOuter, 10f));
        Assert.Equal(-0.5f, onOuter.Point.Y, 3);
    }
}
