using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;

namespace Bramlot.Game.Audio;

/// <summary>
/// The game's one audio service: background music on a looping source of its own and sound
/// effects on a pool of reusable sources, looked up by short names ("Jump", "BeamFire", …). It
/// lives for the whole run, across scene loads; a second copy destroys itself, and when a scene
/// holds none, the first use creates a temporary one without clips. Effects of the enemy's Gear
/// come in with a smaller volume scale from their callers.
/// </summary>
public sealed partial class SoundManager : Component
{
    /// <summary>The object a manager created on first use lives on.</summary>
    public const string TemporaryObjectName = "SoundManager (Temporary)";

    /// <summary>Names of the pooled sources' objects, with their index.</summary>
    public const string PooledSourceNameFormat = "PooledAudioSource_{0}";

    private const string DashKeyPrefix = "Dash_";
    private const string DashLoopKeyPrefix = "DashLoop_";

    public AudioSource? sfxSource;
    public AudioSource? bgmSource;

    public AudioClip? jumpSound;
    public AudioClip? dashSound;
    public AudioClip? dashLoopSound;
    public AudioClip? stepSound;
    public AudioClip? saberSwing1Sound;
    public AudioClip? saberSwing2Sound;
    public AudioClip? saberHitSound;
    public AudioClip? saberHit2Sound;
    public AudioClip? beamChargeSound;
    public AudioClip? beamFireSound;
    public AudioClip? beamHitSound;
    public AudioClip? damageSound;
    public AudioClip? explosionSound;
    public AudioClip? landingSound;
    public AudioClip? knockdownSound;
    public AudioClip? defeatSound;

    public AudioClip? battleBGM;
    public AudioClip? battleBGM1;
    public AudioClip? battleBGM2;
    public AudioClip? battleBGM3;
    public AudioClip? battleBGM4;

    public float masterVolume = 1f;
    public float sfxVolume = 0.8f;
    public float bgmVolume = 0.6f;
    public int poolSize = 10;

    /// <summary>
    /// The three volumes are the player's own choice from the settings: the battle music keeps
    /// them instead of raising a low music or master volume back to audible.
    /// </summary>
    public bool playerVolumes;

    /// <summary>The most effect sources the pool grows to (unless <see cref="poolSize"/> asks for more).</summary>
    public const int MaxPooledSources = 32;

    private readonly List<AudioSource> audioSourcePool = [];
    private int nextTaken;
    private readonly Dictionary<string, AudioSource> loopingSources = [];
    private readonly Dictionary<string, AudioSource> dashSources = [];
    private readonly Dictionary<string, (string Dash, string Loop)> dashKeys = [];
    private RoutinePool<DashFade>? dashFades;
    private readonly HashSet<AudioSource> fadingDashSources = [];
    private readonly List<(AudioSource Source, Transform Gear)> followers = new(4);
    private Dictionary<string, AudioClip>? soundDictionary;

    /// <summary>
    /// The living manager of this engine; failing that, one found in the scene; failing that, a new
    /// temporary one (with a warning) on an object named "SoundManager (Temporary)" kept across loads.
    /// </summary>
    public static SoundManager Instance
    {
        get
        {
            var engine = GameEngine.Current;
            var registered = engine.Singletons.Get<SoundManager>();
            if (registered is not null)
            {
                return registered;
            }

            var found = engine.FindObjectOfType<SoundManager>();
            if (found is not null)
            {
                return found;
            }

            engine.Log.Warning(nameof(SoundManager), "No SoundManager found in the scene. Creating a temporary one; place a configured SoundManager in the scene to hear the game's sounds.");
            var manager = engine.CreateObject(TemporaryObjectName).AddComponent<SoundManager>();
            engine.KeepAcrossLoads(manager.SceneObject);
            return manager;
        }
    }

    /// <summary>The effect sounds by name; null only before start-up.</summary>
    internal IReadOnlyDictionary<string, AudioClip>? SoundDictionary => soundDictionary;

    /// <summary>The pooled effect sources, in pool order.</summary>
    internal IReadOnlyList<AudioSource> AudioSourcePool => audioSourcePool;

    internal IReadOnlyDictionary<string, AudioSource> LoopingSources => loopingSources;

    internal IReadOnlyDictionary<string, AudioSource> DashSources => dashSources;

    /// <summary>The music source.</summary>
    public AudioSource? GetBGMSource() => bgmSource;

    /// <summary>Sets the master volume (clamped to [0, 1]) and re-applies the source volumes.</summary>
    public void SetMasterVolume(float volume)
    {
        masterVolume = Clamp01(volume);
        ApplyVolumes();
    }

    /// <summary>Sets the effects volume (clamped to [0, 1]) and re-applies the source volumes.</summary>
    public void SetSFXVolume(float volume)
    {
        sfxVolume = Clamp01(volume);
        ApplyVolumes();
    }

