using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Sound;

/// <summary>
/// The two music loops and the water bed. Both tunes are in C major pentatonic over I–vi–IV–V style
/// changes, rendered with wrapping so the tails of the last bar ring into the first. Each loop is long
/// and grows through its sections (the menu's 32 s, the run's 51 s), so a minute of play hears it
/// about once, not five times.
/// </summary>
internal static class MusicSounds
{
    public const float WaterPeak = 0.5f;       // ambient bed: sits under the music

    private const int SectionBars = 8;

    // Menu: 120 BPM, relaxed. Two sections of 8 bars × 4 beats × 0.5 s = 32 s.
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
    // The answer: the second time round the tune falls where the first one climbed.
    private const string MenuAnswer =
        "E5:2 D5:1 C5:1 " +
        "A4:3 C5:1 " +
        "C5:1 D5:1 A4:1 G4:1 " +
        "G4:3 r:1 " +
        "G4:1 A4:1 C5:1 E5:1 " +
        "D5:1.5 C5:0.5 A4:2 " +
        "A4:1 C5:1 D5:1 E5:1 " +
        "D5:3 r:1";

    // Game: 150 BPM, bouncy. Four sections (A, A with harmony, the bridge B, A with sparkle) of
    // 8 bars × 4 beats × 0.4 s = 51.2 s.
    private const float GameBeat = 0.4f;
    private static readonly string[] GameChords = { "C4 E4 G4", "A3 C4 F4", "A3 C4 E4", "B3 D4 G4", "C4 E4 G4", "A3 C4 F4", "B3 D4 G4", "B3 D4 G4" };
    private static readonly string[] GameRoots = { "C3", "F2", "A2", "G2", "C3", "F2", "G2", "G2" };
    private static readonly string[] BridgeChords = { "A3 C4 F4", "B3 D4 G4", "G3 B3 E4", "A3 C4 E4", "A3 C4 F4", "B3 D4 G4", "C4 E4 G4", "B3 D4 G4" };
    private static readonly string[] BridgeRoots = { "F2", "G2", "E2", "A2", "F2", "G2", "C3", "G2" };
    private const string GameTune =
        "C5:0.5 E5:0.5 G5:0.5 E5:0.5 A5:1 G5:1 " +
        "A5:0.5 G5:0.5 E5:0.5 D5:0.5 C5:1 A4:1 " +
        "C5:0.5 E5:0.5 A5:0.5 G5:0.5 E5:1 C5:1 " +
        "D5:0.5 E5:0.5 D5:0.5 C5:0.5 D5:2 " +
        "G5:0.5 E5:0.5 G5:0.5 A5:0.5 C6:1 A5:1 " +
        "A5:0.5 G5:0.5 A5:0.5 C6:0.5 A5:1 G5:1 " +
        "G5:0.5 E5:0.5 D5:0.5 E5:0.5 G5:1 D5:1 " +
        "D5:1.5 r:1.5 G4:0.5 A4:0.5";
    private const string BridgeTune =
        "A5:1.5 G5:0.5 E5:1 C5:1 " +
        "D5:0.5 E5:0.5 G5:1 D5:2 " +
        "E5:1 G5:1 A5:0.5 G5:0.5 E5:1 " +
        "C5:1 D5:0.5 E5:0.5 A4:2 " +
        "A4:0.5 C5:0.5 D5:0.5 E5:0.5 G5:1 A5:1 " +
        "G5:1 E5:0.5 D5:0.5 E5:2 " +
        "C6:1 A5:0.5 G5:0.5 E5:1 G5:1 " +
        "D5:2 r:1 G4:0.5 A4:0.5";

    public static AudioClip Menu()
    {
        const int sections = 2, bars = sections * SectionBars, backingBars = 4;
        var mix = Synth.Buffer(bars * 4 * MenuBeat);
        var melody = new float[mix.Length];

        // Pads, bass and drums repeat every four bars: render that as its own little loop (tails wrap
        // inside it) and lay it down along the whole tune.
        var backing = Synth.Buffer(backingBars * 4 * MenuBeat);
        var pad = new NoteCache(Voice.Pad);
        var bassVoice = new NoteCache(Voice.Bass);
        var kick = Drums.KickSound();
        for (int bar = 0; bar < backingBars; bar++)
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
        for (int at = 0; at < mix.Length; at += backing.Length)
            Array.Copy(backing, 0, mix, at, Math.Min(backing.Length, mix.Length - at));

        // Music-box arpeggio: from the second half of the first section on, so the loop grows before it repeats.
        int[] order = { 0, 1, 2, 1, 2, 0, 1, 2 };
        var musicBox = new NoteCache(Voice.Marimba);
        for (int bar = SectionBars / 2; bar < bars; bar++)
        {
            float t = bar * 4 * MenuBeat;
            var chord = Score.Chord(MenuChords[bar % SectionBars]);
            for (int e = 1; e < 8; e++)
                musicBox.Play(melody, t + e * 0.5f * MenuBeat, 0.2f, chord[order[e]] * 2f, 0.07f, wrap: true);
        }

        var bell = new NoteCache(Voice.Bell);
        float beats = Score.Melody(melody, MenuTune, MenuBeat, 0f, bell, 0.24f, 0.85f, wrap: true);
        beats += Score.Melody(melody, MenuAnswer, MenuBeat, beats, bell, 0.24f, 0.85f, wrap: true);
        CheckLength(beats, bars, "menu tune");
        Synth.Echo(melody, 0.75f * MenuBeat, 0.3f, 0.32f, circular: true);

        for (int i = 0; i < mix.Length; i++) mix[i] += melody[i];
        Synth.Space(mix, 0.22f, 1.2f, circular: true);
        Synth.LowPass(mix, 9000f, circular: true);
        return Synth.Loop("music.menu", mix, Levels.MusicCeiling, Levels.MenuMusicLoudness);
    }

