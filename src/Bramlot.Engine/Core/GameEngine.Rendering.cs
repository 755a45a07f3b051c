using Bramlot.Engine.Rendering;

namespace Bramlot.Engine.Core;

// The rendering data every engine carries: the lighting environment and what there is to draw.
public sealed partial class GameEngine
{
    private RenderWorld? renderWorld;

    /// <summary>Ambient light, fog, the sky and the sun of the current scene.</summary>
    public RenderSettings RenderSettings { get; } = new();

    /// <summary>The enabled renderers, cameras and lights, and the particle and trail simulation.</summary>
    public RenderWorld RenderWorld => renderWorld ??= new RenderWorld(this);
}
