using Bramlot.Desktop.Platform;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Desktop.Audio;

/// <summary>
/// Streams the engine's mixer to the sound card through a raylib audio stream of 32-bit float
/// stereo at 44,100 Hz. Once a frame, on the game thread, it refills every half of the stream's
/// double buffer that the device has played: the device's clock decides how far the mix advances.
/// If the device goes away mid-run, it logs one warning and goes on as a silent output.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames in each half of the stream's double buffer (about 46 ms).</summary>
    public const int BufferFrames = 2048;

    private readonly float[] buffer = new float[BufferFrames * 2];
    private readonly SilentAudioOutput fallback = new();
    private readonly Log log;
    private AudioStream stream;
    private bool failed;
    private bool disposed;

    private RaylibAudioOutput(AudioStream stream, Log log)
    {
        this.stream = stream;
        this.log = log;
    }

    /// <inheritdoc />
    public bool IsAvailable => !failed && !disposed;

    /// <summary>Stereo frames handed to the device so far.</summary>
    public long FramesStreamed { get; private set; }

    /// <summary>
    /// Opens the device and its stream; null (after closing whatever was opened) when the machine
    /// has no working audio device.
    /// </summary>
    internal static RaylibAudioOutput? TryOpen(Log log)
    {
        // Without a device raylib and ALSA both complain at length, and every way out with null
        // here is followed by the caller's one warning: ALSA is silenced, and raylib's warnings
        // (its reasons for the failure; it gives none while the device and stream open) go into
        // the log as info.
        DesktopPlatform.Current.QuietNativeAudio();
        RaylibTraceLog.Install(log);
        using var reasons = RaylibTraceLog.WarningsAsInfo();
        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            return null;
        }

        SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = LoadAudioStream(AudioMixer.SampleRate, 32, 2);
        if (!IsAudioStreamValid(stream))
        {
            CloseAudioDevice();
            return null;
        }

        PlayAudioStream(stream);
        return new RaylibAudioOutput(stream, log);
    }

    /// <inheritdoc />
    public unsafe void Update(AudioMixer mixer, float realDelta)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (disposed)
        {
            return;
        }

        if (!failed && (!IsAudioDeviceReady() || !IsAudioStreamValid(stream)))
        {
            failed = true;
            log.Warning(nameof(RaylibAudioOutput), "The audio device stopped working; the game goes on without sound.");
        }

        if (failed)
        {
            fallback.Update(mixer, realDelta);
            return;
        }

        // At most both halves: after a stall the device has played only what it had.
        for (var i = 0; i < 2 && IsAudioStreamProcessed(stream); i++)
        {
            mixer.Mix(buffer);
            fixed (float* data = buffer)
            {
                UpdateAudioStream(stream, data, BufferFrames);
            }

            FramesStreamed += BufferFrames;
        }
    }

    /// <summary>Makes the output act as if the device had failed (for tests of the fallback).</summary>
    internal void SimulateDeviceFailure()
    {
        if (!failed)
        {
            failed = true;
            log.Warning(nameof(RaylibAudioOutput), "The audio device stopped working; the game goes on without sound.");
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (IsAudioStreamValid(stream))
        {
            StopAudioStream(stream);
            UnloadAudioStream(stream);
        }

        stream = default;
        if (IsAudioDeviceReady())
        {
            CloseAudioDevice();
        }
    }
}
