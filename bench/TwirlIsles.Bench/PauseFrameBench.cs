using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Bench;

/// <summary>
/// A run held on the pause panel: the frames of the held run while the player moves the panel's focus, and
/// the frames of the settings panel over it.
/// </summary>
public sealed class PauseFrameBench : IBench
{
    public string Name => "pause-frame";

    public void Run(BenchReport report)
    {
        var settings = new MemorySettingsStore();
        settings.SetString("stats", "250|0|0|0|2|1|1|1");
        var game = HeadlessGame.Create(seed: 11, settings: settings, recordSounds: false);
        game.StepUntil(() => game.Controls.KeysLive, 2000);
        game.Press(Key.Enter);
        game.StepUntil(() => game.Hub.gameStage == GameStage.Playing, 600);
        game.Step(30);

        // Mid-flight after one tap, then held.
        game.Press(Key.Space);
        game.Step(10);
        game.Press(Key.P);
        if (!game.Options.HoldsScene) throw new InvalidOperationException("the run was not paused");
        int frame = 0;
        frame = 0;
        report.MeasureFrames("held on the pause panel", 600, 6000, () =>
        {
            if (frame++ % 30 == 0) game.PressKey(Key.Down);
            game.Step();
        });
        for (int i = 0; i < 4 && game.Options.FocusedItem != Game.Hud.OptionsPanel.Item.Settings; i++) game.Press(Key.Down);
        game.Press(Key.Enter);
        frame = 0;
        report.MeasureFrames("settings over the held run", 600, 6000, () =>
        {
            if (frame++ % 30 == 0) game.PressKey(Key.Down);
            game.Step();
        });
    }
}
