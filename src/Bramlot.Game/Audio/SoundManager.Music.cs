using System.Collections;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Bramlot.Game.Scenes;

namespace Bramlot.Game.Audio;

// Music: the scenes' own tracks, the battle track chosen in the menu, and the fades.
public sealed partial class SoundManager
{
    /// <summary>Plays <paramref name="bgmClip"/> from the start, looping, at the music volume.</summary>
    public void PlayBGM(AudioClip? bgmClip)
    {
        if (bgmClip is null)
        {
            Log.Warning(nameof(SoundManager), "PlayBGM called with null clip!");
            return;
        }

        if (!IsLive(bgmSource))
        {
            Log.Error(nameof(SoundManager), "BGM source is missing! Recreating it.");
            EnsureSources();
            if (!IsLive(bgmSource))
            {
                Log.Error(nameof(SoundManager), "BGM source could not be created!");
                return;
            }
        }

        var source = bgmSource!;
        var replaced = source.Clip;
        source.Stop();
        source.Clip = bgmClip;
        source.Volume = masterVolume * bgmVolume;
        source.Loop = true;
        source.Play();

        // A track is up to a minute of samples: the one this replaces is let go (a clip made on
        // demand is made again if it is played again; any other clip keeps its samples). Only by
        // a live game's one engine: the clips are the process's, and where several engines run at
        // once (headless battles side by side, tests) one letting go would make the others make
        // a track again in the middle of their frames.
        if (replaced is not null && replaced != bgmClip && !Engine.Mixer.WaitsForClips)
        {
            replaced.Release();
        }
    }

    /// <summary>Stops the music and puts its pitch back to 1.</summary>
    public void StopBGM()
    {
        if (IsLive(bgmSource))
        {
            bgmSource!.Stop();
            bgmSource.Pitch = 1f;
        }
    }

    /// <summary>Plays the battle music stored in "SelectedBGM" (Random draws one of the four assigned), else the fallback track.</summary>
    public void PlaySelectedBGM()
    {
        if (bgmVolume < 0.3f && !playerVolumes)
        {
            Log.Warning(nameof(SoundManager), $"BGM Volume too low ({Format(bgmVolume)}), resetting to 0.6");
            bgmVolume = 0.6f;
        }

        if (masterVolume < 0.8f && !playerVolumes)
        {
            Log.Warning(nameof(SoundManager), $"Master Volume too low ({Format(masterVolume)}), resetting to 1.0");
            masterVolume = 1f;
        }

        var selection = Engine.Settings.GetInt(SettingKeys.SelectedBGM, SettingKeys.DefaultSelectedBGM);
        var clip = selection switch
        {
            (int)BGMSelection.Random => PickRandomBattleBGM(),
            (int)BGMSelection.Tenacity => battleBGM1,
            (int)BGMSelection.Coolness => battleBGM2,
            (int)BGMSelection.InPursuitOfUtopia => battleBGM3,
            (int)BGMSelection.BattleOfBonds => battleBGM4,
            _ => null,
        };
        clip ??= battleBGM;
        if (clip is null)
        {
            Log.Warning(nameof(SoundManager), "No valid battle BGM found! Assign the battle music clips to the SoundManager.");
            Log.Warning(nameof(SoundManager), "BGM1: " + NameOf(battleBGM1) + ", BGM2: " + NameOf(battleBGM2) + ", BGM3: " + NameOf(battleBGM3) + ", BGM4: " + NameOf(battleBGM4));
            return;
        }

        PlayBGM(clip);
    }

    /// <summary>The same as <see cref="PlaySelectedBGM"/>.</summary>
    public void PlayBattleBGM() => PlaySelectedBGM();

    /// <summary>
    /// A timed routine for the caller to start (and wait for if it likes): lowers the playing music
    /// to silence over <paramref name="duration"/> seconds of scaled time (real time while the time
    /// scale is 0), stops it and puts the volumes back for the next track.
    /// </summary>
    public IEnumerator FadeOutCurrentBGM(float duration)
    {
        if (!IsLive(bgmSource) || !bgmSource!.IsPlaying)
        {
            yield break;
        }

        var source = bgmSource;
        var rememberedBgmVolume = bgmVolume;
        var rememberedMasterVolume = masterVolume;
        var startVolume = source.Volume;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            source.Volume = startVolume + ((0f - startVolume) * Math.Clamp(elapsed / duration, 0f, 1f));
            // Scaled time, except when the game is frozen: a scene change that waits for this
            // fade must never wait forever.
            elapsed += Time.TimeScale > 0f ? Time.DeltaTime : Time.RealDeltaTime;
            yield return null;
        }

        source.Stop();
        bgmVolume = rememberedBgmVolume;
        masterVolume = rememberedMasterVolume;
        ApplyVolumes();
    }

    /// <summary>A timed routine: waits 1 s of scaled time, then plays the selected battle music.</summary>
    public IEnumerator StartBGMAfterDelay()
    {
        yield return new WaitForSeconds(1f);
        PlaySelectedBGM();
    }

    private static string NameOf(AudioClip? clip) => clip?.Name ?? "null";

    private static string Format(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private AudioClip? PickRandomBattleBGM()
    {
        Span<int> assigned = stackalloc int[4];
        var count = 0;
        AudioClip?[] tracks = [battleBGM1, battleBGM2, battleBGM3, battleBGM4];
        for (var i = 0; i < tracks.Length; i++)
        {
            if (tracks[i] is not null)
            {
                assigned[count++] = i;
            }
        }

        if (count == 0)
        {
            Log.Warning(nameof(SoundManager), "No valid BGMs found in random selection!");
            return null;
        }

        return tracks[assigned[Random.Range(0, count)]];
    }
}
