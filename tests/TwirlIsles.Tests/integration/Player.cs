using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Presentation;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Tests.Integration;

/// <summary>
/// A save file in a folder of its own, which a game can be started on, dropped without warning and
/// started on again, as a player closes the game and comes back.
/// </summary>
internal sealed class SaveFolder : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "twirl-play-" + Guid.NewGuid().ToString("N"));

    public SaveFolder() => Directory.CreateDirectory(dir);

    public string File => Path.Combine(dir, "save.txt");

    /// <summary>The save file as a new start of the game reads it.</summary>
    public FileSettingsStore Open() => new(File);

    /// <summary>Writes records into the save file before the first start, as an edited or damaged file would hold them.</summary>
    public void Write(string stats, string uc = null)
    {
        var store = Open();
        if (stats != null) store.SetString("stats", stats);
        if (uc != null) store.SetString("uc", uc);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }
}

/// <summary>Plays the game as a player does and reads what the player sees and what is saved.</summary>
internal static class Player
{
    /// <summary>Starts the game on the save file and waits through the intro until the main menu takes touches.</summary>
    public static HeadlessGame Start(SaveFolder save, int seed = 1)
    {
        var game = HeadlessGame.Create(seed, settings: save.Open());
        ToMenu(game);
        return game;
    }

    public static void ToMenu(HeadlessGame game) =>
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.Menu && !game.Controls.freezeBtns, 3000),
            "the main menu never took touches");

    /// <summary>Taps start and lets the bot play until the run crashes after <paramref name="jumps"/> jumps of its own.</summary>
    public static Bot PlayUntilCrash(HeadlessGame game, int jumps = 2, int seed = 1)
    {
        game.TapNode("MMStart");
        var bot = new Bot(game, seed) { UseMenus = false, CrashAfterJumps = jumps };
        Assert.True(bot.StepUntil(() => game.Hub.gameStage == GameStage.GameOver, 12000), "the run never crashed");
        return bot;
    }

    /// <summary>Steps until the game-over panel is on screen and its buttons take touches.</summary>
    public static void ToPanel(HeadlessGame game) =>
        Assert.True(game.StepUntil(() => !game.Controls.freezeBtns && game.Node("GOStart").ActiveInHierarchy, 600),
            "the game-over panel never took touches");

    public static string Text(this HeadlessGame game, string node) => game.Node(node).Require<TextLabel>().text;

    public static string Saved(this HeadlessGame game) => game.Settings.GetString("stats", null);

    /// <summary>The hub's progress in the order of the saved record's first seven fields.</summary>
    public static string Progress(this HeadlessGame game) =>
        string.Join("|", game.Hub.highscore, game.Hub.gold, game.CharacterMenu.charSelected, game.Hub.currentObjective,
            game.Hub.soundLvl, game.Hub.sjLevel, game.Hub.rsLevel);

    public static bool MenuMusicPlaying(this HeadlessGame game) => game.Hub.sfx.musicSrc[SoundManager.MenuMusic].isPlaying;

    /// <summary>The image the sound button shows, as an index of the HUD's released button images.</summary>
    public static int SoundFace(this HeadlessGame game) =>
        Array.IndexOf(game.Hud.buttonSprite, game.Hud.button[(int)ButtonCode.Sound].sprite);
}
