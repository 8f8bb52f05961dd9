namespace TwirlIsles.Engine;

/// <summary>
/// A loudness meter after ITU-R BS.1770: the signal is K-weighted (a high shelf for the head, a
/// high-pass below the bass) and its mean square is read in 400 ms blocks overlapping by 75 %.
/// Mono float samples; figures in LUFS (a sine at full scale reads about −3 LUFS).
/// </summary>
public static class Loudness
{
    private const double BlockSeconds = 0.4, StepSeconds = 0.1;
    private const double AbsoluteGate = -70.0, RelativeGate = -10.0;

    /// <summary>
    /// Integrated loudness: the mean of the blocks above the absolute gate, then of those within 10 LU of
    /// that mean. A clip shorter than one block is measured as one block of itself padded with silence.
    /// Silence reads <see cref="double.NegativeInfinity"/>.
    /// </summary>
    public static double Integrated(ReadOnlySpan<float> samples, int rate)
    {
        var blocks = BlockPowers(samples, rate);
        double sum = 0;
        int count = 0;
        foreach (var p in blocks)
            if (Lufs(p) > AbsoluteGate) { sum += p; count++; }
        if (count == 0) return double.NegativeInfinity;
        double gate = Lufs(sum / count) + RelativeGate;
        sum = 0;
        count = 0;
        foreach (var p in blocks)
            if (Lufs(p) > AbsoluteGate && Lufs(p) > gate) { sum += p; count++; }
        return count == 0 ? double.NegativeInfinity : Lufs(sum / count);
    }

    /// <summary>The loudest 400 ms block (the "momentary maximum"): how loud a short sound is heard.</summary>
    public static double MomentaryMax(ReadOnlySpan<float> samples, int rate)
    {
        double max = 0;
        foreach (var p in BlockPowers(samples, rate)) max = Math.Max(max, p);
        return Lufs(max);
    }

    /// <summary>The largest absolute sample, in dBFS.</summary>
    public static double PeakDb(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return 20 * Math.Log10(peak);
    }

    private static double Lufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : double.NegativeInfinity;

    private static List<double> BlockPowers(ReadOnlySpan<float> samples, int rate)
    {
        int block = (int)Math.Round(BlockSeconds * rate), step = (int)Math.Round(StepSeconds * rate);
        var weighted = KWeight(samples, rate, Math.Max(samples.Length, block));
        var powers = new List<double>();
        for (int start = 0; start + block <= weighted.Length; start += step)
        {
            double sum = 0;
            for (int i = start; i < start + block; i++) sum += weighted[i] * weighted[i];
            powers.Add(sum / block);
        }
        return powers;
    }

    /// <summary>The K-weighting pre-filter (two biquads), designed for <paramref name="rate"/> by the bilinear transform.</summary>
    private static double[] KWeight(ReadOnlySpan<float> samples, int rate, int length)
    {
        var y = new double[length];
        for (int i = 0; i < samples.Length; i++) y[i] = samples[i];
        // Stage 1: high shelf, +4 dB above ~1.7 kHz.
        {
            double f0 = 1681.974450955533, gain = 3.999843853973347, q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / rate), vh = Math.Pow(10, gain / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            Biquad(y, (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
                   2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }
        // Stage 2: high-pass at ~38 Hz.
        {
            double f0 = 38.13547087602444, q = 0.5003270373238773;
            double k = Math.Tan(Math.PI * f0 / rate);
            double a0 = 1 + k / q + k * k;
            Biquad(y, 1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }
        return y;
    }

    private static void Biquad(double[] x, double b0, double b1, double b2, double a1, double a2)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double x0 = x[i];
            double y0 = b0 * x0 + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x0; y2 = y1; y1 = y0;
            x[i] = y0;
        }
    }
}