    /// <summary>Sets the music volume (clamped to [0, 1]) and re-applies the source volumes.</summary>
    public void SetBGMVolume(float volume)
    {
        bgmVolume = Clamp01(volume);
        ApplyVolumes();
    }

    protected override void Awake()
    {
        var registered = Engine.Singletons.Get<SoundManager>();
        if (registered is not null && registered != this)
        {
            Engine.Destroy(SceneObject);
            return;
        }

        Engine.Singletons.TryRegister(this);
        Engine.KeepAcrossLoads(SceneObject);
        dashFades = NewDashFades();
        EnsureSources();
        BuildDictionary();
        for (var i = 0; i < poolSize; i++)
        {
            AddPooledSource();
        }
    }

    protected override void OnDestroy() => Engine.Singletons.Unregister(this);

    /// <summary>Sounds that follow a Gear (its dash) move with it, after every component has moved its Gear this frame.</summary>
    protected override void LateTick()
    {
        for (var i = followers.Count - 1; i >= 0; i--)
        {
            var (source, gear) = followers[i];
            if (!source.IsAlive || !source.IsPlaying || !gear.SceneObject.IsAlive)
            {
                followers.RemoveAt(i);
                continue;
            }

            source.Transform.Position = gear.Position;
        }
    }

    private void Follow(AudioSource source, Transform? gear)
    {
        if (gear is not null)
        {
            source.Transform.Position = gear.Position;
            source.ScreenPan = EffectScreenPan;
            followers.Add((source, gear));
        }
    }

    private void Unfollow(AudioSource source)
    {
        for (var i = followers.Count - 1; i >= 0; i--)
        {
            if (followers[i].Source == source)
            {
                followers.RemoveAt(i);
            }
        }
    }

    private static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private static bool IsLive(AudioSource? source) => source is not null && source.IsAlive;

    private float EffectVolume(float volumeScale) => sfxVolume * masterVolume * volumeScale;

    private void EnsureSources()
    {
        if (!IsLive(sfxSource))
        {
            sfxSource = CreateChildSource("SFX Source");
        }

        if (!IsLive(bgmSource))
        {
            bgmSource = CreateChildSource("BGM Source");
            bgmSource.Loop = true;
        }

        ApplyVolumes();
    }

    private void ApplyVolumes()
    {
        if (IsLive(sfxSource))
        {
            sfxSource!.Volume = masterVolume * sfxVolume;
        }

        if (IsLive(bgmSource))
        {
            bgmSource!.Volume = masterVolume * bgmVolume;
        }
    }

    private AudioSource CreateChildSource(string name)
    {
        var source = Engine.CreateObject(name, Transform).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    private void BuildDictionary()
    {
        soundDictionary = [];
        Add("Jump", jumpSound);
        Add("Dash", dashSound);
        Add("DashLoop", dashLoopSound);
        Add("Step", stepSound);
        Add("SaberSwing1", saberSwing1Sound);
        Add("SaberSwing2", saberSwing2Sound);
        Add("SaberHit", saberHitSound);
        Add("SaberHit2", saberHit2Sound);
        Add("BeamCharge", beamChargeSound);
        Add("BeamFire", beamFireSound);
        Add("BeamHit", beamHitSound);
        Add("Damage", damageSound);
        Add("Explosion", explosionSound);
        Add("Landing", landingSound);
        Add("Knockdown", knockdownSound);
        Add("Defeat", defeatSound);

        void Add(string name, AudioClip? clip)
        {
            if (clip is not null)
            {
                soundDictionary[name] = clip;
            }
        }
    }

    private AudioSource AddPooledSource()
    {
        var source = CreateChildSource(string.Format(System.Globalization.CultureInfo.InvariantCulture, PooledSourceNameFormat, audioSourcePool.Count));
        audioSourcePool.Add(source);
        return source;
    }

    /// <summary>
    /// The first pooled source that is not playing; when all are busy the pool grows by one, up
    /// to <see cref="MaxPooledSources"/>. A full pool of busy sources (an output that stopped
    /// pulling sound ends none of them) gives its sources to new effects in turn, so that it
    /// never grows without end.
    /// </summary>
    private AudioSource? GetAvailableAudioSource()
    {
        for (var i = 0; i < audioSourcePool.Count; i++)
        {
            var source = audioSourcePool[i];
            if (source.IsAlive && !source.IsPlaying)
            {
                return source;
            }
        }

        if (!SceneObject.IsAlive)
        {
            return null;
        }

        if (audioSourcePool.Count < Math.Max(MaxPooledSources, poolSize))
        {
            return AddPooledSource();
        }

        for (var tries = 0; tries < audioSourcePool.Count; tries++)
        {
            nextTaken %= audioSourcePool.Count;
            var source = audioSourcePool[nextTaken++];
            if (source.IsAlive)
            {
                source.Stop();
                return source;
            }
        }

        return null;
    }
}
