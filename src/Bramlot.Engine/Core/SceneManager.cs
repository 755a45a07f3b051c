namespace Bramlot.Engine.Core;

/// <summary>
/// Scenes registered by name as builders. A load requested during a frame happens at the end
/// of that frame: every object not kept across loads is destroyed, the scene clock is reset,
/// the builder creates the new scene (its objects wake as they are made), and
/// <see cref="SceneLoaded"/> is raised with the scene's name.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly Dictionary<string, Action<GameEngine>> builders = new(StringComparer.Ordinal);
    private string? pendingScene;

    internal SceneManager(GameEngine engine) => this.engine = engine;

    /// <summary>Raised after every scene load with the loaded scene's name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>The name of the active scene; "" before the first load.</summary>
    public string ActiveSceneName { get; private set; } = string.Empty;

    /// <summary>The scene that will load at the end of this frame, or null.</summary>
    public string? PendingSceneName => pendingScene;

    /// <summary>The names of the registered scenes.</summary>
    public IEnumerable<string> RegisteredNames => builders.Keys;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public void Register(string name, Action<GameEngine> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        builders[name] = builder;
    }

    /// <summary>True when a scene of that name is registered.</summary>
    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>
    /// Asks for a scene to load at the end of the frame; the last request of a frame wins. An
    /// unknown name logs an error, keeps the current scene and returns false.
    /// </summary>
    public bool LoadScene(string name)
    {
        if (!IsKnown(name))
        {
            return false;
        }

        pendingScene = name;
        return true;
    }

    /// <summary>Reloads the active scene at the end of the frame.</summary>
    public bool ReloadActiveScene() => LoadScene(ActiveSceneName);

    /// <summary>Loads a scene at once; hosts use it for the first scene and tests to set a scene up.</summary>
    public bool LoadSceneNow(string name)
    {
        if (!IsKnown(name))
        {
            return false;
        }

        pendingScene = null;
        engine.MakeCurrent();
        engine.DestroySceneObjects();
        engine.RenderSettings.Reset(); // Lighting, fog and sky belong to the scene that set them.
        engine.Time.ResetSceneClock();

        // The fixed steps start afresh with the scene's clock, so that they fall on the same
        // frames of a scene whatever ran before it: a seeded battle loaded again plays as it did.
        engine.ResetFixedSteps();
        ActiveSceneName = name;
        try
        {
            builders[name](engine);
        }
        catch (Exception e)
        {
            engine.Log.Exception(nameof(SceneManager), e);
        }

        // Each listener is called on its own, so one that throws does not silence the rest.
        if (SceneLoaded is { } listeners)
        {
            foreach (var listener in listeners.GetInvocationList())
            {
                try
                {
                    ((Action<string>)listener)(name);
                }
                catch (Exception e)
                {
                    engine.Log.Exception(nameof(SceneManager), e);
                }
            }
        }

        return true;
    }

    internal void ApplyPendingLoad()
    {
        if (pendingScene is { } name)
        {
            LoadSceneNow(name);
        }
    }

    private bool IsKnown(string? name)
    {
        if (name is not null && builders.ContainsKey(name))
        {
            return true;
        }

        engine.Log.Error(nameof(SceneManager), $"Scene '{name}' is not registered; staying in '{ActiveSceneName}'.");
        return false;
    }
}
