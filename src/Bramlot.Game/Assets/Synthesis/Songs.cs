/*
 * Turns compact style settings into finished tracks. Recipes pairs a clip name with two delegates,
 * and both build a new Style when called: one sends it to Compose, the other to FramesOf. Compose
 * walks the sections with a running bar number, lets Bass, Pad, Arp and Drums and its own lead
 * loop write notes into a Sequencer, and renders once at the end. Pitches go through Note, which
 * maps a scale degree to a note number, so the parts stay in the style's scale. Compose and
 * FramesOf must give the Sequencer the same tempo and bar count, or the announced length and the
 * rendered sound part ways.
 */
namespace Bramlot.Game.Assets.Synthesis;

/// <summary>
/// The game's music. Every track is composed by the same hand from a style: a key and scale, a
/// chord progression, sections, a bass rhythm, drum patterns and its own instruments; the lead
/// melody is made of two-bar motifs drawn from the track's seed that follow the chords. Every
/// track is stereo, placed as a band stands: bass, kick, snare and lead in the centre, the pad's
/// chord spread across the stage, the arpeggio moving from side to side, the hi-hat a little to
/// the right and the crash a little to the left.
/// </summary>
internal static class Songs
{
    /// <summary>Where each of the pad's three chord tones stands: root left, third centre, fifth right.</summary>
    private static readonly float[] padPlaces = [-0.85f, 0f, 0.85f];

    /// <summary>
    /// Distance from the centre; Arp flips the sign from note to note. Negative is left, as in
    /// padPlaces.
    /// </summary>
    private const float ArpPlace = 0.7f;
    private const float HatPlace = 0.45f;
    private const float CrashPlace = -0.5f;

    /// <summary>
    /// Scales list semitones above the root in rising order, within one octave. Note takes the
    /// octave size from the array's length, and the chord arithmetic (+2 for a third, +4 for a
    /// fifth, 7 for the octave) counts on seven entries.
    /// </summary>
    private static readonly int[] minor = [0, 2, 3, 5, 7, 8, 10];
    /// <summary>
    /// Differs from minor in its last entry, 11 for 10, which puts the seventh a semitone below the
    /// root.
    /// </summary>
    private static readonly int[] harmonicMinor = [0, 2, 3, 5, 7, 8, 11];
    private static readonly int[] major = [0, 2, 4, 5, 7, 9, 11];
    /// <summary>
    /// Minor with a raised sixth, 9 for 8.
    /// </summary>
    private static readonly int[] dorian = [0, 2, 3, 5, 7, 9, 10];
    /// <summary>
    /// Major with a raised fourth, 6 for 5.
    /// </summary>
    private static readonly int[] lydian = [0, 2, 4, 6, 7, 9, 11];

    /// <summary>Every track: clip name, its recipe, and its length in frames (known without making it).</summary>
    public static readonly (string Name, Func<float[]> Make, Func<int> Frames)[] Recipes =
    [
        Track("Tenacity", Tenacity),
        Track("Coolness", Coolness),
        Track("In Pursuit of Utopia", InPursuitOfUtopia),
        Track("Battle of Bonds", BattleOfBonds),
        Track("Title Theme", Title),
        Track("Menu Theme", Menu),
        Track("Victory Theme", Victory),
        Track("Defeat Theme", Defeat),
    ];

