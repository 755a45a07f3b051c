using System.Numerics;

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
    /// Projects a world point to the screen with a camera's view-projection matrix (System.Numerics
    /// row vectors, clip space with w). Returns pixels (origin top left, y down) and, in z, the
    /// depth in front of the camera (w): zero or less means the point is behind it.
    /// </summary>
    public static Vector3 WorldToScreenPoint(Matrix4x4 viewProjection, Vector3 worldPoint, int screenWidth, int screenHeight)
    {
        var clip = Vector4.Transform(new Vector4(worldPoint, 1f), viewProjection);
        if (MathF.Abs(clip.W) < 1e-6f)
        {
            return new Vector3(0f, 0f, 0f);
        }

        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        return new Vector3((ndcX + 1f) * 0.5f * screenWidth, (1f - ndcY) * 0.5f * screenHeight, clip.W);
    }
}
