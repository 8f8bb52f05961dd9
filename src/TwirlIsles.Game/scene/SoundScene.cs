/*
 * Hangs every sound node under one SFX node, which itself carries the manager and the first effect
 * channel, then hands the manager its clips from the scene's sound set.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Presentation;

namespace TwirlIsles.Game.Scenes;

/// <summary>The sound nodes: the manager with its ten effect channels, the two musics and the water loop.</summary>
public static class SoundScene
{
    public static void Build(SceneRefs r)
    {
        var s = r.Sound;
        var sfxNode = r.Node("SFX");
        sfxNode.Add(new AudioChannel());
        var manager = sfxNode.Add(new SoundManager());
        // Starts at 1 because the SFX node already has a channel: ten in total means children SFX1
        // to SFX9.
        for (int i = 1; i < SoundManager.EffectChannels; i++) r.Node("SFX" + i, sfxNode).Add(new AudioChannel());
        r.Node("Music", sfxNode).Add(new AudioChannel { clip = s.MenuMusic, loop = true, bus = AudioBus.Music });
        r.Node("GameMusic", sfxNode).Add(new AudioChannel { clip = s.GameMusic, loop = true, bus = AudioBus.Music });
        // Names no bus, so unlike the musics it keeps the channel's default.
        r.Node("WaterSFX", sfxNode).Add(new AudioChannel { clip = s.WaterLoop, loop = true, Volume = 0.5f });

        manager.audioClip = s.Effects;
        manager.musicSoundClip = s.Stings;
        manager.toneClip = s.Tones;
        manager.sjClip = s.SuperJump;
    }
}
