using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TwirlIsles.Engine;

namespace TwirlIsles.Desktop;

/// <summary>
/// Plays the game's <see cref="AudioMixer"/> on Raylib's audio device: one mono float stream whose
/// callback, on the device's own thread, pulls the next samples straight from the mixer. Nothing has
/// to be fed from the frame loop, so a slow frame never starves the music and loops never restart.
/// Use only when <see cref="Raylib.IsAudioDeviceReady"/> is true.
/// </summary>
internal sealed unsafe class RaylibMixerDevice : IDisposable
{
    /// <summary>Frames per device period: about 23 ms at 44.1 kHz, short enough for a tap's sound.</summary>
    private const int PeriodFrames = 1024;

    // Raylib's stream callback carries no user pointer, so the one mixer it plays is kept here.
    private static AudioMixer playing;

    private AudioStream stream;
    private bool open;

    public RaylibMixerDevice(AudioMixer mixer)
    {
        playing = mixer;
        Raylib.SetAudioStreamBufferSizeDefault(PeriodFrames);
        stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            playing = null;
            throw new InvalidOperationException("the audio stream could not be opened");
        }
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        open = true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var mixer = playing;
        if (mixer == null) { output.Clear(); return; }
        // An exception must never cross into the native audio thread: a fault plays silence instead.
        try { mixer.Render(output); }
        catch (Exception) { output.Clear(); }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.StopAudioStream(stream);
        playing = null;
        Raylib.UnloadAudioStream(stream);
    }
}
