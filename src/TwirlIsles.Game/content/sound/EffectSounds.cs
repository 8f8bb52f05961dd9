/*
 * Synthesises one-shot sound effects from code, with no sample files read here. Each builder takes
 * a fresh buffer from Synth.Buffer, mixes notes and noise into it at start times in seconds, runs
 * any whole-buffer effects, and passes the result with its name to Synth.OneShot. The order
 * matters: Echo, Space and LowPass work on what the buffer already holds, so they come after the
 * notes. The builders share no mutable state, and their noise and random seeds are constants. All
 * runs every builder and fixes the order of the clips, while Sparkles and Swish only serve other
 * builders.
 */
using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Sound;

/// <summary>The fourteen one-shot effects, in the order <see cref="SoundSet.Effects"/> holds them.</summary>
internal static class EffectSounds
{
    /// <summary>
    /// A clip's place in this array is its effect number, the one each builder's summary starts
    /// with, so MenuClose is 3 and MenuOpen 5 with Nugget between them. Inserting or moving an
    /// entry renumbers those after it. Each call synthesises every clip anew.
    /// </summary>
    public static AudioClip[] All() => new[]
    {
        Jump(), Crash(), Button(), MenuClose(), Nugget(), MenuOpen(), HighScore(),
        Nope(), Unlock(), Splash(), Blip(), Wake(), Objective(), RopeTwang(),
    };

    /// <summary>0: soft springy boing on take-off.</summary>
    private static AudioClip Jump()
    {
        var buf = Synth.Buffer(0.5f);
        var spring = Voice.Soft with { Attack = 0.003f, Decay = 0.09f, Sustain = 0.15f, Release = 0.05f, VibRate = 17f, VibDepth = 0.03f, Harm2 = 0.15f };
        // The pitch springs from 230 to 560 Hz in 0.09 s, well inside the 0.15 s note, so the rest
        // of it holds the top pitch under vibrato.
        Synth.Note(buf, spring, 0f, 0.15f, 230f, 0.6f, 560f, 0.09f);
        // Both ends of this slide are half those of the spring (115 and 280 Hz), which keeps it
        // exactly an octave below; change the two pairs together.
        Synth.Note(buf, Voice.Soft with { Wave = Wave.Triangle, Decay = 0.08f, Sustain = 0f }, 0f, 0.08f, 115f, 0.25f, 280f, 0.08f);
        return Synth.OneShot("fx.jump", buf);
    }

    /// <summary>1: the crash: low thud, then a dizzy wobble sliding down.</summary>
    private static AudioClip Crash()
    {
        var buf = Synth.Buffer(1.1f);
        var thud = Voice.Soft with { Attack = 0.001f, Decay = 0.14f, Sustain = 0f, Release = 0.05f, Harm2 = 0.2f };
        Synth.Note(buf, thud, 0f, 0.15f, 140f, 0.9f, 42f, 0.12f);
        Synth.Noise(buf, 0f, 0.01f, 0.7f, 0.001f, 0.07f, 1200f, 180f, 0.8f, FilterMode.LowPass, 21u);
        var wobble = new Voice
        {
            Wave = Wave.Triangle, Attack = 0.02f, Decay = 0.4f, Sustain = 0.35f, Release = 0.12f,
            VibRate = 9f, VibDepth = 0.07f, Tone = 1400f,
        };
        // Starts 0.06 s in, so the thud is heard first. The slide takes 0.55 s against a note
        // length of 0.5 s, so the pitch is still falling when the note is let go.
        Synth.Note(buf, wobble, 0.06f, 0.5f, 420f, 0.35f, 150f, 0.55f);
        Synth.Space(buf, 0.15f);
        return Synth.OneShot("fx.crash", buf);
    }

    /// <summary>2: a rounded double "pop-pip" for buttons: short, but with body enough to be heard.</summary>
    private static AudioClip Button()
    {
        var buf = Synth.Buffer(0.3f);
        var pop = Voice.Soft with { Attack = 0.002f, Decay = 0.07f, Sustain = 0.25f, Release = 0.04f, Harm2 = 0.2f };
        Synth.Note(buf, pop, 0f, 0.06f, 880f, 0.7f, 620f, 0.05f);
        // The second pop starts at 0.055 s, just before the first one's 0.06 s are up, so the two
        // run together. It begins a fifth higher (1320 / 880 = 1.5) and is quieter.
        Synth.Note(buf, pop with { Decay = 0.05f, Sustain = 0.15f }, 0.055f, 0.05f, 1320f, 0.45f, 990f, 0.04f);
        Synth.Noise(buf, 0f, 0f, 0.2f, 0.0005f, 0.003f, 5000f, 5000f, 0.8f, FilterMode.HighPass, 31u);
        return Synth.OneShot("fx.button", buf);
    }

