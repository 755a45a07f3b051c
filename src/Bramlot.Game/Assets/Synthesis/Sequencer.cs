using System.Numerics;

namespace Bramlot.Game.Assets.Synthesis;

/// <summary>
/// A step sequencer: notes and drum hits placed on sixteenth-note steps, rendered into one
/// stereo loop, each at its own place between the speakers.
/// Each distinct note (instrument, pitch, length) is synthesised once and then placed wherever it
/// recurs, so a minute of music costs little more than its distinct notes. Tails that ring past
/// the loop's end, and the echo, wrap around to its start so the loop has no seam. The echo of
/// each side is heard from the other, which widens whatever is sent to it.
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

    /// <summary>A note; <paramref name="pan"/> places it from −1 (left) through 0 (centre) to 1 (right).</summary>
    public void Note(Instrument instrument, int step, int lengthSteps, int midi, float velocity, float echo = 0f, float pan = 0f) =>
        events.Add(new Event(instrument, step, Math.Max(1, lengthSteps), midi, velocity, echo, pan));

    /// <summary>A drum hit, placed as <see cref="Note"/> places a note.</summary>
    public void Hit(Instrument drum, int step, float velocity, float echo = 0f, float pan = 0f) => events.Add(new Event(drum, step, 1, 0, velocity, echo, pan));

    /// <summary>
    /// Renders the loop as interleaved stereo with an echo of <paramref name="echoSteps"/> steps and
    /// the given feedback, its offset taken out, normalised to <paramref name="peak"/>.
    /// </summary>
    public float[] Render(int echoSteps, float feedback, float peak)
    {
        var frames = Frames;

        // Each distinct note is synthesised once, all of them side by side; placing them is then
        // a sum in event order at every sample, so the result never depends on which core
        // finished first.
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

        // The parallel loops reach their arrays through one holder that is emptied at the end: a
        // loop's delegate can outlive it on a pool thread (a worker keeps the last one it ran),
        // and the collection that follows a track must find the notes and the echo's input
        // garbage, not tens of megabytes still held.
        var work = new Work { Notes = new float[keys.Count][] };
        Parallel.For(0, keys.Count, i =>
        {
            var (instrument, midi, length) = keys[i];
            work.Notes![i] = instrument.Render(Dsp.MidiToHz(midi), (float)(length * stepSeconds));
        });

        var placed = work.Placed = new Placement[events.Count];
        var echoed = false;
        for (var k = 0; k < events.Count; k++)
        {
            var e = events[k];
            var time = (e.Step + (e.Step % 2 == 1 ? swing : 0f)) * stepSeconds;
            var (left, right) = e.Pan == 0f ? (1f, 1f) : PanGains(e.Pan);
            placed[k] = new Placement(work.Notes[index[(e.Instrument, e.Midi, e.Length)]], (int)(time * Dsp.Rate) % frames, e.Velocity, e.Echo > 0f ? e.Velocity * e.Echo : 0f, left, right);
            echoed |= e.Echo > 0f;
        }

        // The echo's input exists only while the loop is made: the dry mix is what is kept.
        var delay = (int)(echoSteps * stepSeconds * Dsp.Rate);
        var withEcho = delay > 0 && delay < frames && echoed;
        var dryLeft = work.DryLeft = new float[frames];
        var dryRight = work.DryRight = new float[frames];
        var sendLeft = work.SendLeft = withEcho ? new float[frames] : null;
        var sendRight = work.SendRight = withEcho ? new float[frames] : null;

        // Every sample sums its events in their order, whichever stretch of the loop a core takes:
        // the centred ones first, once, for both sides (most of a track stands in the centre),
        // then those placed to a side, into each side at its gain.
        var stretches = (frames + PlacingStretch - 1) / PlacingStretch;
        Parallel.For(0, stretches, s =>
        {
            var from = s * PlacingStretch;
            var to = Math.Min(frames, from + PlacingStretch);
            var left = work.DryLeft!;
            var right = work.DryRight!;
            var echoLeft = work.SendLeft;
            var echoRight = work.SendRight;
            foreach (var p in work.Placed!)
            {
                if (p.Centred)
                {
                    AddWrapped(left, p.Note, p.Start, p.Gain, from, to);
                    if (echoLeft is not null && p.EchoGain > 0f)
                    {
                        AddWrapped(echoLeft, p.Note, p.Start, p.EchoGain, from, to);
                    }
                }
            }

            left.AsSpan(from, to - from).CopyTo(right.AsSpan(from, to - from));
            echoLeft?.AsSpan(from, to - from).CopyTo(echoRight.AsSpan(from, to - from));
            foreach (var p in work.Placed!)
            {
                if (!p.Centred)
                {
                    AddWrapped(left, p.Note, p.Start, p.Gain * p.Left, from, to);
                    AddWrapped(right, p.Note, p.Start, p.Gain * p.Right, from, to);
                    if (echoLeft is not null && echoRight is not null && p.EchoGain > 0f)
                    {
                        AddWrapped(echoLeft, p.Note, p.Start, p.EchoGain * p.Left, from, to);
                        AddWrapped(echoRight, p.Note, p.Start, p.EchoGain * p.Right, from, to);
                    }
                }
            }
        });

        work.Notes = null;
        work.Placed = null;
        work.DryLeft = null;
        work.DryRight = null;
        work.SendLeft = null;
        work.SendRight = null;
        if (sendLeft is not null && sendRight is not null)
        {
            // Each side's echo comes back from the other.
            AddEcho(dryLeft, sendRight, delay, feedback);
            AddEcho(dryRight, sendLeft, delay, feedback);
        }

        Dsp.RemoveDcLooped(dryLeft);
        Dsp.RemoveDcLooped(dryRight);
        var stereo = new float[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            stereo[2 * i] = dryLeft[i];
            stereo[(2 * i) + 1] = dryRight[i];
        }

        return Dsp.Normalize(stereo, peak);
    }

    /// <summary>
    /// The two sides' gains for a place between the speakers: equal power at every place, and 1 on
    /// both sides in the centre, so that a centred note sounds on each side as it would in mono.
    /// </summary>
    public static (float Left, float Right) PanGains(float pan)
    {
        var angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI * 0.25f;
        return (MathF.Sqrt(2f) * MathF.Cos(angle), MathF.Sqrt(2f) * MathF.Sin(angle));
    }

    /// <summary>What the parallel loops of <see cref="Render"/> work on, while they run.</summary>
    private sealed class Work
    {
        public float[][]? Notes { get; set; }

        public Placement[]? Placed { get; set; }

        public float[]? DryLeft { get; set; }

        public float[]? DryRight { get; set; }

        public float[]? SendLeft { get; set; }

        public float[]? SendRight { get; set; }
    }

    /// <summary>Frames of the loop each core places notes into at a time.</summary>
    private const int PlacingStretch = 32768;

    /// <summary>
    /// Adds a feedback echo of the circular <paramref name="send"/> to <paramref name="dry"/>. The
    /// echo is worked out twice round the loop, so that the echoes of its end reach its start; the
    /// first round is needed only for its last <paramref name="delay"/> frames, so each round keeps
    /// just the last <paramref name="delay"/> frames of the echo it is making.
    /// </summary>
    private static void AddEcho(float[] dry, float[] send, int delay, float feedback)
    {
        var frames = dry.Length;
        var tail = send.AsSpan(frames - delay, delay);

        // Round one: its echo at frame i (held at i % delay) is that of frame i - delay, fed back,
        // plus the send of frame i - delay; the loop's first frames hear the end of its send.
        var echo = new float[delay];
        MulAdd(echo, echo, 0f, tail, 0.6f, zeroFirst: true);
        Recur(echo, send, delay, feedback, dry: null);

        // Round two starts from round one's last frames, in the order they were made.
        var last = new float[delay];
        var first = frames % delay;
        echo.AsSpan(first).CopyTo(last);
        echo.AsSpan(0, first).CopyTo(last.AsSpan(delay - first));
        MulAdd(last, last, feedback, tail, 0.6f, zeroFirst: false);
        Add(dry.AsSpan(0, delay), last);
        Recur(last, send, delay, feedback, dry);
    }

    /// <summary>
    /// Frames delay … end of the loop: echo[i % delay] = echo[i % delay] · feedback + send[i - delay] · 0.6,
    /// added to <paramref name="dry"/> when it is given.
    /// </summary>
    private static void Recur(float[] echo, float[] send, int delay, float feedback, float[]? dry)
    {
        var frames = send.Length;
        for (var i = delay; i < frames;)
        {
            var k = i % delay;
            var n = Math.Min(frames - i, delay - k);
            var ring = echo.AsSpan(k, n);
            MulAdd(ring, ring, feedback, send.AsSpan(i - delay, n), 0.6f, zeroFirst: false);
            if (dry is not null)
            {
                Add(dry.AsSpan(i, n), ring);
            }

            i += n;
        }
    }

    /// <summary>
    /// target[i] = a[i] · fa + b[i] · fb (or 0 + b[i] · fb with <paramref name="zeroFirst"/>), in
    /// the same single-precision steps at every element whether or not it is worked out in vectors.
    /// </summary>
    private static void MulAdd(Span<float> target, ReadOnlySpan<float> a, float fa, ReadOnlySpan<float> b, float fb, bool zeroFirst)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var vfa = new Vector<float>(fa);
            var vfb = new Vector<float>(fb);
            for (; i <= target.Length - Vector<float>.Count; i += Vector<float>.Count)
            {
                var left = zeroFirst ? Vector<float>.Zero : new Vector<float>(a[i..]) * vfa;
                (left + (new Vector<float>(b[i..]) * vfb)).CopyTo(target[i..]);
            }
        }

        for (; i < target.Length; i++)
        {
            target[i] = (zeroFirst ? 0f : a[i] * fa) + (b[i] * fb);
        }
    }

    /// <summary>target[i] += source[i].</summary>
    private static void Add(Span<float> target, ReadOnlySpan<float> source)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i <= target.Length - Vector<float>.Count; i += Vector<float>.Count)
            {
                (new Vector<float>(target[i..]) + new Vector<float>(source[i..])).CopyTo(target[i..]);
            }
        }

        for (; i < target.Length; i++)
        {
            target[i] += source[i];
        }
    }

    /// <summary>
    /// Adds <paramref name="note"/> times <paramref name="gain"/> into the circular
    /// <paramref name="target"/> from frame <paramref name="start"/> on, wrapping past its end,
    /// but only where it falls in frames [<paramref name="from"/>, <paramref name="to"/>).
    /// </summary>
    private static void AddWrapped(float[] target, float[] note, int start, float gain, int from, int to)
    {
        var n = target.Length;
        for (var i = 0; i < note.Length;)
        {
            var at = (start + i) % n;
            var length = Math.Min(note.Length - i, n - at);
            var lo = Math.Max(at, from);
            var hi = Math.Min(at + length, to);
            if (lo < hi)
            {
                MulAddInto(target.AsSpan(lo, hi - lo), note.AsSpan(i + (lo - at), hi - lo), gain);
            }

            i += length;
        }
    }

    /// <summary>target[i] += source[i] · gain.</summary>
    private static void MulAddInto(Span<float> target, ReadOnlySpan<float> source, float gain)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            for (; i <= target.Length - Vector<float>.Count; i += Vector<float>.Count)
            {
                (new Vector<float>(target[i..]) + (new Vector<float>(source[i..]) * g)).CopyTo(target[i..]);
            }
        }

        for (; i < target.Length; i++)
        {
            target[i] += source[i] * gain;
        }
    }

    private readonly record struct Placement(float[] Note, int Start, float Gain, float EchoGain, float Left, float Right)
    {
        public bool Centred => Left == 1f && Right == 1f;
    }

    private readonly record struct Event(Instrument Instrument, int Step, int Length, int Midi, float Velocity, float Echo, float Pan);
}
