using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Sound;

/// <summary>
/// The two music loops and the water bed. Both tunes are in C major pentatonic over I–vi–IV–V style
/// changes, 8 bars of 4/4, rendered with wrapping so the tails of the last bar ring into the first.
/// </summary>
internal static class MusicSounds
{
    public const float MusicPeak = 0.708f;     // −3 dBFS
    public const float WaterPeak = 0.5f;       // ambient bed: sits under the music

    // Menu: 120 BPM, relaxed. 8 bars × 4 beats × 0.5 s = 16 s.
    private const float MenuBeat = 0.5f;
    private static readonly string[] MenuChords = { "C4 E4 G4", "A3 C4 E4", "A3 C4 F4", "B3 D4 G4", "C4 E4 G4", "A3 C4 E4", "A3 C4 F4", "B3 D4 G4" };
    private static readonly string[] MenuBass = { "C3 G2", "A2 E2", "F2 C3", "G2 D3", "C3 G2", "A2 E2", "F2 C3", "G2 D3" };
    private const string MenuTune =
        "G4:1 C5:1 E5:1.5 D5:0.5 " +
        "C5:1 A4:1 C5:2 " +
        "A4:1 C5:1 D5:1 C5:1 " +
        "D5:3 r:1 " +
        "E5:1 G5:1 A5:1.5 G5:0.5 " +
        "E5:1 C5:1 E5:2 " +
        "D5:1 C5:1 A4:1 C5:1 " +
        "D5:2 r:2";

    // Game: 150 BPM, bouncy. 8 bars × 4 beats × 0.4 s = 12.8 s.
    private const float GameBeat = 0.4f;
    private static readonly string[] GameChords = { "C4 E4 G4", "A3 C4 F4", "A3 C4 E4", "B3 D4 G4", "C4 E4 G4", "A3 C4 F4", "B3 D4 G4", "B3 D4 G4" };
    private static readonly string[] GameRoots = { "C3", "F2", "A2", "G2", "C3", "F2", "G2", "G2" };
    private const string GameTune =
        "C5:0.5 E5:0.5 G5:0.5 E5:0.5 A5:1 G5:1 " +
        "A5:0.5 G5:0.5 E5:0.5 D5:0.5 C5:1 A4:1 " +
        "C5:0.5 E5:0.5 A5:0.5 G5:0.5 E5:1 C5:1 " +
        "D5:0.5 E5:0.5 D5:0.5 C5:0.5 D5:2 " +
        "G5:0.5 E5:0.5 G5:0.5 A5:0.5 C6:1 A5:1 " +
        "A5:0.5 G5:0.5 A5:0.5 C6:0.5 A5:1 G5:1 " +
        "G5:0.5 E5:0.5 D5:0.5 E5:0.5 G5:1 D5:1 " +
        "D5:1.5 r:1.5 G4:0.5 A4:0.5";

    public static AudioClip Menu()
    {
        const int bars = 8, half = bars / 2;
        var mix = Synth.Buffer(bars * 4 * MenuBeat);
        var melody = new float[mix.Length];

        // Pads, bass and drums repeat after four bars: render that half as its own little loop
        // (tails wrap inside it) and lay it down twice.
        var backing = Synth.Buffer(half * 4 * MenuBeat);
        var pad = new NoteCache(Voice.Pad);
        var bassVoice = new NoteCache(Voice.Bass);
        var kick = Drums.KickSound();
        for (int bar = 0; bar < half; bar++)
        {
            float t = bar * 4 * MenuBeat;
            foreach (var f in Score.Chord(MenuChords[bar]))
                pad.Play(backing, t, 3.6f * MenuBeat, f, 0.11f, wrap: true);

            var bass = Score.Chord(MenuBass[bar]);
            bassVoice.Play(backing, t, 1.7f * MenuBeat, bass[0], 0.34f, wrap: true);
            bassVoice.Play(backing, t + 2 * MenuBeat, 1.5f * MenuBeat, bass[1], 0.26f, wrap: true);

            Synth.Add(backing, t, kick, 0.42f, wrap: true);
            Synth.Add(backing, t + 2 * MenuBeat, kick, 0.26f, wrap: true);
            for (int e = 0; e < 4; e++)
                Drums.Shaker(backing, t + (e + 0.5f) * MenuBeat, 0.05f, (uint)(100 + bar * 8 + e), wrap: true);
        }
        Array.Copy(backing, 0, mix, 0, backing.Length);
        Array.Copy(backing, 0, mix, backing.Length, mix.Length - backing.Length);

        // Music-box arpeggio in the second half so the loop grows a little before it repeats.
        int[] order = { 0, 1, 2, 1, 2, 0, 1, 2 };
        var musicBox = new NoteCache(Voice.Marimba);
        for (int bar = half; bar < bars; bar++)
        {
            float t = bar * 4 * MenuBeat;
            var chord = Score.Chord(MenuChords[bar]);
            for (int e = 1; e < 8; e++)
                musicBox.Play(melody, t + e * 0.5f * MenuBeat, 0.2f, chord[order[e]] * 2f, 0.07f, wrap: true);
        }

        float beats = Score.Melody(melody, MenuTune, MenuBeat, 0f, new NoteCache(Voice.Bell), 0.24f, 0.85f, wrap: true);
        CheckLength(beats, bars, "menu tune");
        Synth.Echo(melody, 0.75f * MenuBeat, 0.3f, 0.32f, circular: true);

        for (int i = 0; i < mix.Length; i++) mix[i] += melody[i];
        Synth.Space(mix, 0.22f, 1.2f, circular: true);
        Synth.LowPass(mix, 9000f, circular: true);
        return Synth.Loop("music.menu", mix, MusicPeak);
    }

