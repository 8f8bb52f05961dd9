using TwirlIsles.Game.Hud;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Integration;

/// <summary>
/// Save files that were damaged or edited by hand: the game starts on them, shows sane values, cycles the
/// sound, plays a run and writes sound records that the next start reads back.
/// </summary>
public class DamagedSaveTests
{
    private static readonly (string text, int face, bool music)[] SoundCycle = { ("1", 8, false), ("0", 9, false), ("2", 2, true) };

    [Theory]
    // stored "stats", stored "uc" (null: none), gold shown at the menu, current objective, character worn
    [InlineData("garbage", null, "0", 0, 0)]
    [InlineData("57|30", null, "30", 0, 0)]
    [InlineData("57|30|7|2|2|1|1|1", "1|1|0|0|0|0|0|0", "30", 2, 0)]
    [InlineData("57|5000|1|2|2|1|1|1", "1|1", "999", 2, 1)]
    [InlineData("57|30|0|9|2|1|1|1", null, "30", 0, 0)]
    [InlineData("57|30|0|2|7|1|1|1", null, "30", 2, 0)]
    public void The_game_starts_on_it_plays_a_run_and_saves_sound_records(string stats, string uc, string gold, int objective, int character)
    {
        using var save = new SaveFolder();
        save.Write(stats, uc);
        var game = AtMenu(store: save.Open());

        Assert.Equal(gold, game.Text("Gold"));
        Assert.Equal(objective, game.Hub.currentObjective);
        var ob = game.Hub.gameObjectives[objective];
        Assert.Equal(HUD.ObjectiveText(ob.prefix, ob.targetValue, ob.suffix), game.Text("GOObjective"));
        Assert.Equal(character, game.CharacterMenu.charSelected);
        Assert.Same(game.Controls.charHead[character], game.Controls.playerHead.sprite);

        // Music and effects to begin with; each press of the sound button is heard, drawn and saved.
        Assert.True(game.MenuMusicPlaying());
        foreach (var (text, face, music) in SoundCycle)
        {
            game.TapNode("MMSound");
            Assert.Equal(text, game.Saved().Split('|')[4]);
            Assert.Equal(face, game.SoundFace());
            Assert.Equal(music, game.MenuMusicPlaying());
        }

        game.CrashRun(jumps: 2);
        game.ToPanel();
        Assert.Equal(game.Controls.score.ToString(), game.Text("Score"));
        game.StepSeconds(3);
        game.TapNode("GOAction");

        // Leaving the panel wrote a whole, readable record of what the game holds.
        var fields = game.Saved().Split('|');
        Assert.True(fields.Length >= 8, game.Saved());
        Assert.All(fields.Take(8), f => Assert.True(int.TryParse(f, out _), $"field '{f}' of '{game.Saved()}'"));
        Assert.Equal(game.Progress(), string.Join("|", fields.Take(7)));
        string progress = game.Progress();

        var again = AtMenu(store: save.Open());
        Assert.Equal(progress, again.Progress());
        Assert.Same(again.Controls.charHead[again.CharacterMenu.charSelected], again.Controls.playerHead.sprite);
    }
}
