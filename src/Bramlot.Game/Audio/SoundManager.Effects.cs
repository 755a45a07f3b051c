using System.Numerics;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;

namespace Bramlot.Game.Audio;

// Sound effects: by name, by clip, at a position, and the per-Gear dash sounds.
public sealed partial class SoundManager
{
    /// <summary>
    /// How far an effect of the fight follows where it happens on the screen: one at the screen's
    /// edge is panned this far towards its side (its far side at 1 − this); off screen, further.
    /// Wide enough to point at, short of hard left or right, which sounds wrong in headphones.
    /// </summary>
    public const float EffectScreenPan = 0.6f;

    /// <summary>
    /// Plays the effect named <paramref name="soundName"/> where it happens: panned by where
    /// <paramref name="position"/> shows on the screen, at the volume it has centred. An unknown
    /// name warns as <see cref="PlaySound(string, float)"/> does.
    /// </summary>
    public void PlaySound(string soundName, Vector3 position, float volumeScale = 1f)
    {
        if (soundDictionary is not null && soundDictionary.TryGetValue(soundName, out var clip))
        {
            Place(PlaySound(clip, volumeScale), position);
            return;
        }

        PlaySound(soundName, volumeScale);
    }

    /// <summary>Plays the effect named <paramref name="soundName"/>; an unknown name logs a warning and plays nothing.</summary>
    public void PlaySound(string soundName, float volumeScale = 1f)
    {
        if (soundDictionary is null)
        {
            Log.Warning(nameof(SoundManager), "Sound dictionary is null!");
            BuildDictionary();
        }

        if (soundDictionary!.TryGetValue(soundName, out var clip))
        {
            PlaySound(clip, volumeScale);
            return;
        }

        Log.Warning(nameof(SoundManager), $"Sound '{soundName}' not found in dictionary! Dictionary has {soundDictionary.Count} entries");
        Log.Info(nameof(SoundManager), "Available sounds: " + string.Join(", ", soundDictionary.Keys));
    }

    /// <summary>Plays <paramref name="clip"/>, centred, on a free pooled source at the effect volume times <paramref name="volumeScale"/>; the source, or null when none played it.</summary>
    public AudioSource? PlaySound(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning(nameof(SoundManager), "PlaySound called with null clip");
            return null;
        }

        var source = GetAvailableAudioSource();
        if (source is null)
        {
            Log.Error(nameof(SoundManager), "No available audio source found!");
            return null;
        }