    /// <summary>Driving rock in D minor at 150 BPM: saw bass in eighths, a hollow pulse lead, a straight kit.</summary>
    private static Style Tenacity() => new()
    {
        Bpm = 150, Root = 50, Scale = minor, Progression = [0, 5, 2, 6], Seed = 11,
        Sections = [S(4, "I", lead: false), S(8, "A"), S(8, "B", arp: true), S(8, "A", pad: true), S(8, "C", arp: true, pad: true), S(4, "A", drums: false)],
        Bass = Instruments.SawBass(900f, 2f), BassRhythm = "x.x.x.o.x.x.x.5.", BassOctave = -1,
        Lead = Instruments.PulseLead(0.25, 3500f), LeadOctave = 1, LeadDensity = 0.55f,
        Pad = Instruments.SuperPad(1200f, 0.2f), Arp = Instruments.Pluck(2500f), ArpPattern = [0, 1, 2, 1],
        Kick = Instruments.Kick(150f, 50f, 0.12f), KickPattern = "X.......X.x.....",
        Snare = Instruments.Snare(190f, 0.12f, 31), SnarePattern = "....X.......X...",
        Hat = Instruments.HiHat(0.03f, 41), HatPattern = "x.x.x.x.x.x.x.x.",
        Crash = Instruments.Crash(51), EchoSteps = 3, Feedback = 0.35f,
    };

    /// <summary>Laid-back swing in E dorian at 118 BPM: sub bass, electric piano stabs, a soft sine lead.</summary>
    private static Style Coolness() => new()
    {
        Bpm = 118, Root = 52, Scale = dorian, Progression = [0, 3, 0, 4], Seed = 22, Swing = 0.3f,
        Sections = [S(4, "I", lead: false, drums: false), S(8, "A"), S(8, "B", arp: true), S(8, "A", arp: true), S(4, "B", drums: false)],
        Bass = Instruments.SubBass(), BassRhythm = "x..x..x...x.o...", BassOctave = -1,
        Lead = Instruments.SineLead(), LeadOctave = 1, LeadDensity = 0.35f,
        Pad = Instruments.EPiano(), PadStabs = true, Arp = Instruments.Bell(3.5, 0.6f), ArpPattern = [2, 0, 1, 0],
        Kick = Instruments.Kick(110f, 45f, 0.15f), KickPattern = "X.........x.....",
        Snare = Instruments.Snare(230f, 0.08f, 32), SnarePattern = "....X..g....X...",
        Hat = Instruments.HiHat(0.05f, 42), HatPattern = "x.xgx.xgx.xgx.xg",
        EchoSteps = 6, Feedback = 0.3f,
    };

    /// <summary>Bright, soaring F lydian at 132 BPM: four-on-the-floor, sixteenth plucks, a wide pad and a bell melody.</summary>
    private static Style InPursuitOfUtopia() => new()
    {
        Bpm = 132, Root = 53, Scale = lydian, Progression = [0, 4, 5, 3], Seed = 33,
        Sections = [S(4, "I", lead: false, drums: false, arp: true, pad: true), S(8, "A", arp: true, pad: true), S(8, "B", pad: true), S(8, "A", arp: true, pad: true), S(8, "C", arp: true, pad: true)],
        Bass = Instruments.SawBass(500f, 1.2f), BassRhythm = "..x...x...x...x.", BassOctave = -1,
        Lead = Instruments.Bell(2.0, 0.9f), LeadOctave = 1, LeadDensity = 0.45f,
        Pad = Instruments.SuperPad(2200f, 0.5f), Arp = Instruments.Pluck(4000f), ArpPattern = [0, 1, 2, 3], ArpSixteenths = true,
        Kick = Instruments.Kick(130f, 48f, 0.14f), KickPattern = "X...X...X...X...",
        Snare = Instruments.Clap(33), SnarePattern = "....X.......X...",
        Hat = Instruments.HiHat(0.12f, 43), HatPattern = "..x...x...x...x.",
        Crash = Instruments.Crash(53), EchoSteps = 3, Feedback = 0.45f,
    };

