using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Scenes;

namespace Bramlot.Desktop.Tests.Rendering;

/// <summary>
/// What a player sees, through the real backend in a window (under Xvfb in ./test), read back
/// as pixels. The PNGs land in the test output folder's "screenshots" for a look by eye.
/// </summary>
public sealed class ScreenshotTests
{
    private static readonly string shotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots");

    [DisplayFact]
    public void Demo_scene_shows_sky_floor_and_the_lit_cube_where_the_camera_sees_them()
    {
        var harness = DisplayHarness.Shared();

        var shot = harness.Run(DemoScene.Build, frames: 30, savePath: Path.Combine(shotFolder, "demo.png"));

        // Not blank: many distinct colours.
        var distinct = new HashSet<int>();
        for (var i = 0; i < shot.Rgba.Length; i += 4 * 97)
        {
            distinct.Add((shot.Rgba[i] << 16) | (shot.Rgba[i + 1] << 8) | shot.Rgba[i + 2]);
        }

        Assert.True(distinct.Count > 200, $"the demo looks blank: only {distinct.Count} colours");

        // The cube: where the camera sees the middle of its top face, a lit orange (red well above blue).
        var topFace = DemoScene.CubePosition + new Vector3(0f, 0.75f, 0f);
        var (cx, cy) = ScreenPoints.Project(shot, DemoScene.CameraPosition, DemoScene.CameraTarget, topFace);
        var cube = shot[cx, cy];
        Assert.True(cube.R > 150 && cube.R > cube.B + 80 && cube.R > cube.G + 40, $"expected the orange cube at ({cx}, {cy}), found {cube}");

        // The floor fills the bottom of the picture: light grey, neither sky blue nor black.
        var floor = shot[shot.Width / 2, shot.Height - 20];
        Assert.True(floor.R > 90 && Math.Abs(floor.R - floor.B) < 40 && Math.Abs(floor.R - floor.G) < 40, $"expected the grey floor at the bottom, found {floor}");

        // The sky fills the top: bluer than it is red.
        var sky = shot[shot.Width / 2, 10];
        Assert.True(sky.B > sky.R + 20, $"expected the sky at the top, found {sky}");
    }

    [DisplayFact]
    public void World_plus_X_shows_on_the_right_textures_are_not_mirrored_and_faces_are_not_inside_out()
    {
        var harness = DisplayHarness.Shared();

        var shot = harness.Run(BuildHandednessScene, frames: 2, savePath: Path.Combine(shotFolder, "handedness.png"));
        int w = shot.Width, h = shot.Height;

        // A red cube at +X is on the right half, a green one at −X on the left, where the
        // engine's own projection puts them.
        var (rx, ry) = ScreenPoints.Project(shot, Vector3.Zero, Vector3.UnitZ, new Vector3(4f, 0f, 10f));
        var (gx, gy) = ScreenPoints.Project(shot, Vector3.Zero, Vector3.UnitZ, new Vector3(-4f, 0f, 10f));
        Assert.True(rx > w / 2 && gx < w / 2);
        AssertMostly(shot[rx, ry], "red cube at +X on the right", r: true);
        AssertMostly(shot[gx, gy], "green cube at −X on the left", g: true);

        // The quad in the middle shows its texture's left column (blue) on the left and its right (yellow) on the right.
        var (qx, qy) = ScreenPoints.Project(shot, Vector3.Zero, Vector3.UnitZ, new Vector3(0f, 1.2f, 5f));
        var left = shot[qx - 30, qy];
        var right = shot[qx + 30, qy];
        Assert.True(left.B > 150 && left.R < 80, $"texture's left half (blue) should be on the left, found {left}");
        Assert.True(right.R > 150 && right.G > 150 && right.B < 80, $"texture's right half (yellow) should be on the right, found {right}");

        // The same quad turned to face away is culled: the black background shows through.
        var (bx, by) = ScreenPoints.Project(shot, Vector3.Zero, Vector3.UnitZ, new Vector3(0f, -1.2f, 5f));
        var back = shot[bx, by];
        Assert.True(back.R < 30 && back.G < 30 && back.B < 30, $"a quad facing away should be culled, found {back}");
    }

    public static TheoryData<float, float> ViewOffsets => new()
    {
        { 1.5f, 0f },
        { 0f, -1.2f },
    };

