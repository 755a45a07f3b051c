/*
 * Copy turns one laid-out engine frame into flat lists of draws, and Frame replays those lists
 * with direct raylib and rlgl calls, as often as wanted. Copy has to come first, because the
 * matrices, the background, the shader uniforms and the fonts are all settled there and Frame only
 * reads them. Meshes and textures met while copying are uploaded on the spot and cached across
 * copies, so that cost stays out of Frame; Dispose releases them. Everything here talks to the
 * GPU, so the window must stay open from the constructor until Dispose.
 */
using System.Numerics;
using Bramlot.Desktop.Rendering;
using Bramlot.Desktop.UI;
using Bramlot.Engine.Core;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Bramlot.Engine.Mathematics.Color;
using EngineMesh = Bramlot.Engine.Rendering.Mesh;
using EngineTexture = Bramlot.Engine.Rendering.Texture2D;
using RlBlend = Raylib_cs.BlendMode;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using UIImage = Bramlot.Engine.UI.Image;

namespace Bramlot.Desktop.Testing;

/// <summary>
/// The floor a frame of a scene cannot go below: what a hand-written raylib loop draws for the
/// same picture. It copies a running engine's frame (every mesh at its place with its
/// material's state, every particle and trail segment as a quad, every UI rectangle, texture,
/// radial fill and glyph with its outline), outside any timing, and then draws that copy with plain raylib calls and
/// the renderer's own shaders: meshes that share a mesh and a state in one instanced draw, the
/// others one DrawMesh each, the quads and the UI in rlgl batches. No scene graph, no sorting,
/// no state read from materials during the frame.
/// </summary>
internal sealed class BareSceneLoop : IDisposable
{
    private readonly Dictionary<EngineMesh, GpuMesh> uploaded = [];
    private readonly Dictionary<EngineTexture, GpuTexture> textures = [];
    /// <summary>
    /// Kept apart from the world textures because these uploads have their rows turned over for
    /// raylib's 2D calls. Keys compare by identity, so two textures with equal content get an
    /// upload each.
    /// </summary>
    private readonly Dictionary<EngineTexture, RlTexture> uiTextures = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshGroup> opaque = [];
    /// <summary>
    /// One group per renderer and material, ordered far to near by CopyMeshes. Drawing them in
    /// another order would blend them wrongly.
    /// </summary>
    private readonly List<MeshGroup> blended = [];
    private readonly List<QuadRun> quadRuns = [];
    /// <summary>
    /// Four corners per quad, in step with one entry in quadColors: quad q owns corners 4q to 4q +
    /// 3 and colour q.
    /// </summary>
    private readonly List<Vector3> quadCorners = [];
    private readonly List<RlColor> quadColors = [];
    private readonly List<UIOp> ui = [];
    private readonly MeshPrograms programs;
    private readonly WorldPrograms worlds;
    /// <summary>
    /// The programs that SetFrame updates alongside the mesh programs: each world program, and the
    /// sky.
    /// </summary>
    private readonly GpuProgram[] fogged;
    private readonly GpuProgram sky;
    private readonly RaylibFonts? fonts;
    /// <summary>
    /// Wraps rlgl's built-in 1×1 white texture, used wherever a material or graphic has none, so
    /// that the tint alone decides the colour. The id belongs to raylib, which is why Dispose
    /// leaves it alone.
    /// </summary>
    private readonly RlTexture white;
    private readonly bool withUI;
    private Matrix4x4 projection;
    private Matrix4x4 view;
    private Matrix4x4 skyModel;
    /// <summary>
    /// Null means the copied frame has no sky, and Frame picks its way of clearing by that. The
    /// mesh itself is owned by the upload cache.
    /// </summary>
    private GpuMesh? skyCube;
    private RlColor background;