    /// <summary>Frantic C harmonic minor at 172 BPM: broken beats, a growling reese bass and a square lead.</summary>
    private static Style BattleOfBonds() => new()
    {
        Bpm = 172, Root = 48, Scale = harmonicMinor, Progression = [0, 5, 3, 4], Seed = 44,
        Sections = [S(8, "I", lead: false), S(8, "A"), S(8, "B", arp: true), S(8, "A", pad: true), S(8, "C", arp: true), S(8, "B", arp: true, pad: true)],
        Bass = Instruments.ReeseBass(), BassRhythm = "x-----x---x-x---", BassOctave = -1,
        Lead = Instruments.PulseLead(0.5, 5000f), LeadOctave = 1, LeadDensity = 0.6f,
        Pad = Instruments.SuperPad(900f, 0.1f), Arp = Instruments.Pluck(3000f), ArpPattern = [0, 2, 1, 3], ArpSixteenths = true,
        Kick = Instruments.Kick(170f, 55f, 0.1f), KickPattern = "X.........X..x..",
        Snare = Instruments.Snare(200f, 0.1f, 34), SnarePattern = "....X..g.g..X..g",
        Hat = Instruments.HiHat(0.025f, 44), HatPattern = "xxgxxxgxxxgxxxgx",
        Crash = Instruments.Crash(54), EchoSteps = 2, Feedback = 0.25f,
    };

    /// <summary>Calm G major at 96 BPM: a slow pad, bell arpeggios and a gentle kick.</summary>
    private static Style Title() => new()
    {
        Bpm = 96, Root = 55, Scale = major, Progression = [0, 2, 3, 4], Seed = 55,
        Sections = [S(8, "A", drums: false, arp: true, pad: true), S(8, "B", arp: true, pad: true)],
        Bass = Instruments.SubBass(), BassRhythm = "x-------x-------", BassOctave = -1,
        Lead = Instruments.SineLead(), LeadOctave = 1, LeadDensity = 0.2f,
        Pad = Instruments.SuperPad(1500f, 0.8f), Arp = Instruments.Bell(3.5, 1.2f), ArpPattern = [0, 1, 2, 3],
        Kick = Instruments.Kick(90f, 45f, 0.2f), KickPattern = "X.......X.......",
        Snare = Instruments.Snare(250f, 0.05f, 35), SnarePattern = "................",
        Hat = Instruments.HiHat(0.08f, 45), HatPattern = "....x.......x...",
        EchoSteps = 6, Feedback = 0.5f,
    };

    /// <summary>A light A minor groove at 110 BPM for the menu.</summary>
    private static Style Menu() => new()
    {
        Bpm = 110, Root = 57, Scale = minor, Progression = [0, 5, 2, 6], Seed = 66, Swing = 0.15f,
        Sections = [S(8, "A", lead: false), S(8, "B", arp: true)],
        Bass = Instruments.Pluck(900f), BassRhythm = "x..x..x.x..x..x.", BassOctave = -2,
        Lead = Instruments.Bell(1.0, 0.5f), LeadOctave = 1, LeadDensity = 0.3f,
        Pad = Instruments.EPiano(), PadStabs = true, Arp = Instruments.Bell(3.5, 0.5f), ArpPattern = [0, 2, 1, 2],
        Kick = Instruments.Kick(100f, 50f, 0.12f), KickPattern = "X.....x...X.....",
        Snare = Instruments.Snare(240f, 0.06f, 36), SnarePattern = "....x.......x...",
        Hat = Instruments.HiHat(0.04f, 46), HatPattern = "x.x.x.x.x.x.x.x.",
        EchoSteps = 3, Feedback = 0.3f,
    };

    /// <summary>A triumphant C major fanfare at 128 BPM.</summary>
    private static Style Victory() => new()
    {
        Bpm = 128, Root = 60, Scale = major, Progression = [0, 3, 4, 0], Seed = 77,
        Sections = [S(8, "A", arp: true, pad: true)],
        Bass = Instruments.SawBass(700f, 1.5f), BassRhythm = "x.x.x.x.x.x.x.x.", BassOctave = -2,
        Lead = Instruments.SawLead(3000f), LeadOctave = 0, LeadDensity = 0.5f,
        Pad = Instruments.SuperPad(2500f, 0.05f), Arp = Instruments.Pluck(3000f), ArpPattern = [0, 1, 2, 3],
        Kick = Instruments.Kick(140f, 50f, 0.12f), KickPattern = "X...X...X...X...",
        Snare = Instruments.Snare(200f, 0.1f, 37), SnarePattern = "....X.......X.xx",
        Hat = Instruments.HiHat(0.03f, 47), HatPattern = "x.x.x.x.x.x.x.x.",
        Crash = Instruments.Crash(57), EchoSteps = 3, Feedback = 0.3f,
    };

