using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Sound;

/// <summary>Short musical stings around the music loops, in the same key and instruments.</summary>
internal static class StingSounds
{
    public static AudioClip[] All() => new[] { RunStart(), RunAgain(), GameOver(), Intro() };

    /// <summary>0: from the main menu into a run. Three quick notes in the 0.26 s before the game music's downbeat.</summary>
    private static AudioClip RunStart()
    {
        var buf = Synth.Buffer(0.5f);
        string[] pickup = { "E4", "G4", "A4" };
        for (int i = 0; i < pickup.Length; i++)
        {
            float t = i * 0.085f;
            Synth.Note(buf, Voice.Lead, t, 0.06f, Pitch.Hz(pickup[i]) * 2f, 0.3f);
            Synth.Note(buf, Voice.Marimba, t, 0.05f, Pitch.Hz(pickup[i]), 0.25f);
            Drums.Snare(buf, t, 0.08f + 0.03f * i, 900u + (uint)i, false);
        }
        Synth.Noise(buf, 0f, 0.22f, 0.25f, 0.18f, 0.04f, 800f, 5000f, 1.5f, FilterMode.BandPass, 910u);
        Synth.Space(buf, 0.15f);
        return Finish("sting.run-start", buf);
    }

    /// <summary>1: a new run after game over: a bouncy "here we go again" climb and a stab.</summary>
    private static AudioClip RunAgain()
    {
        var buf = Synth.Buffer(0.9f);
        string[] climb = { "G4", "C5", "E5", "G5" };
        for (int i = 0; i < climb.Length; i++)
        {
            float t = i * 0.14f;
            Synth.Note(buf, Voice.Lead, t, 0.09f, Pitch.Hz(climb[i]), 0.3f);
            Synth.Note(buf, Voice.Marimba, t, 0.06f, Pitch.Hz(climb[i]) * 0.5f, 0.25f);
            Drums.Hat(buf, t + 0.07f, 0.06f, 920u + (uint)i, false);
        }
        float hit = 0.58f;
        foreach (var f in Score.Chord("C5 E5 G5 C6"))
            Synth.Note(buf, Voice.Stab with { Release = 0.08f }, hit, 0.1f, f, 0.16f);
        Synth.Note(buf, Voice.Bass, hit, 0.12f, Pitch.Hz("C3"), 0.35f);
        Drums.Kick(buf, hit, 0.4f, false);
        Drums.Snare(buf, hit, 0.15f, 930u, false);
        Synth.Space(buf, 0.15f);
        return Finish("sting.run-again", buf);
    }

    /// <summary>2: game over, no record: a gentle falling "aww" ending in a sagging, wobbly note.</summary>
    private static AudioClip GameOver()
    {
        var buf = Synth.Buffer(1.25f);
        var sad = Voice.Lead with { Attack = 0.02f, Decay = 0.3f, Sustain = 0.6f, Release = 0.1f, VibDepth = 0.006f, Tone = 2000f };
        string[] fall = { "G4", "E4", "D4" };
        for (int i = 0; i < fall.Length; i++)
            Synth.Note(buf, sad, i * 0.22f, 0.17f, Pitch.Hz(fall[i]), 0.35f);
        Synth.Note(buf, sad with { VibRate = 5f, VibDepth = 0.018f, Release = 0.14f }, 0.66f, 0.38f, Pitch.Hz("C4"), 0.38f, Pitch.Hz("B3"), 0.38f);
        foreach (var f in Score.Chord("E3 G3 C4"))
            Synth.Note(buf, Voice.Pad with { Attack = 0.1f, Release = 0.15f }, 0.66f, 0.36f, f, 0.08f);
        Synth.Note(buf, Voice.Bass, 0.66f, 0.36f, Pitch.Hz("C3"), 0.25f);
        Synth.Space(buf, 0.2f);
        return Finish("sting.game-over", buf);
    }

    /// <summary>3: the intro jingle when the game opens.</summary>
    private static AudioClip Intro()
    {
        var buf = Synth.Buffer(0.85f);
        string[] up = { "C5", "E5", "G5" };
        for (int i = 0; i < up.Length; i++)
            Synth.Note(buf, Voice.Bell, i * 0.09f, 0.07f, Pitch.Hz(up[i]), 0.35f);
        float hit = 0.28f;
        foreach (var f in Score.Chord("E5 G5 C6"))
            Synth.Note(buf, Voice.Bell with { Decay = 0.3f, Release = 0.12f }, hit, 0.28f, f, 0.25f);
        Synth.Note(buf, Voice.Bass, hit, 0.25f, Pitch.Hz("C3"), 0.3f);
        EffectSounds.Sparkles(buf, hit, 0.35f, 6, 0.08f, 940u);
        Synth.Space(buf, 0.2f);
        return Finish("sting.intro", buf);
    }

    private static AudioClip Finish(string name, float[] buf) => Synth.OneShot(name, buf);
}
