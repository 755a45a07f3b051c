/*
 * Compiles a shader, wraps it in a raylib material and looks its uniforms up once, so that drawing
 * code hands stored locations to the Set overloads instead of names. A uniform the linked program
 * lacks has location −1, which Set ignores; shaders with different uniforms can therefore share
 * this class and the code that feeds it. Construction, setting and disposal all need the window's
 * OpenGL context.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Desktop.Rendering;

/// <summary>A compiled shader program and the uniform locations the renderer sets; owns the raylib shader.</summary>
internal sealed class GpuProgram : IDisposable
{
    private bool disposed;

    /// <summary>
    /// Compiles and links the program. An instanced program reads its model matrices from the
    /// instanceTransform attribute, which raylib's DrawMeshInstanced fills from the model-matrix slot.
    /// </summary>
    public GpuProgram(string name, string vertex, string fragment, bool instanced = false)
    {
        Shader = LoadShaderFromMemory(vertex, fragment);
        // On a failed compile or link raylib can hand back its default shader, so that id counts
        // as failure just as 0 does. Without the check, drawing would go on with the wrong shader.
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"The {name} shader did not compile or link under this OpenGL driver.");
        }

        Name = name;
        if (instanced)
        {
            var location = GetShaderLocationAttrib(Shader, "instanceTransform");
            if (location < 0)
            {
                // The constructor is about to throw, so no caller will hold an object to dispose;
                // the shader has to be released here.
                UnloadShader(Shader);
                throw new InvalidOperationException($"The {name} shader has no instanceTransform attribute.");
            }

            unsafe
            {
                // Locs points to native memory shared by copies of the Shader struct, so this
                // write also reaches the copy placed in the material below.
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = location;
            }
        }

        // Material is a struct, so the shader is set on a local before the property stores it; the
        // property would only hand out a copy to change. The map array allocated here is freed in
        // Dispose.
        var material = LoadMaterialDefault();
        material.Shader = Shader;
        Material = material;
        LightDir = Loc("lightDir");
        LightColor = Loc("lightColor");
        AmbientSky = Loc("ambientSky");
        AmbientEquator = Loc("ambientEquator");
        AmbientGround = Loc("ambientGround");
        Emission = Loc("emission");
        SpecularPower = Loc("specularPower");
        SpecularScale = Loc("specularScale");
        Metallic = Loc("metallic");
        ViewPos = Loc("viewPos");
        FogColor = Loc("fogColor");
        FogLinear = Loc("fogLinear");
        FogOn = Loc("fogOn");
        Additive = Loc("additive");
        UvTransform = Loc("uvTransform");
        SkyColor = Loc("skyColor");
        HorizonColor = Loc("horizonColor");
        GroundColor = Loc("groundColor");
        Tint = Loc("tint");
        Exposure = Loc("exposure");
        Rotation = Loc("rotation");
        HasPanorama = Loc("hasPanorama");
    }

    public string Name { get; }

    public Shader Shader { get; }

    /// <summary>A raylib material bound to this program; its diffuse map is set before each draw.</summary>
    public Material Material { get; }

    public int LightDir { get; }

    public int LightColor { get; }

    public int AmbientSky { get; }

    public int AmbientEquator { get; }

    public int AmbientGround { get; }

    public int Emission { get; }

    public int SpecularPower { get; }

    public int SpecularScale { get; }

    public int Metallic { get; }

    public int ViewPos { get; }

    public int FogColor { get; }

    public int FogLinear { get; }

    public int FogOn { get; }

    public int Additive { get; }

    public int UvTransform { get; }

    public int SkyColor { get; }

    public int HorizonColor { get; }

    public int GroundColor { get; }

    public int Tint { get; }

    public int Exposure { get; }

    public int Rotation { get; }

    public int HasPanorama { get; }

    /// <summary>
    /// Locations belong to one program: a number taken from another GpuProgram may name a different
    /// uniform here.
    /// </summary>
    public void Set(int location, float value)
    {
        if (location >= 0)
        {
            SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
        }
    }

    /// <summary>
    /// The C# type of the value picks the overload and has to match the GLSL type: Set(location, 1)
    /// writes an int, Set(location, 1f) a float.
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

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // Set before anything is freed, so a second call cannot free the map array or the shader
        // twice.
        disposed = true;

        // The material only borrows the shader and the default texture: free its map array alone.
        unsafe
        {
            MemFree(Material.Maps);
        }

        // This also frees the Locs array, so neither Shader nor Material may be used for drawing
        // afterwards.
        UnloadShader(Shader);
    }

    /// <summary>
    /// Reads the Shader property, so the constructor has to assign that before the first lookup.
    /// Gives −1 for a uniform that is not declared or that the GLSL compiler dropped as unused.
    /// </summary>
    private int Loc(string uniform) => GetShaderLocation(Shader, uniform);
}