    [DisplayTheory]
    [MemberData(nameof(ViewOffsets))]
    public void A_view_offset_draws_the_scene_from_the_moved_eye_while_the_camera_stays_put(float right, float up)
    {
        var harness = DisplayHarness.Shared();
        var offset = new Vector3(right, up, 0f);

        // A red cube ahead; the camera at the origin looking along +Z, its view moved by the offset.
        var shot = harness.Run(
            e =>
            {
                BuildHandednessScene(e);
                e.FindObjectOfType<Camera>()!.ViewOffset = offset;
            },
            frames: 2,
            savePath: Path.Combine(shotFolder, $"view-offset-{right}-{up}.png"));

        // The red cube at +X is where an eye at the offset sees it, and no longer where the camera's own place would.
        var cube = new Vector3(4f, 0f, 10f);
        var (mx, my) = ScreenPoints.Project(shot, offset, offset + Vector3.UnitZ, cube + new Vector3(0.45f * MathF.Sign(right), 0.45f * MathF.Sign(up), 0f));
        AssertMostly(shot[mx, my], "the cube seen from the moved eye", r: true);
        var (sx, sy) = ScreenPoints.Project(shot, Vector3.Zero, Vector3.UnitZ, cube - new Vector3(0.45f * MathF.Sign(right), 0.45f * MathF.Sign(up), 0f));
        var left = shot[sx, sy];
        Assert.True(left.R < 30 && left.G < 30 && left.B < 30, $"the cube's far edge from the camera's own place should be background now, found {left}");
    }

    public static TheoryData<string> InstancedShaders => [Shader.StandardName, Shader.UnlitColorName];

    [DisplayTheory]
    [MemberData(nameof(InstancedShaders))]
    public void Opaque_meshes_sharing_a_mesh_and_material_values_draw_in_one_instanced_call_each_where_its_object_is(string shaderName)
    {
        var harness = DisplayHarness.Shared();

        // Two red cubes with equal materials (two objects, the same values), turned and scaled
        // apart, and a green one between them: one instanced draw for the red pair, one for the green.
        var shot = harness.Run(e => BuildInstancingScene(e, shaderName), frames: 2, savePath: Path.Combine(shotFolder, $"instancing-{shaderName.Replace('/', '-')}.png"));
        Assert.Equal(2, shot.DrawCalls);

        foreach (var (position, what, red) in instancingCubes)
        {
            var (x, y) = ScreenPoints.Project(shot, Vector3.Zero, Vector3.UnitZ, position);
            AssertMostly(shot[x, y], what, r: red, g: !red);
        }

        // Between the cubes the black background shows: no instance smeared across the picture.
        foreach (var gap in (ReadOnlySpan<Vector3>)[new Vector3(-2.5f, 0f, 10f), new Vector3(2.5f, 0f, 10f), new Vector3(-4f, 2.5f, 10f)])
        {
            var (x, y) = ScreenPoints.Project(shot, Vector3.Zero, Vector3.UnitZ, gap);
            var p = shot[x, y];
            Assert.True(p.R < 30 && p.G < 30 && p.B < 30, $"expected the background at {gap}, found {p}");
        }
    }

    [DisplayFact]
    public void Small_meshes_of_different_shapes_sharing_material_values_merge_into_one_draw_each_where_its_object_is()
    {
        var harness = DisplayHarness.Shared();

        // The instancing scene's three objects, each with a mesh of its own (as a mech's plates
        // are): the two red ones merge into one draw, the green one is a plain draw.
        var shot = harness.Run(e => BuildInstancingScene(e, Shader.StandardName, ownMeshes: true), frames: 2, savePath: Path.Combine(shotFolder, "merging.png"));
        Assert.Equal(2, shot.DrawCalls);

        foreach (var (position, what, red) in instancingCubes)
        {
            var (x, y) = ScreenPoints.Project(shot, Vector3.Zero, Vector3.UnitZ, position);
            AssertMostly(shot[x, y], what, r: red, g: !red);
        }

        // Turned and scaled as their objects are: the background shows beside each, at the
        // edges of the scaled cubes' reach.
        foreach (var gap in (ReadOnlySpan<Vector3>)[new Vector3(-2.5f, 0f, 10f), new Vector3(2.5f, 0f, 10f), new Vector3(-4f, 2.5f, 10f)])
        {
            var (x, y) = ScreenPoints.Project(shot, Vector3.Zero, Vector3.UnitZ, gap);
            var p = shot[x, y];
            Assert.True(p.R < 30 && p.G < 30 && p.B < 30, $"expected the background at {gap}, found {p}");
        }

        var (tx, ty) = ScreenPoints.Project(shot, Vector3.Zero, Vector3.UnitZ, new Vector3(4f, 1.85f, 12f));
        AssertMostly(shot[tx, ty], "the tall red cube's upper part (scaled 2 high)", r: true);
    }

