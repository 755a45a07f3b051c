using Bramlot.Engine.Core;

namespace Bramlot.Game.Scenes;

/// <summary>
/// Remembers the scene that was active before the current one, across scene loads, so that
/// the battle menu can tell whether the player comes back from a battle. One instance lives
/// for the whole game; a second copy destroys itself.
/// </summary>
public sealed class SceneTransitionManager : Component
{
    /// <summary>The object the manager lives on when it creates itself.</summary>
    public const string ObjectName = "SceneTransitionManager";

    public string previousSceneName = string.Empty;
    public string currentSceneName = string.Empty;

    private bool subscribed;

    /// <summary>
    /// The registered instance; failing that, one found in the scene; failing that, a new one on
    /// an object named "SceneTransitionManager" that survives scene loads.
    /// </summary>
    public static SceneTransitionManager Instance
    {
        get
        {
            var engine = GameEngine.Current;
            var registered = engine.Singletons.Get<SceneTransitionManager>();
            if (registered is not null)
            {
                return registered;
            }

            var found = engine.FindObjectOfType<SceneTransitionManager>();
            if (found is not null)
            {
                return found;
            }

            var manager = engine.CreateObject(ObjectName).AddComponent<SceneTransitionManager>();
            engine.KeepAcrossLoads(manager.SceneObject);
            return manager;
        }
    }

    /// <summary>The scene that was active before the current one; "" until the first load.</summary>
    public string GetPreviousSceneName() => previousSceneName;

    /// <summary>The scene that is active now, as last recorded.</summary>
    public string GetCurrentSceneName() => currentSceneName;

    /// <summary>True when the previous scene has the given name, compared ordinally ignoring case.</summary>
    public bool CameFromScene(string sceneName) => string.Equals(previousSceneName, sceneName, StringComparison.OrdinalIgnoreCase);

    protected override void Awake()
    {
        var registered = Engine.Singletons.Get<SceneTransitionManager>();
        if (registered is not null && registered != this)
        {
            Engine.Destroy(SceneObject);
            return;
        }

        Engine.Singletons.TryRegister(this);
        Engine.KeepAcrossLoads(SceneObject);
        currentSceneName = Engine.Scenes.ActiveSceneName;
        Log.Info(nameof(SceneTransitionManager), "Initial scene: " + currentSceneName);
    }

    protected override void Start()
    {
        // Removed first so that the handler is never added twice.
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            Engine.Scenes.SceneLoaded -= OnSceneLoaded;
            subscribed = false;
        }

        Engine.Singletons.Unregister(this);
    }

    private void OnSceneLoaded(string sceneName)
    {
        previousSceneName = currentSceneName;
        currentSceneName = sceneName;
        Log.Info(nameof(SceneTransitionManager), "Scene transition: " + previousSceneName + " → " + currentSceneName);
    }
}
