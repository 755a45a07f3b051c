namespace Bramlot.Desktop.Rendering;

/// <summary>
/// The programs particles and trails are drawn with, whose vertices come already in world
/// space: one per <see cref="UnlitMap"/>. Particles without a texture show a soft round dot,
/// worked out per pixel rather than read from a texture; trails without one are plain. The
/// fog is worked out per vertex.
/// Owns the programs.
/// </summary>
internal sealed class WorldPrograms : IDisposable
{
    private readonly GpuProgram[] programs;
    private bool disposed;

    /// <summary>Prepares the programs (each is compiled at its first use, with the window open).</summary>
    public WorldPrograms()
    {
        programs =
        [
            new GpuProgram("particle", ShaderSources.WorldVertex, ShaderSources.Unlit(UnlitMap.Texture, vertexFog: true)),
            new GpuProgram("particle untextured", ShaderSources.WorldVertex, ShaderSources.Unlit(UnlitMap.None, vertexFog: true)),
            new GpuProgram("particle dot", ShaderSources.WorldVertex, ShaderSources.Unlit(UnlitMap.RoundDot, vertexFog: true)),
        ];

        // Their emission stays at zero, where GLSL starts every uniform: nothing is set until a
        // program is first used, and so compiled.
    }

    /// <summary>Every program, in the order of <see cref="UnlitMap"/>.</summary>
    public ReadOnlySpan<GpuProgram> All => programs;

    /// <summary>The program for <paramref name="map"/>.</summary>
    public GpuProgram For(UnlitMap map) => programs[(int)map];

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var p in programs)
        {
            p.Dispose();
        }
    }
}
