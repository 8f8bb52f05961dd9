using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Replays;

namespace TwirlIsles.Server.Bench;

/// <summary>Real runs for the simulated players to submit: played by the game's bot in the headless game and
/// recorded as the game records every run, so the server's workers replay real play.</summary>
public static class ReplayPool
{
    public sealed record Run(byte[] Bytes, int Score, int Streak, double Seconds);

    public static List<Run> Record(int count, int seed)
    {
        var settings = new MemorySettingsStore();
        settings.SetString("stats", "250|40|0|2|2|1|1|1"); // a returning player: no guided first run
        var game = HeadlessGame.Create(seed: seed, settings: settings, recordSounds: false);
        var bot = new Bot(game, seed: seed + 1) { SuperJumpChance = 0.5f, RestChance = 0.2f, BackToMenuChance = 0.2f, CrashAfterJumps = 25 };
        var runs = new List<Run>(count);
        game.Session.Recorder.RunRecorded += r => runs.Add(new Run(r.Encode(), r.Claimed.Score, r.Claimed.LongestStreak, r.Seconds));
        for (long frame = 0; runs.Count < count; frame++)
        {
            bot.Step();
            if (frame > (long)count * 40_000) throw new InvalidOperationException($"the bot made only {runs.Count} runs");
        }
        return runs;
    }
}