    /// <summary>A slow, sombre A minor lament at 80 BPM with no drums.</summary>
    private static Style Defeat() => new()
    {
        Bpm = 80, Root = 57, Scale = minor, Progression = [0, 5, 3, 4], Seed = 88,
        Sections = [S(8, "A", drums: false, pad: true)],
        Bass = Instruments.SubBass(), BassRhythm = "x-------x-------", BassOctave = -2,
        Lead = Instruments.SineLead(), LeadOctave = 0, LeadDensity = 0.25f,
        Pad = Instruments.SuperPad(800f, 1f), Arp = null,
        Kick = Instruments.Kick(80f, 40f, 0.3f), KickPattern = "................",
        Snare = Instruments.Snare(200f, 0.1f, 38), SnarePattern = "................",
        Hat = Instruments.HiHat(0.05f, 48), HatPattern = "................",
        EchoSteps = 6, Feedback = 0.5f,
    };

    /// <summary>
    /// Defaults describe the common section: lead and drums play, arpeggio and pad stay out. Bass
    /// has no switch because Compose plays it in every bar.
    /// </summary>
    private static Section S(int bars, string motif, bool lead = true, bool drums = true, bool arp = false, bool pad = false) => new(bars, motif, lead, drums, arp, pad);

    /// <summary>
    /// Nothing is composed while the Recipes table is being built. The style is passed as a
    /// function and runs inside the delegates, so asking for the frames costs a style and a sum,
    /// not a render.
    /// </summary>
    private static (string Name, Func<float[]> Make, Func<int> Frames) Track(string name, Func<Style> style) =>
        (name, () => Compose(style()), () => FramesOf(style()));

    /// <summary>
    /// Swing is not part of the sum, so a swung track gets the same length as a straight one at
    /// that tempo.
    /// </summary>
    private static int FramesOf(Style style) => Sequencer.FramesOf(style.Bpm, Bars(style));

    /// <summary>
    /// Adds up the sections; Tenacity gives 4 + 8 + 8 + 8 + 8 + 4 = 40.
    /// </summary>
    private static int Bars(Style style)
    {
        var bars = 0;
        foreach (var section in style.Sections)
        {
            bars += section.Bars;
        }

        return bars;
    }

