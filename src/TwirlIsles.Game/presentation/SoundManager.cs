using TwirlIsles.Engine;

namespace TwirlIsles.Game.Presentation;

/// <summary>Plays effects, stings, super-jump tones and the two musics, gated by the sound level.</summary>
public sealed class SoundManager : Component
{
    public AudioClip[] audioClip = Array.Empty<AudioClip>();
    public AudioClip[] musicSoundClip = Array.Empty<AudioClip>();
    public AudioClip[] toneClip = Array.Empty<AudioClip>();
    public AudioClip[] sjClip = Array.Empty<AudioClip>();

    public void PlaySound(int clip) { }
    public void PlayMusicSound(int clip) { }
    public void PlaySuperJump(bool first) { }
    public void ToggleMusic() { }
    public void StartMusic() { }
    public void FadeMusic() { }
}
