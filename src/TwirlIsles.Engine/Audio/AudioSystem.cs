namespace TwirlIsles.Engine;

/// <summary>What the platform's audio device is told. The desktop backend plays; tests record.</summary>
public interface IAudioOutput
{
    void Play(AudioChannel channel);
    void Stop(AudioChannel channel);
    void SetVolume(AudioChannel channel);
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
    public IAudioOutput Output { get; set; } = new SilentAudioOutput();

    /// <summary>Called for every clip started, with the channel (for recorders).</summary>
    public event Action<AudioChannel> OnStarted;

    internal void Started(AudioChannel c)
    {
        OnStarted?.Invoke(c);
        // A failing audio device never takes the game down; the channel state stays authoritative.
        try { Output.Play(c); } catch (Exception) { }
    }

    internal void Stopped(AudioChannel c)
    {
        try { Output.Stop(c); } catch (Exception) { }
    }

    internal void VolumeChanged(AudioChannel c)
    {
        try { Output.SetVolume(c); } catch (Exception) { }
    }
}
