using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Tests.Characters;

/// <summary>
/// Starts the game from a given save and walks it to the main menu or into the character menu the way
/// a player does, and reads what the player sees there.
/// </summary>
internal static class MenuVisit
{
    public const int Characters = 30;

    /// <summary>A "stats" record: high score, gold, selected character; objective 0, sound level 2.</summary>
    public static string Stats(int gold, int selected, int highscore = 10) => $"{highscore}|{gold}|{selected}|0|2|1|1|1";

    /// <summary>A "uc" record with exactly these characters unlocked.</summary>
    public static string Unlocked(params int[] characters)
    {
        var flags = new string[Characters];
        for (int i = 0; i < flags.Length; i++) flags[i] = Array.IndexOf(characters, i) >= 0 ? "1" : "0";
        return string.Join("|", flags);
    }

    public static HeadlessGame AtMainMenu(string stats = null, string uc = null)
    {
        var store = new MemorySettingsStore();
        if (stats != null) store.SetString("stats", stats);
        if (uc != null) store.SetString("uc", uc);
        var game = HeadlessGame.Create(settings: store);
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.Menu && !game.Controls.freezeBtns), "the intro never reached the main menu");
        return game;
    }

    public static HeadlessGame InCharacterMenu(string stats = null, string uc = null)
    {
        var game = AtMainMenu(stats, uc);
        Open(game);
        return game;
    }

    /// <summary>Taps the characters button and waits until the menu is shown and the camera has come close.</summary>
    public static void Open(HeadlessGame game)
    {
        game.TapNode("MMCharacter");
        Assert.Equal(GameStage.CharacterMenu, game.Hub.gameStage);
        game.StepSeconds(0.6f);
        Assert.True(game.Node("CMOK").ActiveInHierarchy, "the character menu did not open");
    }

    public static string Text(this HeadlessGame game, string node) => game.Node(node).Require<TextLabel>().text;

    public static Rgba Color(this HeadlessGame game, string node) => game.Node(node).Require<TextLabel>().color;

    public static string Saved(this HeadlessGame game, string key) => game.Settings.GetString(key, null);

    /// <summary>Field <paramref name="index"/> of the saved "stats" record.</summary>
    public static string SavedStat(this HeadlessGame game, int index) => game.Saved("stats").Split('|')[index];

    public static bool SavedUnlock(this HeadlessGame game, int character) => game.Saved("uc").Split('|')[character] == "1";

    /// <summary>The face the OK button shows, as an index of the HUD's button images.</summary>
    public static int OkFace(this HeadlessGame game) =>
        Array.IndexOf(game.Hud.buttonSprite, game.Node("CMOKSprite").Require<SpriteView>().sprite);

    public static int SoundCount(this HeadlessGame game, string clip, long sinceFrame = 0)
    {
        int n = 0;
        foreach (var s in game.SoundsSince(sinceFrame))
            if (s == clip) n++;
        return n;
    }
}