    /// <summary>3: the character menu closes: soft swish downwards.</summary>
    private static AudioClip MenuClose() => Swish("fx.menu-close", 3200f, 380f, 720f, 330f, 41u);

    /// <summary>5: the character menu opens: soft swish upwards.</summary>
    private static AudioClip MenuOpen() => Swish("fx.menu-open", 380f, 3200f, 330f, 720f, 51u);

    /// <summary>
    /// Noise and tone sweep the same way, so swapping the from and to values turns the closing
    /// swish into the opening one. Only the direction and the seed differ between the two callers.
    /// </summary>
    private static AudioClip Swish(string name, float cutFrom, float cutTo, float toneFrom, float toneTo, uint seed)
    {
        var buf = Synth.Buffer(0.55f);
        Synth.Noise(buf, 0f, 0.18f, 0.8f, 0.05f, 0.06f, cutFrom, cutTo, 1.6f, FilterMode.BandPass, seed);
        Synth.Note(buf, Voice.Soft with { Attack = 0.04f, Decay = 0.2f, Sustain = 0.5f, Release = 0.06f }, 0f, 0.18f, toneFrom, 0.12f, toneTo, 0.2f);
        Synth.Space(buf, 0.2f, 0.8f);
        // Runs last so that it also softens whatever Space has added.
        Synth.LowPass(buf, 7000f);
        return Synth.OneShot(name, buf);
    }

    /// <summary>4: gold nugget collected: a bright two-step ding.</summary>
    private static AudioClip Nugget()
    {
        var buf = Synth.Buffer(0.9f);
        Synth.Note(buf, Voice.Chime, 0f, 0.04f, Pitch.Hz("C6"), 0.35f);
        Synth.Note(buf, Voice.Chime with { Decay = 0.35f, Release = 0.3f }, 0.05f, 0.1f, Pitch.Hz("G6"), 0.5f);
        // Sounds together with the G6 and an octave under it, giving the second step more weight
        // than the first.
        Synth.Note(buf, Voice.Bell, 0.05f, 0.1f, Pitch.Hz("G5"), 0.2f);
        Synth.Space(buf, 0.25f, 0.8f);
        return Synth.OneShot("fx.nugget", buf);
    }

    /// <summary>6: new high score: quick rising arpeggio into a ringing chord.</summary>
    private static AudioClip HighScore()
    {
        var buf = Synth.Buffer(1.4f);
        string[] run = { "C5", "E5", "G5", "C6" };
        for (int i = 0; i < run.Length; i++)
        {
            // The run starts notes at 0, 0.075, 0.15 and 0.225 s. The chord and bass below enter
            // at 0.3 s, which is the next step (4 * 0.075), so a change to the step or the number
            // of notes means moving them too.
            float t = i * 0.075f;
            Synth.Note(buf, Voice.Bell, t, 0.06f, Pitch.Hz(run[i]), 0.4f);
            Synth.Note(buf, Voice.Marimba, t, 0.05f, Pitch.Hz(run[i]) * 0.5f, 0.2f);
        }
        foreach (var f in Score.Chord("G5 C6 E6"))
            Synth.Note(buf, Voice.Bell with { Decay = 0.5f, Sustain = 0.2f, Release = 0.3f }, 0.3f, 0.35f, f, 0.3f);
        Synth.Note(buf, Voice.Bass, 0.3f, 0.3f, Pitch.Hz("C4"), 0.3f);
        // Echo goes before Space so that the repeats pass through Space as well.
        Synth.Echo(buf, 0.12f, 0.25f, 0.25f);
        Synth.Space(buf, 0.25f);
        return Synth.OneShot("fx.high-score", buf);
    }

