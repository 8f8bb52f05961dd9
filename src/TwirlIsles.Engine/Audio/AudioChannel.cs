namespace TwirlIsles.Engine;

/// <summary>
/// One voice on a node: a clip, a volume, play from the start, stop, and whether it is playing. The
/// channel keeps its own playing state from the clip's length and real time, so it behaves the same
/// with a sound device, without one, and headless.
/// </summary>
public sealed class AudioChannel : Component
{
    private float volume = 1f;
    private bool playing;
    private double startedAt;

    public AudioClip clip;
    public bool loop;

    /// <summary>The master volume this channel answers to (music or effects).</summary>
    public AudioBus bus = AudioBus.Effects;

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0 : Mathf.Clamp01(value);
            if (playing) scene.Audio.VolumeChanged(this);
        }
    }

    public bool isPlaying
    {
        get
        {
            if (!playing) return false;
            if (loop || clip == null) return playing;
            if (scene.Clock.UnscaledTime - startedAt >= clip.Length) playing = false;
            return playing;
        }
    }

    /// <summary>Starts the clip from its beginning (restarting it if it plays).</summary>
    public void Play()
    {
        if (clip == null) return;
        playing = true;
        startedAt = scene.Clock.UnscaledTime;
        scene.Audio.Started(this);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        scene.Audio.Stopped(this);
    }
}
