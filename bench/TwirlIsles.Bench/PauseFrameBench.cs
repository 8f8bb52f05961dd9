using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Bench;

/// <summary>
/// Steady play tapped with Space, and a run held on the pause panel: the frames of the held run while the
/// player moves the panel's focus, and the frames of the settings panel over it.
/// </summary>
public sealed class PauseFrameBench : IBench
{
    public string Name => "pause-frame";

    public void Run(BenchReport report)
    {
        PlayByKeys(report);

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

    /// <summary>Steady play tapped with Space by the bot: bytes of the frames that start and end in play.</summary>
    private static void PlayByKeys(BenchReport report)
    {
        var settings = new MemorySettingsStore();
        settings.SetString("stats", "250|0|0|0|2|1|1|1");
        var game = HeadlessGame.Create(seed: 11, settings: settings, recordSounds: false);
        var bot = new Bot(game, seed: 3) { SuperJumpChance = 0.4f, TapsWithKeys = true };
        const int warmup = 1200, frames = 20000;
        int measured = 0;
        long bytes = 0;
        for (int i = 0; i < warmup + frames * 3 && measured < frames; i++)
        {
            bool playing = game.Hub.gameStage == GameStage.Playing;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            bot.Step();
            long used = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (i < warmup || !playing || game.Hub.gameStage != GameStage.Playing) continue;
            measured++;
            bytes += used;
        }
        report.Add("play tapped with Space: frames measured", measured.ToString());
        report.Add("play tapped with Space: bytes/frame (game and bot)", (bytes / (double)Math.Max(1, measured)).ToString("0.##"));
    }
}
