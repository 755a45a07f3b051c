using Bramlot.Engine.Core;
using System.Numerics;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward (+Z) axis, +Y up. Screen points
/// are in pixels of the window with (0, 0) at the top-left corner and y growing downward, the
/// way the pointer reports them; the viewport is the whole window (1280 × 720 headless).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Size of the screen when the engine has no window.</summary>
    public static readonly Vector2 DefaultScreenSize = new(1280f, 720f);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clipping plane.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>What is drawn behind the scene.</summary>
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>The colour behind the scene with <see cref="CameraClearFlags.SolidColor"/> (or without a sky).</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in increasing depth; a later one draws over an earlier one.</summary>
    public float Depth { get; set; }

    /// <summary>Whether this camera may be the scene's main camera (the first enabled one that may).</summary>
    public bool IsMainCandidate { get; set; } = true;

    /// <summary>
    /// Whether the backend draws this camera's picture. A camera that is not drawn still places
    /// itself every frame and may still be the main camera, whose axes other components read:
    /// another camera can then show the scene in its place.
    /// </summary>
    public bool IsDrawn { get; set; } = true;

    /// <summary>The camera whose picture the player sees in the current engine (see <see cref="RenderWorld.ViewCamera"/>); null when none is drawn.</summary>
    public static Camera? View => GameEngine.CurrentOrNull?.RenderWorld.ViewCamera;

    /// <summary>
    /// A shift of the drawn view in the camera's own axes (x right, y up, z forward), in metres:
    /// the renderer draws from <see cref="ViewPosition"/>, while the camera's transform, and
    /// everything that reads it (the controls' axes, <see cref="WorldToScreenPoint"/>,
    /// <see cref="ScreenPointToRay"/>), stays where it is. A camera shake goes here, so that it
    /// moves the picture and never a direction a rule reads.
    /// </summary>
    public Vector3 ViewOffset { get; set; }

    /// <summary>Where the view is drawn from: the camera's position moved by <see cref="ViewOffset"/> along its axes.</summary>
    public Vector3 ViewPosition => ViewOffset == Vector3.Zero ? Transform.Position : Transform.Position + Vector3.Transform(ViewOffset, Transform.Rotation);

    /// <summary>The main camera of the current engine: the first enabled camera that may be main; null when none.</summary>
    public static Camera? Main => GameEngine.CurrentOrNull?.RenderWorld.MainCamera;

    /// <summary>Width of the screen in pixels.</summary>
    public float PixelWidth => Engine.Window is { Width: > 0 } w ? w.Width : DefaultScreenSize.X;

    /// <summary>Height of the screen in pixels.</summary>
    public float PixelHeight => Engine.Window is { Height: > 0 } w ? w.Height : DefaultScreenSize.Y;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => PixelWidth / PixelHeight;

    /// <summary>World to camera space: +X right, +Y up, +Z forward, in metres.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// Projects a world point to the screen: x and y in pixels from the top-left, z the depth
    /// in metres in front of the camera (zero or negative behind it, where x and y mean nothing).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCameraMatrix);
        if (p.Z <= 1e-6f)
        {
            // Behind the camera: mirror like a pinhole would, so the depth test is what callers use.
            return new Vector3(PixelWidth * 0.5f, PixelHeight * 0.5f, p.Z);
        }

        var f = 1f / MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var ndcX = p.X * f / (Aspect * p.Z);
        var ndcY = p.Y * f / p.Z;
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (1f - ndcY) * 0.5f * PixelHeight, p.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels from the top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var t = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var ndcX = (screen.X / PixelWidth * 2f) - 1f;
        var ndcY = 1f - (screen.Y / PixelHeight * 2f);
        var local = Vector3.Normalize(new Vector3(ndcX * t * Aspect, ndcY * t, 1f));
        var direction = Vector3.Transform(local, Transform.Rotation);
        var origin = Transform.Position + (direction * (NearClipPlane / local.Z));
        return new Ray(origin, direction);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Engine.RenderWorld.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Engine.RenderWorld.Remove(this);
}
