/*
 * Holds immutable sound data that channels refer to and the mixer reads sample by sample.
 */
namespace TwirlIsles.Engine;

/// <summary>A sound: mono float samples in −1..1 at <see cref="SampleRate"/>. Never changes after creation.</summary>
public sealed class AudioClip
{
    private static int nextId;

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Id { get; }

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        // At least one sample keeps Length above zero and gives a looping voice something to read
        // after it wraps.
        if (samples == null || samples.Length == 0) throw new ArgumentException($"clip '{name}' has no samples");
        if (sampleRate <= 0) throw new ArgumentException($"clip '{name}' has no sample rate");
        Name = name;
        // The array is kept, not copied, so callers must not write to it afterwards.
        Samples = samples;
        SampleRate = sampleRate;
        // The atomic increment keeps ids distinct across threads.
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
