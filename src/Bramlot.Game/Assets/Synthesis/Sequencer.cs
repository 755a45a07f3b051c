namespace Bramlot.Game.Assets.Synthesis;

/// <summary>
/// A step sequencer: notes and drum hits placed on sixteenth-note steps, rendered into one loop.
/// Each distinct note (instrument, pitch, length) is synthesised once and then placed wherever it
/// recurs, so a minute of music costs little more than its distinct notes. Tails that ring past
/// the loop's end, and the echo, wrap around to its start so the loop has no seam.
/// </summary>
internal sealed class Sequencer(float bpm, int bars, float swing = 0f)
{
    public const int StepsPerBar = 16;

    private readonly List<Event> events = [];
    private readonly double stepSeconds = StepSeconds(bpm);

    public int Bars { get; } = bars;

    public int Frames => LoopFrames(Bars, stepSeconds);

    /// <summary>The length in frames of a loop of <paramref name="bars"/> bars at <paramref name="bpm"/>, as rendered.</summary>
    public static int FramesOf(float bpm, int bars) => LoopFrames(bars, StepSeconds(bpm));

    private static double StepSeconds(float bpm) => 60.0 / bpm / 4.0;

    private static int LoopFrames(int bars, double stepSeconds) => (int)Math.Round(bars * StepsPerBar * stepSeconds * Dsp.Rate);

    public void Note(Instrument instrument, int step, int lengthSteps, int midi, float velocity, float echo = 0f) =>
        events.Add(new Event(instrument, step, Math.Max(1, lengthSteps), midi, velocity, echo));

    public void Hit(Instrument drum, int step, float velocity, float echo = 0f) => events.Add(new Event(drum, step, 1, 0, velocity, echo));

    /// <summary>Renders the loop with an echo of <paramref name="echoSteps"/> steps and the given feedback, normalised to <paramref name="peak"/>.</summary>
    public float[] Render(int echoSteps, float feedback, float peak)
    {
        var frames = Frames;
        var dry = new float[frames];
        var send = new float[frames];

        // Each distinct note is synthesised once, all of them side by side; placing them is then
        // a sum in event order, so the result never depends on which core finished first.
        var keys = new List<(Instrument, int, int)>();
        var index = new Dictionary<(Instrument, int, int), int>();
        foreach (var e in events)
        {
            var key = (e.Instrument, e.Midi, e.Length);
            if (index.TryAdd(key, keys.Count))
            {
                keys.Add(key);
            }
        }

        var notes = new float[keys.Count][];
        Parallel.For(0, keys.Count, i =>
        {
            var (instrument, midi, length) = keys[i];
            notes[i] = instrument.Render(Dsp.MidiToHz(midi), (float)(length * stepSeconds));
        });

        foreach (var e in events)
        {
            var note = notes[index[(e.Instrument, e.Midi, e.Length)]];
            var time = (e.Step + (e.Step % 2 == 1 ? swing : 0f)) * stepSeconds;
            var start = (int)(time * Dsp.Rate) % frames;
            AddWrapped(dry, note, start, e.Velocity);
            if (e.Echo > 0f)
            {
                AddWrapped(send, note, start, e.Velocity * e.Echo);
            }
        }

        // A feedback echo over the circular send: two rounds so the echoes of the end reach the start.
        var delay = (int)(echoSteps * stepSeconds * Dsp.Rate);
        if (delay > 0 && delay < frames)
        {
            var wet = new float[frames];
            for (var round = 0; round < 2; round++)
            {
                for (var i = 0; i < delay; i++)
                {
                    var j = i - delay + frames;
                    wet[i] = (round == 0 ? 0f : wet[j] * feedback) + (send[j] * 0.6f);
                }

                for (var i = delay; i < frames; i++)
                {
                    wet[i] = (wet[i - delay] * feedback) + (send[i - delay] * 0.6f);
                }
            }

            for (var i = 0; i < frames; i++)
            {
                dry[i] += wet[i];
            }
        }

        return Dsp.Normalize(dry, peak);
    }

    private static void AddWrapped(float[] target, float[] note, int start, float gain)
    {
        var n = target.Length;
        var first = Math.Min(note.Length, n - start);
        var dst = target.AsSpan(start, first);
        var src = note.AsSpan(0, first);
        for (var i = 0; i < first; i++)
        {
            dst[i] += src[i] * gain;
        }

        for (var i = first; i < note.Length; i++)
        {
            target[(start + i) % n] += note[i] * gain;
        }
    }

    private readonly record struct Event(Instrument Instrument, int Step, int Length, int Midi, float Velocity, float Echo);
}
