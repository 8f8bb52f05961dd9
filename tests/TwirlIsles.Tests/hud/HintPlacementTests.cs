/*
 * Plays the guided first run in a portrait and a landscape window and, at each of its three hints,
 * compares screen boxes: neither the text panel nor the tapping hand may overlap the character or
 * the top of a tile in view.
 */
using TwirlIsles.Game.Host;
using TwirlIsles.Tests.Presentation;

namespace TwirlIsles.Tests.Hud;

public class HintPlacementTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Each_hint_stands_clear_of_the_character_and_the_tiles_it_talks_about(int width, int height)
    {
        var game = Play.AtMenu(width: width, height: height);
        game.TapNode("MMStart");
        for (int hint = 1; hint <= 3; hint++)
        {
            // Boxes are measured once the run is frozen and the prompt has finished coming in; 900
            // frames, 15 s at 60 a second, is the limit.
            Assert.True(game.StepUntil(() => game.Controls.TutorialPaused && game.Hud.tutState == 0, 900), $"hint {hint} never settled");
            var panel = ScreenProbe.BoxOf(game, game.Node("TutText"));
            var hand = ScreenProbe.BoxOf(game, game.Node("Tap"));
            var body = ViewProbe.RectOf(game, game.Node("Player"));
            var character = new ScreenBox(body.Left, body.Top, body.Right, body.Bottom);
            foreach (var (what, box) in new[] { ("panel", panel), ("hand", hand) })
            {
                Assert.False(box.Overlaps(character), $"hint {hint}: the {what} {box} covers the character {character}");
                foreach (var tile in ScreenProbe.TilesInView(game))
                    Assert.False(box.Overlaps(ScreenProbe.TopOf(game, tile)), $"hint {hint}: the {what} {box} covers the cap of {tile.node.Name}");
            }
            // The tap releases the frozen run; without it the next pass would measure the same
            // hint again.
            game.TapScreen();
            game.Step();
        }
    }
}