    /// <summary>7: not enough gold: two soft, wobbly low notes going down.</summary>
    private static AudioClip Nope()
    {
        var buf = Synth.Buffer(0.6f);
        var buzz = new Voice
        {
            Wave = Wave.Triangle, Attack = 0.006f, Decay = 0.1f, Sustain = 0.6f, Release = 0.04f,
            FmRatio = 1f, FmIndex = 1.1f, VibRate = 24f, VibDepth = 0.015f, Tone = 1100f,
        };
        Synth.Note(buf, buzz, 0f, 0.09f, Pitch.Hz("Bb3"), 0.6f);
        // Starts 0.13 s in, leaving 0.04 s after the first note's length, as long as the voice's
        // Release. Unlike the first note it sags, by a semitone over its whole length.
        Synth.Note(buf, buzz, 0.13f, 0.16f, Pitch.Hz("G3"), 0.6f, Pitch.Hz("F#3"), 0.16f);
        return Synth.OneShot("fx.nope", buf);
    }

    /// <summary>8: character unlocked: rising run, held chord, sparkles.</summary>
    private static AudioClip Unlock()
    {
        var buf = Synth.Buffer(1.9f);
        string[] run = { "G4", "C5", "E5", "G5" };
        for (int i = 0; i < run.Length; i++)
            Synth.Note(buf, Voice.Bell, i * 0.075f, 0.06f, Pitch.Hz(run[i]), 0.35f);
        // The shared start of chord, pad, bass, kick and sparkles. The last note of the run starts
        // at 3 * 0.075 = 0.225 s and lasts 0.06 s, so the hit follows a short gap.
        float hit = 0.32f;
        foreach (var f in Score.Chord("C5 E5 G5 C6"))
        {
            Synth.Note(buf, Voice.Bell with { Decay = 0.6f, Sustain = 0.3f, Release = 0.35f }, hit, 0.5f, f, 0.22f);
            Synth.Note(buf, Voice.Pad with { Attack = 0.03f }, hit, 0.5f, f * 0.5f, 0.1f);
        }
        Synth.Note(buf, Voice.Bass, hit, 0.5f, Pitch.Hz("C3"), 0.35f);
        Drums.Kick(buf, hit, 0.35f, false);
        // Ten pings over 0.8 s: the last starts before 0.32 + 0.8 * 9.9 / 10 = 1.112 s, leaving
        // room in the 1.9 s buffer for it to ring.
        Sparkles(buf, hit, 0.8f, 10, 0.09f, 81u);
        Synth.Space(buf, 0.3f, 1.2f);
        return Synth.OneShot("fx.unlock", buf);
    }

    /// <summary>9: jumping out of water: a splash with a few bubbles.</summary>
    private static AudioClip Splash()
    {
        var buf = Synth.Buffer(0.8f);
        Synth.Noise(buf, 0f, 0.04f, 0.9f, 0.004f, 0.11f, 2600f, 500f, 0.9f, FilterMode.BandPass, 91u);
        Synth.Noise(buf, 0f, 0.02f, 0.6f, 0.002f, 0.13f, 1100f, 250f, 0.7f, FilterMode.LowPass, 92u);
        var bubble = new Voice { Wave = Wave.Sine, Attack = 0.002f, Decay = 0.03f, Sustain = 0f, Release = 0.02f };
        // Each bubble draws its delay, pitch and level in that order, so adding or reordering
        // draws changes the bubbles that follow.
        var rng = new Rng(93u);
        for (int i = 0; i < 6; i++)
        {
            // The random delay stays under the 0.045 s step, so bubbles never swap order; the last
            // begins by 0.05 + 0.225 + 0.03 = 0.305 s.
            float t = 0.05f + i * 0.045f + rng.Range(0f, 0.03f);
            float f = rng.Range(500f, 1200f);
            // Each bubble rises to 1.9 times its pitch, for example 500 to 950 Hz. The 0.045 s
            // slide equals the note's 0.025 s plus the 0.02 s Release.
            Synth.Note(buf, bubble, t, 0.025f, f, rng.Range(0.12f, 0.25f), f * 1.9f, 0.045f);
        }
        // A low "plop" under the spray gives the splash its body.
        Synth.Note(buf, Voice.Soft with { Attack = 0.004f, Decay = 0.12f, Sustain = 0f, Release = 0.05f }, 0f, 0.1f, 260f, 0.35f, 140f, 0.1f);
        Synth.Space(buf, 0.2f, 0.7f);
        return Synth.OneShot("fx.splash", buf);
    }

    /// <summary>10: spare blip.</summary>
    private static AudioClip Blip()
    {
        var buf = Synth.Buffer(0.2f);
        Synth.Note(buf, Voice.Soft with { Decay = 0.04f, Sustain = 0.2f, Release = 0.03f }, 0f, 0.05f, Pitch.Hz("A5"), 0.5f);
        return Synth.OneShot("fx.blip", buf);
    }

