using System.Collections;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Bramlot.Game.Audio;

namespace Bramlot.Game.UI;

/// <summary>
/// The sound habits the title, menu and result screens share: a screen's own music through the
/// sound manager or its own looping source, its start sound, and the fade of its own source.
/// </summary>
internal static class ScreenAudio
{
    /// <summary>
    /// Plays <paramref name="clip"/> through the sound manager when one lives, else on the screen's
    /// own looping source at <paramref name="volume"/>. Nothing without a clip.
    /// </summary>
    public static void PlayMusic(Component screen, ref AudioSource? own, AudioClip? clip, float volume)
    {
        if (clip is null)
        {
            return;
        }

        if (screen.Engine.Singletons.Get<SoundManager>() is { } sound)
        {
            sound.PlayBGM(clip);
            return;
        }

        var source = OwnSource(screen, ref own);
        source.Clip = clip;
        source.Loop = true;
        source.Volume = volume;
        source.Play();
    }

    /// <summary>The start button's sound: the screen's own clip, else the sound manager's "Jump", else a warning.</summary>
    public static void PlayStartSound(Component screen, ref AudioSource? own, AudioClip? clip, string logSource)
    {
        if (clip is not null)
        {
            OwnSource(screen, ref own).PlayOneShot(clip);
        }
        else if (screen.Engine.Singletons.Get<SoundManager>() is { } sound)
        {
            sound.PlaySound("Jump", 1f);
        }
        else
        {
            screen.Engine.Log.Warning(logSource, "No startButtonSE set and no SoundManager found!");
        }
    }

    /// <summary>Lowers a source's volume linearly to 0 over <paramref name="duration"/> seconds of scaled time, then stops it.</summary>
    public static IEnumerator FadeOut(AudioSource source, float duration, Time time)
    {
        var start = source.Volume;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            source.Volume = float.Lerp(start, 0f, Math.Clamp(elapsed / duration, 0f, 1f));
            elapsed += time.DeltaTime;
            yield return null;
        }

        source.Stop();
    }

    private static AudioSource OwnSource(Component screen, ref AudioSource? own) =>
        own ??= screen.GetComponent<AudioSource>() ?? screen.SceneObject.AddComponent<AudioSource>();
}
