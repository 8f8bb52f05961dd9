using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Run;
using Environment = TwirlIsles.Game.Characters.Environment;

namespace TwirlIsles.Game.Presentation;

/// <summary>
/// Plays every sound of the game but the water loop: effects and stings on a bank of ten shared
/// channels, the rising tone series of a super-jump chain, and the menu and game musics with the
/// sting and cross-fade between them. The player's sound level gates everything: 0 silent, 1 effects
/// only, 2 music and effects.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>Places in <see cref="musicSrc"/>: the menu music and the game music.</summary>
    public const int MenuMusic = 0, GameMusic = 1;

    public const int EffectChannels = 10;
    private const float FadeRate = 2f;
    private const float LeadInFromMenu = 0.26f, LeadInAgain = 0.9f;

    private GameManager gm;
    private Environment environment;

    /// <summary>The two musics, at <see cref="MenuMusic"/> and <see cref="GameMusic"/>.</summary>
    public AudioChannel[] musicSrc = new AudioChannel[2];

    /// <summary>The effect channels: [0] on this node, [i] on "SFX" + i.</summary>
    public AudioChannel[] sfx = new AudioChannel[EffectChannels];

    /// <summary>Which music is current: false the menu music, true the game music. Changes only inside a music switch.</summary>
    public bool gameMusicPlaying;

    public float msVol = 0.4f;
    public float gsVol = 0.3f;

    public AudioClip[] audioClip = Array.Empty<AudioClip>();
    public AudioClip[] sjClip = Array.Empty<AudioClip>();
    public AudioClip[] toneClip = Array.Empty<AudioClip>();
    public AudioClip[] musicSoundClip = Array.Empty<AudioClip>();

    /// <summary>Index of the last tone played; the series wraps after <see cref="maxTone"/>.</summary>
    public int curTone;
    public int maxTone = 6;

    protected override void Awake()
    {
        var hubNode = Require("Main Camera");
        gm = hubNode.Require<GameManager>();
        environment = hubNode.Require<Environment>();
        musicSrc[MenuMusic] = Require("Music").Require<AudioChannel>();
        musicSrc[GameMusic] = Require("GameMusic").Require<AudioChannel>();
        sfx[0] = node.Require<AudioChannel>();
        for (int i = 1; i < EffectChannels; i++) sfx[i] = Require("SFX" + i).Require<AudioChannel>();

        RequireClips(audioClip, (int)Sfx.BridgeJump + 1, "effect");
        RequireClips(musicSoundClip, (int)Sting.Intro + 1, "sting");
        RequireClips(toneClip, maxTone + 1, "tone");
        RequireClips(sjClip, Environment.ThemeCount, "super-jump");
    }

    private static void RequireClips(AudioClip[] clips, int count, string what)
    {
        if (clips == null || clips.Length < count)
            throw new SceneError($"the sound manager needs {count} {what} clips, the scene gives {clips?.Length ?? 0}");
    }

    /// <summary>Plays effect <paramref name="clip"/> when effects are on.</summary>
    public void PlaySound(Sfx clip)
    {
        if (gm.soundLvl >= 1) PlayOnFreeChannel(audioClip[(int)clip]);
    }

    /// <summary>Plays sting <paramref name="clip"/> when music is on.</summary>
    public void PlayMusicSound(Sting clip)
    {
        if (gm.soundLvl >= 2) PlayOnFreeChannel(musicSoundClip[(int)clip]);
    }

    /// <summary>The clip of one effect.</summary>
    public AudioClip EffectClip(Sfx clip) => audioClip[(int)clip];

    /// <summary>The clip of one sting.</summary>
    public AudioClip StingClip(Sting clip) => musicSoundClip[(int)clip];

    /// <summary>
    /// The theme's super-jump sound and the next tone of the chain; <paramref name="first"/> starts the
    /// chain again from the lowest tone.
    /// </summary>
    public void PlaySuperJump(bool first)
    {
        if (gm.soundLvl < 1) return;
        PlayOnFreeChannel(sjClip[environment.curEnvironment]);
        if (first) curTone = 0;
        else curTone = curTone + 1 > maxTone ? 0 : curTone + 1;
        PlayOnFreeChannel(toneClip[curTone]);
    }

    /// <summary>Starts the menu music if it is silent, else stops it; the sound button decides when.</summary>
    public void ToggleMusic()
    {
        var menu = musicSrc[MenuMusic];
        if (menu.isPlaying)
        {
            menu.Stop();
            return;
        }
        // A switch may have faded it to silence before it stopped.
        PlayMenuMusic();
    }

    /// <summary>Starts the menu music at its volume when music is on.</summary>
    public void StartMusic()
    {
        if (gm.soundLvl >= 2) PlayMenuMusic();
    }

    /// <summary>Plays the menu music at its own volume.</summary>
    private void PlayMenuMusic()
    {
        musicSrc[MenuMusic].Volume = msVol;
        musicSrc[MenuMusic].Play();
    }

    /// <summary>Switches between the menu and the game music when music is on; otherwise nothing changes.</summary>
    public void FadeMusic()
    {
        if (gm.soundLvl >= 2) StartTask(SwitchMusic());
    }

    /// <summary>
    /// The music switch: into the game music after a sting, or straight back to the menu music, while
    /// the other one fades out over half a second. The faded channel is read every frame, so a second
    /// switch started during this one takes over what this one fades.
    /// </summary>
    private IEnumerator<Wait> SwitchMusic() => musicSwitches.Next();

    private readonly RoutinePool<MusicSwitch> musicSwitches;

    // A switch lasts a lead-in and half a second: two may overlap when a run ends soon after it began.
    public SoundManager() => musicSwitches = new RoutinePool<MusicSwitch>(() => new MusicSwitch(this), ready: 2);

    private sealed class MusicSwitch : Routine
    {
        private readonly SoundManager s;
        private float fadeTimer;
        private bool leadIn;

        public MusicSwitch(SoundManager s) => this.s = s;

        protected override bool Step(int call, out Wait wait)
        {
            if (call == 0)
            {
                fadeTimer = 0;
                s.gameMusicPlaying = !s.gameMusicPlaying;
                leadIn = s.gameMusicPlaying;
                if (leadIn)
                {
                    bool fromMenu = s.gm.gameStage == GameStage.Playing;
                    s.PlayMusicSound(fromMenu ? Sting.RunFromMenu : Sting.RunAgain);
                    wait = Wait.Seconds(fromMenu ? LeadInFromMenu : LeadInAgain);
                    return true;
                }
                s.PlayMenuMusic();
            }
            else if (call == 1 && leadIn)
            {
                s.musicSrc[GameMusic].Volume = s.gsVol;
                s.musicSrc[GameMusic].Play();
            }
            return s.FadeStep(ref fadeTimer, out wait);
        }
    }

    /// <summary>One frame of fading out the music not playing; false once it is silent and stopped.</summary>
    private bool FadeStep(ref float fadeTimer, out Wait wait)
    {
        wait = Wait.EndOfFrame;
        var faded = gameMusicPlaying ? musicSrc[MenuMusic] : musicSrc[GameMusic];
        if (fadeTimer >= 1)
        {
            faded.Stop();
            return false;
        }
        fadeTimer += FadeRate * scene.Clock.DeltaTime;
        float from = gameMusicPlaying ? msVol : gsVol;
        faded.Volume = Mathf.Lerp(from, 0, Mathf.Clamp01(fadeTimer));
        return true;
    }

    /// <summary>The first silent effect channel plays the clip; with all ten busy the sound is dropped.</summary>
    private void PlayOnFreeChannel(AudioClip clip)
    {
        for (int i = 0; i < sfx.Length; i++)
        {
            var channel = sfx[i];
            if (channel.isPlaying) continue;
            channel.clip = clip;
            channel.Play();
            return;
        }
    }
}