    /// <summary>How a section of the game tune is played.</summary>
    private enum GameSection
    {
        Theme,          // the tune as it is
        Harmony,        // the tune with a soft line a sixth under it
        Bridge,         // a new tune over other changes, the drums lighter
        Sparkle,        // the tune with a music-box arpeggio over it, and the fill into the top
    }

    private static readonly GameSection[] GameForm = { GameSection.Theme, GameSection.Harmony, GameSection.Bridge, GameSection.Sparkle };

    public static AudioClip Game()
    {
        int bars = GameForm.Length * SectionBars;
        var mix = Synth.Buffer(bars * 4 * GameBeat);
        var melody = new float[mix.Length];
        var bass = new NoteCache(Voice.Bass);
        var stab = new NoteCache(Voice.Stab);
        var lead = new NoteCache(Voice.Lead);
        var soft = new NoteCache(Voice.Bell);
        var musicBox = new NoteCache(Voice.Marimba);
        var kick = Drums.KickSound();

        float beats = 0f;
        for (int s = 0; s < GameForm.Length; s++)
        {
            var form = GameForm[s];
            bool bridge = form == GameSection.Bridge;
            GameBacking(mix, s * SectionBars, bridge ? BridgeChords : GameChords, bridge ? BridgeRoots : GameRoots,
                        bridge, lastSection: s == GameForm.Length - 1, bass, stab, kick);
            string tune = bridge ? BridgeTune : GameTune;
            float played = Score.Melody(melody, tune, GameBeat, beats, lead, 0.2f, 0.8f, wrap: true);
            if (form == GameSection.Harmony)
                Score.Melody(melody, tune, GameBeat, beats, soft, 0.07f, 0.9f, wrap: true, transpose: 0.5946f); // down a major sixth
            if (form == GameSection.Sparkle)
            {
                int[] order = { 2, 1, 0, 1, 2, 1, 0, 2 };
                for (int bar = 0; bar < SectionBars; bar++)
                {
                    float t = (s * SectionBars + bar) * 4 * GameBeat;
                    var chord = Score.Chord(GameChords[bar]);
                    for (int e = 0; e < 8; e++)
                        musicBox.Play(melody, t + e * 0.5f * GameBeat, 0.12f, chord[order[e]] * 4f, 0.045f, wrap: true);
                }
            }
            beats += played;
        }
        CheckLength(beats, bars, "game tune");
        Synth.Echo(melody, 0.75f * GameBeat, 0.25f, 0.25f, circular: true);

        for (int i = 0; i < mix.Length; i++) mix[i] += melody[i];
        Synth.Space(mix, 0.15f, 1f, circular: true);
        Synth.LowPass(mix, 10000f, circular: true);
        return Synth.Loop("music.game", mix, Levels.MusicCeiling, Levels.GameMusicLoudness);
    }

    /// <summary>Bass, stabs and drums of one 8-bar section of the game tune, starting at <paramref name="firstBar"/>.</summary>
    private static void GameBacking(float[] mix, int firstBar, string[] chords, string[] roots, bool light, bool lastSection,
                                    NoteCache bass, NoteCache stab, float[] kick)
    {
        float eighth = GameBeat * 0.5f;
        for (int i = 0; i < SectionBars; i++)
        {
            int bar = firstBar + i;
            float t = bar * 4 * GameBeat;
            float root = Pitch.Hz(roots[i]);
            var chord = Score.Chord(chords[i]);
            bool fillBar = lastSection && i == SectionBars - 1;

            // Bouncing bass: root on the beat, octave on the off-beat; the loop's last bar walks up into the top.
            for (int b = 0; b < 4; b++)
            {
                float tb = t + b * GameBeat;
                bool walk = fillBar && b == 3;
                bass.Play(mix, tb, 0.38f * GameBeat, walk ? Pitch.Hz("A2") : root, 0.33f, wrap: true);
                bass.Play(mix, tb + eighth, 0.3f * GameBeat, walk ? Pitch.Hz("B2") : root * 2f, light ? 0.16f : 0.22f, wrap: true);

                foreach (var f in chord)
                    stab.Play(mix, tb + eighth, 0.18f * GameBeat, f, light ? 0.05f : 0.075f, wrap: true);
            }

            Synth.Add(mix, t, kick, 0.5f, wrap: true);
            Synth.Add(mix, t + 2 * GameBeat, kick, light ? 0.3f : 0.45f, wrap: true);
            if (!light && (i & 1) == 1) Synth.Add(mix, t + 2.5f * GameBeat, kick, 0.3f, wrap: true);
            if (!light) Drums.Snare(mix, t + GameBeat, 0.2f, (uint)(300 + bar * 2), wrap: true);
            Drums.Snare(mix, t + 3 * GameBeat, light ? 0.14f : 0.2f, (uint)(301 + bar * 2), wrap: true);
            if (fillBar || (light && i == SectionBars - 1))
            {
                Drums.Snare(mix, t + 3.5f * GameBeat, 0.12f, 399u, wrap: true);
                Drums.Snare(mix, t + 3.75f * GameBeat, 0.15f, 398u, wrap: true);
            }
            for (int e = 0; e < 8; e++)
            {
                if (light && (e & 1) == 0) continue;
                Drums.Hat(mix, t + e * eighth, (e & 1) == 1 ? 0.07f : 0.035f, (uint)(500 + bar * 8 + e), wrap: true);
            }
        }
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
