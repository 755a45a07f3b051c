using System.Numerics;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.Rendering;

/// <summary>
/// The scene's lighting environment: ambient light, linear fog, the sky material and the sun.
/// One per engine; every scene load starts from these defaults.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>Creates the defaults.</summary>
    public RenderSettings() => Reset();

    /// <summary>How ambient light is given.</summary>
    public AmbientMode AmbientMode { get; set; }

    /// <summary>Ambient light from above.</summary>
    public Color AmbientSkyColor { get; set; }

    /// <summary>Ambient light from the sides.</summary>
    public Color AmbientEquatorColor { get; set; }

    /// <summary>Ambient light from below.</summary>
    public Color AmbientGroundColor { get; set; }

    /// <summary>Multiplier of the ambient colours.</summary>
    public float AmbientIntensity { get; set; }

    /// <summary>Whether linear fog is on.</summary>
    public bool Fog { get; set; }

    /// <summary>The fog's colour.</summary>
    public Color FogColor { get; set; }

    /// <summary>Distance from the camera where fog starts.</summary>
    public float FogStartDistance { get; set; }

    /// <summary>Distance from the camera where fog hides everything.</summary>
    public float FogEndDistance { get; set; }

    /// <summary>The sky material (a "Skybox/Gradient" material), or null for the camera's background colour.</summary>
    public Material? Skybox { get; set; }

    /// <summary>The light that lights the scene; the first enabled light when unset.</summary>
    public Light? Sun { get; set; }

    /// <summary>Grows by one on every <see cref="RefreshEnvironment"/>.</summary>
    public int EnvironmentVersion { get; private set; }

    /// <summary>Tells the backend that the environment changed; it reads these settings every frame anyway.</summary>
    public void RefreshEnvironment() => EnvironmentVersion++;

    /// <summary>The ambient light reaching a surface with unit normal <paramref name="normal"/>, intensity included.</summary>
    public Color AmbientFor(Vector3 normal)
    {
        Color c;
        if (AmbientMode == AmbientMode.Flat)
        {
            c = AmbientSkyColor;
        }
        else if (normal.Y >= 0f)
        {
            c = Color.LerpUnclamped(AmbientEquatorColor, AmbientSkyColor, normal.Y);
        }
        else
        {
            c = Color.LerpUnclamped(AmbientEquatorColor, AmbientGroundColor, -normal.Y);
        }

        return new Color(c.R * AmbientIntensity, c.G * AmbientIntensity, c.B * AmbientIntensity, 1f);
    }

    /// <summary>How much of a surface's own colour is left at a distance: 1 before the fog, 0 past its end.</summary>
    public float FogFactor(float distance)
    {
        if (!Fog)
        {
            return 1f;
        }

        var span = FogEndDistance - FogStartDistance;
        return span <= 0f ? (distance < FogEndDistance ? 1f : 0f) : MathUtil.Clamp01((FogEndDistance - distance) / span);
    }

    /// <summary>
    /// The most frames a second this scene needs drawn, or null when it needs every frame the
    /// player's cap allows. A scene where little moves (a title with a pulsing prompt) sets it,
    /// and the host draws no more often than that, which keeps an idle game cool.
    /// </summary>
    public int? FrameRateLimit { get; set; }

    /// <summary>Back to the defaults: soft trilight ambient, no fog, no sky, no chosen sun, no frame-rate limit.</summary>
    public void Reset()
    {
        FrameRateLimit = null;
        AmbientMode = AmbientMode.Trilight;
        AmbientSkyColor = new Color(0.212f, 0.227f, 0.259f);
        AmbientEquatorColor = new Color(0.114f, 0.125f, 0.133f);
        AmbientGroundColor = new Color(0.047f, 0.043f, 0.035f);
        AmbientIntensity = 1f;
        Fog = false;
        FogColor = new Color(0.5f, 0.5f, 0.5f);
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        Skybox = null;
        Sun = null;
    }
}