    [DisplayFact]
    public void A_lit_material_without_a_texture_draws_as_it_would_with_a_white_one()
    {
        var harness = DisplayHarness.Shared();

        // Untextured lit materials take a program without the texture read: sun, hemisphere
        // ambient, highlights (glossy and metallic cubes, single and instanced) and fog must
        // come out as with a plain white map.
        var plain = harness.Run(e => BuildGlossScene(e, textured: false), frames: 2, savePath: Path.Combine(shotFolder, "lit-untextured.png"));
        var white = harness.Run(e => BuildGlossScene(e, textured: true), frames: 2, savePath: Path.Combine(shotFolder, "lit-white-texture.png"));
        var differing = 0;
        var largest = 0;
        for (var i = 0; i < plain.Rgba.Length; i++)
        {
            var d = Math.Abs(plain.Rgba[i] - white.Rgba[i]);
            largest = Math.Max(largest, d);
            differing += d > 2 ? 1 : 0;
        }

        Assert.True(differing == 0, $"{differing} colour values differ by more than 2 (largest {largest})");
        var (x, y) = ScreenPoints.Project(plain, Vector3.Zero, Vector3.UnitZ, new Vector3(0f, 0f, 8f));
        var cube = plain[x, y];
        Assert.True(cube.R > 120 && cube.R > cube.G + 40 && cube.G > cube.B + 30, $"expected the lit orange cube in the middle, found {cube}");
    }

    [DisplayTheory]
    [InlineData(false, 10f, false)]
    [InlineData(false, 20f, true)]
    [InlineData(true, 10f, true)]
    public void A_matt_flat_face_shows_its_colour_under_the_ambient_and_the_sun_in_linear_light_fogged_by_its_distance(bool floor, float ahead, bool fog)
    {
        var harness = DisplayHarness.Shared();

        // A face square to the camera (ambient from the equator) or a floor below it (from the
        // sky), no highlight: what the engine's own ambient and fog rules give for that point.
        var point = floor ? new Vector3(0f, -3f, ahead) : new Vector3(0f, 0f, ahead);
        var normal = floor ? Vector3.UnitY : -Vector3.UnitZ;
        var albedo = new Color(0.9f, 0.6f, 0.3f);
        var expected = Color.Black;
        var shot = harness.Run(
            e =>
            {
                var camera = e.CreateObject("Camera").AddComponent<Camera>();
                camera.ClearFlags = CameraClearFlags.SolidColor;
                camera.BackgroundColor = Color.Black;
                var sun = e.CreateObject("Sun").AddComponent<Light>();
                sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
                sun.Color = new Color(1f, 0.9f, 0.8f);
                sun.Intensity = 0.8f;
                var settings = e.RenderSettings;
                settings.AmbientSkyColor = new Color(0.3f, 0.35f, 0.45f);
                settings.AmbientEquatorColor = new Color(0.2f, 0.2f, 0.15f);
                settings.AmbientGroundColor = new Color(0.05f, 0.05f, 0.05f);
                settings.Fog = fog;
                settings.FogColor = new Color(0.5f, 0.5f, 0.5f);
                settings.FogStartDistance = 5f;
                settings.FogEndDistance = 30f;
                var face = Primitives.CreateObject(e, floor ? PrimitiveType.Plane : PrimitiveType.Quad);
                face.Transform.Position = point;
                face.Transform.LocalScale = floor ? new Vector3(3f, 1f, 3f) : new Vector3(8f, 8f, 1f);
                var material = new Material(Shader.Standard) { Color = albedo };
                material.SetFloat("_Glossiness", 0f);
                material.SetFloat("_Metallic", 0f);
                face.GetComponent<MeshRenderer>()!.Material = material;

                // The settings go back to their defaults with the scene: what the face should show
                // is worked out here, by the standard lighting formula in linear light (every
                // colour given in sRGB), shown in sRGB; none of these is bright enough to reach
                // the tone curve's knee.
                var sunLight = MathF.Max(Vector3.Dot(normal, -sun.Direction), 0f) * sun.Intensity;
                var ambient = settings.AmbientFor(normal);
                float Lit(float a, float ambientPart, float sunPart) => ToLinear(a) * (ToLinear(ambientPart) + (ToLinear(sunPart) * sunLight));
                var f = settings.FogFactor(point.Length());
                float Shown(float fogPart, float lit) => ToSrgb(float.Lerp(ToLinear(fogPart), lit, f));
                expected = new Color(
                    Shown(settings.FogColor.R, Lit(albedo.R, ambient.R, sun.Color.R)),
                    Shown(settings.FogColor.G, Lit(albedo.G, ambient.G, sun.Color.G)),
                    Shown(settings.FogColor.B, Lit(albedo.B, ambient.B, sun.Color.B)));
            },
            frames: 2);

        var (x, y) = ScreenPoints.Project(shot, Vector3.Zero, Vector3.UnitZ, point);
        var seen = shot[x, y];
        var (r, g, b, _) = expected.ToBytes();
        Assert.True(Math.Abs(seen.R - r) <= 3 && Math.Abs(seen.G - g) <= 3 && Math.Abs(seen.B - b) <= 3, $"at ({x}, {y}): expected ({r}, {g}, {b}), found {seen}");
    }

