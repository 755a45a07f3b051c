using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;

namespace Bramlot.Desktop.Audio;

/// <summary>The desktop host's audio: the sound card when there is one, a silent output otherwise.</summary>
public static class DesktopAudio
{
    /// <summary>
    /// Opens the sound card and installs a <see cref="RaylibAudioOutput"/> into
    /// <paramref name="engine"/>. On a machine with no audio device it logs one warning and installs
    /// a <see cref="SilentAudioOutput"/>, which still advances the mixer: nothing else changes. The
    /// caller disposes the returned output when the game ends.
    /// </summary>
    public static IAudioOutput Create(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        IAudioOutput output = (IAudioOutput?)RaylibAudioOutput.TryOpen(engine.Log) ?? Silent(engine);
        engine.SetAudioOutput(output);

        // The music is still being made in the first frames: a track asked for then starts
        // when it is ready rather than holding the frame up.
        engine.Mixer.WaitsForClips = false;
        return output;
    }

    private static SilentAudioOutput Silent(GameEngine engine)
    {
        engine.Log.Warning(nameof(DesktopAudio), "No audio device could be opened (\"Failed to initialize playback device\"); the game runs without sound.");
        return new SilentAudioOutput();
    }
}
