using Bramlot.Engine.Core;

namespace Bramlot.Desktop.Rendering;

/// <summary>Draws over the 3D scene (the UI, debug text) after it, before the frame is shown.</summary>
public interface IOverlayRenderer
{
    /// <summary>Draws in screen space; raylib's 2D calls work here.</summary>
    void DrawOverlay(GameEngine engine);

    /// <summary>
    /// A fingerprint of what <see cref="DrawOverlay"/> would draw this frame: the same stamp draws
    /// the same picture. False when the overlay cannot promise that (it changes every frame).
    /// </summary>
    bool TryGetLook(GameEngine engine, out int look);
}