    /// <summary>11: the character wakes up and hops off the tree: a sleepy rising "mmm-ah" then a bloop.</summary>
    private static AudioClip Wake()
    {
        var buf = Synth.Buffer(0.9f);
        var yawn = new Voice
        {
            Wave = Wave.Triangle, Attack = 0.08f, Decay = 0.3f, Sustain = 0.7f, Release = 0.07f,
            VibRate = 5.5f, VibDepth = 0.02f, Tone = 900f, Harm2 = 0f,
        };
        Synth.Note(buf, yawn, 0f, 0.3f, 185f, 0.55f, 270f, 0.3f);
        var bloop = Voice.Soft with { Attack = 0.003f, Decay = 0.08f, Sustain = 0f, Release = 0.04f, Harm2 = 0.1f };
        // Enters 0.01 s after the yawn's length ends, while the yawn is still in its 0.07 s
        // Release, so the two join without a hole.
        Synth.Note(buf, bloop, 0.31f, 0.1f, 300f, 0.6f, 880f, 0.09f);
        Synth.Space(buf, 0.15f, 0.8f);
        return Synth.OneShot("fx.wake", buf);
    }

    /// <summary>12: objective done: a cheerful three-note chime.</summary>
    private static AudioClip Objective()
    {
        var buf = Synth.Buffer(1.3f);
        string[] notes = { "C6", "E6", "G6" };
        for (int i = 0; i < notes.Length; i++)
        {
            // Notes start every 0.065 s but last 0.08 s, so each overlaps the next.
            Synth.Note(buf, Voice.Chime with { Decay = 0.4f, Release = 0.35f }, i * 0.065f, 0.08f, Pitch.Hz(notes[i]), 0.35f);
            Synth.Note(buf, Voice.Bell, i * 0.065f, 0.08f, Pitch.Hz(notes[i]) * 0.5f, 0.2f);
        }
        Synth.Echo(buf, 0.13f, 0.3f, 0.3f);
        Synth.Space(buf, 0.2f);
        return Synth.OneShot("fx.objective", buf);
    }

    /// <summary>13: take-off from the rope bridge: a twangy boing with a plucked rope underneath.</summary>
    private static AudioClip RopeTwang()
    {
        var buf = Synth.Buffer(0.8f);
        var twang = new Voice
        {
            Wave = Wave.Sine, Attack = 0.002f, Decay = 0.18f, Sustain = 0.2f, Release = 0.08f,
            FmRatio = 1f, FmIndex = 2.6f, FmDecay = 0.12f, VibRate = 13f, VibDepth = 0.04f, Tone = 2500f,
        };
        Synth.Note(buf, twang, 0f, 0.2f, 150f, 0.5f, 310f, 0.07f);
        Synth.Pluck(buf, 0f, 98f, 0.5f, 0.45f, 0.7f, 2200f, 131u);
        return Synth.OneShot("fx.rope", buf);
    }

    /// <summary>Little high pings scattered after <paramref name="from"/>, pentatonic so they never clash.</summary>
    internal static void Sparkles(float[] buf, float from, float span, int count, float amp, uint seed)
    {
        string[] high = { "C7", "D7", "E7", "G7", "A7", "G6", "A6" };
        var rng = new Rng(seed);
        var ping = Voice.Chime with { Decay = 0.12f, Release = 0.1f, FmIndex = 0.8f };
        for (int i = 0; i < count; i++)
        {
            // The span is cut into count equal slots with one ping in each. The draw reaches at
            // most 0.9 of a slot, which keeps the pings in order. With from 0.32, span 0.8, count
            // 10, i = 3 and a draw of 0.45, t is 0.32 + 0.8 * 3.45 / 10 = 0.596 s. A count of zero
            // skips the loop, so nothing is divided by it.
            float t = from + span * (i + rng.Range(0f, 0.9f)) / count;
            // Scales the draw to an index: 0.5 * 7 = 3.5 truncates to 3, G7. The remainder keeps
            // the index in range even if the product rounds up to 7, which becomes 0.
            float f = Pitch.Hz(high[(int)(rng.Next01() * high.Length) % high.Length]);
            Synth.Note(buf, ping, t, 0.02f, f, amp * rng.Range(0.6f, 1f));
        }
    }
}
