using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TwirlIsles.Game.Content.Sound;

/// <summary>
/// Interpolated sine lookup (error ~1e-6, far below 16-bit). The synth keeps oscillator phase as a
/// 32-bit fixed-point fraction of a cycle, so wrapping is free and harmonics are plain multiplies;
/// this is several times cheaper than calling MathF.Sin a few times per sample per voice.
/// </summary>
internal static class SineTable
{
    private const int Bits = 12;
    private const int Size = 1 << Bits;
    private const int FracBits = 32 - Bits;
    private const float FracScale = 1f / (1 << FracBits);
    private static readonly float[] Table = BuildTable();

    /// <summary>Phase units per cycle (2^32).</summary>
    public const double Cycle = 4294967296.0;

    private static float[] BuildTable()
    {
        var t = new float[Size + 1];
        for (int i = 0; i <= Size; i++) t[i] = (float)Math.Sin(i * (2.0 * Math.PI / Size));
        return t;
    }

    /// <summary>
    /// Reference to the first table entry. Hot loops fetch it once and pass it to <see cref="Sin(ref float, uint)"/>,
    /// which keeps static-field checks out of the inner loop.
    /// </summary>
    public static ref float Data => ref MemoryMarshal.GetArrayDataReference(Table);

    /// <summary>sin of a phase given as a 32-bit fraction of a cycle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(ref float table, uint phase)
    {
        // phase >> FracBits is at most Size − 1, so both reads stay inside the Size + 1 table.
        int i = (int)(phase >> FracBits);
        float a = Unsafe.Add(ref table, i);
        float b = Unsafe.Add(ref table, i + 1);
        return a + (b - a) * ((phase & ((1u << FracBits) - 1)) * FracScale);
    }

    /// <summary>sin of a phase given as a 32-bit fraction of a cycle.</summary>
    public static float Sin(uint phase) => Sin(ref Data, phase);

    /// <summary>sin(2π · cycles) for any finite input.</summary>
    public static float Sin(float cycles) => Sin(ToPhase(cycles - MathF.Floor(cycles)));

    /// <summary>A fraction of a cycle in 0..1 (or a per-sample increment) as fixed-point phase.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint ToPhase(double cycles) => (uint)(long)(cycles * Cycle);
}
