using Bramlot.Engine.Rendering;

namespace Bramlot.Desktop.Rendering;

/// <summary>
/// The programs meshes are drawn with: lit and unlit, each for one mesh and for instances, and
/// the lit pair once more without the texture read, for untextured materials (the arena and
/// most of a Gear). Owns the programs.
/// </summary>
internal sealed class MeshPrograms : IDisposable
{
    private readonly GpuProgram lit;
    private readonly GpuProgram litPlain;
    private readonly GpuProgram litInstanced;
    private readonly GpuProgram litPlainInstanced;
    private readonly GpuProgram unlit;
    private readonly GpuProgram unlitInstanced;
    private readonly GpuProgram[] all;
    private bool disposed;

    /// <summary>Compiles the programs; the window must be open.</summary>
    public MeshPrograms()
    {
        lit = new GpuProgram("lit", ShaderSources.MeshVertex, ShaderSources.Lit(textured: true));
        litPlain = new GpuProgram("lit untextured", ShaderSources.MeshVertex, ShaderSources.Lit(textured: false));
        litInstanced = new GpuProgram("lit instanced", ShaderSources.InstancedMeshVertex, ShaderSources.Lit(textured: true), instanced: true);
        litPlainInstanced = new GpuProgram("lit untextured instanced", ShaderSources.InstancedMeshVertex, ShaderSources.Lit(textured: false), instanced: true);
        unlit = new GpuProgram("unlit", ShaderSources.MeshVertex, ShaderSources.UnlitFragment);
        unlitInstanced = new GpuProgram("unlit instanced", ShaderSources.InstancedMeshVertex, ShaderSources.UnlitFragment, instanced: true);
        all = [lit, litPlain, litInstanced, litPlainInstanced, unlit, unlitInstanced];
    }

    /// <summary>Every program, the lit ones first.</summary>
    public ReadOnlySpan<GpuProgram> All => all;

    /// <summary>The lit programs, which take the light and the ambient colours.</summary>
    public ReadOnlySpan<GpuProgram> Lit => all.AsSpan(0, 4);

    /// <summary>The program for a draw in <paramref name="state"/>, one mesh or instanced.</summary>
    public GpuProgram For(in MeshDrawState state, bool instanced)
    {
        if (state.Kind != ShaderKind.Lit)
        {
            return instanced ? unlitInstanced : unlit;
        }

        return state.Texture is null
            ? (instanced ? litPlainInstanced : litPlain)
            : (instanced ? litInstanced : lit);
    }

    /// <summary>Sets what <paramref name="state"/> decides of the surface in <paramref name="program"/> (not its colour map).</summary>
    public static void SetSurface(GpuProgram program, in MeshDrawState state)
    {
        program.Set(program.Emission, state.Emission);
        program.Set(program.UvTransform, state.UvTransform);
        if (state.Kind == ShaderKind.Lit)
        {
            // Glossiness 0..1 turns into a highlight from broad and faint to small and bright.
            var g = state.Glossiness;
            program.Set(program.SpecularPower, MathF.Pow(2f, (10f * g) + 1f));
            program.Set(program.SpecularScale, g * g);
            program.Set(program.Metallic, state.Metallic);
        }
        else
        {
            program.Set(program.Additive, state.Additive ? 1 : 0);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var p in all)
        {
            p.Dispose();
        }
    }
}