    /// <summary>Compiles the renderer's shaders (the window must be open); <paramref name="withUI"/> copies and draws the UI too.</summary>
    public BareSceneLoop(bool withUI)
    {
        programs = new MeshPrograms();
        worlds = new WorldPrograms();
        sky = new GpuProgram("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        fogged = [.. worlds.All, sky];
        white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        this.withUI = withUI;
        // CopyUI uses the fonts without a null check, which holds because it runs only when withUI
        // is true.
        fonts = withUI ? new RaylibFonts() : null;
    }

    /// <summary>What the last copy holds.</summary>
    public string Name { get; private set; } = "bare raylib";

    /// <summary>Copies the last frame of <paramref name="engine"/> (laid out and simulated), replacing the one before.</summary>
    public void Copy(GameEngine engine)
    {
        // The lists are emptied before the camera is looked up, so a copy that throws for want of
        // a camera leaves no old draws in them.
        opaque.Clear();
        blended.Clear();
        quadRuns.Clear();
        quadCorners.Clear();
        quadColors.Clear();
        ui.Clear();
        var camera = engine.RenderWorld.ViewCamera ?? throw new InvalidOperationException("The scene has no camera to copy.");
        var eye = GlSpace.Point(camera.Transform.Position);
        // A window with no height counts as one pixel high, which keeps the division finite.
        var aspect = GetScreenWidth() / (float)Math.Max(1, GetScreenHeight());
        // The near plane is held at 0.01 or more and the far plane at least 0.01 beyond it,
        // because the projection divides by their distance. A camera with both at 0 gets 0.01 and
        // 0.02.
        var near = Math.Max(0.01f, camera.NearClipPlane);
        var far = Math.Max(near + 0.01f, camera.FarClipPlane);
        projection = Raymath.MatrixPerspective(camera.FieldOfView * Engine.Mathematics.MathUtil.Deg2Rad, aspect, near, far);
        // A look-at matrix wants a target point, so the converted forward direction is added to
        // the eye to get one.
        view = Raymath.MatrixLookAt(eye, eye + GlSpace.Point(camera.Transform.Forward), GlSpace.Point(camera.Transform.Up));
        var (br, bg, bb, ba) = camera.BackgroundColor.ToBytes();
        background = new RlColor(br, bg, bb, ba);

        // Frame-wide uniforms are set during the copy and stay in the programs, so Frame spends no
        // calls on them.
        SetUniforms(engine, eye);
        var skybox = camera.ClearFlags == CameraClearFlags.Skybox ? engine.RenderSettings.Skybox : null;
        skyCube = null;
        if (skybox is not null)
        {
            skyCube = Upload(Primitives.Get(PrimitiveType.Cube));
            // System.Numerics multiplies row vectors, so the cube is scaled first and then moved
            // to the eye; the transpose gives the layout raylib expects. A far plane at 1000 gives
            // a scale of 900, which follows the far plane down but stops at 1.
            skyModel = Matrix4x4.Transpose(Matrix4x4.CreateScale(Math.Max(1f, far * 0.9f)) * Matrix4x4.CreateTranslation(eye));
            sky.Set(sky.SkyColor, Rgb(skybox.GetColor("_SkyColor")));
            sky.Set(sky.HorizonColor, Rgb(skybox.GetColor("_HorizonColor")));
            sky.Set(sky.GroundColor, Rgb(skybox.GetColor("_GroundColor")));
            var tint = skybox.GetColor("_Tint");
            sky.Set(sky.Tint, new Vector4(tint.R, tint.G, tint.B, tint.A));
            sky.Set(sky.Exposure, skybox.GetFloat("_Exposure", 1f));
            sky.Set(sky.Rotation, skybox.GetFloat("_Rotation"));
            sky.Set(sky.HasPanorama, 0);
        }

        // The camera position is passed unconverted, because CopyMeshes measures it against the
        // renderers' positions in engine space.
        CopyMeshes(engine, camera.Transform.Position);
        CopyQuads(engine, camera);
        if (withUI)
        {
            CopyUI(engine);
        }

        // Counts draw calls, not objects: 40 crates sharing a mesh and a state are one group and
        // add 1. The sky cube adds one more.
        var meshDraws = opaque.Count + blended.Count + (skyCube is null ? 0 : 1);
        Name = $"bare raylib ({meshDraws} mesh draws, {quadCorners.Count / 4} quads, {ui.Count} UI draws)";
    }

    public void Dispose()
    {
        // This also frees the sky cube, which came from the same cache, so skyCube must not be
        // disposed separately.
        foreach (var gpu in uploaded.Values)
        {
            gpu.Dispose();
        }

        foreach (var gpu in textures.Values)
        {
            gpu.Dispose();
        }

        foreach (var t in uiTextures.Values)
        {
            UnloadTexture(t);
        }

        fonts?.Dispose();
        programs.Dispose();
        worlds.Dispose();
        sky.Dispose();
    }

    /// <summary>Draws the copied frame and presents it.</summary>
    public void Frame()
    {
        BeginDrawing();

        // Cleared as the renderer clears: depth alone under a sky, which paints what the meshes leave.
        if (skyCube is null || !FrameClear.DepthAlone())
        {
            // Reached without a sky, or when DepthAlone returns false; either way the whole frame
            // is then cleared to the camera's colour.
            FrameClear.All(background);
        }

        // Vertices still waiting in rlgl's batch are drawn with the matrices current at the flush,
        // so they must go out before the matrices change. The steps from here to the depth test do
        // the work of BeginMode3D with the copied matrices, and the pushed projection is popped by
        // EndMode3D.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();

        // Opaque surfaces without blending, as the renderer draws them.
        Rlgl.DisableColorBlend();
        foreach (var group in opaque)
        {
            DrawGroup(group);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (skyCube is not null)
        {
            // The camera sits inside the cube and sees its back faces, so culling has to be off.
            // Depth writes are off so that the sky cannot hide the blended surfaces and quads that
            // follow; the depth test still keeps it behind the opaque meshes already drawn.
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            SetMap(sky, RlColor.White, white);
            DrawMesh(skyCube.Mesh, sky.Material, skyModel);
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }

        foreach (var group in blended)
        {
            DrawGroup(group);
        }

        DrawQuads();
        // The quads and the last blended group leave their own blend mode and a closed depth mask
        // behind. The UI needs alpha blending, and the next frame's depth clear has no effect
        // while the mask is closed.
        Rlgl.SetBlendMode(RlBlend.Alpha);
        Rlgl.EnableDepthMask();
        EndMode3D();
        // Needs no check of withUI, since the list stays empty when the UI is not copied.
        DrawUI();
        EndDrawing();
    }

    private static Vector3 Rgb(EngineColor c) => MeshPrograms.Rgb(c);

    private static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>
    /// Maps is a pointer into the program's material, so the write stays until the next call.
    /// Groups that share a program share this slot, and each must set it just before drawing.
    /// </summary>
    private static unsafe void SetMap(GpuProgram program, RlColor color, RlTexture texture)
    {
        var map = &program.Material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = color;
        map->Texture = texture;
    }

    private void SetUniforms(GameEngine engine, Vector3 eye)
    {
        programs.SetFrame(engine, eye, fogged);
    }

    /// <summary>
    /// Uploads a mesh the first time it is met and returns the same GPU copy from then on,
    /// including in later copies.
    /// </summary>
    private GpuMesh Upload(EngineMesh mesh)
    {
        if (!uploaded.TryGetValue(mesh, out var gpu))
        {
            uploaded[mesh] = gpu = new GpuMesh(mesh);
        }

        return gpu;
    }

    private RlTexture Texture(EngineTexture? texture)
    {
        if (texture is null)
        {
            return white;
        }

        if (!textures.TryGetValue(texture, out var gpu))
        {
            textures[texture] = gpu = new GpuTexture(texture);
        }

        return gpu.Texture;
    }

    private void CopyMeshes(GameEngine engine, Vector3 cameraPosition)
    {
        var renderers = engine.RenderWorld.Renderers;
        // Opaque draws may run in any order, since the depth test sorts them out, so they can be
        // merged by mesh and state. Each key becomes one group with a model matrix per renderer.
        var byKey = new Dictionary<(EngineMesh, MeshDrawState), MeshGroup>();
        var far = new List<(float Distance, MeshGroup Group)>();
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { Mesh: { VertexCount: > 0, TriangleCount: > 0 } mesh } mr)
            {
                continue;
            }

            var model = GlSpace.Model(mr.Transform.LocalToWorldMatrix);
            // Each material draws the whole mesh again at the same place, so a renderer with two
            // materials yields two entries.
            foreach (var material in mr.Materials)
            {
                var state = MeshDrawState.Of(material);
                if (material.IsTransparent)
                {
                    // Never merged, even with an equal mesh and state: an instanced draw could not
                    // interleave with other transparent surfaces by distance.
                    var group = new MeshGroup(Upload(mesh), state, Texture(state.Texture));
                    group.Models.Add(model);
                    far.Add((Vector3.DistanceSquared(mr.Transform.Position, cameraPosition), group));
                }
                else if (byKey.TryGetValue((mesh, state), out var group))
                {
                    group.Models.Add(model);
                }
                else
                {
                    group = new MeshGroup(Upload(mesh), state, Texture(state.Texture));
                    group.Models.Add(model);
                    byKey.Add((mesh, state), group);
                    opaque.Add(group);
                }
            }
        }

        // Squared distances order the same way as real ones: surfaces 3 and 5 units away compare
        // as 9 and 25, and the 25 is drawn first. The sort is not stable, so equal distances may
        // come out in either order.
        far.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (_, group) in far)
        {
            blended.Add(group);
        }

