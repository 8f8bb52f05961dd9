using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Integration;

/// <summary>
/// A player who tried a later version of the game and comes back to this one: the save file holds
/// records, fields and characters this version does not know. Playing here must not drop them, so the
/// later version finds them again.
/// </summary>
public class NewerVersionSaveTests
{
    [Fact]
    public void Fields_and_characters_from_a_later_version_survive_a_run_and_a_purchase()
    {
        using var save = new SaveFolder();
        // 30 characters of ours, then five more (two unlocked) from the later version.
        string ours = Unlocked(0);
        string later = "|1|0|0|1|0";
        var store = save.Open();
        store.SetString("stats", "3|60|0|0|2|1|1|1|42|hat=7");
        store.SetString("uc", ours + later);
        store.SetString("wardrobe", "hat=7;scarf=2");

        // Buy the second character with gold (the unlocked characters are saved), then play a run.
        var game = AtMenu(store: save.Open(), seed: 2);
        game.TapNode("MMCharacter");
        game.StepSeconds(0.6f);
        game.TapNode("CMRight");
        game.TapNode("CMOK");
        Assert.True(game.CharacterMenu.charUnlocked[1], "the purchase did not happen");
        game.TapNode("CMOK");
        game.StepSeconds(1.5f);
        game.ToMenu();
        game.CrashRun(jumps: 3, seed: 2);
        game.ToPanel();

        var back = save.Open();
        var uc = back.GetString("uc", "").Split('|');
        Assert.Equal(Play.Characters + 5, uc.Length);
        Assert.Equal("1", uc[1]);
        Assert.Equal(later, "|" + string.Join("|", uc[Play.Characters..]));
        var stats = back.GetString("stats", "").Split('|');
        Assert.Equal(["42", "hat=7"], stats[8..]);
        Assert.Equal("hat=7;scarf=2", back.GetString("wardrobe", null));
    }
}
