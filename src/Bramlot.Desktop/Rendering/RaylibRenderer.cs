using System.Numerics;
using System.Runtime.InteropServices;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Bramlot.Engine.Mathematics.Color;
using Material = Bramlot.Engine.Rendering.Material;
using EngineMesh = Bramlot.Engine.Rendering.Mesh;
using EngineTexture = Bramlot.Engine.Rendering.Texture2D;
using RlBlend = Raylib_cs.BlendMode;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Bramlot.Desktop.Rendering;

/// <summary>
/// Draws an engine's scene through raylib, once a frame: for each enabled camera (by depth) it
/// clears, draws opaque meshes front to back by render queue, the sky behind them, then trails,
/// particles and blended meshes back to front, then the overlays (the UI) in screen space.
/// Opaque meshes that share a mesh and a material state within a queue go in one instanced
/// draw; small meshes alone in theirs that share a state are merged into one mesh and one draw.
/// Meshes and textures are uploaded once and again only when they change; particles and trails
/// go in rlgl batches. Create it after the window is open, on the window's thread.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    private const int EvictAfterFrames = 600;
    private const int QuadsPerBatch = 1024;

    private readonly MeshPrograms programs;
    private readonly WorldPrograms worlds;
    private readonly GpuProgram[] fogged;
    private readonly GpuProgram sky;
    private readonly Dictionary<EngineMesh, GpuMesh> meshes = [];
    private readonly Dictionary<EngineTexture, GpuTexture> textures = [];
    private readonly List<Camera> cameraOrder = [];
    private readonly List<DrawItem> opaque = [];
    private readonly List<DrawItem> transparent = [];
    private readonly Dictionary<BatchKey, int> batchByKey = [];
    private readonly List<Batch> batches = [];
    private readonly Dictionary<MergeKey, int> mergeByKey = [];
    private readonly List<Batch> merges = [];
    private readonly List<MergedMesh> mergedMeshes = [];
    private readonly List<Vector3> ribbon = [];
    private readonly List<EngineMesh> staleMeshes = [];
    private readonly List<EngineTexture> staleTextures = [];
    private readonly List<IOverlayRenderer> overlays = [];
    private readonly RlTexture white;
    private readonly StillFrame still = new();
    private readonly Action<GameEngine> drawScene;
    private readonly Action<GameEngine> drawOverlays;
    private Matrix4x4[] instanceTransforms = new Matrix4x4[64];
    private RlBlend? currentBlend = RlBlend.Alpha;
    private bool depthWrites = true;
    private long frame;
    private int lastLook;
    private bool disposed;

    /// <summary>Prepares the shaders (each is compiled at its first use); the window must be open.</summary>
    public RaylibRenderer()
    {
        programs = new MeshPrograms();
        worlds = new WorldPrograms();
        sky = new GpuProgram("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        fogged = [.. worlds.All, sky];
        white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        drawScene = DrawScene;
        drawOverlays = DrawOverlays;
    }

    /// <summary>Drawn in order after the 3D scene, before the frame is shown.</summary>
    public IList<IOverlayRenderer> Overlays => overlays;

    /// <summary>
    /// Keep the pictures of a scene that stands still and show them again (true, the default);
    /// false draws every frame afresh, to compare the two.
    /// </summary>
    public bool KeepStillPictures { get; set; } = true;

    /// <summary>Draw calls of meshes in the last frame (sky included; batches count once).</summary>
    public int DrawCalls { get; private set; }

    /// <inheritdoc />
    public void Render(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (IsWindowMinimized() || IsWindowHidden())
        {
            // Nobody sees the window: nothing is drawn, but its events are still read, at a
            // slow pace that keeps the game (and its music) going.
            PollInputEvents();
            WaitTime(1.0 / RaylibWindow.UnseenFrameRate);
            return;
        }

        frame++;
        DrawCalls = 0;
        BeginDrawing();
        if (!KeepStillPictures || !StillFrame.IsStill(engine))
        {
            still.Forget();
            DrawAll(engine);
        }
        else if (TryGetOverlayLook(engine, out var look) && look == lastLook)
        {
            // Nothing moves and the UI looks as it did: the frame is the last one again.
            still.DrawWhole(engine, look, drawScene, drawOverlays);
        }
        else
        {
            // The UI changes (a fade, a pulsing prompt): kept, it would only cost a copy more.
            lastLook = look;
            still.ForgetWhole();
            DrawStillFrame(engine);
        }

        EndDrawing();
        if (frame % EvictAfterFrames == 0)
        {
            Evict();
        }
    }

    // The scene as it is, then the overlays.
    private void DrawAll(GameEngine engine)
    {
        DrawScene(engine);
        DrawOverlays(engine);
    }

    // The scene's kept picture (or the scene, where it has no cameras), then the overlays.
    private void DrawStillFrame(GameEngine engine)
    {
        if (engine.RenderWorld.Cameras.Count == 0)
        {
            DrawScene(engine);
        }
        else
        {
            still.DrawScene(engine, drawScene);
        }

        DrawOverlays(engine);
    }

    private void DrawOverlays(GameEngine engine)
    {
        for (var i = 0; i < overlays.Count; i++)
        {
            overlays[i].DrawOverlay(engine);
        }
    }

    private bool TryGetOverlayLook(GameEngine engine, out int look)
    {
        var all = default(HashCode);
        for (var i = 0; i < overlays.Count; i++)
        {
            if (!overlays[i].TryGetLook(engine, out var one))
            {
                look = 0;
                return false;
            }

            all.Add(one);
        }

        look = all.ToHashCode();
        return true;
    }

    /// <summary>Draws the 3D scene of every enabled camera that is drawn (<see cref="Camera.IsDrawn"/>) into the current frame, without Begin/EndDrawing.</summary>
    public void DrawScene(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var cameras = engine.RenderWorld.Cameras;
        cameraOrder.Clear();
        for (var ci = 0; ci < cameras.Count; ci++)
        {
            var c = cameras[ci];
            if (!c.IsDrawn)
            {
                continue;
            }

            // Insertion by depth keeps the order of enabling among equal depths.
            var at = cameraOrder.Count;
            while (at > 0 && cameraOrder[at - 1].Depth > c.Depth)
            {
                at--;
            }

            cameraOrder.Insert(at, c);
        }

        if (cameraOrder.Count == 0)
        {
            ClearBackground(new RlColor(0, 0, 0, 255));
            return;
        }

        for (var i = 0; i < cameraOrder.Count; i++)
        {
            DrawCamera(engine, cameraOrder[i], i == 0);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var m in meshes.Values)
        {
            m.Dispose();
        }

        foreach (var t in textures.Values)
        {
            t.Dispose();
        }

        foreach (var m in mergedMeshes)
        {
            m.Dispose();
        }

        meshes.Clear();
        textures.Clear();
        mergedMeshes.Clear();
        programs.Dispose();
        worlds.Dispose();
        sky.Dispose();
        still.Dispose();
        shadowMap.Dispose();
    }

    private static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static Vector3 Rgb(EngineColor c) => MeshPrograms.Rgb(c);

    private void DrawCamera(GameEngine engine, Camera camera, bool first)
    {
        var settings = engine.RenderSettings;
        var skyMaterial = camera.ClearFlags == CameraClearFlags.Skybox ? settings.Skybox : null;
        var keepsColour = !first && camera.ClearFlags == CameraClearFlags.DepthOnly;
        CollectItems(engine, camera.ViewPosition);
        // Sorting spans with cached delegates allocates nothing, unlike List.Sort with a comparer.
        CollectionsMarshal.AsSpan(opaque).Sort(DrawItem.FrontToBack);
        CollectionsMarshal.AsSpan(transparent).Sort(DrawItem.BackToFront);

        // The shadow map before the picture's clear: a software rasteriser then draws the map and
        // the picture as two whole passes, rather than the picture split in two around the map.
        DrawShadows(engine, camera);
        if (keepsColour || (skyMaterial is not null && SkyCubeSize(camera) * 0.5f > Math.Max(0.01f, camera.NearClipPlane)))
        {
            // The sky, a cube past the near plane, paints every pixel the opaque meshes leave,
            // and a depth-only camera keeps the picture of the cameras before it: depth alone
            // is cleared.
            if (!FrameClear.DepthAlone() && !keepsColour)
            {
                ClearBackground(ToRl(camera.BackgroundColor));
            }
        }
        else
        {
            FrameClear.All(ToRl(camera.BackgroundColor));
        }

        // The view is drawn from where a shake has moved it; the camera's transform stays put.
        var viewPosition = camera.ViewPosition;
        var eye = GlSpace.Point(viewPosition);
        BeginCamera(camera, eye);
        SetFrameUniforms(engine, eye);

        // The sky after the opaque meshes: the depth test skips every pixel they cover. An
        // opaque mesh that writes no depth would be painted over, so then the sky goes first.
        var skyFirst = skyMaterial is not null && AnyOpaqueWithoutDepthWrites();
        if (skyFirst)
        {
            DrawSky(skyMaterial!, camera, eye);
        }

        DrawOpaque();
        if (skyMaterial is not null && !skyFirst)
        {
            DrawSky(skyMaterial, camera, eye);
        }

        foreach (var item in transparent)
        {
            Draw(item, camera);
        }

        SetBlend(RlBlend.Alpha);
        SetDepthWrites(true);

        // raylib leaves the last texture unit a mesh's maps used active (the shadow map's is the
        // second): what binds a texture next must find the first one active, as rlgl expects.
        Rlgl.ActiveTextureSlot(0);
        EndMode3D();
    }

    private static void BeginCamera(Camera camera, Vector3 eye)
    {
        var aspect = GetScreenWidth() / (float)Math.Max(1, GetScreenHeight());
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var near = Math.Max(0.01f, camera.NearClipPlane);
        var far = Math.Max(near + 0.01f, camera.FarClipPlane);
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(camera.FieldOfView * MathUtil.Deg2Rad, aspect, near, far));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var forward = GlSpace.Point(camera.Transform.Forward);
        var up = GlSpace.Point(camera.Transform.Up);
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, eye + forward, up));
        Rlgl.EnableDepthTest();
    }

    private void SetFrameUniforms(GameEngine engine, Vector3 eye)
    {
        programs.SetFrame(engine, eye, fogged);
    }

    private void DrawSky(Material material, Camera camera, Vector3 eye)
    {
        var cube = GetMesh(Primitives.Get(PrimitiveType.Cube));
        if (cube is null)
        {
            return;
        }

        sky.Set(sky.SkyColor, Rgb(material.GetColor("_SkyColor")));
        sky.Set(sky.HorizonColor, Rgb(material.GetColor("_HorizonColor")));
        sky.Set(sky.GroundColor, Rgb(material.GetColor("_GroundColor")));
        sky.Set(sky.Tint, ToVector(material.GetColor("_Tint")));
        sky.Set(sky.Exposure, material.GetFloat("_Exposure", 1f));
        sky.Set(sky.Rotation, material.GetFloat("_Rotation"));
        var panorama = material.MainTexture;
        sky.Set(sky.HasPanorama, panorama is null ? 0 : 1);
        SetMap(sky, EngineColor.White, panorama is null ? white : GetTexture(panorama));

        // A cube around the eye seen from inside: no culling; depth tested, never written.
        Rlgl.DisableBackfaceCulling();
        SetDepthWrites(false);
        var size = SkyCubeSize(camera);
        var model = Matrix4x4.Transpose(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(eye));
        DrawMesh(cube.Mesh, sky.Material, model);
        DrawCalls++;
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The edge of the sky's cube round the eye: inside the far plane, and past the near one unless the two are very close.</summary>
    private static float SkyCubeSize(Camera camera) => Math.Max(1f, camera.FarClipPlane * 0.9f);

    private static Vector4 ToVector(EngineColor c) => new(c.R, c.G, c.B, c.A);

    private void CollectItems(GameEngine engine, Vector3 cameraPosition)
    {
        opaque.Clear();
        transparent.Clear();
        var renderWorld = engine.RenderWorld;
        // Index loops: the lists are seen through interfaces, whose enumerators would be boxed.
        var renderers = renderWorld.Renderers;
        for (var ri = 0; ri < renderers.Count; ri++)
        {
            var r = renderers[ri];
            var distance = Vector3.DistanceSquared(r.Transform.Position, cameraPosition);
            if (r is MeshRenderer { Mesh: not null } mr)
            {
                var materials = mr.Materials;
                for (var i = 0; i < materials.Count; i++)
                {
                    var m = materials[i];
                    var item = new DrawItem { Source = mr, Material = m, Queue = m.RenderQueue, DistanceSquared = distance, State = MeshDrawState.Of(m) };
                    (m.IsTransparent ? transparent : opaque).Add(item);
                }
            }
            else if (r is TrailRenderer { PositionCount: > 0 } trail)
            {
                var m = trail.Material;
                transparent.Add(new DrawItem { Source = trail, Material = m, Queue = m?.RenderQueue ?? RenderQueue.Transparent, DistanceSquared = distance });
            }
        }

        var systems = renderWorld.ParticleSystems;
        for (var pi = 0; pi < systems.Count; pi++)
        {
            var ps = systems[pi];
            if (ps.ParticleCount > 0)
            {
                var m = ps.Material;
                var distance = Vector3.DistanceSquared(ps.Transform.Position, cameraPosition);
                transparent.Add(new DrawItem { Source = ps, Material = m, Queue = m?.RenderQueue ?? RenderQueue.Transparent, DistanceSquared = distance });
            }
        }
    }

    private void Draw(in DrawItem item, Camera camera)
    {
        switch (item.Source)
        {
            case MeshRenderer mr:
                DrawMeshItem(mr, item.State);
                break;
            case TrailRenderer trail:
                DrawTrail(trail, item.Material, camera);
                break;
            case ParticleSystem ps:
                DrawParticles(ps, item.Material, camera);
                break;
        }
    }

    private static RlBlend ToRl(Engine.Rendering.BlendMode blend) => blend switch
    {
        Engine.Rendering.BlendMode.Additive => RlBlend.Additive,
        Engine.Rendering.BlendMode.Premultiplied => RlBlend.AlphaPremultiply,
        _ => RlBlend.Alpha,
    };

    /// <summary>Blends by <paramref name="blend"/> from now on, or not at all when it is null.</summary>
    private void SetBlend(RlBlend? blend)
    {
        if (blend == currentBlend)
        {
            return;
        }

        if (blend is not { } mode)
        {
            // rlgl switches blending on and off straight away: what it has batched goes first.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        else
        {
            if (currentBlend is null)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }

            Rlgl.SetBlendMode(mode);
        }

        currentBlend = blend;
    }

    private void SetDepthWrites(bool on)
    {
        if (on == depthWrites)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (on)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthMask();
        }

        depthWrites = on;
    }

    private static unsafe void SetMap(GpuProgram program, EngineColor color, RlTexture texture)
    {
        var map = &program.Material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToRl(color);
        map->Texture = texture;
    }

    private GpuMesh? GetMesh(EngineMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu) || gpu.Version != mesh.Version)
        {
            gpu?.Dispose();
            gpu = mesh.VertexCount == 0 || mesh.TriangleCount == 0 ? null : new GpuMesh(mesh);
            if (gpu is null)
            {
                meshes.Remove(mesh);
                return null;
            }

            meshes[mesh] = gpu;
        }

        gpu.LastUsedFrame = frame;
        return gpu;
    }

    private RlTexture GetTexture(EngineTexture texture)
    {
        if (!textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture(texture);
            textures[texture] = gpu;
        }
        else
        {
            gpu.Refresh(texture);
        }

        gpu.LastUsedFrame = frame;
        return gpu.Texture;
    }

    private RlTexture? GetTextureOrNull(EngineTexture? texture) => texture is null ? null : GetTexture(texture);

    private void Evict()
    {
        // Meshes and textures nobody drew for a while (a spent effect's) are released.
        staleMeshes.Clear();
        foreach (var (mesh, gpu) in meshes)
        {
            if (frame - gpu.LastUsedFrame > EvictAfterFrames)
            {
                staleMeshes.Add(mesh);
            }
        }

        foreach (var mesh in staleMeshes)
        {
            meshes[mesh].Dispose();
            meshes.Remove(mesh);
        }

        staleTextures.Clear();
        foreach (var (texture, gpu) in textures)
        {
            if (frame - gpu.LastUsedFrame > EvictAfterFrames)
            {
                staleTextures.Add(texture);
            }
        }

        foreach (var texture in staleTextures)
        {
            textures[texture].Dispose();
            textures.Remove(texture);
        }
    }
}
