using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Bramlot.Game.Assets.Synthesis;
using Bramlot.Game.Audio;
using Bramlot.Game.Settings;

namespace Bramlot.Game.Assets;

/// <summary>
/// Every sound of the game, made by the game's own synthesiser: the effects the sound manager
/// plays by name, the countdown, menu and result sounds, the four battle tracks and the title,
/// menu, victory and defeat music. <see cref="Shared"/> makes them once per run, on all cores,
/// and the result is the same on every run and machine. <see cref="Unheard"/> is the same set
/// with its music silent, for engines nobody listens to.
/// </summary>
public sealed class GameAudio
{
    private static readonly Lazy<GameAudio> shared = new(() => Generate(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<GameAudio> unheard = new(() => Generate(musicHeard: false), LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly Dictionary<string, AudioClip> byName;

    private GameAudio(AudioClip[] effects, AudioClip[] music)
    {
        Effects = effects;
        Music = music;
        Clips = [.. effects, .. music];
        byName = Clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
    }

    /// <summary>The clips of this run, made on first use (waiting for <see cref="BeginLoading"/> when it runs).</summary>
    public static GameAudio Shared => shared.Value;

    /// <summary>
    /// The same clips with the music as silence of the same lengths (the effects are made as
    /// usual: they are short): what an engine that is never heard plays, so that its music starts,
    /// loops and ends exactly as it would, without minutes of sound being made for nobody.
    /// </summary>
    public static GameAudio Unheard => unheard.Value;

    /// <summary>The clips <paramref name="engine"/> plays: <see cref="Unheard"/> when nothing will listen to it, else <see cref="Shared"/>.</summary>
    public static GameAudio For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.NeverHeard ? Unheard : Shared;
    }

    /// <summary>True once the clips of this run have been made.</summary>
    public static bool IsLoaded => shared.IsValueCreated;

    /// <summary>Starts making the clips on the thread pool, so that a light first screen can draw meanwhile.</summary>
    public static void BeginLoading()
    {
        if (!shared.IsValueCreated)
        {
            Task.Run(() => shared.Value);
        }
    }

    /// <summary>Every clip: effects, then music.</summary>
    public IReadOnlyList<AudioClip> Clips { get; }

    /// <summary>The sound effects, named as the game plays them ("Jump", "BeamFire", …, "CountdownBeep", "VictoryStinger").</summary>
    public IReadOnlyList<AudioClip> Effects { get; }

    /// <summary>The music: the four battle tracks, then "Title Theme", "Menu Theme", "Victory Theme" and "Defeat Theme".</summary>
    public IReadOnlyList<AudioClip> Music { get; }

    /// <summary>The four selectable battle tracks in menu order: Tenacity, Coolness, In Pursuit of Utopia, Battle of Bonds.</summary>
    public IReadOnlyList<AudioClip> BattleTracks => [Music[0], Music[1], Music[2], Music[3]];

    /// <summary>The clip named <paramref name="name"/>; throws for an unknown name.</summary>
    public AudioClip this[string name] => byName.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"No clip is named '{name}'.");

    /// <summary>
    /// Makes every clip anew, each recipe on its own core; the result does not depend on the order
    /// they finish in. The effects are ready on return, the music is finished in the background;
    /// with <paramref name="musicHeard"/> false each track is silence of its length instead.
    /// </summary>
    public static GameAudio Generate(bool musicHeard = true)
    {
        var effectRecipes = SoundEffects.Recipes;
        var musicRecipes = Songs.Recipes;

        // The music goes on being made in the background while the game starts: a track takes
        // far longer than every effect together, and none plays in the first frame. A clip
        // played before its samples are ready waits for them then.
        var music = new AudioClip[musicRecipes.Length];
        for (var i = 0; i < music.Length; i++)
        {
            var (name, make, frames) = musicRecipes[i];
            music[i] = musicHeard ? new AudioClip(name, Task.Run(make)) : AudioClip.Silence(name, frames());
        }

        var samples = new float[effectRecipes.Length][];
        Parallel.For(0, samples.Length, i => samples[i] = effectRecipes[i].Make());
        var effects = new AudioClip[effectRecipes.Length];
        for (var i = 0; i < effects.Length; i++)
        {
            effects[i] = new AudioClip(effectRecipes[i].Name, samples[i]);
        }

        return new GameAudio(effects, music);
    }

    /// <summary>Assigns every clip field of <paramref name="manager"/>: effects by name, the four battle tracks, and Tenacity as the fallback.</summary>
    public void Configure(SoundManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.jumpSound = this["Jump"];
        manager.dashSound = this["Dash"];
        manager.dashLoopSound = this["DashLoop"];
        manager.stepSound = this["Step"];
        manager.saberSwing1Sound = this["SaberSwing1"];
        manager.saberSwing2Sound = this["SaberSwing2"];
        manager.saberHitSound = this["SaberHit"];
        manager.saberHit2Sound = this["SaberHit2"];
        manager.beamChargeSound = this["BeamCharge"];
        manager.beamFireSound = this["BeamFire"];
        manager.beamHitSound = this["BeamHit"];
        manager.damageSound = this["Damage"];
        manager.explosionSound = this["Explosion"];
        manager.landingSound = this["Landing"];
        manager.knockdownSound = this["Knockdown"];
        manager.defeatSound = this["Defeat"];
        manager.battleBGM1 = this["Tenacity"];
        manager.battleBGM2 = this["Coolness"];
        manager.battleBGM3 = this["In Pursuit of Utopia"];
        manager.battleBGM4 = this["Battle of Bonds"];
        manager.battleBGM = this["Tenacity"];
    }

    /// <summary>
    /// Places a configured sound manager in the current scene, as a scene builder does: an object
    /// "SoundManager" whose clips are assigned before it wakes. When a manager already lives, the
    /// new copy destroys itself and the living one is returned.
    /// </summary>
    public SoundManager CreateSoundManager(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var existing = engine.Singletons.Get<SoundManager>();
        if (existing is not null)
        {
            return existing;
        }

        var o = engine.CreateObject("SoundManager");
        o.SetActive(false);
        var manager = o.AddComponent<SoundManager>();
        Configure(manager);
        o.SetActive(true);
        GameSettings.Of(engine).ApplyVolumes(manager);
        return manager;
    }
}