    public static AudioClip Game()
    {
        const int bars = 8;
        var mix = Synth.Buffer(bars * 4 * GameBeat);
        var melody = new float[mix.Length];
        float eighth = GameBeat * 0.5f;
        var bass = new NoteCache(Voice.Bass);
        var stab = new NoteCache(Voice.Stab);
        var kick = Drums.KickSound();

        for (int bar = 0; bar < bars; bar++)
        {
            float t = bar * 4 * GameBeat;
            float root = Pitch.Hz(GameRoots[bar]);
            var chord = Score.Chord(GameChords[bar]);

            // Bouncing bass: root on the beat, octave on the off-beat; the last bar walks up into the top.
            for (int b = 0; b < 4; b++)
            {
                float tb = t + b * GameBeat;
                bool walk = bar == bars - 1 && b == 3;
                bass.Play(mix, tb, 0.38f * GameBeat, walk ? Pitch.Hz("A2") : root, 0.33f, wrap: true);
                bass.Play(mix, tb + eighth, 0.3f * GameBeat, walk ? Pitch.Hz("B2") : root * 2f, 0.22f, wrap: true);

                foreach (var f in chord)
                    stab.Play(mix, tb + eighth, 0.18f * GameBeat, f, 0.075f, wrap: true);
            }

            Synth.Add(mix, t, kick, 0.5f, wrap: true);
            Synth.Add(mix, t + 2 * GameBeat, kick, 0.45f, wrap: true);
            if ((bar & 1) == 1) Synth.Add(mix, t + 2.5f * GameBeat, kick, 0.3f, wrap: true);
            Drums.Snare(mix, t + GameBeat, 0.2f, (uint)(300 + bar * 2), wrap: true);
            Drums.Snare(mix, t + 3 * GameBeat, 0.2f, (uint)(301 + bar * 2), wrap: true);
            if (bar == bars - 1)
            {
                Drums.Snare(mix, t + 3.5f * GameBeat, 0.12f, 399u, wrap: true);
                Drums.Snare(mix, t + 3.75f * GameBeat, 0.15f, 398u, wrap: true);
            }
            for (int e = 0; e < 8; e++)
                Drums.Hat(mix, t + e * eighth, (e & 1) == 1 ? 0.07f : 0.035f, (uint)(500 + bar * 8 + e), wrap: true);
        }

        float beats = Score.Melody(melody, GameTune, GameBeat, 0f, new NoteCache(Voice.Lead), 0.2f, 0.8f, wrap: true);
        CheckLength(beats, bars, "game tune");
        Synth.Echo(melody, 0.75f * GameBeat, 0.25f, 0.25f, circular: true);

        for (int i = 0; i < mix.Length; i++) mix[i] += melody[i];
        Synth.Space(mix, 0.15f, 1f, circular: true);
        Synth.LowPass(mix, 10000f, circular: true);
        return Synth.Loop("music.game", mix, MusicPeak);
    }

    /// <summary>Burbling water: low rumble of filtered noise swelling on whole-cycle LFOs, plus bubbles.</summary>
    public static AudioClip Water()
    {
        const float seconds = 3f;
        var buf = Synth.Buffer(seconds);
        int n = buf.Length;

        // Noise bed, band-limited, with the filter run circularly so the seam is invisible.
        var rng = new Rng(4242u);
        for (int i = 0; i < n; i++) buf[i] = rng.NextSigned();
        Synth.LowPass(buf, 700f, circular: true);
        Synth.LowPass(buf, 900f, circular: true);
        Synth.HighPass(buf, 120f, circular: true);
        // Swells and burble: every modulator makes a whole number of cycles per loop (2–3 slow ones,
        // 11/17/23 at 4–8 Hz for the gurgle) so the level meets itself at the seam.
        for (int i = 0; i < n; i++)
        {
            float ph = i / (float)n;
            buf[i] *= 0.62f + 0.12f * SineTable.Sin(2f * ph) + 0.08f * SineTable.Sin(3f * ph + 0.16f)
                    + 0.08f * SineTable.Sin(11f * ph) + 0.06f * SineTable.Sin(17f * ph + 0.3f) + 0.04f * SineTable.Sin(23f * ph + 0.7f);
        }
        Synth.Normalize(buf, 0.35f);

        // Bubbles: quick upward sine chirps. Spread evenly-ish so there is no gap at the seam.
        var bubble = new Voice { Wave = Wave.Sine, Attack = 0.002f, Decay = 0.03f, Sustain = 0f, Release = 0.02f };
        const int count = 26;
        for (int b = 0; b < count; b++)
        {
            float t = (b + rng.Range(0f, 0.8f)) * seconds / count;
            float f = rng.Range(350f, 900f);
            float d = rng.Range(0.015f, 0.04f);
            Synth.Note(buf, bubble, t, d, f, rng.Range(0.15f, 0.32f), f * rng.Range(1.6f, 2.4f), d + 0.02f, wrap: true);
        }
        Synth.Space(buf, 0.2f, 0.8f, circular: true);
        return Synth.Loop("loop.water", buf, WaterPeak);
    }

    private static void CheckLength(float beats, int bars, string what)
    {
        if (MathF.Abs(beats - bars * 4) > 0.001f)
            throw new InvalidOperationException($"{what} covers {beats} beats, expected {bars * 4}");
    }
}
