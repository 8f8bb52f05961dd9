using TwirlIsles.Game.Host;

namespace TwirlIsles.Bench;

/// <summary>One headless frame while the game idles in the main menu.</summary>
public sealed class MenuFrameBench : IBench
{
    public string Name => "menu-frame";

    public void Run(BenchReport report)
    {
        var game = HeadlessGame.Create(seed: 7, recordSounds: false);
        game.StepSeconds(4f); // past the intro, into the main menu
        report.MeasureFrames("main menu", 600, 6000, () => game.Step());
    }
}