        // The arrays can be taken only now, because a group may gain models until the last
        // renderer has been seen.
        foreach (var group in opaque)
        {
            group.Freeze();
        }

        foreach (var group in blended)
        {
            group.Freeze();
        }
    }

    private void CopyQuads(GameEngine engine, Camera camera)
    {
        // The camera's own axes, so that each particle quad faces the view as it stood at the
        // copy.
        var right = GlSpace.Point(camera.Transform.Right);
        var up = GlSpace.Point(camera.Transform.Up);
        var systems = engine.RenderWorld.ParticleSystems;
        for (var s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            var start = quadCorners.Count;
            var toWorld = ps.SimulationToWorld;
            var tint = ps.Material?.Color ?? EngineColor.White;
            foreach (var p in ps.Particles)
            {
                var c = GlSpace.Point(Vector3.Transform(p.Position, toWorld));
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                // The corners run lower left, lower right, upper right, upper left, the order in
                // which DrawQuads hands out texture coordinates. A particle of size 0.4 reaches
                // 0.2 from its centre each way.
                AddQuad(c - r - u, c + r - u, c + r + u, c - r + u, ToRl(p.Color * tint));
            }

            AddRun(start, ps.Material, ps.Material?.MainTexture is null ? UnlitMap.RoundDot : UnlitMap.Texture, Texture(ps.Material?.MainTexture));
        }

        var trails = engine.RenderWorld.Trails;
        for (var t = 0; t < trails.Count; t++)
        {
            var trail = trails[t];
            var start = quadCorners.Count;
            var points = trail.Points;
            var tint = trail.Material?.Color ?? EngineColor.White;
            // The strip starts at the object's present position and walks the points from last to
            // first, so n points give n segments and the last point is joined to the object.
            var previous = GlSpace.Point(trail.Transform.Position);
            for (var i = points.Length - 1; i >= 0; i--)
            {
                var p = GlSpace.Point(points[i].Position);
                // Width and colour are both taken at 0 for each segment, so the trail is uniform
                // along its length. The offset is the same at both ends, so neighbouring segments
                // share an edge.
                var side = right * (trail.WidthAt(0f) * 0.5f);
                AddQuad(previous - side, p - side, p + side, previous + side, ToRl(trail.ColorAt(0f) * tint));
                previous = p;
            }

            AddRun(start, trail.Material, trail.Material?.MainTexture is null ? UnlitMap.None : UnlitMap.Texture, Texture(trail.Material?.MainTexture));
        }
    }

    private void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RlColor color)
    {
        quadCorners.Add(a);
        quadCorners.Add(b);
        quadCorners.Add(c);
        quadCorners.Add(d);
        quadColors.Add(color);
    }

    /// <summary>
    /// Closes the run of quads added since start, which is a corner index, while the run is stored
    /// in quads: start 40 with 52 corners now gives First 10 and Count 3. A system or trail that
    /// added nothing gets no run, which saves a batch flush.
    /// </summary>
    private void AddRun(int start, Engine.Rendering.Material? material, UnlitMap map, RlTexture texture)
    {
        var count = (quadCorners.Count - start) / 4;
        if (count > 0)
        {
            // Either the material's blend mode or its shader kind can make a run additive; without
            // a material it is alpha blended.
            var additive = material?.Blend == Engine.Rendering.BlendMode.Additive || material?.Shader.Kind == ShaderKind.AdditiveGlow;
            quadRuns.Add(new QuadRun(start / 4, count, map, texture, additive));
        }
    }

    private void CopyUI(GameEngine engine)
    {
        var items = engine.UI.DrawItems;
        // Scratch space allocated once outside the loop, since stack memory taken inside it would
        // pile up until the method returns.
        Span<Vector2> polygon = stackalloc Vector2[8];
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Alpha <= 0f)
            {
                continue;
            }

            // White with the item's alpha: multiplying by it fades a colour without changing its
            // hue.
            var alpha = new EngineColor(1f, 1f, 1f, item.Alpha);
            if (item.Graphic is UIImage image)
            {
                var dst = image.GetDrawRect(item.ScreenRect);
                var rect = new Rectangle(dst.X, dst.Y, dst.Width, dst.Height);
                var color = ToRl(image.DrawColor * alpha);
                if (image.Type == UIImage.ImageType.Filled && image.Method == UIImage.FillMethod.Radial360)
                {
                    var n = UIImage.RadialFillPolygon(image.FillAmount, image.FillOrigin, image.FillClockwise, polygon);
                    // Each fan needs its own array, because the next radial image overwrites the
                    // scratch polygon. The polygon is in fractions of the rectangle and is scaled
                    // to pixels here.
                    var points = new Vector2[n];
                    for (var k = 0; k < n; k++)
                    {
                        points[k] = new Vector2(dst.X + (polygon[k].X * dst.Width), dst.Y + (polygon[k].Y * dst.Height));
                    }

                    ui.Add(new UIOp(UIOpKind.Fan, UITexture(image.Sprite?.Texture), default, rect, color, Points: points));
                }
                else if (image.Sprite is { } sprite)
                {
                    // Sprite rectangles count Y from the bottom, while the uploaded texture starts
                    // at the top. In a texture 256 high, a sprite at Y 0 with height 64 starts at
                    // row 192.
                    var src = new Rectangle(sprite.Rect.X, sprite.Texture.Height - sprite.Rect.Y - sprite.Rect.Height, sprite.Rect.Width, sprite.Rect.Height);
                    ui.Add(new UIOp(UIOpKind.Texture, UITexture(sprite.Texture), src, rect, color));
                }
                else
                {
                    ui.Add(new UIOp(UIOpKind.Rectangle, white, default, rect, color));
                }
            }
            else if (item.Graphic is TextGraphic text)
            {
                var scale = item.PixelScale;
                var outline = text.OutlineWidth * scale.Y;
                // The outline fades with both the text and the item: a text alpha of 0.5 under an
                // item alpha of 0.5 leaves a quarter of the outline's own alpha.
                var outlineColor = ToRl(text.OutlineColor * new EngineColor(1f, 1f, 1f, text.DrawColor.A * item.Alpha));
                var origin = new Vector2(item.ScreenRect.X, item.ScreenRect.Y);

                // As the UI renderer draws them: every outline (one grown glyph, or eight copies
                // until the grown atlas is ready), then every face.
                for (var pass = outline > 0f ? 0 : 1; pass < 2; pass++)
                {
                    foreach (var g in text.Glyphs)
                    {
                        var size = g.Size * scale.Y;
                        var pos = origin + (g.Position * scale);
                        if (pass == 1)
                        {
                            var color = ToRl((g.HasColor ? g.Color : text.DrawColor) * alpha);
                            // The font is fetched for a whole pixel size but drawn at the exact
                            // one: a glyph of 17.6 uses the font for 18, scaled to 17.6.
                            ui.Add(new UIOp(UIOpKind.Glyph, white, default, new Rectangle(pos.X, pos.Y, size, size), color, fonts!.Get(g.Style, (int)MathF.Round(size)), g.Codepoint));
                        }
                        else if (fonts!.TryGetOutline(g.Style, size, outline, out var grown))
                        {
                            ui.Add(new UIOp(UIOpKind.Glyph, white, default, new Rectangle(pos.X, pos.Y, size, size), outlineColor, grown, g.Codepoint));
                        }
                        else
                        {
                            var font = fonts.Get(g.Style, (int)MathF.Round(size));
                            // Walks a 3×3 grid without its centre, giving eight copies of the
                            // glyph shifted by the outline's width. These count as eight UI draws
                            // in Name.
                            for (var dx = -1; dx <= 1; dx++)
                            {
                                for (var dy = -1; dy <= 1; dy++)
                                {
                                    if (dx != 0 || dy != 0)
                                    {
                                        ui.Add(new UIOp(UIOpKind.Glyph, white, default, new Rectangle(pos.X + (dx * outline), pos.Y + (dy * outline), size, size), outlineColor, font, g.Codepoint));
                                    }
                                }
                            }
                        }
                    }
                }
            }
        }
    }

    private RlTexture UITexture(EngineTexture? source)
    {
        if (source is null)
        {
            return white;
        }

        if (uiTextures.TryGetValue(source, out var texture))
        {
            return texture;
        }

        // The engine's rows run from the bottom up, raylib's from the top down.
        var image = GenImageColor(source.Width, source.Height, RlColor.Blank);
        var row = source.Width * 4;
        unsafe
        {
            var data = new Span<byte>(image.Data, row * source.Height);
            for (var y = 0; y < source.Height; y++)
            {
                // Row y lands in row height − 1 − y: with 3 rows, row 0 goes to row 2 and row 1
                // stays.
                source.Pixels.Slice(y * row, row).CopyTo(data.Slice((source.Height - 1 - y) * row, row));
            }
        }

        texture = LoadTextureFromImage(image);
        // The pixels have been copied to the GPU by now, so the image in main memory can go; the
        // texture lives on in the cache.
        UnloadImage(image);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        uiTextures[source] = texture;
        return texture;
    }

    private unsafe void DrawGroup(MeshGroup group)
    {
        var state = group.State;
        // A group with one model takes the plain DrawMesh path. The program must match the path,
        // since an instanced draw supplies its model matrices as a vertex attribute and a plain
        // one as a uniform.
        var instanced = group.Models.Count > 1;
        var program = programs.For(state, instanced);
        // Additive is tested first and so wins over a premultiplied blend.
        Rlgl.SetBlendMode(state.Additive ? RlBlend.Additive : state.Blend == Engine.Rendering.BlendMode.Premultiplied ? RlBlend.AlphaPremultiply : RlBlend.Alpha);
        // Set both ways for each group, because the mask otherwise stays as the previous group
        // left it.
        if (state.ZWrite)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthMask();
        }

        MeshPrograms.SetSurface(program, state);
        SetMap(program, ToRl(state.Color), group.Texture);
        if (instanced)
        {
            // Pins the array so that the garbage collector cannot move it while native code reads
            // it. Freeze made it as long as Models, so the count matches.
            fixed (Matrix4x4* transforms = group.ModelArray)
            {
                DrawMeshInstanced(group.Mesh.Mesh, program.Material, transforms, group.Models.Count);
            }
        }
        else
        {
            DrawMesh(group.Mesh.Mesh, program.Material, group.Models[0]);
        }
    }

    private void DrawQuads()
    {
        // Quads are still tested against the scene's depth but do not write their own, so
        // overlapping ones all show. Culling is off because a trail segment can turn either side
        // to the camera.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var run in quadRuns)
        {
            // A batch is drawn with the shader, uniforms and blend mode in force when it is
            // flushed. Each run therefore flushes before changing them and again after its quads,
            // or its quads could take on another run's state.
            Rlgl.DrawRenderBatchActive();
            var world = worlds.For(run.Map);
            BeginShaderMode(world.Shader);
            world.Set(world.Additive, run.Additive ? 1 : 0);
            Rlgl.SetBlendMode(run.Additive ? RlBlend.Additive : RlBlend.Alpha);
            Rlgl.SetTexture(run.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (var q = run.First; q < run.First + run.Count; q++)
            {
                var c = quadColors[q];
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(quadCorners[(q * 4) + 0], 0f, 0f);
                Corner(quadCorners[(q * 4) + 1], 1f, 0f);
                Corner(quadCorners[(q * 4) + 2], 1f, 1f);
                Corner(quadCorners[(q * 4) + 3], 0f, 1f);
            }

            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            EndShaderMode();
        }

        Rlgl.EnableBackfaceCulling();

        static void Corner(Vector3 p, float u, float v)
        {
            // The coordinate has to come before the vertex, because rlgl stores the current one
            // with each vertex it receives.
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    private void DrawUI()
    {
        // Draws go out in the order they were copied, so later items cover earlier ones.
        foreach (var op in ui)
        {
            switch (op.Kind)
            {
                case UIOpKind.Rectangle:
                    DrawRectangleRec(op.Destination, op.Color);
                    break;
                case UIOpKind.Texture:
                    DrawTexturePro(op.Texture, op.Source, op.Destination, Vector2.Zero, 0f, op.Color);
                    break;
                case UIOpKind.Glyph:
                    DrawTextCodepoint(op.Font, op.Codepoint, new Vector2(op.Destination.X, op.Destination.Y), op.Destination.Width, op.Color);
                    break;
                case UIOpKind.Fan:
                    // The fill can run clockwise or the other way, which turns the triangles'
                    // winding, so culling must not drop either.
                    Rlgl.DisableBackfaceCulling();
                    Rlgl.SetTexture(op.Texture.Id);
                    Rlgl.Begin(DrawMode.Triangles);
                    Rlgl.Color4ub(op.Color.R, op.Color.G, op.Color.B, op.Color.A);
                    var p = op.Points!;
                    // Each triangle joins the first point to two consecutive ones: 5 points give 3
                    // triangles, and fewer than 3 points draw nothing.
                    for (var k = 1; k < p.Length - 1; k++)
                    {
                        Rlgl.Vertex2f(p[0].X, p[0].Y);
                        Rlgl.Vertex2f(p[k].X, p[k].Y);
                        Rlgl.Vertex2f(p[k + 1].X, p[k + 1].Y);
                    }

                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    Rlgl.EnableBackfaceCulling();
                    break;
            }
        }
    }

    private enum UIOpKind
    {
        Rectangle,
        Texture,
        Glyph,
        Fan,
    }

    /// <summary>One mesh with one state at one or more places (transposed GL model matrices).</summary>
    private sealed class MeshGroup(GpuMesh mesh, MeshDrawState state, RlTexture texture)
    {
        /// <summary>
        /// Null until Freeze has run, so ModelArray may be read only after that.
        /// </summary>
        private Matrix4x4[]? array;

        public GpuMesh Mesh { get; } = mesh;

        public MeshDrawState State { get; } = state;

        public RlTexture Texture { get; } = texture;

        public List<Matrix4x4> Models { get; } = [];

        /// <summary>The models as the array an instanced draw reads.</summary>
        public Matrix4x4[] ModelArray => array!;

        public void Freeze() => array = [.. Models];
    }

    private readonly record struct QuadRun(int First, int Count, UnlitMap Map, RlTexture Texture, bool Additive);

    /// <summary>
    /// Source matters only to Texture, Points only to Fan, and Font and Codepoint only to Glyph.
    /// For a glyph, Destination holds its top left corner and, as its width, the font size.
    /// </summary>
    private readonly record struct UIOp(UIOpKind Kind, RlTexture Texture, Rectangle Source, Rectangle Destination, RlColor Color, Font Font = default, int Codepoint = 0, Vector2[]? Points = null);
}
