using Bramlot.Engine.Core;

namespace Bramlot.Engine.Rendering;

/// <summary>Draws the engine's scene; called once a frame after the late tick.</summary>
public interface IRenderer
{
    /// <summary>Draws one frame of <paramref name="engine"/>'s scene.</summary>
    void Render(GameEngine engine);
}