    /// <summary>
    /// Places the whole track bar by bar, then renders it. Section switches decide which parts
    /// play, and pad and arpeggio also need an instrument in the style.
    /// </summary>
    private static float[] Compose(Style style)
    {
        // The bar count is fixed here, before any note is placed, so it has to cover the sections
        // walked below.
        var seq = new Sequencer(style.Bpm, Bars(style), style.Swing);
        // Melodies by section letter, kept for this one call. Step counts from the start of the
        // two-bar motif, and Degree is relative to the chord of the bar in which it plays.
        var motifs = new Dictionary<string, List<(int Step, int Length, int Degree)>>();
        // Runs on across sections, unlike b, so the chord progression is not restarted when a
        // section begins.
        var bar = 0;
        foreach (var section in style.Sections)
        {
            // A letter that comes back finds its stored motif, which is how a returning "A"
            // section repeats its tune.
            if (!motifs.TryGetValue(section.Motif, out var motif))
            {
                // A generator per letter keeps a motif independent of the order of sections: seed
                // 11 and "A" give 11 * 7919 + 65 = 87174. Just the first character enters the
                // seed, so two names starting alike would get the same notes, and an empty name
                // would throw.
                motif = MakeMotif(new Noise(style.Seed * 7919u + (uint)section.Motif[0]), style.LeadDensity);
                motifs[section.Motif] = motif;
            }

            for (var b = 0; b < section.Bars; b++, bar++)
            {
                // Zero-based scale degree of the chord's root. With the progression [0, 5, 2, 6],
                // bar 6 takes entry 2, which is degree 2.
                var chord = style.Progression[bar % style.Progression.Length];
                // Steps are counted from the start of the track, so the part methods add their
                // position in the bar to this.
                var first = bar * Sequencer.StepsPerBar;
                // Marks the bar in which Drums swaps the snare pattern for a fill. In a one-bar
                // section it would hold together with b == 0, giving both fill and crash.
                var last = b == section.Bars - 1;
                Bass(seq, style, first, chord);
                if (section.Pad && style.Pad is not null)
                {
                    Pad(seq, style, first, chord);
                }

                if (section.Arp && style.Arp is not null)
                {
                    Arp(seq, style, first, chord);
                }

                if (section.Lead)
                {
                    foreach (var (step, length, degree) in motif)
                    {
                        // Even bars of the section play the motif's first half and odd bars its
                        // second. Using b rather than bar makes the melody start from its
                        // beginning in each section.
                        if (step / Sequencer.StepsPerBar == b % 2)
                        {
                            // Adding the chord moves the tune along the scale instead of by fixed
                            // semitones. The sum can be negative, such as chord 0 with degree -2,
                            // and Note handles that.
                            var note = Note(style, chord + degree, style.LeadOctave + 1);
                            seq.Note(style.Lead, first + (step % Sequencer.StepsPerBar), length, note, 0.34f, 0.4f);
                        }
                    }
                }

                if (section.Drums)
                {
                    Drums(seq, style, first, last, b == 0);
                }
            }
        }

        // Must come after the loops, since it mixes the notes gathered so far. The echo settings
        // go in here and so apply to the track as a whole.
        return seq.Render(style.EchoSteps, style.Feedback, 0.8f);
    }

    /// <summary>A two-bar melody: rhythm and contour drawn from the seed, chord tones on the strong beats.</summary>
    private static List<(int Step, int Length, int Degree)> MakeMotif(Noise random, float density)
    {
        var notes = new List<(int, int, int)>();
        // Starts the walk on the chord's third. The value carries over from note to note, so the
        // melody moves in small steps instead of jumping about.
        var degree = 2;
        // Repeats act as weights: length 2 is drawn half the time, 4 a third and 6 a sixth. All
        // are even, and so is the rest below, so notes begin on even steps.
        int[] lengths = [2, 2, 2, 4, 4, 6];
        for (var step = 0; step < 2 * Sequencer.StepsPerBar;)
        {
            // The random draw stands first so that it is used up even at step 0, where a note is
            // forced. Swapping the operands would shift the later draws and change the melodies.
            if (random.Unit() < density || step == 0)
            {
                // The index stays in range as long as Unit returns values from 0 up to, but not
                // including, 1.
                var length = lengths[(int)(random.Unit() * lengths.Length)];
                // Moves by -2 to +2 degrees from the previous note.
                degree += (int)MathF.Round((random.Unit() * 4f) - 2f);
                // Bounds the walk, from two degrees below the chord root to its octave at 7.
                degree = Math.Clamp(degree, -2, 7);
                // At steps 0, 8, 16 and so on the degree is pulled to a chord tone, which keeps
                // the tune in harmony with the bass and pad.
                if (step % 8 == 0)
                {
                    int[] chordTones = [0, 2, 4, 7];
                    // Halving picks a tone near the walked degree: 3 gives index 2, so 4; 5 gives
                    // index 3, so 7. For -2 the division truncates to 0, so the root. The result
                    // also becomes the starting point for the next move.
                    degree = chordTones[Math.Clamp((degree + 1) / 2, 0, 3)];
                }

                // The stored length is cut at the end of the motif, so that it does not run into
                // the repeat. With 16 steps to a bar, a length of 6 drawn at step 30 is stored as
                // 2.
                notes.Add((step, Math.Min(length, (2 * Sequencer.StepsPerBar) - step), degree));
                step += length;
            }
            else
            {
                // A rest of two steps, after which the density is tried again.
                step += 2;
            }
        }

        return notes;
    }