    private static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float ToSrgb(float c) => c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1f / 2.4f)) - 0.055f;

    [DisplayFact]
    public void Under_a_sky_no_pixel_keeps_the_last_frame_and_a_depth_only_camera_draws_over_the_first()
    {
        var harness = DisplayHarness.Shared();

        // A frame of plain red first: under a sky the colour is not cleared, so any pixel the
        // sky missed would still be red.
        harness.Run(e => e.CreateObject("Camera").AddComponent<Camera>().BackgroundColor = Color.Red, frames: 2);
        var sky = harness.Run(
            e =>
            {
                e.CreateObject("Camera").AddComponent<Camera>().ClearFlags = CameraClearFlags.Skybox;
                var material = new Material(Shader.Find(Shader.SkyboxName));
                material.SetColor("_SkyColor", new Color(0.1f, 0.3f, 0.8f));
                material.SetColor("_HorizonColor", new Color(0.2f, 0.6f, 0.9f));
                material.SetColor("_GroundColor", new Color(0.1f, 0.4f, 0.5f));
                e.RenderSettings.Skybox = material;
                Unlit(e, PrimitiveType.Cube, new Vector3(0f, 0f, 6f), Color.Green);
            },
            frames: 2);
        var reddish = 0;
        for (var i = 0; i < sky.Rgba.Length; i += 4)
        {
            reddish += sky.Rgba[i] > sky.Rgba[i + 2] + 40 ? 1 : 0;
        }

        Assert.Equal(0, reddish);
        AssertMostly(sky[sky.Width / 2, sky.Height / 2], "green cube in front of the sky", g: true);

        // The first camera sees a red cube 4 m ahead; the second, depth only, looks the other
        // way at a smaller green one 8 m off. Its depth cleared, the green cube is drawn in the
        // middle though it is farther than the red one was, and the red one's rim stays.
        var layered = harness.Run(
            e =>
            {
                e.CreateObject("First").AddComponent<Camera>().BackgroundColor = Color.Black;
                var second = e.CreateObject("Second").AddComponent<Camera>();
                second.ClearFlags = CameraClearFlags.DepthOnly;
                second.Depth = 1f;
                second.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
                Unlit(e, PrimitiveType.Cube, new Vector3(0f, 0f, 4f), Color.Red).Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
                Unlit(e, PrimitiveType.Cube, new Vector3(0f, 0f, -8f), Color.Green);
            },
            frames: 2);
        AssertMostly(layered[layered.Width / 2, layered.Height / 2], "the second camera's green cube over the first's red one", g: true);
        var (rx, ry) = ScreenPoints.Project(layered, Vector3.Zero, Vector3.UnitZ, new Vector3(0.5f, 0f, 3.25f));
        AssertMostly(layered[rx, ry], "the first camera's red cube beside the green one", r: true);
    }

    [DisplayFact]
    public void An_opaque_surface_replaces_what_is_behind_it_whatever_the_alpha_of_its_texture()
    {
        var harness = DisplayHarness.Shared();

        // Half-transparent white on an opaque material, in front of a red background: white.
        var shot = harness.Run(
            e =>
            {
                var camera = e.CreateObject("Camera").AddComponent<Camera>();
                camera.ClearFlags = CameraClearFlags.SolidColor;
                camera.BackgroundColor = Color.Red;
                var face = Unlit(e, PrimitiveType.Quad, new Vector3(0f, 0f, 3f), Color.White);
                face.GetComponent<MeshRenderer>()!.Material!.MainTexture = Texture2D.Solid(4, 4, new Color(1f, 1f, 1f, 0.5f), "Half");
            },
            frames: 2);
        var middle = shot[shot.Width / 2, shot.Height / 2];
        Assert.True(middle.R > 240 && middle.G > 240 && middle.B > 240, $"expected white, found {middle}");
    }

    [DisplayFact]
    public void An_untextured_particle_is_a_soft_round_dot_fading_at_its_rim_and_greyed_by_the_fog()
    {
        var harness = DisplayHarness.Shared();

        // One still white particle 2 m wide, 5 m ahead, over black: alpha (1 - d)^2 at d from
        // its middle. Fog from 5 to 30 m leaves it alone, and greys a second one 20 m off.
        var far = new Vector3(4f, 0f, 20f);
        var shot = harness.Run(
            e =>
            {
                e.CreateObject("Camera").AddComponent<Camera>().BackgroundColor = Color.Black;
                e.RenderSettings.Fog = true;
                e.RenderSettings.FogColor = new Color(0.5f, 0.5f, 0.5f);
                e.RenderSettings.FogStartDistance = 5f;
                e.RenderSettings.FogEndDistance = 30f;
                foreach (var at in new[] { new Vector3(0f, 0f, 5f), far })
                {
                    var ps = e.CreateObject("Dot").AddComponent<ParticleSystem>();
                    ps.Transform.Position = at;
                    ps.Shape.Enabled = false;
                    ps.Emission.RateOverTime = 0f;
                    ps.Main.StartSpeed = 0f;
                    ps.Main.StartSize = 2f;
                    ps.Main.StartLifetime = 60f;
                    ps.Emit(1);
                }
            },
            frames: 2);
        ReadOnlySpan<(float X, float Y, int Expected, string Where)> points =
        [
            (0f, 0f, 255, "middle"),
            (0.5f, 0f, 64, "half way to the rim"),
            (0f, -0.75f, 16, "three quarters of the way down"),
            (0.8f, 0.8f, 0, "corner of its square, past the rim"),
        ];
        foreach (var (px, py, expected, where) in points)
        {
            var (x, y) = ScreenPoints.Project(shot, Vector3.Zero, Vector3.UnitZ, new Vector3(px, py, 5f));
            var seen = shot[x, y];
            Assert.True(Math.Abs(seen.G - expected) <= 8, $"{where} ({x}, {y}): expected about {expected}, found {seen}");
        }

        var fogged = 0.5f + (0.5f * ((30f - far.Length()) / 25f));
        var (fx, fy) = ScreenPoints.Project(shot, Vector3.Zero, Vector3.UnitZ, far);
        Assert.True(Math.Abs(shot[fx, fy].G - (fogged * 255f)) <= 8, $"the far particle's middle ({fx}, {fy}): expected about {fogged * 255f:F0}, found {shot[fx, fy]}");
    }

    private static void BuildGlossScene(GameEngine engine, bool textured)
    {
        var camera = engine.CreateObject("Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        var sun = engine.CreateObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotation.Euler(40f, -30f, 0f);
        engine.RenderSettings.Fog = true;
        engine.RenderSettings.FogColor = new Color(0.5f, 0.5f, 0.5f);
        engine.RenderSettings.FogStartDistance = 5f;
        engine.RenderSettings.FogEndDistance = 30f;
        var map = textured ? Texture2D.Solid(4, 4, Color.White, "White") : null;
        ReadOnlySpan<(Vector3 Position, float Gloss, float Metal)> cubes =
        [
            (new Vector3(0f, 0f, 8f), 0.9f, 0f),
            (new Vector3(-3f, 0.5f, 9f), 0.5f, 1f),
            (new Vector3(3f, -0.5f, 14f), 0.2f, 0.3f),
            (new Vector3(3f, 2f, 14f), 0.2f, 0.3f),
        ];
        foreach (var (position, gloss, metal) in cubes)
        {
            var o = Primitives.CreateObject(engine, PrimitiveType.Cube);
            o.Transform.Position = position;
            o.Transform.Rotation = Rotation.Euler(20f, 35f, 0f);
            var material = new Material(Shader.Standard) { Color = new Color(1f, 0.55f, 0.2f), MainTexture = map };
            material.SetFloat("_Glossiness", gloss);
            material.SetFloat("_Metallic", metal);
            o.GetComponent<MeshRenderer>()!.Material = material;
        }
    }

    private static readonly (Vector3 Position, string What, bool Red)[] instancingCubes =
    [
        (new Vector3(-4f, 0f, 10f), "first red cube at -X", true),
        (new Vector3(4f, 1f, 12f), "second red cube at +X", true),
        (new Vector3(0f, 0f, 10f), "green cube in the middle", false),
    ];

    private static void BuildInstancingScene(GameEngine engine, string shaderName, bool ownMeshes = false)
    {
        var camera = engine.CreateObject("Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;

        // No light and white flat ambient: the lit shader shows the material colour as it is.
        engine.RenderSettings.AmbientMode = AmbientMode.Flat;
        engine.RenderSettings.AmbientSkyColor = Color.White;
        engine.RenderSettings.Fog = false;
        var shader = Shader.Find(shaderName);
        for (var i = 0; i < instancingCubes.Length; i++)
        {
            var (position, _, red) = instancingCubes[i];
            var o = Primitives.CreateObject(engine, PrimitiveType.Cube);
            o.Transform.Position = position;
            o.Transform.Rotation = Rotation.Euler(0f, i * 25f, 0f);
            o.Transform.LocalScale = new Vector3(1.5f, 1f + i, 1.2f);
            var material = new Material(shader) { Color = red ? Color.Red : Color.Green };
            material.SetFloat("_Glossiness", 0f);
            var renderer = o.GetComponent<MeshRenderer>()!;
            renderer.Material = material;
            if (ownMeshes)
            {
                var cube = Primitives.Get(PrimitiveType.Cube);
                renderer.Mesh = new Mesh($"Cube {i}") { Vertices = cube.Vertices, Normals = cube.Normals, UV = cube.UV, Triangles = cube.Triangles };
            }
        }
    }

    private static void BuildHandednessScene(GameEngine engine)
    {
        var cameraObject = engine.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        engine.RenderSettings.AmbientMode = AmbientMode.Flat;
        engine.RenderSettings.AmbientSkyColor = Color.White;

        Unlit(engine, PrimitiveType.Cube, new Vector3(4f, 0f, 10f), Color.Red);
        Unlit(engine, PrimitiveType.Cube, new Vector3(-4f, 0f, 10f), Color.Green);

        // Left half blue, right half yellow, as column 0 is the texture's left.
        var texture = new Texture2D(2, 1) { FilterMode = FilterMode.Point };
        texture.SetPixel(0, 0, Color.Blue);
        texture.SetPixel(1, 0, Color.Yellow);
        texture.Apply();
        var front = Unlit(engine, PrimitiveType.Quad, new Vector3(0f, 1.2f, 5f), Color.White);
        front.GetComponent<MeshRenderer>()!.Material!.MainTexture = texture;
        var away = Unlit(engine, PrimitiveType.Quad, new Vector3(0f, -1.2f, 5f), Color.White);
        away.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
    }

    private static SceneObject Unlit(GameEngine engine, PrimitiveType type, Vector3 position, Color color)
    {
        var o = Primitives.CreateObject(engine, type);
        o.Transform.Position = position;
        o.GetComponent<MeshRenderer>()!.Material = new Material(Shader.Find(Shader.UnlitColorName)) { Color = color };
        return o;
    }

    private static void AssertMostly((byte R, byte G, byte B, byte A) pixel, string what, bool r = false, bool g = false)
    {
        var ok = r ? pixel.R > 200 && pixel.G < 60 : g && pixel.G > 200 && pixel.R < 60;
        Assert.True(ok, $"{what}: found {pixel}");
    }
}
