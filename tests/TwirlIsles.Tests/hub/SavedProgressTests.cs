/*
 * Checks how progress survives between starts in two stored strings: "stats", a record of number
 * fields joined by bars, and "uc", one unlock flag for each character. Most tests fill a
 * MemorySettingsStore, start a headless game that reads it, change the hub and save, then look at
 * the stored text or start a second game on the same store. The first five fields of "stats" are
 * record score, gold, selected character, objective and sound level. The last test leaves the game
 * out and compares two ways of rewriting a record.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Tests.Hub;

public class SavedProgressTests
{
    /// <summary>
    /// Null leaves the key out, as on a fresh install, while an empty string is stored as such; the
    /// reader has to cope with both.
    /// </summary>
    private static MemorySettingsStore Store(string stats = null, string uc = null)
    {
        var s = new MemorySettingsStore();
        if (stats != null) s.SetString("stats", stats);
        if (uc != null) s.SetString("uc", uc);
        return s;
    }

    [Fact]
    public void A_fresh_install_saves_its_first_record_and_no_unlocks()
    {
        var game = HeadlessGame.Create();
        Assert.Equal("0|0|0|0|0|1|1|1", game.Settings.GetString("stats", null));
        Assert.False(game.Settings.HasKey("uc"));
        // The record above holds 0 in the sound field although the hub plays at level 2, so the
        // saved 0 must not be taken for silence at the next start.
        Assert.Equal(2, game.Hub.soundLvl);
        Assert.Equal(0, game.Hub.currentObjective);
        Assert.Equal(0, game.CharacterMenu.charSelected);
        Assert.Equal(0, game.Hub.gold);
    }

    [Fact]
    public void The_second_start_plays_music_and_effects_although_level_0_was_saved()
    {
        var store = new MemorySettingsStore();
        HeadlessGame.Create(settings: store);
        // Uses the store that the first start has just written, with its sound level of 0.
        var second = HeadlessGame.Create(settings: store);
        Assert.Equal(2, second.Hub.soundLvl);
        Assert.Same(second.Hud.buttonSprite[2], second.Hud.button[2].sprite);
        // Nothing is written just for starting again.
        Assert.Equal("0|0|0|0|0|1|1|1", store.GetString("stats", null));
    }

    /// <summary>
    /// All writes record score, gold and character here, Unlock gold and character, Selection the
    /// character only. The sound row expects 2 without setting it: that is the level the hub holds
    /// after starting. Fields past the eighth come back unchanged.
    /// </summary>
    [Theory]
    // case, stored record, expected record after the save
    [InlineData(StatsPart.All, "5|6|0|2|2|3|4|1|extra|9", "77|100|3|2|2|3|4|1|extra|9")]
    [InlineData(StatsPart.Unlock, "5|6|0|2|2|3|4|1|extra", "5|100|3|2|2|3|4|1|extra")]
    [InlineData(StatsPart.Selection, "5|6|0|2|2|3|4|1", "5|6|3|2|2|3|4|1")]
    [InlineData(StatsPart.SoundLevel, "5|6|0|2|1|3|4|1", "5|6|0|2|2|3|4|1")]
    public void Each_save_case_changes_only_its_own_fields(StatsPart whichStats, string stored, string expected)
    {
        var game = HeadlessGame.Create(settings: Store(stored));
        // All three values differ from the stored ones in every case, so a field written by the
        // wrong case shows.
        game.Hub.highscore = 77;
        game.Hub.gold = 100;
        game.CharacterMenu.charSelected = 3;
        game.Hub.SaveStats(whichStats);
        Assert.Equal(expected, game.Settings.GetString("stats", null));
    }

    /// <summary>
    /// A field other than 0 or 1 leaves that character as the scene has it. A stored 0 can lock
    /// character 0 when others are unlocked, but with "0|0|0" nobody would be left, and character 0
    /// stays unlocked.
    /// </summary>
    [Theory]
    // stored "uc", unlock flags expected for the first five characters (scene default: only 0 unlocked)
    [InlineData("1|1", "11000")]
    [InlineData("0|1|0|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1", "01011")]
    [InlineData("1|2||1|x", "10010")]
    [InlineData("", "10000")]
    [InlineData("0|0|0", "10000")]
    public void Unlocked_characters_read_field_by_field(string uc, string expected)
    {
        var game = HeadlessGame.Create(settings: Store("0|0|0|0|2|1|1|1", uc));
        var got = string.Concat(game.CharacterMenu.charUnlocked.Take(5).Select(b => b ? '1' : '0'));
        Assert.Equal(expected, got);
        // Characters without a stored field stay locked. Splitting an empty string still gives one
        // field, so character 0 is skipped there too.
        Assert.All(game.CharacterMenu.charUnlocked.Skip(uc.Split('|').Length), Assert.False);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("12|x|0")]
    [InlineData("12|5|999999|44|-7|0|0|1")]
    [InlineData("|||||||||||")]
    public void A_damaged_record_never_stops_the_game_and_keeps_what_is_sound(string stored)
    {
        var game = HeadlessGame.Create(settings: Store(stored));
        // Some seconds of play give a bad character, objective or sound level the chance to be
        // used as an index.
        game.StepSeconds(3);
        var first = stored.Split('|')[0];
        // Only two of the rows begin with a number; for the others there is no sound record score
        // to keep.
        if (int.TryParse(first, out int hs)) Assert.Equal(hs, game.Hub.highscore);
        Assert.InRange(game.Hub.gold, 0, 999);
        Assert.InRange(game.Hub.currentObjective, 0, game.Hub.gameObjectives.Length - 1);
        game.Hub.SaveStats(StatsPart.All);
        var saved = game.Settings.GetString("stats", null).Split('|');
        // After a full save the first eight fields have to be numbers again, whatever was stored.
        Assert.All(saved.Take(8), f => Assert.True(int.TryParse(f, out _), $"field '{f}' is not a number"));
    }

    [Theory]
    [InlineData(998, 998)]
    [InlineData(999, 999)]
    [InlineData(1500, 999)]
    public void Gold_never_goes_above_999(int given, int kept)
    {
        var game = HeadlessGame.Create();
        game.Hub.SetGold(given);
        Assert.Equal(kept, game.Hub.gold);
    }

    [Fact]
    public void Closing_the_game_in_the_middle_of_a_run_keeps_the_gold_picked_up()
    {
        var store = new MemorySettingsStore();
        store.SetString("stats", "12|40|0|2|2|1|1|1");
        var game = HeadlessGame.Create(settings: store);
        // The start button is tapped only once the menu is up and its buttons are no longer
        // frozen.
        game.StepUntil(() => game.Hub.gameStage == GameStage.Menu && !game.Controls.freezeBtns);
        game.TapNode("MMStart");
        game.StepSeconds(1);
        game.Hub.SetGold(game.Hub.gold + 3); // three nuggets reach the counter
        // Nothing saves between this line and the next start except Close, so the 43 = 40 + 3
        // found there was written by it.
        game.Session.Close();
        var back = HeadlessGame.Create(settings: store);
        Assert.Equal(43, back.Hub.gold);
        Assert.Equal(12, back.Hub.highscore);
    }

    /// <summary>
    /// Bit 0 stands for the first field: 0b000_0110 on "12|x|0" sets fields 1 and 2, to 100 and 3.
    /// </summary>
    [Theory]
    // stored record (null: none), which fields are set (bit i: field i)
    [InlineData(null, 0b111_1111u)]
    [InlineData("", 0b111_1111u)]
    [InlineData("|||||||||||", 0u)]
    [InlineData("12|x|0", 0b000_0110u)]
    [InlineData("5|6|", 0b001_0000u)]
    [InlineData("+5|-0|007|2|2|3|4|1", 0b000_0100u)]
    [InlineData("5|6|0|2|2|3|4|x|later|fields||", 0b111_1111u)]
    [InlineData("garbage", 0u)]
    public void A_record_rewritten_in_place_is_the_record_split_repaired_set_and_joined(string stored, uint set)
    {
        const string defaults = GameManager.SaveDefaultStats;
        // Seven values for a record of eight fields: the last has no current value and no bit.
        int[] current = { 77, 100, 3, -1, 2, 5, 6 };
        // The expected text is built the plain way, with arrays: split, repair, overwrite the
        // chosen fields, join.
        var fields = SavedRecord.Split(stored, defaults);
        SavedRecord.Repair(fields, current);
        for (int i = 0; i < current.Length; i++)
            if ((set >> i & 1) != 0) fields[i] = SavedRecord.Int(current[i]);

        var rewriter = new SavedRecord.Rewriter();
        // A first build with another record leaves old text in the rewriter; the second build must
        // not carry any of it over.
        rewriter.Build("999|999|999", defaults, current, 0b111_1111);
        rewriter.Build(stored, defaults, current, set);
        Assert.Equal(string.Join("|", fields), rewriter.Text.ToString());
    }
}
