namespace Bramlot.Engine.Audio;

/// <summary>
/// Where the engine's mixed sound goes. Once a frame, on the game thread, the engine hands the
/// output the mixer and the frame's real delta; the output pulls as many stereo frames from
/// <see cref="AudioMixer.Mix"/> as it needs: a device as many as it has room for, a silent
/// output as many as the real time that passed.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True while a real device plays the sound; false for a silent output.</summary>
    bool IsAvailable { get; }

    /// <summary>Pulls this frame's share of the mix. Must not allocate in steady state.</summary>
    void Update(AudioMixer mixer, float realDelta);
}
