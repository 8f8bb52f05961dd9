using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Tests.Run;

/// <summary>One take-off as the player sees it: where it leaves from and lands, and what went with it.</summary>
internal sealed record TakeOff(
    long Frame, float StartX, float EndX, int Tiles, bool Super, int DoubleJumps, int BonusScore,
    int FromObstacle, float SpeedBefore, bool SpinningBefore, float CamTarget, float LandingAngle, float Tolerance);

/// <summary>A landing that ended the run.</summary>
internal sealed record CrashLanding(long Frame, float Angle, float Tolerance, string Trigger, float TumbleSpeed);

/// <summary>
/// Watches a game frame by frame (call <see cref="Before"/> and <see cref="After"/> around each frame) and
/// records every take-off and every crash landing.
/// </summary>
internal sealed class TakeOffLog
{
    public readonly List<TakeOff> TakeOffs = new();
    public readonly List<CrashLanding> Crashes = new();

    private readonly HeadlessGame game;
    private float lastStart, lastEnd;
    private int obstacleBefore, streakBefore;
    private GameStage stageBefore;
    private float speedBefore;
    private bool spinningBefore;

    public TakeOffLog(HeadlessGame game)
    {
        this.game = game;
        lastStart = game.Controls.JumpStartX;
        lastEnd = game.Controls.JumpEndX;
    }

    public void Before()
    {
        var c = game.Controls;
        stageBefore = game.Hub.gameStage;
        obstacleBefore = c.obstacle[c.PlatformCurrent];
        speedBefore = c.curRotSpeed;
        spinningBefore = c.spinning;
        streakBefore = c.CurConsecutiveDoubleJumps;
    }

    public void After()
    {
        var c = game.Controls;
        bool moved = c.JumpStartX != lastStart || c.JumpEndX != lastEnd;
        lastStart = c.JumpStartX;
        lastEnd = c.JumpEndX;
        if (!moved) return;
        float angle = game.Node("Player").eulerAngles.z;
        var stage = game.Hub.gameStage;
        if (stage == GameStage.Playing)
        {
            int tiles = (int)MathF.Round(c.JumpEndX - MathF.Round(c.JumpStartX, MidpointRounding.ToEven));
            // A super jump is the one that lengthens the streak.
            bool super = c.CurConsecutiveDoubleJumps == streakBefore + 1;
            TakeOffs.Add(new TakeOff(game.Frame, c.JumpStartX, c.JumpEndX, tiles, super, c.DoubleJumps, c.bonusScore, obstacleBefore,
                speedBefore, spinningBefore, c.CamZTarget, angle, c.RotationTolerance));
        }
        else if (stage == GameStage.GameOver && stageBefore == GameStage.Playing)
            Crashes.Add(new CrashLanding(game.Frame, angle, c.RotationTolerance, PlayerTrigger(), c.curRotSpeed));
    }

    private string PlayerTrigger() => game.Node("Player").Require<Engine.AnimController>().LastTrigger;

    /// <summary>Steps the bot one frame and records it.</summary>
    public void Step(Bot bot)
    {
        Before();
        bot.Step();
        After();
    }

    /// <summary>Steps the game one frame without touching it and records it.</summary>
    public void Step()
    {
        Before();
        game.Step();
        After();
    }
}
