namespace TwirlIsles.Engine;

/// <summary>What the platform's audio device is told. The desktop backend plays; tests record.</summary>
public interface IAudioOutput
{
    void Play(AudioChannel channel);
    void Stop(AudioChannel channel);
    void SetVolume(AudioChannel channel);

    /// <summary>The player's master volume for one bus (0..1). Outputs without buses ignore it.</summary>
    void SetBusVolume(AudioBus bus, float volume) { }
}

/// <summary>An audio output that plays nothing (no device).</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public void Play(AudioChannel channel) { }
    public void Stop(AudioChannel channel) { }
    public void SetVolume(AudioChannel channel) { }
}

/// <summary>Forwards channel changes to the platform's output and counts what was requested.</summary>
public sealed class AudioSystem
{
    private IAudioOutput output = new SilentAudioOutput();

    /// <summary>Failed calls into the audio device, each reported once; the channel state stays authoritative.</summary>
    public readonly PlatformFaults Faults = new();
    private float musicVolume = 1f, effectsVolume = 1f;

    public IAudioOutput Output
    {
        get => output;
        set
        {
            output = value ?? new SilentAudioOutput();
            SendBus(AudioBus.Music, musicVolume);
            SendBus(AudioBus.Effects, effectsVolume);
        }
    }

    /// <summary>The player's music volume (0..1), applied at the output over every music channel.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => SendBus(AudioBus.Music, musicVolume = Clamp(value));
    }

    /// <summary>The player's effects volume (0..1), applied at the output over every other channel.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => SendBus(AudioBus.Effects, effectsVolume = Clamp(value));
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

    private void SendBus(AudioBus bus, float volume)
    {
        try { output.SetBusVolume(bus, volume); } catch (Exception e) when (Faults.Caught("setting a sound volume", e)) { }
    }

    /// <summary>Called for every clip started, with the channel (for recorders).</summary>
    public event Action<AudioChannel> OnStarted;

    internal void Started(AudioChannel c)
    {
        OnStarted?.Invoke(c);
        // A failing audio device never takes the game down; the channel state stays authoritative.
        try { Output.Play(c); } catch (Exception e) when (Faults.Caught("playing a sound", e)) { }
    }

    internal void Stopped(AudioChannel c)
    {
        try { Output.Stop(c); } catch (Exception e) when (Faults.Caught("stopping a sound", e)) { }
    }

    internal void VolumeChanged(AudioChannel c)
    {
        try { Output.SetVolume(c); } catch (Exception e) when (Faults.Caught("changing a sound's volume", e)) { }
    }
}
