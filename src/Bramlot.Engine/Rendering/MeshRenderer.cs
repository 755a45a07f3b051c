namespace Bramlot.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform, once per material.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh drawn, or null for nothing.</summary>
    public Mesh? Mesh { get; set; }
}
