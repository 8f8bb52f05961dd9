namespace TwirlIsles.Game.Content.Sound;

/// <summary>
/// How one synth note sounds: oscillator, ADSR, optional FM / extra partial / vibrato and a one-pole
/// tone filter. Times are seconds; decay and release are exponential time constants.
/// Presets live here so every sound in the game draws on the same small family of instruments.
/// </summary>
internal struct Voice
{
    public Wave Wave;
    public float Attack, Decay, Sustain, Release;
    /// <summary>Extra sine harmonics (amplitude relative to the fundamental).</summary>
    public float Harm2, Harm3;
    /// <summary>Phase modulation: modulator at FmRatio × pitch, index in radians, decaying with FmDecay (0 = steady).</summary>
    public float FmRatio, FmIndex, FmDecay;
    /// <summary>One extra (possibly inharmonic) sine partial with its own decay: bars, bells, glass.</summary>
    public float PartialRatio, PartialAmp, PartialDecay;
    /// <summary>Vibrato rate in Hz and depth as a fraction of the pitch.</summary>
    public float VibRate, VibDepth;
    /// <summary>One-pole low-pass cutoff in Hz; 0 leaves the tone alone.</summary>
    public float Tone;

    /// <summary>Plain soft sine with a short pluck-free envelope.</summary>
    public static readonly Voice Soft = new()
    {
        Wave = Wave.Sine, Attack = 0.005f, Decay = 0.2f, Sustain = 0.6f, Release = 0.08f,
    };

    /// <summary>Round bell / electric-piano tone used for melodies, tones and jingles.</summary>
    public static readonly Voice Bell = new()
    {
        Wave = Wave.Sine, Attack = 0.003f, Decay = 0.35f, Sustain = 0.25f, Release = 0.25f,
        FmRatio = 2f, FmIndex = 1.3f, FmDecay = 0.18f, Harm2 = 0.12f,
    };

    /// <summary>Brighter, shimmering chime (octave-up feel, inharmonic sparkle partial).</summary>
    public static readonly Voice Chime = new()
    {
        Wave = Wave.Sine, Attack = 0.002f, Decay = 0.3f, Sustain = 0.1f, Release = 0.3f,
        FmRatio = 3f, FmIndex = 1.6f, FmDecay = 0.12f, PartialRatio = 2.76f, PartialAmp = 0.25f, PartialDecay = 0.15f,
    };

    /// <summary>Wooden bar: fast-dying fourth partial over a sine body.</summary>
    public static readonly Voice Marimba = new()
    {
        Wave = Wave.Sine, Attack = 0.002f, Decay = 0.22f, Sustain = 0f, Release = 0.08f,
        PartialRatio = 3.93f, PartialAmp = 0.55f, PartialDecay = 0.025f, Harm2 = 0.08f,
    };

    /// <summary>Glassy bell: inharmonic FM ratio, long ring.</summary>
    public static readonly Voice Glass = new()
    {
        Wave = Wave.Sine, Attack = 0.002f, Decay = 0.6f, Sustain = 0.05f, Release = 0.5f,
        FmRatio = 3.5f, FmIndex = 1.1f, FmDecay = 0.5f, PartialRatio = 5.4f, PartialAmp = 0.12f, PartialDecay = 0.3f,
    };

    /// <summary>Warm sustained pad for chords.</summary>
    public static readonly Voice Pad = new()
    {
        Wave = Wave.Triangle, Attack = 0.25f, Decay = 0.9f, Sustain = 0.65f, Release = 0.35f,
        VibRate = 4.7f, VibDepth = 0.0025f, Tone = 1500f,
    };

    /// <summary>Round plucked bass.</summary>
    public static readonly Voice Bass = new()
    {
        Wave = Wave.Sine, Attack = 0.006f, Decay = 0.25f, Sustain = 0.45f, Release = 0.08f,
        Harm2 = 0.35f, Harm3 = 0.1f, Tone = 900f,
    };

    /// <summary>Friendly triangle lead with a touch of FM bite on the attack.</summary>
    public static readonly Voice Lead = new()
    {
        Wave = Wave.Triangle, Attack = 0.004f, Decay = 0.16f, Sustain = 0.5f, Release = 0.07f,
        FmRatio = 1f, FmIndex = 0.8f, FmDecay = 0.05f, VibRate = 5.5f, VibDepth = 0.003f, Tone = 3200f,
    };

    /// <summary>Short, round chord stab.</summary>
    public static readonly Voice Stab = new()
    {
        Wave = Wave.Sine, Attack = 0.003f, Decay = 0.08f, Sustain = 0.3f, Release = 0.05f,
        FmRatio = 1f, FmIndex = 1.0f, FmDecay = 0.04f, Harm2 = 0.2f, Tone = 2600f,
    };
}
