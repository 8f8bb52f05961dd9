using Raylib_cs;
using TwirlIsles.Engine;

namespace TwirlIsles.Desktop;

/// <summary>
/// Plays channels on Raylib's audio device. Each clip is converted once to a 16-bit mono <see cref="Sound"/>;
/// each channel plays through its own alias of it, so one clip can sound on several channels at once.
/// The channel stays the authority on whether it plays: <see cref="Update"/> restarts looping channels
/// whose voice ran out and silences voices whose channel stopped or went away.
/// Use only when <see cref="Raylib.IsAudioDeviceReady"/> is true; without a device the app uses the
/// engine's <see cref="SilentAudioOutput"/>.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private sealed class Voice
    {
        public AudioChannel Channel;
        public int ClipId;
        public Sound Alias;
        public bool Active;
    }

    private readonly Dictionary<int, Sound> sounds = new();
    private readonly Dictionary<AudioChannel, Voice> voices = new();
    private readonly List<Voice> active = new(32);

    public void Play(AudioChannel channel)
    {
        var clip = channel.clip;
        if (clip == null) return;
        var voice = VoiceFor(channel, clip);
        Raylib.SetSoundVolume(voice.Alias, channel.Volume);
        Raylib.StopSound(voice.Alias);
        Raylib.PlaySound(voice.Alias);
        if (!voice.Active)
        {
            voice.Active = true;
            active.Add(voice);
        }
    }

    public void Stop(AudioChannel channel)
    {
        if (voices.TryGetValue(channel, out var v)) Raylib.StopSound(v.Alias);
    }

    public void SetVolume(AudioChannel channel)
    {
        if (voices.TryGetValue(channel, out var v)) Raylib.SetSoundVolume(v.Alias, channel.Volume);
    }

    /// <summary>Once a frame: keeps the voices in step with their channels.</summary>
    public void Update()
    {
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var v = active[i];
            var ch = v.Channel;
            bool wanted = ch.isPlaying && ch.clip != null && ch.clip.Id == v.ClipId;
            bool sounding = Raylib.IsSoundPlaying(v.Alias);
            if (wanted && !sounding && ch.loop)
            {
                Raylib.SetSoundVolume(v.Alias, ch.Volume);
                Raylib.PlaySound(v.Alias);
            }
            else if (!wanted)
            {
                if (sounding) Raylib.StopSound(v.Alias);
                v.Active = false;
                active.RemoveAt(i);
            }
        }
    }

    private Voice VoiceFor(AudioChannel channel, AudioClip clip)
    {
        if (voices.TryGetValue(channel, out var v))
        {
            if (v.ClipId == clip.Id) return v;
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        else
        {
            v = new Voice { Channel = channel };
            voices.Add(channel, v);
        }
        v.ClipId = clip.Id;
        v.Alias = Raylib.LoadSoundAlias(SoundFor(clip));
        return v;
    }

    private unsafe Sound SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip.Id, out var s)) return s;
        var samples = clip.Samples;
        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++)
        {
            float f = samples[i];
            f = float.IsNaN(f) ? 0 : Math.Clamp(f, -1f, 1f);
            data[i] = (short)MathF.Round(f * short.MaxValue);
        }
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        s = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave); // the sound holds its own converted copy
        sounds.Add(clip.Id, s);
        return s;
    }

    public void Dispose()
    {
        foreach (var v in voices.Values)
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        voices.Clear();
        active.Clear();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
    }
}
