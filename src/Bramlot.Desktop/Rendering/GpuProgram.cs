/*
 * Holds shader sources until something needs the linked program, then hands out the raylib shader,
 * a material bound to it and its uniform locations. The shader, material and location properties
 * all go through one private getter, which compiles on the first read and afterwards returns the
 * same result. The first such read must therefore happen while the window's OpenGL context is
 * current. A caller reads a location here and passes it back to a setter of the same instance,
 * since locations belong to one linked program. Disposal frees what was compiled and bars any
 * later use.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Desktop.Rendering;

/// <summary>
/// A shader program and the uniform locations the renderer sets; owns the raylib shader. It is
/// compiled where it is first used (a screen without a 3D scene, such as the title, compiles
/// none of the renderer's programs: each holds a megabyte or more in the driver).
/// </summary>
internal sealed class GpuProgram : IDisposable
{
    private readonly string vertex;
    private readonly string fragment;
    private readonly bool instanced;
    /// <summary>
    /// Null until the first use succeeds. A failed compile leaves it null, so the next use tries
    /// again and throws again.
    /// </summary>
    private Compiled? compiled;
    private bool disposed;

    /// <summary>
    /// Keeps the program's sources; it is compiled and linked at its first use. An instanced
    /// program reads its model matrices from the instanceTransform attribute, which raylib's
    /// DrawMeshInstanced fills from the model-matrix slot.
    /// </summary>
    public GpuProgram(string name, string vertex, string fragment, bool instanced = false)
    {
        Name = name;
        this.vertex = vertex;
        this.fragment = fragment;
        this.instanced = instanced;
    }

    /// <summary>
    /// Identifies the program in the exceptions Compile throws.
    /// </summary>
    public string Name { get; }

    /// <summary>True once the program has been compiled (it is at its first use).</summary>
    public bool IsCompiled => compiled is not null;

    public Shader Shader => Program.Shader;

    /// <summary>A raylib material bound to this program; its diffuse map is set before each draw.</summary>
    public Material Material => Program.Material;

    /// <summary>
    /// Like the locations after it, this can compile the program or throw when read. The value is
    /// −1 where the linked program has no such uniform.
    /// </summary>
    public int LightDir => Program.LightDir;

    public int LightColor => Program.LightColor;

    public int AmbientSky => Program.AmbientSky;

    public int AmbientEquator => Program.AmbientEquator;

    public int AmbientGround => Program.AmbientGround;

    public int Emission => Program.Emission;

    public int SpecularPower => Program.SpecularPower;

    public int SpecularScale => Program.SpecularScale;

    public int Metallic => Program.Metallic;

    public int ViewPos => Program.ViewPos;

    public int FogColor => Program.FogColor;

    public int FogLinear => Program.FogLinear;

    public int FogOn => Program.FogOn;

    public int Additive => Program.Additive;

    public int UvTransform => Program.UvTransform;

    public int SkyColor => Program.SkyColor;

    public int HorizonColor => Program.HorizonColor;

    public int GroundColor => Program.GroundColor;

    public int Tint => Program.Tint;

    public int Exposure => Program.Exposure;

    public int Rotation => Program.Rotation;

    public int HasPanorama => Program.HasPanorama;

    public int Reflection => Program.Reflection;

    public int SkyZenith => Program.SkyZenith;

    public int SkyHorizon => Program.SkyHorizon;

    public int SkyNadir => Program.SkyNadir;

    public int LightViewProjection => Program.LightViewProjection;

    public int ShadowNormalOffset => Program.ShadowNormalOffset;

    private Compiled Program
    {
        get
        {
            // Checked before compiling, so a disposed program cannot come back with a shader that
            // nobody would free.
            ObjectDisposedException.ThrowIf(disposed, this);
            return compiled ??= Compile();
        }
    }

    /// <summary>
    /// A negative location means the uniform is missing or was optimised away, and the value is
    /// dropped, so the same calls can serve programs with different uniforms. Zero is a valid
    /// location.
    /// </summary>
    public void Set(int location, float value)
    {
        if (location >= 0)
        {
            SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
        }
    }

    /// <summary>
    /// The argument's type picks the overload: Set(location, 1) sends an int and Set(location, 1f)
    /// a float. OpenGL rejects an int sent to a float uniform, so the type has to match the
    /// shader's declaration.
    /// </summary>
    public void Set(int location, int value)
    {
        if (location >= 0)
        {
            SetShaderValue(Shader, location, value, ShaderUniformDataType.Int);
        }
    }

    public void Set(int location, Vector2 value)
    {
        if (location >= 0)
        {
            SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec2);
        }
    }

    public void Set(int location, Vector3 value)
    {
        if (location >= 0)
        {
            SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
        }
    }

    public void Set(int location, Vector4 value)
    {
        if (location >= 0)
        {
            SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>
    /// Hands the matrix on without transposing it, so it must already be in raylib's layout.
    /// </summary>
    public void SetMatrix(int location, Matrix4x4 value)
    {
        if (location >= 0)
        {
            SetShaderValueMatrix(Shader, location, value);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        // Reads the field, not Program, which would throw now that disposed is set. A program
        // never used has nothing on the GPU to free.
        if (compiled is not { } program)
        {
            return;
        }

        // The material only borrows the shader and the default texture: free its map array alone.
        unsafe
        {
            // UnloadMaterial would also unload textures still in the maps, such as the diffuse map
            // of the last draw.
            MemFree(program.Material.Maps);
        }

        UnloadShader(program.Shader);
    }

    private Compiled Compile()
    {
        var shader = LoadShaderFromMemory(vertex, fragment);
        // When compiling or linking fails, raylib can return its default shader instead of zero,
        // so both ids count as failure. Without the second test, draws would silently use the
        // wrong shader.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"The {Name} shader did not compile or link under this OpenGL driver.");
        }

        if (instanced)
        {
            var location = GetShaderLocationAttrib(shader, "instanceTransform");
            if (location < 0)
            {
                // The shader is not stored in compiled yet, so Dispose could not release it after
                // the throw.
                UnloadShader(shader);
                throw new InvalidOperationException($"The {Name} shader has no instanceTransform attribute.");
            }

            unsafe
            {
                // Locs is a pointer shared by copies of the Shader struct, so the material's copy
                // sees this too. The slot now holds an attribute location instead of a uniform's.
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = location;
            }
        }

        var material = LoadMaterialDefault();
        // LoadMaterialDefault binds raylib's default shader, which this replaces.
        material.Shader = shader;
        return new Compiled(shader, material);
    }

    /// <summary>The compiled program, its material and its uniforms' locations.</summary>
    private sealed class Compiled(Shader shader, Material material)
    {
        public Shader Shader { get; } = shader;

        public Material Material { get; } = material;

        /// <summary>
        /// Looked up once, on construction, so later reads cost no driver query. If a program lacks
        /// fogOn, for example, FogOn is −1 and Set(FogOn, 1) does nothing.
        /// </summary>
        public int LightDir { get; } = GetShaderLocation(shader, "lightDir");

        public int LightColor { get; } = GetShaderLocation(shader, "lightColor");

        public int AmbientSky { get; } = GetShaderLocation(shader, "ambientSky");

        public int AmbientEquator { get; } = GetShaderLocation(shader, "ambientEquator");

        public int AmbientGround { get; } = GetShaderLocation(shader, "ambientGround");

        public int Emission { get; } = GetShaderLocation(shader, "emission");

        public int SpecularPower { get; } = GetShaderLocation(shader, "specularPower");

        public int SpecularScale { get; } = GetShaderLocation(shader, "specularScale");

        public int Metallic { get; } = GetShaderLocation(shader, "metallic");

        public int ViewPos { get; } = GetShaderLocation(shader, "viewPos");

        public int FogColor { get; } = GetShaderLocation(shader, "fogColor");

        public int FogLinear { get; } = GetShaderLocation(shader, "fogLinear");

        public int FogOn { get; } = GetShaderLocation(shader, "fogOn");

        public int Additive { get; } = GetShaderLocation(shader, "additive");

        public int UvTransform { get; } = GetShaderLocation(shader, "uvTransform");

        public int SkyColor { get; } = GetShaderLocation(shader, "skyColor");

        public int HorizonColor { get; } = GetShaderLocation(shader, "horizonColor");

        public int GroundColor { get; } = GetShaderLocation(shader, "groundColor");

        public int Tint { get; } = GetShaderLocation(shader, "tint");

        public int Exposure { get; } = GetShaderLocation(shader, "exposure");

        public int Rotation { get; } = GetShaderLocation(shader, "rotation");

        public int HasPanorama { get; } = GetShaderLocation(shader, "hasPanorama");

        public int Reflection { get; } = GetShaderLocation(shader, "reflection");

        public int SkyZenith { get; } = GetShaderLocation(shader, "skyZenith");

        public int SkyHorizon { get; } = GetShaderLocation(shader, "skyHorizon");

        public int SkyNadir { get; } = GetShaderLocation(shader, "skyNadir");

        public int LightViewProjection { get; } = GetShaderLocation(shader, "lightViewProjection");

        public int ShadowNormalOffset { get; } = GetShaderLocation(shader, "shadowNormalOffset");
    }
}