    /// <summary>
    /// Converts a zero-based scale degree, which may be negative or beyond one octave, to a MIDI
    /// note number. Octave 0 is the one that starts at the style's root.
    /// </summary>
    private static int Note(Style style, int degree, int octave)
    {
        var n = style.Scale.Length;
        // Floor, not integer division, because negative degrees must round down. Degree -2 in a
        // seven-note scale gives octave -1 and index 5; truncation would leave index -2 and throw.
        var octaves = (int)Math.Floor(degree / (double)n);
        var index = degree - (octaves * n);
        return style.Root + (12 * (octave + octaves)) + style.Scale[index];
    }

    /// <summary>
    /// Reads the rhythm text one character per step: '.' is silence, '-' holds the note before it,
    /// '5' plays the fifth, 'o' the root an octave up, and another character such as 'x' the root.
    /// </summary>
    private static void Bass(Sequencer seq, Style style, int first, int chord)
    {
        var rhythm = style.BassRhythm;
        for (var i = 0; i < rhythm.Length; i++)
        {
            var c = rhythm[i];
            // Dashes were already counted by the note they extend, so they start nothing here. A
            // dash with no note before it is silent.
            if (c is '.' or '-')
            {
                continue;
            }

            // Counts the note's own step plus the dashes after it: "x-----x---x-x---" gives
            // lengths 6, 4, 2 and 4. A held note ends with the text and does not tie into the next
            // bar.
            var length = 1;
            while (i + length < rhythm.Length && rhythm[i + length] == '-')
            {
                length++;
            }

            // Four scale degrees up is the chord's fifth, and it keeps to the scale.
            var degree = c switch { '5' => chord + 4, _ => chord };
            var octave = style.BassOctave + (c == 'o' ? 1 : 0);
            seq.Note(style.Bass, first + i, Math.Max(length, 1), Note(style, degree, octave), 0.5f);
        }
    }

    private static void Pad(Sequencer seq, Style style, int first, int chord)
    {
        for (var k = 0; k < 3; k++)
        {
            // Stacks thirds from the scale. In A minor with root 57, chord 5 uses degrees 5, 7 and
            // 9, giving notes 65, 69 and 72.
            var note = Note(style, chord + (2 * k), 0);
            if (style.PadStabs)
            {
                // Off-beat chord stabs, the way a keyboard player comps.
                seq.Note(style.Pad!, first + 2, 2, note, 0.16f, 0.2f, padPlaces[k]);
                seq.Note(style.Pad!, first + 7, 2, note, 0.12f, 0.2f, padPlaces[k]);
                seq.Note(style.Pad!, first + 10, 3, note, 0.14f, 0.2f, padPlaces[k]);
            }
            else
            {
                // Held for the full bar and struck anew in the next, when the chord changes. The
                // pan is named because the argument before it is left at its default.
                seq.Note(style.Pad!, first, Sequencer.StepsPerBar, note, 0.14f, pan: padPlaces[k]);
            }
        }
    }

    private static void Arp(Sequencer seq, Style style, int first, int chord)
    {
        // Steps between notes, used as the note length too, so one note ends where the next
        // begins.
        var every = style.ArpSixteenths ? 1 : 2;
        var pattern = style.ArpPattern;
        for (var i = 0; i < Sequencer.StepsPerBar; i += every)
        {
            // Counts notes rather than steps, so a pattern plays the same in eighths as in
            // sixteenths. It restarts with each bar and must not be empty, or the remainder would
            // divide by zero.
            var tone = pattern[(i / every) % pattern.Length];
            var side = (i / every) % 2 == 0 ? -ArpPlace : ArpPlace;
            // A pattern entry counts thirds above the chord root: 0 is the root, 1 the third, 2
            // the fifth and 3 the seventh. Octave 1 puts them above the pad.
            seq.Note(style.Arp!, first + i, every, Note(style, chord + (2 * tone), 1), 0.13f, 0.5f, side);
        }
    }

