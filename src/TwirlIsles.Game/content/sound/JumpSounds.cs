using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Sound;

/// <summary>Super-jump sounds: the seven chain tones and one "super!" per theme.</summary>
internal static class JumpSounds
{
    /// <summary>C major pentatonic from C5 up to D6: each super jump in a chain climbs one step.</summary>
    private static readonly string[] ChainNotes = { "C5", "D5", "E5", "G5", "A5", "C6", "D6" };

    public static AudioClip[] Tones()
    {
        var clips = new AudioClip[ChainNotes.Length];
        for (int i = 0; i < clips.Length; i++)
        {
            var buf = Synth.Buffer(0.9f);
            float f = Pitch.Hz(ChainNotes[i]);
            Synth.Note(buf, Voice.Bell, 0f, 0.12f, f, 0.5f);
            Synth.Note(buf, Voice.Chime with { FmIndex = 0.9f }, 0.012f, 0.06f, f * 2f, 0.14f);
            Synth.Space(buf, 0.22f);
            clips[i] = Synth.OneShot($"tone.{i}", buf);
        }
        return clips;
    }

    public static AudioClip[] SuperJumps()
    {
        var clips = new AudioClip[6];
        for (int theme = 0; theme < clips.Length; theme++) clips[theme] = SuperJump(theme);
        return clips;
    }

    private static readonly string[] ThemeNames = { "meadow", "desert", "frozen", "autumn", "candy", "lava" };

    /// <summary>A rising whoosh, a quick four-note climb in the theme's instrument, and sparkles.</summary>
    private static AudioClip SuperJump(int theme)
    {
        var buf = Synth.Buffer(1.5f);
        uint seed = 700u + (uint)theme * 17u;

        // Whoosh: band of noise sweeping up, darker for warm themes and airier for the cold ones.
        (float lo, float hi, float amp) whoosh = theme switch
        {
            1 => (450f, 3200f, 0.45f),
            2 => (900f, 6500f, 0.4f),
            3 => (400f, 3000f, 0.4f),
            5 => (250f, 2600f, 0.5f),
            4 => (600f, 4500f, 0.32f),
            _ => (600f, 5000f, 0.45f),
        };
        Synth.Noise(buf, 0f, 0.26f, whoosh.amp, 0.14f, 0.12f, whoosh.lo, whoosh.hi, 1.7f, FilterMode.BandPass, seed);

        int[] climb = { 0, 4, 7, 12 };
        const float start = 0.1f, gap = 0.055f;
        switch (theme)
        {
            case 0: // sunny meadow: bright chime
                Climb(buf, Voice.Chime, "C6", climb, start, gap, 0.35f);
                Climb(buf, Voice.Bell, "C5", climb, start, gap, 0.15f);
                break;
            case 1: // desert dunes: wooden marimba, doubled an octave down
                Climb(buf, Voice.Marimba, "C5", climb, start, gap, 0.45f);
                Climb(buf, Voice.Marimba, "C4", climb, start, gap, 0.25f);
                break;
            case 2: // frozen peaks: glassy bell up high
                Climb(buf, Voice.Glass, "C6", climb, start, gap, 0.3f);
                break;
            case 3: // autumn woods: warm plucked strings
                for (int i = 0; i < climb.Length; i++)
                {
                    float f = Pitch.Midi(Pitch.Number("C4") + climb[i]);
                    Synth.Pluck(buf, start + i * gap, f, 0.5f, i == climb.Length - 1 ? 0.9f : 0.5f, 0.45f, 2600f, seed + (uint)i);
                    Synth.Pluck(buf, start + i * gap, f * 2f, 0.2f, 0.4f, 0.4f, 3000f, seed + 10u + (uint)i);
                }
                break;
            case 4: // candy clouds: bubbly pops, each note blooping up into place
                var pop = Voice.Soft with { Attack = 0.002f, Decay = 0.09f, Sustain = 0.1f, Release = 0.06f, Harm2 = 0.15f };
                for (int i = 0; i < climb.Length; i++)
                {
                    float f = Pitch.Midi(Pitch.Number("C5") + climb[i]);
                    Synth.Note(buf, pop, start + i * gap, 0.05f, f * 0.55f, 0.45f, f, 0.025f);
                }
                var bubble = new Voice { Wave = Wave.Sine, Attack = 0.002f, Decay = 0.03f, Sustain = 0f, Release = 0.02f };
                var rng = new Rng(seed);
                for (int i = 0; i < 5; i++)
                {
                    float f = rng.Range(900f, 1800f);
                    Synth.Note(buf, bubble, 0.35f + i * 0.06f + rng.Range(0f, 0.03f), 0.02f, f, 0.15f, f * 1.8f, 0.03f);
                }
                break;
            default: // lava isles: deep rumble under a lower climb
                Synth.Noise(buf, 0f, 0.35f, 0.9f, 0.05f, 0.25f, 320f, 110f, 0.7f, FilterMode.LowPass, seed + 1u);
                Synth.Note(buf, Voice.Soft with { Attack = 0.04f, Decay = 0.5f, Sustain = 0.3f, Release = 0.2f, Harm2 = 0.3f }, 0f, 0.4f, 62f, 0.5f, 40f, 0.5f);
                Climb(buf, Voice.Bell, "C4", climb, start, gap, 0.3f);
                break;
        }

        float sparkleAmp = theme == 2 ? 0.1f : 0.07f;
        EffectSounds.Sparkles(buf, 0.2f, 0.45f, theme == 5 ? 9 : 7, sparkleAmp, seed + 2u);
        Synth.Space(buf, theme == 2 ? 0.32f : 0.24f);
        Synth.LowPass(buf, 9000f);   // take the fizz off the whoosh; the sparkles sit well below this
        return Synth.OneShot($"super.{ThemeNames[theme]}", buf);
    }

    private static void Climb(float[] buf, in Voice v, string root, int[] steps, float start, float gap, float amp)
    {
        int baseNote = Pitch.Number(root);
        for (int i = 0; i < steps.Length; i++)
        {
            bool last = i == steps.Length - 1;
            Synth.Note(buf, v, start + i * gap, last ? 0.15f : 0.045f, Pitch.Midi(baseNote + steps[i]), amp);
        }
    }
}
