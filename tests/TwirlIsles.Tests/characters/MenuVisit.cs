using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Tests.Characters;

/// <summary>
/// Walks the game into the character menu the way a player does, and reads what the player sees there.
/// </summary>
internal static class MenuVisit
{
    public static HeadlessGame InCharacterMenu(string stats = null, string uc = null, int width = 540, int height = 960)
    {
        var game = Play.AtMenu(stats, uc, width: width, height: height);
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

    public static Rgba Color(this HeadlessGame game, string node) => game.Node(node).Require<TextLabel>().color;

    /// <summary>The face the OK button shows, as an index of the HUD's button images.</summary>
    public static int OkFace(this HeadlessGame game) =>
        Array.IndexOf(game.Hud.buttonSprite, game.Node("CMOKSprite").Require<SpriteView>().sprite);
}
