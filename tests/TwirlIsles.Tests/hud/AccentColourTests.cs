using TwirlIsles.Engine;
using TwirlIsles.Game.Host;

namespace TwirlIsles.Tests.Hud;

public class AccentColourTests
{
    /// <summary>
    /// An accent changed in the environments file colours that island's goal text and high score; one the
    /// file cannot give as a colour keeps the island's own.
    /// </summary>
    [Fact]
    public void The_environments_file_sets_each_islands_accent()
    {
        string dir = Path.Combine(Path.GetTempPath(), "twirl-accent-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "environments.json"), """
                { "environments": [
                  { "name": "SUNNY MEADOW", "accent": "#123456" },
                  { "name": "DESERT DUNES", "accent": "orange-ish" },
                  { "name": "FROZEN PEAKS", "accent": "#3aaeff" },
                  { "name": "AUTUMN WOODS", "accent": "#fa7a26" },
                  { "name": "CANDY CLOUDS", "accent": "#ff6ac6" },
                  { "name": "LAVA ISLES", "accent": "#ff304c" } ] }
                """);
            var hud = HeadlessGame.Create(configure: o => o.ContentDirectory = dir).Hud;
            Assert.Equal(Rgba.FromBytes(0x12, 0x34, 0x56, 255), hud.highscoreColor[0]);
            Assert.Equal(Rgba.FromBytes(0xff, 0xae, 0x27, 255), hud.highscoreColor[1]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
