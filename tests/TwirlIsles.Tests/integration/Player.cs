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

/// <summary>What the coming-back tests read: the hub's progress, the music, the sound button's face.</summary>
internal static class Player
{
    /// <summary>The hub's progress in the order of the saved record's first seven fields.</summary>
    public static string Progress(this HeadlessGame game) =>
        string.Join("|", game.Hub.highscore, game.Hub.gold, game.CharacterMenu.charSelected, game.Hub.currentObjective,
            game.Hub.soundLvl, game.Hub.sjLevel, game.Hub.rsLevel);

    public static bool MenuMusicPlaying(this HeadlessGame game) => game.Hub.sfx.musicSrc[SoundManager.MenuMusic].isPlaying;

    /// <summary>The image the sound button shows, as an index of the HUD's released button images.</summary>
    public static int SoundFace(this HeadlessGame game) =>
        Array.IndexOf(game.Hud.buttonSprite, game.Hud.button[(int)ButtonCode.Sound].sprite);
}
