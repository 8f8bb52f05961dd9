using System.Runtime.CompilerServices;
using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Sound;

/// <summary>
/// The little synthesiser everything is built with. All generators mix additively into a float buffer;
/// the <c>wrap</c> flag makes a note that runs past the end continue at the start, which is how the
/// music loops join without a seam. Filters and echoes take a <c>circular</c> flag for the same reason:
/// they first warm up on the signal that precedes sample 0 in the loop (its own end), so the state at the
/// end flows into the start.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;
    private const float Tau = MathF.PI * 2f;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    public static float[] Buffer(float seconds) => new float[Math.Max(1, Samples(seconds))];

    // ------------------------------------------------------------------ generators

    /// <summary>
    /// The sample at which something starting <paramref name="start"/> seconds in begins, in a buffer of
    /// <paramref name="len"/> samples: wrapped into it for loops; false when it starts past a one-shot's end.
    /// </summary>
    private static bool StartSample(int len, float start, bool wrap, out int s0)
    {
        s0 = Samples(start);
        if (wrap) s0 = ((s0 % len) + len) % len;
        return wrap || s0 < len;
    }

    // Per-thread scratch for the note passes, grown on demand (builds may run on several threads in tests).
    [ThreadStatic] private static float[] scratchGain;
    [ThreadStatic] private static float[] scratchWave;
    [ThreadStatic] private static uint[] scratchStep;

    private const int Block = 16;   // pitch (glide, vibrato) is updated once per this many samples

    /// <summary>
    /// One note: held for <paramref name="dur"/> seconds, then released. The pitch glides exponentially
    /// from <paramref name="freq"/> to <paramref name="endFreq"/> (if given) over <paramref name="glide"/>
    /// seconds (default: the held part).
    /// </summary>
    /// <remarks>
    /// Rendered as a handful of short passes (envelope, pitch, carrier, harmonics, partial, tone, mix) into
    /// scratch buffers. Each pass keeps only a few values live, so they stay in registers and the loops
    /// run several times faster than one do-everything loop.
    /// </remarks>
    public static void Note(float[] buf, in Voice v, float start, float dur, float freq, float amp,
                            float endFreq = 0f, float glide = 0f, bool wrap = false)
    {
        int len = buf.Length;
        if (!StartSample(len, start, wrap, out int s0)) return;

        float release = MathF.Max(v.Release, 0.004f);
        int holdN = Math.Max(1, Samples(dur));
        int attackN = Math.Max(1, Samples(v.Attack));
        int total = NoteLength(v, dur);
        total = wrap ? Math.Min(total, len) : Math.Min(total, len - s0);
        if (total <= 0) return;

        var gain = Grow(ref scratchGain, total);
        var wave = Grow(ref scratchWave, total);
        int blocks = (total + Block - 1) / Block;
        var steps = scratchStep == null || scratchStep.Length < blocks
            ? scratchStep = new uint[Math.Max(blocks, 4096)]
            : scratchStep;

        Envelope(gain, total, attackN, holdN, v, release, amp);
        PitchSteps(steps, blocks, freq, endFreq, glide > 0f ? Math.Max(1, Samples(glide)) : holdN, v.VibRate, v.VibDepth);
        Carrier(wave, total, steps, v.Wave == Wave.Triangle, v.FmRatio, Math.Min(v.FmIndex, 3f),
                v.FmDecay > 0f ? MathF.Exp(-1f / (v.FmDecay * Rate)) : 1f);
        if (v.Harm2 != 0f || v.Harm3 != 0f) Harmonics(wave, total, steps, v.Harm2, v.Harm3);
        if (v.PartialAmp > 0f)
            Partial(wave, total, steps, v.PartialRatio, v.PartialAmp,
                    v.PartialDecay > 0f ? MathF.Exp(-1f / (v.PartialDecay * Rate)) : 1f);
        if (v.Tone > 0f) OnePole(wave, total, v.Tone);
        MixInto(buf, s0, wave, gain, total);
    }

    /// <summary>How many samples a note of this voice held for <paramref name="dur"/> seconds lasts, tail included.</summary>
    public static int NoteLength(in Voice v, float dur)
    {
        int total = Math.Max(1, Samples(dur)) + Samples(MathF.Max(v.Release, 0.004f) * 5f);   // ~−43 dB, then a short fade
        if (v.Sustain <= 0f)
        {
            // Percussive: the decay alone reaches ~−46 dB, usually long before the hold ends.
            total = Math.Min(total, Math.Max(1, Samples(v.Attack)) + Samples(MathF.Max(v.Decay, 0.001f) * 5.3f));
        }
        return total;
    }

    /// <summary>Mixes a pre-rendered sound into <paramref name="buf"/> at <paramref name="start"/> seconds, scaled by <paramref name="gain"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Add(float[] buf, float start, float[] sound, float gain, bool wrap = false)
    {
        int len = buf.Length;
        if (!StartSample(len, start, wrap, out int s0)) return;
        int total = wrap ? Math.Min(sound.Length, len) : Math.Min(sound.Length, len - s0);
        int first = Math.Min(total, len - s0);
        var dst = buf.AsSpan(s0, first);
        var src = sound.AsSpan(0, first);
        for (int n = 0; n < dst.Length; n++) dst[n] += src[n] * gain;
        int rest = total - first;
        if (rest <= 0) return;
        dst = buf.AsSpan(0, rest);
        src = sound.AsSpan(first, rest);
        for (int n = 0; n < dst.Length; n++) dst[n] += src[n] * gain;
    }

    private static float[] Grow(ref float[] scratch, int n)
    {
        if (scratch == null || scratch.Length < n) scratch = new float[Math.Max(n, 1 << 16)];
        return scratch;
    }

    /// <summary>Linear attack, exponential decay to sustain while held, exponential release, short fade-out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Envelope(float[] gain, int total, int attackN, int holdN, in Voice v, float release, float amp)
    {
        float sus = v.Sustain;
        float decK = v.Decay > 0f ? MathF.Exp(-1f / (v.Decay * Rate)) : 0f;
        float relK = MathF.Exp(-1f / (release * Rate));
        float inv = amp / attackN;
        int n = 0;
        int attackEnd = Math.Min(attackN, Math.Min(holdN, total));
        for (; n < attackEnd; n++) gain[n] = (n + 1) * inv;
        float level = n > 0 ? gain[n - 1] : 0f;
        // Decay carries (level − sustain): one multiply per sample.
        float s = sus * amp, above = level - s;
        int holdEnd = Math.Min(holdN, total);
        for (; n < holdEnd; n++) { above *= decK; gain[n] = s + above; }
        level = n > 0 ? gain[n - 1] : 0f;
        for (; n < total; n++) { level *= relK; gain[n] = level; }
        int fadeN = Math.Min(Samples(0.005f), total / 2 + 1);
        for (int i = 0; i < fadeN; i++) gain[total - 1 - i] *= i / (float)fadeN;
    }

    /// <summary>Phase increment for each block: exponential glide, then vibrato on top.</summary>
    private static void PitchSteps(uint[] steps, int blocks, float freq, float endFreq, int glideN, float vibRate, float vibDepth)
    {
        double inc = freq / (double)Rate;
        double endInc = (endFreq > 0f ? endFreq : freq) / (double)Rate;
        int glideBlocks = Math.Max(1, glideN / Block);
        double glideK = endInc == inc ? 1.0 : Math.Pow(endInc / inc, 1.0 / glideBlocks);
        uint vibStep = SineTable.ToPhase(vibRate * Block / (double)Rate), vph = 0;
        for (int b = 0; b < blocks; b++)
        {
            double d = inc;
            if (vibDepth > 0f)
            {
                d *= 1.0 + vibDepth * SineTable.Sin(vph);
                vph += vibStep;
            }
            steps[b] = SineTable.ToPhase(Math.Min(d, 0.49));
            if (b < glideBlocks) inc *= glideK;
        }
    }

    /// <summary>The fundamental (sine or triangle), phase-modulated by a decaying FM sine.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Carrier(float[] wave, int total, uint[] steps, bool tri, float fmRatio, float fmIdx, float fmK)
    {
        ref float table = ref SineTable.Data;
        const float PmScale = (float)(SineTable.Cycle / (2.0 * Math.PI));   // radians → phase units
        const float ToUnit = (float)(1.0 / SineTable.Cycle);
        uint ph = 0, mph = 0, step = 0, mstep = 0;
        float idx = fmIdx * PmScale, idxFloor = 0.0005f * PmScale;
        for (int n = 0; n < total; n++)
        {
            if ((n & (Block - 1)) == 0)
            {
                step = steps[n / Block];
                mstep = (uint)Math.Min(step * (double)fmRatio, 0.49 * SineTable.Cycle);
            }
            uint c = ph;
            if (idx > idxFloor)
            {
                c += (uint)(int)(idx * SineTable.Sin(ref table, mph));
                idx *= fmK;
                mph += mstep;
            }
            if (tri)
            {
                float u = (c + 0x40000000u) * ToUnit;
                wave[n] = 1f - 4f * MathF.Abs(u - 0.5f);
            }
            else wave[n] = SineTable.Sin(ref table, c);
            ph += step;
        }
    }

    /// <summary>Adds the 2nd and 3rd harmonics (same phase track as the carrier, before FM).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Harmonics(float[] wave, int total, uint[] steps, float h2, float h3)
    {
        ref float table = ref SineTable.Data;
        uint ph = 0, step = 0;
        for (int n = 0; n < total; n++)
        {
            if ((n & (Block - 1)) == 0) step = steps[n / Block];
            wave[n] += h2 * SineTable.Sin(ref table, ph * 2u) + h3 * SineTable.Sin(ref table, ph * 3u);
            ph += step;
        }
    }

    /// <summary>Adds one (possibly inharmonic) partial with its own exponential decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Partial(float[] wave, int total, uint[] steps, float ratio, float amp, float decK)
    {
        ref float table = ref SineTable.Data;
        uint ph = 0, step = 0;
        for (int n = 0; n < total && amp > 0.0005f; n++)
        {
            if ((n & (Block - 1)) == 0) step = (uint)Math.Min(steps[n / Block] * (double)ratio, 0.49 * SineTable.Cycle);
            wave[n] += amp * SineTable.Sin(ref table, ph);
            amp *= decK;
            ph += step;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void OnePole(float[] wave, int total, float cutoff)
    {
        float a = 1f - MathF.Exp(-Tau * cutoff / Rate), b = 1f - a, y = 0f;
        for (int n = 0; n < total; n++) { y = MathF.FusedMultiplyAdd(y, b, a * wave[n]); wave[n] = y; }
    }

    /// <summary>buf[start + n] += wave[n] · gain[n], wrapping past the end of <paramref name="buf"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MixInto(float[] buf, int start, float[] wave, float[] gain, int total)
    {
        int first = Math.Min(total, buf.Length - start);
        var dst = buf.AsSpan(start, first);
        var w = wave.AsSpan(0, first);
        var g = gain.AsSpan(0, first);
        for (int n = 0; n < dst.Length; n++) dst[n] += w[n] * g[n];
        int rest = total - first;
        if (rest <= 0) return;
        dst = buf.AsSpan(0, rest);
        w = wave.AsSpan(first, rest);
        g = gain.AsSpan(first, rest);
        for (int n = 0; n < dst.Length; n++) dst[n] += w[n] * g[n];
    }

    /// <summary>
    /// A burst of filtered white noise: linear attack, flat hold for <paramref name="dur"/>, exponential
    /// release. The state-variable filter's cutoff sweeps exponentially from <paramref name="cutFrom"/> to
    /// <paramref name="cutTo"/> over the hold (or the release, for hits with no hold).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(float[] buf, float start, float dur, float amp, float attack, float release,
                             float cutFrom, float cutTo, float q, FilterMode mode, uint seed, bool wrap = false)
    {
        int len = buf.Length;
        if (!StartSample(len, start, wrap, out int s0)) return;

        release = MathF.Max(release, 0.002f);
        int attackN = Math.Max(1, Samples(attack));
        int holdN = Math.Max(attackN, Samples(dur));
        int relN = Samples(release * 5f);
        int total = holdN + relN;
        total = wrap ? Math.Min(total, len) : Math.Min(total, len - s0);
        if (total <= 0) return;

        float relK = MathF.Exp(-1f / (release * Rate));
        int sweepN = Math.Max(1, holdN > attackN ? holdN : relN / 3);
        float cut = MathF.Min(cutFrom, 7000f);
        float cutK = MathF.Pow(MathF.Min(cutTo, 7000f) / cut, 1f / sweepN);
        float damp = 1f / MathF.Max(q, 0.5f);
        int fadeN = Math.Min(Samples(0.005f), total / 2 + 1);

        var rng = new Rng(seed);
        float low = 0f, band = 0f, env = 0f;
        float f = 2f * MathF.Sin(MathF.PI * cut / Rate);
        int idx = s0;
        for (int n = 0; n < total; n++)
        {
            if (n < attackN) env = (n + 1f) / attackN;
            else if (n >= holdN) env *= relK;
            if (n < sweepN && cutK != 1f)
            {
                cut *= cutK;
                if ((n & 15) == 0) f = 2f * SineTable.Sin(0.5f * cut / Rate);
            }
            float input = rng.NextSigned();
            low += f * band;
            float high = input - low - damp * band;
            band += f * high;
            float y = mode switch { FilterMode.LowPass => low, FilterMode.BandPass => band, _ => high };
            float g = env * amp;
            int left = total - n;
            if (left < fadeN) g *= left / (float)fadeN;

            buf[idx] += y * g;
            if (++idx == len)
            {
                if (!wrap) break;
                idx = 0;
            }
        }
    }

    /// <summary>
    /// Plucked string (Karplus–Strong): a burst of softened noise circulating in a tuned delay line.
    /// <paramref name="brightness"/> 0..1 shapes the initial burst; <paramref name="tone"/> is an output low-pass.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pluck(float[] buf, float start, float freq, float amp, float decay, float brightness,
                             float tone, uint seed, bool wrap = false)
    {
        int len = buf.Length;
        if (!StartSample(len, start, wrap, out int s0)) return;

        int period = Math.Max(2, (int)MathF.Round(Rate / freq + 0.5f));
        var line = new float[period];
        var rng = new Rng(seed);
        float a = Math.Clamp(brightness, 0.02f, 1f), lp = 0f, mean = 0f;
        for (int i = 0; i < period; i++) { lp += a * (rng.NextSigned() - lp); line[i] = lp; mean += lp; }
        mean /= period;
        float peak = 1e-6f;
        for (int i = 0; i < period; i++) { line[i] -= mean; peak = MathF.Max(peak, MathF.Abs(line[i])); }
        for (int i = 0; i < period; i++) line[i] /= peak;

        int total = Samples(decay);
        total = wrap ? Math.Min(total, len) : Math.Min(total, len - s0);
        float loss = MathF.Pow(0.001f, 1f / (decay * Rate));   // −60 dB after `decay`, on top of the string's own damping
        float toneA = tone > 0f ? 1f - MathF.Exp(-Tau * tone / Rate) : 1f;
        float outLp = 0f;
        int attackN = 24, fadeN = Math.Min(256, total / 2 + 1);
        int p = 0, idx = s0;
        for (int n = 0; n < total; n++)
        {
            int q = p + 1 == period ? 0 : p + 1;
            float cur = line[p];
            line[p] = 0.5f * (cur + line[q]) * loss;
            p = q;
            outLp += toneA * (cur - outLp);
            float g = amp;
            if (n < attackN) g *= (n + 1f) / attackN;
            int left = total - n;
            if (left < fadeN) g *= left / (float)fadeN;

            buf[idx] += outLp * g;
            if (++idx == len)
            {
                if (!wrap) break;
                idx = 0;
            }
        }
    }

    // ------------------------------------------------------------------ processors

    /// <summary>One-pole low-pass over the whole buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(float[] buf, float cutoff, bool circular = false)
    {
        float a = 1f - MathF.Exp(-Tau * cutoff / Rate), b = 1f - a;
        float y = 0f;
        if (circular) for (int k = 0, i = WarmStart(buf.Length, WarmSamples(cutoff)); k < WarmSamples(cutoff); k++)
        {
            y = MathF.FusedMultiplyAdd(y, b, a * buf[i]);
            if (++i == buf.Length) i = 0;
        }
        for (int i = 0; i < buf.Length; i++) { y = MathF.FusedMultiplyAdd(y, b, a * buf[i]); buf[i] = y; }
    }

    /// <summary>One-pole high-pass (input minus its low-pass) over the whole buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HighPass(float[] buf, float cutoff, bool circular = false)
    {
        float a = 1f - MathF.Exp(-Tau * cutoff / Rate), b = 1f - a;
        float y = 0f;
        if (circular) for (int k = 0, i = WarmStart(buf.Length, WarmSamples(cutoff)); k < WarmSamples(cutoff); k++)
        {
            y = MathF.FusedMultiplyAdd(y, b, a * buf[i]);
            if (++i == buf.Length) i = 0;
        }
        for (int i = 0; i < buf.Length; i++) { y = MathF.FusedMultiplyAdd(y, b, a * buf[i]); buf[i] -= y; }
    }

    // Circular processing: before the real pass, run the filter over the `warm` samples that come
    // before sample 0 in the looping signal (wrapping round as often as needed for a short loop), so
    // the state entering sample 0 is the loop's own steady state.

    /// <summary>Twelve time constants: a one-pole's memory of anything older is below ~1e-5.</summary>
    private static int WarmSamples(float cutoff) => Samples(12f / (Tau * cutoff)) + 1;

    /// <summary>Index to start a warm-up of <paramref name="warm"/> samples so that it ends just before sample 0.</summary>
    private static int WarmStart(int n, int warm) => (n - warm % n) % n;

    /// <summary>Single damped feedback echo mixed back in at <paramref name="mix"/>.</summary>
    public static void Echo(float[] buf, float delay, float feedback, float mix, bool circular = false)
    {
        var wet = new float[buf.Length];
        Comb(buf, wet, Samples(delay), feedback, 2800f, mix, circular);
        for (int i = 0; i < buf.Length; i++) buf[i] += wet[i];
    }

    /// <summary>A short roomy tail: three damped feedback taps at unrelated lengths.</summary>
    public static void Space(float[] buf, float mix, float size = 1f, bool circular = false)
    {
        var wet = new float[buf.Length];
        float g = mix / 3f;
        Comb(buf, wet, Samples(0.0297f * size), 0.62f, 3400f, g, circular);
        Comb(buf, wet, Samples(0.0411f * size), 0.58f, 3000f, g, circular);
        Comb(buf, wet, Samples(0.0573f * size), 0.55f, 2600f, g, circular);
        for (int i = 0; i < buf.Length; i++) buf[i] += wet[i];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Comb(float[] dry, float[] wet, int delay, float feedback, float damping, float gain, bool circular)
    {
        delay = Math.Max(1, delay);
        var line = new float[delay];
        float a = 1f - MathF.Exp(-Tau * damping / Rate), b = 1f - a;
        float lp = 0f;
        int p = 0, n = dry.Length;
        if (circular)
        {
            // Long enough for the feedback to fall ~80 dB.
            int trips = (int)MathF.Ceiling(MathF.Log(1e-4f) / MathF.Log(Math.Clamp(feedback, 0.01f, 0.95f))) + 1;
            int warm = trips * delay;
            for (int k = 0, i = WarmStart(n, warm); k < warm; k++)
            {
                lp = MathF.FusedMultiplyAdd(lp, b, a * line[p]);
                line[p] = MathF.FusedMultiplyAdd(feedback, lp, dry[i]);
                if (++p == delay) p = 0;
                if (++i == n) i = 0;
            }
        }
        for (int i = 0; i < n; i++)
        {
            float delayed = line[p];
            lp = MathF.FusedMultiplyAdd(lp, b, a * delayed);
            line[p] = MathF.FusedMultiplyAdd(feedback, lp, dry[i]);
            if (++p == delay) p = 0;
            wet[i] += gain * delayed;
        }
    }

    // ------------------------------------------------------------------ finishing

    public static float Peak(float[] buf)
    {
        float peak = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float a = MathF.Abs(buf[i]);
            if (a > peak) peak = a;
        }
        return peak;
    }

    public static void Normalize(float[] buf, float peak)
    {
        float current = Peak(buf);
        if (!(current > 1e-9f) || float.IsInfinity(current)) throw new InvalidOperationException("silent or broken sound buffer");
        float k = peak / current;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>
    /// Finishes a one-shot: cuts the inaudible tail, fades the last few milliseconds so it ends on zero,
    /// and levels it so every one-shot is heard equally loud (<see cref="Levels.OneShotLoudness"/>),
    /// never peaking over <see cref="Levels.OneShotCeiling"/>.
    /// </summary>
    public static AudioClip OneShot(string name, float[] buf)
    {
        float floor = Peak(buf) * 0.002f;                      // −54 dB below its own peak
        int end = buf.Length;
        while (end > 1 && MathF.Abs(buf[end - 1]) < floor) end--;
        bool ringing = end + Samples(0.004f) > buf.Length;     // still audible where the buffer stops
        end = Math.Min(buf.Length, end + Samples(0.004f));
        var outBuf = new float[end];
        Array.Copy(buf, outBuf, end);
        // A quiet tail just needs a few milliseconds to land on zero; one cut off while ringing gets a
        // gentle raised-cosine fade so it dies away instead of stopping.
        int fadeN = Math.Min(ringing ? Samples(0.15f) : Samples(0.004f), end / 4);
        for (int i = 0; i < fadeN; i++) outBuf[end - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeN);
        int fadeIn = Math.Min(32, end / 4);                    // noise and plucks start mid-wave: ease them in
        for (int i = 0; i < fadeIn; i++) outBuf[i] *= i / (float)fadeIn;
        LevelTo(outBuf, Loudness.MomentaryMax(outBuf, Rate), Levels.OneShotLoudness, Levels.OneShotCeiling);
        return new AudioClip(name, outBuf, Rate);
    }

    /// <summary>Scales a buffer measured at <paramref name="measured"/> LUFS to <paramref name="target"/>, or less where its peak would pass the ceiling.</summary>
    private static void LevelTo(float[] buf, double measured, double target, float ceiling)
    {
        float peak = Peak(buf);
        if (!(peak > 1e-9f) || float.IsInfinity(peak) || double.IsInfinity(measured))
            throw new InvalidOperationException("silent or broken sound buffer");
        float k = MathF.Min((float)Math.Pow(10, (target - measured) / 20), ceiling / peak);
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>
    /// A look-ahead peak limiter run once over a rendered buffer: the gain at each sample is the smallest any
    /// sample within ~10 ms needs to stay under <paramref name="ceiling"/>, smoothed over ~5 ms, so transients
    /// are tucked under it without a click. <paramref name="circular"/> treats the buffer as a loop.
    /// </summary>
    public static void Limit(float[] buf, float ceiling, bool circular)
    {
        int n = buf.Length;
        const int reach = 441, half = reach / 2;
        int pad = reach + half, m = n + 2 * pad;
        var need = new float[m];
        for (int j = 0; j < m; j++)
        {
            int i = j - pad;
            float x = circular ? buf[((i % n) + n) % n] : (i >= 0 && i < n ? buf[i] : 0f);
            float a = MathF.Abs(x);
            need[j] = a > ceiling ? ceiling / a : 1f;
        }
        // Sliding minimum over [j − reach, j + reach], with a queue of candidate indices.
        var least = new float[m];
        var queue = new int[m];
        int head = 0, tail = 0;
        for (int k = 0; k < m; k++)
        {
            while (tail > head && need[queue[tail - 1]] >= need[k]) tail--;
            queue[tail++] = k;
            if (queue[head] < k - 2 * reach) head++;
            int j = k - reach;
            if (j >= 0) least[j] = need[queue[head]];
        }
        // Box smoothing of width `half` each side: every average stays at or under the gain its centre needs.
        double sum = 0;
        for (int j = pad - 1 - half; j <= pad - 1 + half; j++) sum += least[j];
        for (int i = 0; i < n; i++)
        {
            int j = i + pad;
            sum += least[j + half] - least[j - half - 1];
            buf[i] *= (float)(sum / (2 * half + 1));
        }
    }

    /// <summary>
    /// Finishes a loop that was rendered with wrapping: removes DC, turns the buffer by a few samples so
    /// it starts on a rising zero crossing (the seam already joins smoothly; this makes the first sample
    /// ~0 as well) and normalises.
    /// </summary>
    public static AudioClip Loop(string name, float[] buf, float peak) => Loop(name, buf, peak, double.NaN);

    /// <summary>
    /// As <see cref="Loop(string, float[], float)"/>, but levelled to <paramref name="loudness"/> LUFS
    /// (integrated), its transients tucked under <paramref name="peak"/> by the limiter where they would pass it.
    /// </summary>
    public static AudioClip Loop(string name, float[] buf, float peak, double loudness)
    {
        int n = buf.Length;
        double sum = 0;
        for (int i = 0; i < n; i++) sum += buf[i];
        float mean = (float)(sum / n);
        for (int i = 0; i < n; i++) buf[i] -= mean;

        int search = Math.Min(n / 2, Samples(0.012f));
        int best = 0;
        float bestScore = float.MaxValue;
        for (int k = -search; k <= search; k++)
        {
            int i = (k + n) % n;
            float prev = buf[(i - 1 + n) % n], cur = buf[i];
            if (prev < 0f && cur >= 0f)
            {
                float score = MathF.Abs(cur) + MathF.Abs(k) * 1e-5f;
                if (score < bestScore) { bestScore = score; best = i; }
            }
        }
        var outBuf = new float[n];
        Array.Copy(buf, best, outBuf, 0, n - best);
        Array.Copy(buf, 0, outBuf, n - best, best);
        if (double.IsNaN(loudness)) Normalize(outBuf, peak);
        else
        {
            LevelTo(outBuf, Loudness.Integrated(outBuf, Rate), loudness, float.PositiveInfinity);
            Limit(outBuf, peak, circular: true);
        }
        return new AudioClip(name, outBuf, Rate);
    }
}
