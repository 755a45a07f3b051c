using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Bramlot.Game.Assets.Synthesis;
using Bramlot.Game.Audio;
using Bramlot.Game.Scenes;
using Bramlot.Game.Settings;

namespace Bramlot.Game.Assets;

/// <summary>
/// Every sound of the game, made by the game's own synthesiser: the effects the sound manager
/// plays by name, the countdown, menu and result sounds, the four battle tracks and the title,
/// menu, victory and defeat music. Each clip is made on demand (<see cref="AudioClip.OnDemand"/>):
/// when something first plays it or reads it, or ahead of that when a screen prepares what the
/// next scene plays (<see cref="PrepareScene"/>). A run holds only the sounds it has used, and
/// nothing is made before the title's first frame. The result is the same on every run and
/// machine, whichever order the clips are made in. <see cref="Unheard"/> is the same set with its
/// music silent, for engines nobody listens to.
/// </summary>
public sealed class GameAudio
{
    /// <summary>The music the title plays.</summary>
    public const string TitleTheme = "Title Theme";

    /// <summary>The music the menu plays.</summary>
    public const string MenuTheme = "Menu Theme";

    /// <summary>The music of the result screen after a win.</summary>
    public const string VictoryTheme = "Victory Theme";

    /// <summary>The music of the result screen after a loss.</summary>
    public const string DefeatTheme = "Defeat Theme";

    /// <summary>The effects the sound manager plays by name in a battle.</summary>
    private static readonly string[] managerSounds = ["Jump", "Dash", "DashLoop", "Step", "SaberSwing1", "SaberSwing2", "SaberHit", "SaberHit2", "BeamCharge", "BeamFire", "BeamHit", "Damage", "Explosion", "Landing", "Knockdown", "Defeat"];

    /// <summary>The effects the countdown plays.</summary>
    private static readonly string[] countdownSounds = ["CountdownBeep", "CountdownStart"];

    /// <summary>What the menu's buttons, drop-downs and start button play.</summary>
    private static readonly string[] menuSounds = ["ButtonClick", "MenuSelect", "StartButton"];

    private static readonly Lazy<GameAudio> shared = new(() => Generate(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<GameAudio> unheard = new(() => Generate(musicHeard: false, effectsOf: Shared), LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly Dictionary<string, AudioClip> byName;

    private GameAudio(AudioClip[] effects, AudioClip[] music)
    {
        Effects = effects;
        Music = music;
        Clips = [.. effects, .. music];
        byName = Clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
    }

    /// <summary>The clips of this run; each is made when first needed.</summary>
    public static GameAudio Shared => shared.Value;

    /// <summary>
    /// The same clips with the music as silence of the same lengths (the effects are the very clips
    /// of <see cref="Shared"/>: they are short): what an engine that is never heard plays, so that
    /// its music starts, loops and ends exactly as it would, without minutes of sound being made
    /// for nobody.
    /// </summary>
    public static GameAudio Unheard => unheard.Value;

    /// <summary>The clips <paramref name="engine"/> plays: <see cref="Unheard"/> when nothing will listen to it, else <see cref="Shared"/>.</summary>
    public static GameAudio For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.NeverHeard ? Unheard : Shared;
    }

    /// <summary>Every clip: effects, then music.</summary>
    public IReadOnlyList<AudioClip> Clips { get; }

    /// <summary>The sound effects, named as the game plays them ("Jump", "BeamFire", …, "CountdownBeep", "VictoryStinger").</summary>
    public IReadOnlyList<AudioClip> Effects { get; }

    /// <summary>The music, in stereo: the four battle tracks, then "Title Theme", "Menu Theme", "Victory Theme" and "Defeat Theme".</summary>
    public IReadOnlyList<AudioClip> Music { get; }

    /// <summary>The four selectable battle tracks in menu order: Tenacity, Coolness, In Pursuit of Utopia, Battle of Bonds.</summary>
    public IReadOnlyList<AudioClip> BattleTracks => [Music[0], Music[1], Music[2], Music[3]];

    /// <summary>The clip named <paramref name="name"/>; throws for an unknown name.</summary>
    public AudioClip this[string name] => byName.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"No clip is named '{name}'.");

    /// <summary>
    /// A new set of every clip, none made yet: each recipe runs when its clip is first needed.
    /// With <paramref name="musicHeard"/> false each track is silence of its length instead; the
    /// effects are those of <paramref name="effectsOf"/> when it is given, else new ones.
    /// </summary>
    public static GameAudio Generate(bool musicHeard = true, GameAudio? effectsOf = null)
    {
        var effects = effectsOf is not null
            ? [.. effectsOf.Effects]
            : SoundEffects.Recipes.Select(r => AudioClip.OnDemand(r.Name, r.Make)).ToArray();
        var music = Songs.Recipes
            .Select(r => musicHeard ? AudioClip.OnDemand(r.Name, r.Make, r.Frames(), channels: 2) : AudioClip.Silence(r.Name, r.Frames(), channels: 2))
            .ToArray();
        return new GameAudio(effects, music);
    }

    /// <summary>
    /// Starts making, in the background, what the scene <paramref name="sceneName"/> plays, unless
    /// it exists or is being made: a screen calls this as it leaves for that scene, so that the
    /// scene's music is ready when it starts. The title prepares nothing (it makes its sounds once
    /// its first frame is up); the battle, see <see cref="PrepareBattle"/>; the result screen, the
    /// music of the stored outcome and the menu's sounds; the menu, its music and its buttons'
    /// sounds. Nothing happens in an engine whose mixer waits for its clips (a headless one): there
    /// each clip is made where it is first mixed.
    /// </summary>
    public void PrepareScene(GameEngine engine, string sceneName)
    {
        ArgumentNullException.ThrowIfNull(engine);
        switch (sceneName)
        {
            case SceneNames.BattleScene:
                PrepareBattle(engine);
                break;
            case SceneNames.ResultScene:
                var won = engine.Settings.GetInt(SettingKeys.BattleResult, SettingKeys.DefaultBattleResult) == SettingKeys.PlayerWon;
                Prepare(engine, won ? VictoryTheme : DefeatTheme);
                Prepare(engine, menuSounds);
                Prepare(engine, MenuTheme);
                break;
            case SceneNames.MenuScene:
                Prepare(engine, MenuTheme);
                Prepare(engine, menuSounds);
                break;
        }
    }

    /// <summary>
    /// Prepares what a battle plays: every effect of the sound manager and the countdown, and the
    /// battle track stored as the player's choice. A random choice is drawn only when the
    /// countdown starts, so its track is made then.
    /// </summary>
    public void PrepareBattle(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Prepare(engine, managerSounds);
        Prepare(engine, countdownSounds);
        var selection = (BGMSelection)engine.Settings.GetInt(SettingKeys.SelectedBGM, SettingKeys.DefaultSelectedBGM);
        if (selection is >= BGMSelection.Tenacity and <= BGMSelection.BattleOfBonds)
        {
            Prepare(engine, Music[(int)selection - 1].Name);
        }
    }

    /// <summary>Starts making the clips named <paramref name="names"/> in the background (not in an engine whose mixer waits for its clips).</summary>
    public void Prepare(GameEngine engine, params ReadOnlySpan<string> names)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Mixer.WaitsForClips)
        {
            return;
        }

        foreach (var name in names)
        {
            this[name].Prepare();
        }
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
