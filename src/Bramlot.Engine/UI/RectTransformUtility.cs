using System.Numerics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Engine.UI;

/// <summary>Conversions between screen points and UI rectangles, and from the 3D world to the screen.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// Converts a screen point (pixels, origin top left, y down, as pointer positions are) into
    /// <paramref name="rect"/>'s local space (origin at its pivot, y up). False when the element
    /// is on no canvas or its scale makes the conversion impossible.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = Vector2.Zero;
        var canvas = rect.RootCanvas;
        if (canvas is null)
        {
            return false;
        }

        rect.SyncUpwards();
        if (!Matrix4x4.Invert(rect.Transform.LocalToWorldMatrix, out var inverse))
        {
            return false;
        }

        var world = new Vector3(screenPoint.X, canvas.ScreenHeight - screenPoint.Y, 0f);
        var local = Vector3.Transform(world, inverse);
        localPoint = new Vector2(local.X, local.Y);
        return float.IsFinite(localPoint.X) && float.IsFinite(localPoint.Y);
    }

    /// <summary>True when a screen point lies inside the element's rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);

    /// <summary>
    /// Projects a world point to the screen through a camera (the main camera when null): pixels
    /// from the top left, y down, and in z the depth in front of the camera (zero or less: behind
    /// it). Without any camera the result is the origin at depth 0.
    /// </summary>
    public static Vector3 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        camera ??= Camera.Main;
        return camera is null ? Vector3.Zero : camera.WorldToScreenPoint(worldPoint);
    }
}
