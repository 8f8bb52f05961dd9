namespace TwirlIsles.Game.Content.Sound;

/// <summary>Light percussion built from sine drops and filtered noise.</summary>
internal static class Drums
{
    private static readonly Voice KickBody = new()
    {
        Wave = Wave.Sine, Attack = 0.001f, Decay = 0.11f, Sustain = 0f, Release = 0.04f, Harm2 = 0.1f,
    };

    private static readonly Voice SnareBody = new()
    {
        Wave = Wave.Sine, Attack = 0.001f, Decay = 0.05f, Sustain = 0f, Release = 0.03f,
    };

    public static void Kick(float[] buf, float t, float amp, bool wrap)
    {
        Synth.Note(buf, KickBody, t, 0.12f, 150f, amp, 48f, 0.07f, wrap);
        Synth.Noise(buf, t, 0f, amp * 0.25f, 0.0005f, 0.004f, 3000f, 2000f, 0.8f, FilterMode.BandPass, 11u, wrap);
    }

    /// <summary>The kick at unit level, for tunes that place it many times with <see cref="Synth.Add"/>.</summary>
    public static float[] KickSound()
    {
        var buf = new float[Synth.NoteLength(KickBody, 0.12f)];
        Kick(buf, 0f, 1f, false);
        return buf;
    }

    /// <summary>Soft clap/snare: a band of noise over a short pitched body.</summary>
    public static void Snare(float[] buf, float t, float amp, uint seed, bool wrap)
    {
        Synth.Note(buf, SnareBody, t, 0.05f, 210f, amp * 0.5f, 170f, 0f, wrap);
        Synth.Noise(buf, t, 0f, amp, 0.001f, 0.055f, 2400f, 1400f, 0.9f, FilterMode.BandPass, seed, wrap);
    }

    public static void Hat(float[] buf, float t, float amp, uint seed, bool wrap)
    {
        Synth.Noise(buf, t, 0f, amp * 1.3f, 0.0007f, 0.018f, 7000f, 6000f, 1.1f, FilterMode.BandPass, seed, wrap);
    }

    public static void Shaker(float[] buf, float t, float amp, uint seed, bool wrap)
    {
        Synth.Noise(buf, t, 0.02f, amp, 0.012f, 0.025f, 5500f, 6500f, 1.2f, FilterMode.BandPass, seed, wrap);
    }
}