        Centre(source);
        source.Clip = clip;
        source.Volume = EffectVolume(volumeScale);
        source.Play();
        return source;
    }

    // A pooled source is used for every kind of sound: each play says where it stands.
    private void Centre(AudioSource source)
    {
        source.SpatialBlend = 0f;
        source.ScreenPan = 0f;
        source.StereoPan = 0f;
        Unfollow(source);
    }

    private static void Place(AudioSource? source, Vector3 position)
    {
        if (source is not null)
        {
            source.Transform.Position = position;
            source.ScreenPan = EffectScreenPan;
        }
    }

    /// <summary>Plays <paramref name="clip"/> as a fully 3D sound at <paramref name="position"/>.</summary>
    public void PlaySoundAtPosition(AudioClip? clip, Vector3 position, float volumeScale = 1f)
    {
        if (clip is null)
        {
            return;
        }

        var source = GetAvailableAudioSource();
        if (source is null)
        {
            Log.Error(nameof(SoundManager), "No available audio source found!");
            return;
        }

        Centre(source);
        source.Transform.Position = position;
        source.Clip = clip;
        source.Volume = EffectVolume(volumeScale);
        source.SpatialBlend = 1f;
        source.Play();
    }

    public void PlayJumpSound() => PlaySound("Jump", 1f);

    public void PlayDashSound() => PlaySound("Dash", 1f);

    public void PlayStepSound() => PlaySound("Step", 1f);

    public void PlaySaberSwingSound(int swingNumber, float volumeScale = 1f) => PlaySound(swingNumber == 1 ? "SaberSwing1" : "SaberSwing2", volumeScale);

    public void PlaySaberHitSound(int hitNumber, float volumeScale = 1f) => PlaySound(hitNumber == 1 ? "SaberHit" : "SaberHit2", volumeScale);

    /// <summary>A saber swing, heard where the swinging Gear is on the screen.</summary>
    public void PlaySaberSwingSound(int swingNumber, Vector3 position, float volumeScale) => PlaySound(swingNumber == 1 ? "SaberSwing1" : "SaberSwing2", position, volumeScale);

    /// <summary>A saber hit, heard where the Gear it hits is on the screen.</summary>
    public void PlaySaberHitSound(int hitNumber, Vector3 position, float volumeScale) => PlaySound(hitNumber == 1 ? "SaberHit" : "SaberHit2", position, volumeScale);

    /// <summary>A beam hitting a Gear, heard where it hits on the screen.</summary>
    public void PlayBeamHitSound(Vector3 position, float volumeScale) => PlaySound("BeamHit", position, volumeScale);

    public void PlayBeamChargeSound() => PlaySound("BeamCharge", 1f);

    public void PlayBeamFireSound() => PlaySound("BeamFire", 1f);

    public void PlayBeamHitSound() => PlaySound("BeamHit", 1f);

    public void PlayDamageSound() => PlaySound("Damage", 1f);

    public void PlayExplosionSound() => PlaySound("Explosion", 1f);

    public void PlayLandingSound() => PlaySound("Landing", 1f);

    public void PlayDefeatSound(float volumeScale = 1f) => PlaySound("Defeat", volumeScale);

    /// <summary>Plays "Knockdown"; without it, warns (twice when the clip itself is unassigned).</summary>
    public void PlayKnockdownSound(float volumeScale = 1f) => PlayKnockdownSound(null, volumeScale);

    /// <summary>Plays "Knockdown" where the knocked-down Gear shows on the screen (centred without a position); warns as the other overload does.</summary>
    public void PlayKnockdownSound(Vector3? position, float volumeScale)
    {
        if (soundDictionary is not null && soundDictionary.TryGetValue("Knockdown", out var clip))
        {
            var source = PlaySound(clip, volumeScale);
            if (position is { } where)
            {
                Place(source, where);
            }

            return;
        }

        Log.Warning(nameof(SoundManager), $"Knockdown sound not found in dictionary! Dictionary has {soundDictionary?.Count ?? 0} entries");
        if (knockdownSound is null)
        {
            Log.Warning(nameof(SoundManager), "Knockdown sound clip (knockdownSound) is not assigned!");
        }
    }

    /// <summary>
    /// A boost dash starts for the Gear named <paramref name="gearId"/>: "Dash" once (a running dash
    /// start of the same Gear is cut) and "DashLoop" looping, unless that Gear's loop already runs.
    /// </summary>
    public void StartDashLoopSound(string gearId, float volumeScale = 1f) => StartDashLoopSound(gearId, null, volumeScale);

    /// <summary>
    /// <see cref="StartDashLoopSound(string, float)"/>, with both sounds following
    /// <paramref name="gear"/> across the screen while they play (centred without one).
    /// </summary>
    public void StartDashLoopSound(string gearId, Transform? gear, float volumeScale)
    {
        var (dashKey, loopKey) = DashKeys(gearId);
        if (soundDictionary is not null && soundDictionary.TryGetValue("Dash", out var dash))
        {
            var source = GetAvailableAudioSource();
            if (source is not null)
            {
                Centre(source);
                source.Clip = dash;
                source.Loop = false;
                source.Volume = EffectVolume(volumeScale);
                source.Play();
                Follow(source, gear);
                if (dashSources.TryGetValue(dashKey, out var previous) && previous.IsPlaying)
                {
                    // Cut here, the source goes back to the pool: a fade that held it lets it go.
                    previous.Stop();
                    fadingDashSources.Remove(previous);
                }

                dashSources[dashKey] = source;
            }
        }

        if (soundDictionary is not null && soundDictionary.TryGetValue("DashLoop", out var loop))
        {
            // A loop that is fading out belongs to the dash that ended: the new dash gets its own.
            if (loopingSources.TryGetValue(loopKey, out var running) && running.IsPlaying && !fadingDashSources.Contains(running))
            {
                return;
            }

            var source = GetAvailableAudioSource();
            if (source is not null)
            {
                Centre(source);
                source.Clip = loop;
                source.Loop = true;
                source.Volume = EffectVolume(volumeScale);
                source.Play();
                Follow(source, gear);
                loopingSources[loopKey] = source;
            }
        }
    }

    /// <summary>Fades the dash sounds of the Gear named <paramref name="gearId"/> out over 1 s of scaled time, then stops them.</summary>
    public void StopDashLoopSound(string gearId)
    {
        RunRoutine((dashFades ??= NewDashFades()).Take().Begin(gearId, 1f));
    }

    // Both Gears' fades may run at once.
    private RoutinePool<DashFade> NewDashFades() => new(() => new DashFade(this), 2);

    // The dictionary keys of a Gear's dash sounds, built once per Gear rather than on every dash.
    private (string Dash, string Loop) DashKeys(string gearId)
    {
        if (!dashKeys.TryGetValue(gearId, out var keys))
        {
            keys = (DashKeyPrefix + gearId, DashLoopKeyPrefix + gearId);
            dashKeys[gearId] = keys;
        }

        return keys;
    }

    private AudioSource? TakeForFade(Dictionary<string, AudioSource> map, string key) =>
        map.TryGetValue(key, out var source) && source.IsPlaying && fadingDashSources.Add(source) ? source : null;

    private void FadeStep(AudioSource? source, float startVolume, float t)
    {
        if (source is not null && fadingDashSources.Contains(source))
        {
            source.Volume = startVolume * (1f - t);
        }
    }

    private void EndFade(AudioSource? source)
    {
        if (source is not null && fadingDashSources.Remove(source))
        {
            source.Stop();
            source.Loop = false;
        }
    }

    private static void ForgetStopped(Dictionary<string, AudioSource> map, string key)
    {
        if (map.TryGetValue(key, out var source) && !source.IsPlaying)
        {
            map.Remove(key);
        }
    }

    /// <summary>
    /// One Gear's dash sounds fading out, by hand so that the body runs again: the first pass takes
    /// the dash start and the loop with the volumes they fade from, each pass lowers them, the
    /// last stops them and clears their keys. Fades of several dashes run side by side.
    /// </summary>
    private sealed class DashFade(SoundManager sound) : ReusableRoutine
    {
        private string dashKey = string.Empty;
        private string loopKey = string.Empty;
        private AudioSource? dash;
        private AudioSource? loop;
        private float dashVolume;
        private float loopVolume;
        private float fadeTime;
        private float elapsed;
        private bool begun;

        public DashFade Begin(string gearId, float seconds)
        {
            (dashKey, loopKey) = sound.DashKeys(gearId);
            fadeTime = seconds;
            elapsed = 0f;
            begun = false;
            return this;
        }

        protected override bool Pass()
        {
            if (!begun)
            {
                begun = true;
                dash = sound.TakeForFade(sound.dashSources, dashKey);
                dashVolume = dash?.Volume ?? 0f;
                loop = sound.TakeForFade(sound.loopingSources, loopKey);
                loopVolume = loop?.Volume ?? 0f;
                if (dash is null && loop is null)
                {
                    return false;
                }
            }

            if (elapsed < fadeTime)
            {
                elapsed += sound.Time.DeltaTime;
                var t = Math.Clamp(elapsed / fadeTime, 0f, 1f);
                sound.FadeStep(dash, dashVolume, t);
                sound.FadeStep(loop, loopVolume, t);
                return true;
            }

            sound.EndFade(dash);
            sound.EndFade(loop);

            // Both keys are cleared, except where a dash started during the fade has put its own
            // playing sources under them.
            ForgetStopped(sound.dashSources, dashKey);
            ForgetStopped(sound.loopingSources, loopKey);
            return false;
        }

        protected override void OnReleased()
        {
            dash = null;
            loop = null;
        }
    }
}
