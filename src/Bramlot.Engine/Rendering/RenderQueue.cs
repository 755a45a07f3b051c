namespace Bramlot.Engine.Rendering;

/// <summary>
/// Render queue values. Lower queues draw first. Up to <see cref="LastOpaque"/> a queue is drawn
/// front to back; above it, back to front.
/// </summary>
public static class RenderQueue
{
    /// <summary>The sky and other backgrounds.</summary>
    public const int Background = 1000;

    /// <summary>Ordinary opaque geometry.</summary>
    public const int Geometry = 2000;

    /// <summary>Alpha-tested geometry.</summary>
    public const int AlphaTest = 2450;

    /// <summary>The last queue drawn as opaque (front to back).</summary>
    public const int LastOpaque = 2500;

    /// <summary>Blended geometry, drawn back to front after every opaque one.</summary>
    public const int Transparent = 3000;

    /// <summary>Drawn after everything else in the scene.</summary>
    public const int Overlay = 4000;
}
