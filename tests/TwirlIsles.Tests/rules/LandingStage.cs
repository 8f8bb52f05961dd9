using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Tests.Rules;

/// <summary>What the player saw at one landing that was set up a frame before it.</summary>
internal readonly record struct StagedLanding(
    int FromObstacle, float Angle, float SpinTurns, bool Super, bool Crashed, int Tiles, float Launch, float SpeedAfter,
    float Tolerance);

/// <summary>
/// Plays a returning player's run with the bot and, one frame before a landing it expects, sets the
/// spin so that the landing comes at a chosen speed: a spinning character is set to the top speed, where
/// it stays; one that is not spinning is set to the speed plus the frame's decay of 1.2 turns/s². Then it
/// watches the landing frame. What the landing did is read from what the player sees: the angle,
/// the jump's length, the launch, the streak and the game stage.
/// </summary>
internal sealed class LandingStage
{
    public const float Frame = 1f / 60f;

    public readonly HeadlessGame Game;
    public readonly Bot Bot;

    public LandingStage(int seed, bool superJumps = false, float superChance = 0)
    {
        Game = Play.Returning(seed);
        Bot = new Bot(Game, seed) { SuperJumps = superJumps, SuperJumpChance = superChance, UseMenus = false };
        Game.StartRun();
    }

    /// <summary>
    /// Steps to the next expected landing of a spinning character on a tile that <paramref name="onTile"/>
    /// accepts, sets the spin to <paramref name="speed"/> and plays the landing frame; null when the run
    /// ended or no such landing came within the frames given.
    /// </summary>
    public StagedLanding? Next(float speed, Func<int, bool> onTile = null, int maxFrames = 20000, bool spinning = true)
    {
        var c = Game.Controls;
        for (int f = 0; f < maxFrames; f++)
        {
            if (Game.Hub.gameStage != GameStage.Playing) return null;
            bool ready = c.spinning == spinning && Bot.LandingIn == 1 && !c.tutorial && c.Multiplier > 0
                && (onTile == null || onTile(c.obstacle[c.PlatformCurrent]));
            if (!ready)
            {
                Bot.Step();
                continue;
            }
            int from = c.obstacle[c.PlatformCurrent];
            int streak = c.CurConsecutiveDoubleJumps;
            float startX = c.JumpStartX;
            // The landing frame turns the character on at this speed before the landing is judged.
            float spin = c.SpinTimer + speed * Frame * c.Multiplier;
            c.curRotSpeed = spinning ? speed : speed + 1.2f * Frame * c.Multiplier;
            Bot.Step();
            if (c.JumpStartX == startX && Game.Hub.gameStage == GameStage.Playing) continue; // the landing came a frame later
            return new StagedLanding(from, Game.Node("Player").eulerAngles.z, spin, c.CurConsecutiveDoubleJumps == streak + 1,
                Game.Hub.gameStage == GameStage.GameOver, (int)MathF.Round(c.JumpEndX - MathF.Round(c.JumpStartX, MidpointRounding.ToEven)),
                c.VelocityY, c.curRotSpeed, c.RotationTolerance);
        }
        return null;
    }
}
