using System.Numerics;
using Bramlot.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Desktop.Rendering;

/// <summary>
/// The 3D picture of a scene that stands still (a paused battle: time scale 0), kept in a
/// texture so that each frame only copies it and draws the UI over it. It is drawn again when
/// the window's size, a camera or the scene's lighting changes, and given up once time runs again.
/// </summary>
internal sealed class StillFrame : IDisposable
{
    private readonly List<(Vector3 Position, Quaternion Rotation, float FieldOfView)> cameras = [];
    private RenderTexture2D target;
    private bool valid;
    private int environment;

    /// <summary>True when the scene does not move this frame, so its last picture still holds.</summary>
    public static bool IsStill(GameEngine engine) => engine.Time.TimeScale == 0f;

    /// <summary>Draws the scene into the current frame: its kept picture, drawn first when it no longer holds.</summary>
    public void Draw(GameEngine engine, Action<GameEngine> drawScene)
    {
        var (width, height) = (GetScreenWidth(), GetScreenHeight());
        if (!valid || target.Texture.Width != width || target.Texture.Height != height || !SameView(engine))
        {
            if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
            {
                Release();
                target = LoadRenderTexture(width, height);
            }

            BeginTextureMode(target);
            drawScene(engine);
            EndTextureMode();
            Remember(engine);
            valid = true;
        }

        // A straight copy: what the scene left in alpha must not blend with anything.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Time runs again: the next still picture is drawn afresh.</summary>
    public void Forget() => valid = false;

    public void Dispose() => Release();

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
            if (cameras[i] != (c.Transform.Position, c.Transform.Rotation, c.FieldOfView))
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
            cameras.Add((c.Transform.Position, c.Transform.Rotation, c.FieldOfView));
        }

        environment = engine.RenderSettings.EnvironmentVersion;
    }

    private void Release()
    {
        if (target.Id != 0)
        {
            UnloadRenderTexture(target);
            target = default;
        }

        valid = false;
    }
}
