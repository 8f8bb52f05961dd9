using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Bench;

/// <summary>
/// Play at every window shape the game is framed for: the portrait phone shapes and the wide desktop
/// ones, each a session of the bot's runs, crashes and game-over panels at that window size, with the
/// window resized between portrait and wide once per run. Reports the bytes each frame allocates
/// (the whole loop, the bot's part included) per shape, in play and in the frames between runs.
/// </summary>
public sealed class WindowShapeBench : IBench
{
    public string Name => "window-shapes";

    private static readonly (int width, int height)[] Shapes = { (540, 960), (1080, 2160), (1280, 720), (1920, 1080), (2560, 1080) };

    private const int Frames = 12000;

    public void Run(BenchReport report)
    {
        foreach (var (width, height) in Shapes)
        {
            var settings = new Engine.MemorySettingsStore();
            settings.SetString("stats", "250|0|0|0|2|1|1|1");
            var game = HeadlessGame.Create(seed: 11, width: width, height: height, settings: settings, recordSounds: false, configure: o =>
            {
                o.GameServices = new QuietServices();
                o.Ads = new QuietAds();
            });
            var bot = new Bot(game, seed: 3) { SuperJumpChance = 0.4f, CrashAfterJumps = 40 };
            if (!bot.StepUntil(() => game.Hub.gameStage == GameStage.Playing, 2000))
                throw new InvalidOperationException("the bot never started a run");
            int runs = bot.RunsStarted;
            void Frame()
            {
                // Once a run: the player drags the window to the other shape and back a little later.
                if (bot.RunsStarted != runs)
                {
                    runs = bot.RunsStarted;
                    game.Session.Resize(height, width);
                }
                else if (game.Scene.Screen.width == height && game.Scene.Screen.height == width && game.Frame % 30 == 0)
                    game.Session.Resize(width, height);
                bot.Step();
            }
            BenchReport.Warm(1200, Frame);
            long playFrames = 0, playBytes = 0, otherBytes = 0;
            for (int i = 0; i < Frames; i++)
            {
                bool playing = game.Hub.gameStage == GameStage.Playing;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                Frame();
                long used = GC.GetAllocatedBytesForCurrentThread() - b0;
                // A frame that ends a run is the crash's, not play's.
                if (playing && game.Hub.gameStage == GameStage.Playing) { playFrames++; playBytes += used; }
                else otherBytes += used;
            }
            report.Add($"{width}x{height}: play, bytes/frame (game and bot)", $"{playBytes / (double)Math.Max(1, playFrames):0.##} over {playFrames} frames");
            report.Add($"{width}x{height}: crash, panel and drop-in, bytes/frame", $"{otherBytes / (double)Math.Max(1, Frames - playFrames):0.##} over {Frames - playFrames} frames, {bot.RunsStarted} runs");
        }
    }
}
