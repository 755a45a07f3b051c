using System.Numerics;
using System.Runtime.InteropServices;
using Bramlot.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Desktop.Rendering;

/// <summary>
/// Pictures kept while little moves, so that a frame costs a copy instead of a drawing: the 3D
/// scene of a scene that stands still (a paused battle: time scale 0), and the whole frame (the
/// scene and the UI over it) while the UI's look does not change either. Each is drawn again when
/// the window's size, a camera, the scene's lighting or the UI changes, and given up once time
/// runs again.
/// </summary>
internal sealed partial class StillFrame : IDisposable
{
    private readonly List<(Vector3 Position, Quaternion Rotation, float FieldOfView, bool Drawn)> cameras = [];
    private RenderTexture2D scene;
    private RenderTexture2D whole;
    private bool sceneValid;
    private bool wholeValid;
    private int wholeLook;
    private int environment;

    /// <summary>True when the 3D scene does not move this frame (time stands still, or there is nothing 3D to draw).</summary>
    public static bool IsStill(GameEngine engine) => engine.Time.TimeScale == 0f || engine.RenderWorld.Cameras.Count == 0;

    /// <summary>Draws the 3D scene into the current frame: its kept picture, drawn first when it no longer holds.</summary>
    public void DrawScene(GameEngine engine, Action<GameEngine> drawScene)
    {
        KeepScene(engine, drawScene);
        Copy(scene);
    }

    /// <summary>
    /// Shows the whole frame kept for <paramref name="look"/> (the overlays' stamp), drawing it
    /// first (the scene's kept picture, or the scene where it has no cameras, then
    /// <paramref name="drawOverlays"/>) when the look, the view or the size changed. Call it in
    /// place of drawing the scene and the overlays, between BeginDrawing and EndDrawing.
    /// </summary>
    public void DrawWhole(GameEngine engine, int look, Action<GameEngine> drawScene, Action<GameEngine> drawOverlays)
    {
        if (!Fits(whole) || !wholeValid || look != wholeLook || !SameView(engine))
        {
            // Render targets do not nest: the scene's picture is made before the whole one is begun.
            var hasCameras = engine.RenderWorld.Cameras.Count > 0;
            if (hasCameras)
            {
                KeepScene(engine, drawScene);
            }

            Prepare(ref whole);
            BeginTextureMode(whole);
            if (hasCameras)
            {
                Copy(scene);
            }
            else
            {
                drawScene(engine);
            }

            drawOverlays(engine);
            EndTextureMode();
            Remember(engine);
            wholeLook = look;
            wholeValid = true;
        }

        Copy(whole);
    }

    private void KeepScene(GameEngine engine, Action<GameEngine> drawScene)
    {
        if (!Fits(scene) || !sceneValid || !SameView(engine))
        {
            Prepare(ref scene);
            BeginTextureMode(scene);
            drawScene(engine);
            EndTextureMode();
            Remember(engine);
            sceneValid = true;
        }
    }

    /// <summary>The scene moves again: the next still pictures are drawn afresh.</summary>
    public void Forget() => sceneValid = wholeValid = false;

    /// <summary>The whole frame changes (the overlays cannot promise their look): only the scene's picture may hold.</summary>
    public void ForgetWhole() => wholeValid = false;

    public void Dispose()
    {
        Release(ref scene);
        Release(ref whole);
    }

    private static bool Fits(RenderTexture2D target) =>
        target.Id != 0 && target.Texture.Width == GetScreenWidth() && target.Texture.Height == GetScreenHeight();

    // A straight copy of a kept picture onto the frame being drawn (the window's, or a kept
    // picture's being made), the GL's own framebuffer blit: no shading, no blending, the rows as
    // they are (both count them from the bottom).
    private static void Copy(RenderTexture2D target)
    {
        const uint readFramebuffer = 0x8CA8, drawFramebuffer = 0x8CA9, framebuffer = 0x8D40, colourBit = 0x4000;
        Rlgl.DrawRenderBatchActive();
        var destination = Rlgl.GetActiveFramebuffer();
        var (width, height) = (target.Texture.Width, target.Texture.Height);
        Rlgl.BindFramebuffer(readFramebuffer, target.Id);
        Rlgl.BindFramebuffer(drawFramebuffer, destination);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, (int)colourBit);
        Rlgl.BindFramebuffer(framebuffer, destination);
    }

    // rlgl's blit, as raylib 5.5 has it (the binding's own declaration takes no arguments).
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private static void Prepare(ref RenderTexture2D target)
    {
        if (!Fits(target))
        {
            Release(ref target);
            target = LoadRenderTexture(GetScreenWidth(), GetScreenHeight());
        }
    }

    private static void Release(ref RenderTexture2D target)
    {
        if (target.Id != 0)
        {
            UnloadRenderTexture(target);
            target = default;
        }
    }

    private bool SameView(GameEngine engine)
    {
        var list = engine.RenderWorld.Cameras;
        if (list.Count != cameras.Count || engine.RenderSettings.EnvironmentVersion != environment)
        {
            return false;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (cameras[i] != (c.Transform.Position, c.Transform.Rotation, c.FieldOfView, c.IsDrawn))
            {
                return false;
            }
        }

        return true;
    }

    private void Remember(GameEngine engine)
    {
        cameras.Clear();
        foreach (var c in engine.RenderWorld.Cameras)
        {
            cameras.Add((c.Transform.Position, c.Transform.Rotation, c.FieldOfView, c.IsDrawn));
        }

        environment = engine.RenderSettings.EnvironmentVersion;
    }
}