    /// <summary>
    /// Writes one bar of the kit. The fill replaces the snare part alone, and it does so even when
    /// the style's own snare pattern is silent, so Title's snare is heard in the last bar of its
    /// "B" section.
    /// </summary>
    private static void Drums(Sequencer seq, Style style, int first, bool fill, bool sectionStart)
    {
        Pattern(style.Kick, style.KickPattern, 0.9f, 0f);
        Pattern(style.Hat, style.HatPattern, 0.22f, HatPlace);
        if (fill)
        {
            // The last bar of a section rolls into the next one.
            Pattern(style.Snare, "....X...X.x.xxXX", 0.5f, 0f);
        }
        else
        {
            Pattern(style.Snare, style.SnarePattern, 0.5f, 0f);
        }

        // The crash marks the first beat of a section; a style without one skips it.
        if (sectionStart && style.Crash is not null)
        {
            seq.Hit(style.Crash, first, 0.3f, pan: CrashPlace);
        }

        // Places one drum's bar, one character per step. An empty pattern adds nothing.
        void Pattern(Instrument drum, string pattern, float velocity, float pan)
        {
            for (var i = 0; i < pattern.Length; i++)
            {
                // Three strengths: accent, normal and ghost note. A 'g' on the snare comes out at
                // 0.35 * 0.5 = 0.175, and other characters are silent.
                var v = pattern[i] switch { 'X' => 1f, 'x' => 0.7f, 'g' => 0.35f, _ => 0f };
                if (v > 0f)
                {
                    seq.Hit(drum, first + i, v * velocity, pan: pan);
                }
            }
        }
    }

    /// <summary>
    /// Motif is the key for the melody cache in Compose: equal names share a tune.
    /// </summary>
    private sealed record Section(int Bars, string Motif, bool Lead, bool Drums, bool Arp, bool Pad);

    /// <summary>
    /// Settings of one track, fixed once built. Bass, lead and the three main drums are required,
    /// so even a track without drums has to supply them.
    /// </summary>
    private sealed class Style
    {
        public float Bpm { get; init; }
        /// <summary>
        /// MIDI note number of the scale's first degree at octave 0; 60 is middle C.
        /// </summary>
        public int Root { get; init; }
        public int[] Scale { get; init; } = minor;
        /// <summary>
        /// Zero-based scale degrees, one per bar, repeated to fill the track. It must have at least
        /// one entry, because Compose takes a remainder by its length.
        /// </summary>
        public int[] Progression { get; init; } = [0];
        public uint Seed { get; init; }
        public float Swing { get; init; }
        public Section[] Sections { get; init; } = [];
        public required Instrument Bass { get; init; }
        /// <summary>
        /// One character per step of a bar, in the notation that Bass reads. The default is a
        /// single short note on the first beat.
        /// </summary>
        public string BassRhythm { get; init; } = "x...............";
        public int BassOctave { get; init; }
        public required Instrument Lead { get; init; }
        public int LeadOctave { get; init; }
        /// <summary>
        /// Chance that a note, not a rest, begins at a free place in the motif. At 0 the forced
        /// first note is the one that remains.
        /// </summary>
        public float LeadDensity { get; init; }
        public Instrument? Pad { get; init; }
        /// <summary>
        /// Picks three short off-beat chords in a bar instead of one held chord.
        /// </summary>
        public bool PadStabs { get; init; }
        public Instrument? Arp { get; init; }
        public int[] ArpPattern { get; init; } = [0, 1, 2];
        public bool ArpSixteenths { get; init; }
        public required Instrument Kick { get; init; }
        public string KickPattern { get; init; } = "";
        public required Instrument Snare { get; init; }
        public string SnarePattern { get; init; } = "";
        public required Instrument Hat { get; init; }
        public string HatPattern { get; init; } = "";
        public Instrument? Crash { get; init; }
        public int EchoSteps { get; init; }
        public float Feedback { get; init; }
    }
}
