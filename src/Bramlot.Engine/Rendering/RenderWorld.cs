using Bramlot.Engine.Core;

namespace Bramlot.Engine.Rendering;

/// <summary>
/// What one engine has to draw: the enabled renderers, cameras and lights, kept up to date as
/// they are enabled and disabled, so the backend walks lists instead of searching the scene.
/// It also advances particles and trails once a frame.
/// </summary>
public sealed class RenderWorld
{
    private readonly GameEngine engine;
    private readonly List<Renderer> renderers = [];
    private readonly List<Camera> cameras = [];
    private readonly List<Light> lights = [];
    private readonly List<ParticleSystem> particleSystems = [];
    private readonly List<TrailRenderer> trails = [];
    private readonly HashSet<string> unknownShaders = new(StringComparer.Ordinal);

    internal RenderWorld(GameEngine engine) => this.engine = engine;

    /// <summary>Enabled mesh renderers and trails, in the order they were enabled (always empty in an engine that is never drawn).</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Enabled lights.</summary>
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Enabled particle systems.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>Enabled trails (also in <see cref="Renderers"/>).</summary>
    public IReadOnlyList<TrailRenderer> Trails => trails;

    /// <summary>The first enabled camera that may be main, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
            {
                if (c.IsMainCandidate)
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// The camera whose picture is on top: of the enabled cameras that are drawn, the one of the
    /// greatest depth (of equal depths, the one enabled last, which is drawn last); null when no
    /// camera is drawn. What is placed over the picture on the screen (a ring on a target, a
    /// label over a Gear) is projected through this camera, not through the main one.
    /// </summary>
    public Camera? ViewCamera
    {
        get
        {
            Camera? view = null;
            foreach (var c in cameras)
            {
                if (c.IsDrawn && (view is null || c.Depth >= view.Depth))
                {
                    view = c;
                }
            }

            return view;
        }
    }

    /// <summary>The scene's sun when it is enabled, else the first enabled light, else null.</summary>
    public Light? MainLight
    {
        get
        {
            var sun = engine.RenderSettings.Sun;
            if (sun is not null && sun.IsAlive && sun.IsActiveAndEnabled)
            {
                return sun;
            }

            return lights.Count > 0 ? lights[0] : null;
        }
    }

    /// <summary>
    /// Advances every enabled particle system and trail by the frame's scaled delta; one on an
    /// inactive object or switched off stands still.
    /// </summary>
    internal void Simulate()
    {
        var dt = engine.Time.FrameDeltaTime;
        var count = particleSystems.Count;
        for (var i = 0; i < count && i < particleSystems.Count; i++)
        {
            var ps = particleSystems[i];
            try
            {
                ps.Simulate(dt);
            }
            catch (Exception e)
            {
                engine.Log.Exception(nameof(ParticleSystem), e);
            }
        }

        count = trails.Count;
        for (var i = 0; i < count && i < trails.Count; i++)
        {
            try
            {
                trails[i].Simulate(dt);
            }
            catch (Exception e)
            {
                engine.Log.Exception(nameof(TrailRenderer), e);
            }
        }
    }

    internal void WarnUnknownShader(string name)
    {
        if (unknownShaders.Add(name))
        {
            engine.Log.Warning(nameof(Shader), $"Shader '{name}' is not one of the engine's roles; drawing with '{Shader.StandardName}' instead.");
        }
    }

    // An engine nothing draws keeps no list of mesh renderers (only the backend walks it), which
    // spares the search of a long list each time a blinking Gear switches its renderers.
    internal void Add(Renderer r)
    {
        if (!engine.NeverDrawn)
        {
            renderers.Add(r);
        }

        if (r is TrailRenderer t)
        {
            trails.Add(t);
        }
    }

    internal void Remove(Renderer r)
    {
        if (!engine.NeverDrawn)
        {
            renderers.Remove(r);
        }

        if (r is TrailRenderer t)
        {
            trails.Remove(t);
        }
    }

    internal void Add(ParticleSystem ps) => particleSystems.Add(ps);

    internal void Remove(ParticleSystem ps) => particleSystems.Remove(ps);

    internal void Add(Camera c) => cameras.Add(c);

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(Light l) => lights.Add(l);

    internal void Remove(Light l) => lights.Remove(l);
}
