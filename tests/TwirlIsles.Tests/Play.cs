using TwirlIsles.Engine;
using TwirlIsles.Game;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Tests;

/// <summary>
/// The one way the tests start the game and walk it to where a test begins, as a player gets there, and
/// read what the player sees and what is saved. Subsystem fixtures add only what is their own.
/// </summary>
internal static class Play
{
    public const float Frame = 1f / 60f;

    /// <summary>The number of characters in the game.</summary>
    public const int Characters = 30;

    /// <summary>A returning player: a high score of 40, no gold, the first objective, music and effects on.</summary>
    public const string ReturningStats = "40|0|0|0|2|1|1|1";

    /// <summary>A "stats" record: high score, gold, selected character, objective, sound level; both objective levels 1.</summary>
    public static string Record(int highscore = 10, int gold = 0, int selected = 0, int objective = 0, int sound = 2) =>
        $"{highscore}|{gold}|{selected}|{objective}|{sound}|1|1|1";

    /// <summary>A "uc" record with exactly these characters unlocked.</summary>
    public static string Unlocked(params int[] characters)
    {
        var flags = new string[Characters];
        for (int i = 0; i < flags.Length; i++) flags[i] = Array.IndexOf(characters, i) >= 0 ? "1" : "0";
        return string.Join("|", flags);
    }

    /// <summary>A save in memory holding these records; null leaves a record out (a fresh install has neither).</summary>
    public static MemorySettingsStore Save(string stats = null, string uc = null)
    {
        var store = new MemorySettingsStore();
        if (stats != null) store.SetString("stats", stats);
        if (uc != null) store.SetString("uc", uc);
        return store;
    }

    /// <summary>
    /// A game started on a save and played through the intro until the main menu takes touches.
    /// <paramref name="store"/> wins over <paramref name="stats"/> and <paramref name="uc"/>; with neither it is a fresh install.
    /// </summary>
    public static HeadlessGame AtMenu(string stats = null, string uc = null, int seed = 1, int width = 540, int height = 960,
        SettingsStore store = null, Action<GameOptions> configure = null, bool recordSounds = true)
    {
        var game = HeadlessGame.Create(seed, width, height, Frame, store ?? Save(stats, uc), configure, recordSounds);
        game.ToMenu();
        return game;
    }

    /// <summary>A fresh install at the main menu: its first run is the guided one.</summary>
    public static HeadlessGame Fresh(int seed = 1) => AtMenu(seed: seed);

    /// <summary>A player past the guided first run, at the main menu.</summary>
    public static HeadlessGame Returning(int seed = 1, string stats = ReturningStats) => AtMenu(stats, seed: seed);

    /// <summary>Steps (through the intro, or a menu change) until the main menu's buttons take touches.</summary>
    public static void ToMenu(this HeadlessGame game) =>
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.Menu && !game.Controls.freezeBtns, 3000),
            "the main menu never took touches");

    /// <summary>Releases the start button: the run begins with the fall from the start tree.</summary>
    public static void StartRun(this HeadlessGame game)
    {
        game.TapNode("MMStart");
        Assert.Equal(GameStage.Playing, game.Hub.gameStage);
    }

    /// <summary>
    /// Taps start if the main menu is up, then lets the bot play until the run crashes after
    /// <paramref name="jumps"/> jumps of its own.
    /// </summary>
    public static Bot CrashRun(this HeadlessGame game, int jumps = 1, int seed = 1)
    {
        if (game.Hub.gameStage == GameStage.Menu) game.TapNode("MMStart");
        var bot = new Bot(game, seed) { UseMenus = false, CrashAfterJumps = jumps };
        Assert.True(bot.StepUntil(() => game.Hub.gameStage == GameStage.GameOver, 12000), "the run never crashed");
        return bot;
    }

    /// <summary>Steps until the game-over panel is on screen and its buttons take touches.</summary>
    public static void ToPanel(this HeadlessGame game) =>
        Assert.True(game.StepUntil(() => !game.Controls.freezeBtns && game.Node("GOStart").ActiveInHierarchy, 600),
            "the game-over panel never took touches");

    /// <summary>A saved record as text, null when there is none.</summary>
    public static string Saved(this HeadlessGame game, string key = "stats") => game.Settings.GetString(key, null);

    /// <summary>Field <paramref name="field"/> of the saved "stats" record.</summary>
    public static string SavedStat(this HeadlessGame game, int field) => game.Saved().Split('|')[field];

    /// <summary>Whether the saved "uc" record has this character unlocked.</summary>
    public static bool SavedUnlock(this HeadlessGame game, int character) => game.Saved("uc").Split('|')[character] == "1";

    public static TextLabel Label(this HeadlessGame game, string node) => game.Node(node).Require<TextLabel>();

    public static string Text(this HeadlessGame game, string node) => game.Label(node).text;

    public static SpriteView Sprite(this HeadlessGame game, string node) => game.Node(node).Require<SpriteView>();

    /// <summary>How often a clip was started since a frame.</summary>
    public static int SoundCount(this HeadlessGame game, string clip, long sinceFrame = 0)
    {
        int n = 0;
        foreach (var s in game.SoundsSince(sinceFrame))
            if (s == clip) n++;
        return n;
    }
}
