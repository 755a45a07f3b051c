using Bramlot.Engine.Core;

namespace Bramlot.Desktop.Rendering;

/// <summary>Draws over the 3D scene (the UI, debug text) after it, before the frame is shown.</summary>
public interface IOverlayRenderer
{
    /// <summary>Draws in screen space; raylib's 2D calls work here.</summary>
    void DrawOverlay(GameEngine engine);
}
