namespace TwirlIsles.Engine;

/// <summary>
/// The game's own software mixer: every channel the game plays is summed here into one mono stream that
/// the platform's device pulls with <see cref="Render"/>, on whatever thread it likes. Loops wrap inside
/// the mixer, sample-exact, so music never drops out at its seam whatever the frame rate; volume changes
/// ramp over one buffer instead of stepping; the music and effects buses carry the player's master
/// volumes; and a limiter on the sum keeps every mix under <see cref="Ceiling"/>.
/// The game thread calls the <see cref="IAudioOutput"/> side; <see cref="Render"/> allocates nothing.
/// </summary>
public sealed class AudioMixer : IAudioOutput
{
    /// <summary>The loudest sample the mixer ever gives out: −1 dBFS.</summary>
    public const float Ceiling = 0.891f;

    /// <summary>How fast the limiter lets go after a peak (per sample, towards unity): about 80 ms.</summary>
    private const float LimiterRelease = 1f / (0.08f * 44100f);

    private sealed class Voice
    {
        public AudioChannel Channel;
        public float[] Samples;
        public int Position;
        public bool Loop;
        public bool Playing;
        public AudioBus Bus;
        public float Volume;      // the channel's volume now asked for
        public float Applied;     // the volume the last buffer ended on (ramps to Volume)
    }

    private readonly object gate = new();
    private Voice[] voices = new Voice[24];
    private int voiceCount;
    private readonly float[] busVolume = { 1f, 1f };
    private readonly float[] busApplied = { 1f, 1f };
    private float limiterGain = 1f;

    public int SampleRate { get; }

    public AudioMixer(int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
    }

    /// <summary>The limiter's gain at the end of the last buffer (1 when it is not working).</summary>
    public float LimiterGain
    {
        get { lock (gate) return limiterGain; }
    }

    public void Play(AudioChannel channel)
    {
        var clip = channel.clip;
        if (clip == null) return;
        lock (gate)
        {
            var v = VoiceFor(channel);
            bool wasSilent = !v.Playing;
            v.Samples = clip.Samples;
            v.Position = 0;
            v.Loop = channel.loop;
            v.Bus = channel.bus;
            v.Volume = channel.Volume;
            // A voice that starts again from silence starts at its volume; one restarted mid-sound ramps.
            if (wasSilent) v.Applied = v.Volume;
            v.Playing = true;
        }
    }

    public void Stop(AudioChannel channel)
    {
        lock (gate)
        {
            var v = Find(channel);
            if (v != null) v.Playing = false;
        }
    }

    public void SetVolume(AudioChannel channel)
    {
        lock (gate)
        {
            var v = Find(channel);
            if (v != null) v.Volume = channel.Volume;
        }
    }

    public void SetBusVolume(AudioBus bus, float volume)
    {
        lock (gate) busVolume[(int)bus] = float.IsNaN(volume) ? 1f : Math.Clamp(volume, 0f, 1f);
    }

    /// <summary>Whether a channel's voice is sounding in the mixer (for tests and the device's idle check).</summary>
    public bool IsSounding(AudioChannel channel)
    {
        lock (gate) return Find(channel)?.Playing == true;
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix (mono, −1..1).</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        int n = output.Length;
        if (n == 0) return;
        lock (gate)
        {
            float step = 1f / n;
            for (int i = 0; i < voiceCount; i++)
            {
                var v = voices[i];
                if (!v.Playing) continue;
                int bus = (int)v.Bus;
                float from = v.Applied * busApplied[bus], to = v.Volume * busVolume[bus];
                MixVoice(v, output, from, (to - from) * step);
                v.Applied = v.Volume;
            }
            busApplied[0] = busVolume[0];
            busApplied[1] = busVolume[1];
            Limit(output);
        }
    }

    private static void MixVoice(Voice v, Span<float> output, float gain, float gainStep)
    {
        var src = v.Samples;
        int pos = v.Position, len = src.Length;
        for (int i = 0; i < output.Length; i++)
        {
            if (pos >= len)
            {
                if (!v.Loop) { v.Playing = false; break; }
                pos = 0;
            }
            output[i] += src[pos++] * gain;
            gain += gainStep;
        }
        v.Position = pos;
        if (!v.Loop && pos >= len) v.Playing = false;
    }

    /// <summary>
    /// A peak limiter with an instant attack: the gain drops at once to whatever keeps the sample under the
    /// ceiling and recovers smoothly, so no sample ever passes <see cref="Ceiling"/>.
    /// </summary>
    private void Limit(Span<float> output)
    {
        float g = limiterGain;
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i];
            if (!float.IsFinite(x)) x = 0f;
            float a = MathF.Abs(x);
            g += (1f - g) * LimiterRelease;
            if (a * g > Ceiling) g = Ceiling / a;
            output[i] = x * g;
        }
        limiterGain = g;
    }

    private Voice Find(AudioChannel channel)
    {
        for (int i = 0; i < voiceCount; i++)
            if (ReferenceEquals(voices[i].Channel, channel)) return voices[i];
        return null;
    }

    private Voice VoiceFor(AudioChannel channel)
    {
        var v = Find(channel);
        if (v != null) return v;
        if (voiceCount == voices.Length) Array.Resize(ref voices, voices.Length * 2);
        v = new Voice { Channel = channel };
        voices[voiceCount++] = v;
        return v;
    }
}
