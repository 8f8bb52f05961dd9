using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Presentation;
using TwirlIsles.Game.Run;
using TwirlIsles.Tests.Characters;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Presentation;

public class SoundManagerTests
{
    /// <summary>The frame a clip was first started at or after <paramref name="since"/>, or −1.</summary>
    private static long FirstStart(HeadlessGame g, Func<SoundRequest, bool> which, long since)
    {
        foreach (var s in g.Sounds)
            if (s.Frame >= since && which(s)) return s.Frame;
        return -1;
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    public void The_sound_level_gates_effects_stings_and_the_music_switch(int level, bool effects, bool music)
    {
        var g = AtMenu(Record(highscore: 10));
        // The sound button cycles 2 → 1 → 0.
        for (int i = level; i < 2; i++) g.TapNode("MMSound");
        Assert.Equal(level, g.Hub.soundLvl);
        g.StepSeconds(1);
        var sfx = g.Hub.sfx;

        long from = g.Frame;
        sfx.PlaySound(Sfx.GoldPickUp);
        sfx.PlayMusicSound(Sting.GameOver);
        sfx.PlaySuperJump(true);
        sfx.FadeMusic();
        g.StepSeconds(1.2f);
        var heard = g.SoundsSince(from).ToList();

        Assert.Equal(effects, heard.Contains(sfx.EffectClip(Sfx.GoldPickUp).Name));
        Assert.Equal(effects, heard.Contains(sfx.sjClip[0].Name));
        Assert.Equal(effects, heard.Contains(sfx.toneClip[0].Name));
        Assert.Equal(music, heard.Contains(sfx.StingClip(Sting.GameOver).Name));
        Assert.Equal(music, heard.Contains(sfx.StingClip(Sting.RunAgain).Name));
        Assert.Equal(music, sfx.gameMusicPlaying);
        Assert.Equal(music, sfx.musicSrc[SoundManager.GameMusic].isPlaying);
    }

    [Fact]
    public void Ten_channels_play_at_once_and_an_eleventh_request_is_dropped()
    {
        var g = AtMenu(Record(highscore: 10));
        g.StepSeconds(3);
        var sfx = g.Hub.sfx;
        long from = g.Frame;
        for (int i = 0; i < 11; i++) sfx.PlaySound(Sfx.Crash);
        var started = g.Sounds.Where(s => s.Frame >= from).ToList();
        Assert.Equal(10, started.Count);
        Assert.Equal(10, started.Select(s => s.Channel).Distinct().Count());

        // Once the clips have played out the bank is free again.
        g.StepSeconds(sfx.EffectClip(Sfx.Crash).Length + 0.1f);
        from = g.Frame;
        sfx.PlaySound(Sfx.Button);
        Assert.Equal("SFX", g.Sounds.Single(s => s.Frame >= from).Channel);
    }

    [Fact]
    public void A_chain_of_super_jumps_climbs_the_tones_and_the_eighth_starts_again_with_the_islands_own_sound()
    {
        var g = AtMenu(Record(10, 0, 25), Unlocked(0, 25));
        var sfx = g.Hub.sfx;
        var tones = sfx.toneClip.Select(c => c.Name).ToList();
        var heard = new List<int>();
        for (int jump = 0; jump < 9; jump++)
        {
            long from = g.Frame;
            sfx.PlaySuperJump(jump == 0 || jump == 8);
            var now = g.SoundsSince(from).ToList();
            Assert.Contains(sfx.sjClip[5].Name, now);
            heard.Add(tones.IndexOf(now.Single(tones.Contains)));
            g.StepSeconds(1.5f);
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 0, 0 }, heard);
    }

    [Fact]
    public void A_run_from_the_main_menu_hears_its_sting_then_the_game_music_while_the_menu_music_fades()
    {
        var g = AtMenu(Record(highscore: 10));
        var sfx = g.Hub.sfx;
        var menu = sfx.musicSrc[SoundManager.MenuMusic];
        var game = sfx.musicSrc[SoundManager.GameMusic];
        Assert.True(menu.isPlaying);

        long from = g.Frame;
        g.TapNode("MMStart");
        var volumes = new List<float>();
        while (menu.isPlaying && g.Frame < from + 120)
        {
            volumes.Add(menu.Volume);
            g.Step();
        }

        long sting = FirstStart(g, s => s.Clip == sfx.StingClip(Sting.RunFromMenu).Name, from);
        long music = FirstStart(g, s => s.Channel == "GameMusic", from);
        Assert.True(sting > 0 && music > 0, "no sting or no game music");
        Assert.InRange((music - sting) / 60f, 0.25f, 0.3f);
        Assert.Equal(GameStage.Playing, g.Hub.gameStage);
        Assert.True(sfx.gameMusicPlaying);
        Assert.True(game.isPlaying);
        Assert.Equal(sfx.gsVol, game.Volume);
        Assert.False(menu.isPlaying);
        // The fade starts with the game music and takes half a second, never getting louder.
        Assert.InRange((g.Frame - music) / 60f, 0.48f, 0.56f);
        for (int i = 1; i < volumes.Count; i++) Assert.True(volumes[i] <= volumes[i - 1]);
    }

    [Fact]
    public void A_crash_brings_the_menu_music_back_and_play_again_takes_the_longer_sting()
    {
        var g = AtMenu(Record(highscore: 10));
        var sfx = g.Hub.sfx;
        g.CrashRun();
        g.ToPanel();
        Assert.False(sfx.gameMusicPlaying);
        Assert.True(sfx.musicSrc[SoundManager.MenuMusic].isPlaying);
        Assert.Equal(sfx.msVol, sfx.musicSrc[SoundManager.MenuMusic].Volume);
        Assert.False(sfx.musicSrc[SoundManager.GameMusic].isPlaying);

        long from = g.Frame;
        g.TapNode("GOStart");
        Assert.True(g.StepUntil(() => sfx.musicSrc[SoundManager.GameMusic].isPlaying, 300), "the game music never came back");
        long sting = FirstStart(g, s => s.Clip == sfx.StingClip(Sting.RunAgain).Name, from);
        long music = FirstStart(g, s => s.Channel == "GameMusic", from);
        Assert.True(sting > 0, "no sting before the new run");
        Assert.InRange((music - sting) / 60f, 0.89f, 0.94f);
        Assert.Equal(-1, FirstStart(g, s => s.Clip == sfx.StingClip(Sting.RunFromMenu).Name, from));
        Assert.True(sfx.gameMusicPlaying);
    }
}
