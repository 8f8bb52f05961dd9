using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Hud;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Game.Host;

/// <summary>
/// A player for the headless game: it starts runs from the main menu, releases the guided run's hints,
/// taps at moments it has chosen so that the character lands upright (or, when asked, makes super jumps
/// or crashes on purpose), and picks play again or back to menu on the game-over panel. It only touches
/// the screen as a finger would; it reads the run's state to decide when.
/// </summary>
/// <remarks>
/// At each take-off it looks ahead: it simulates the rest of the jump without a tap and with a tap at
/// each coming frame, against the course's real colliders, and picks a tap frame by the landing each one
/// gives. Stepping the bot allocates nothing, so benchmarks can drive play with it.
/// </remarks>
public sealed class Bot
{
    /// <summary>Degrees a chosen landing keeps inside the upright window, against rounding in the look-ahead.</summary>
    public float SafetyDegrees = 12f;

    /// <summary>Play every jump for a super jump when one can land upright.</summary>
    public bool SuperJumps;

    /// <summary>Chance that a jump is played for a super jump when <see cref="SuperJumps"/> is off; the others avoid one.</summary>
    public float SuperJumpChance;

    /// <summary>Chance that a jump is left without a tap when that still lands upright (a one-tile hop follows).</summary>
    public float RestChance;

    /// <summary>Among upright landings, take the one spinning fastest (the longest next jump) instead of any.</summary>
    public bool PreferLongJumps;

    /// <summary>After this many jumps of a run the bot lands badly on purpose; −1 plays on as long as it can.</summary>
    public int CrashAfterJumps = -1;

    /// <summary>Chance of choosing back to menu instead of play again on the game-over panel.</summary>
    public float BackToMenuChance;

    /// <summary>Whether the bot starts runs and answers the game-over panel by itself.</summary>
    public bool UseMenus = true;

    /// <summary>Taps in a run with the Space key instead of a finger (the buttons between runs stay touched).</summary>
    public bool TapsWithKeys;

    /// <summary>Runs started, jumps taken in the current run, and taps made since the bot was created.</summary>
    public int RunsStarted { get; private set; }
    public int JumpsThisRun { get; private set; }
    public int Taps { get; private set; }

    /// <summary>The frame (from now) at which the bot will tap in the current jump; −1 for no tap.</summary>
    public int PlannedTapIn => plannedTap < 0 ? -1 : (int)(plannedTap - game.Frame);

    /// <summary>What the plan expects of the coming landing.</summary>
    public bool ExpectSuper { get; private set; }
    public bool ExpectUpright { get; private set; }

    /// <summary>Frames from now to the landing the plan expects; −1 when none is expected.</summary>
    public int LandingIn => plannedLanding < 0 ? -1 : (int)(plannedLanding - game.Frame);

    private const int MaxLookAhead = 480;

    private readonly HeadlessGame game;
    private readonly Controls c;
    private readonly GameManager gm;
    private readonly SceneNode mmStart, goStart, goAction, cBack;
    private readonly FlightSim[] path = new FlightSim[MaxLookAhead + 1];
    private uint rng;

    private long plannedTap = -1, plannedLanding = -1;
    private bool fingerDown;
    private int finger;
    private Vec2 fingerAt;
    private GameStage lastStage;
    private float lastStartX = float.NaN, lastEndX = float.NaN;

    public Bot(HeadlessGame game, int seed = 1)
    {
        this.game = game;
        c = game.Controls;
        gm = game.Hub;
        mmStart = game.Node("MMStart");
        goStart = game.Node("GOStart");
        goAction = game.Node("GOAction");
        cBack = game.Node("CBack");
        rng = (uint)seed * 2654435761u | 1u;
        lastStage = gm.gameStage;
    }

    /// <summary>Plays one frame: lifts a finger that went down in the last frame or decides on a touch, then steps.</summary>
    public void Step()
    {
        BeforeFrame();
        game.Step();
        AfterFrame();
    }

    /// <summary>The bot's part before a frame: lifts a finger that went down in the last frame, decides on a touch.</summary>
    public void BeforeFrame()
    {
        bool lifted = fingerDown;
        if (fingerDown)
        {
            game.TouchUp(fingerAt, finger);
            fingerDown = false;
        }
        Decide(lifted);
    }

    /// <summary>The bot's part after a frame: it notes the start of a run.</summary>
    public void AfterFrame()
    {
        var stage = gm.gameStage;
        if (stage == GameStage.Playing && lastStage != GameStage.Playing)
        {
            RunsStarted++;
            JumpsThisRun = 0;
        }
        lastStage = stage;
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds (checked before each frame); false if it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 20000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Menu presses wait for a frame without a lift; a tap in play may come with the other finger at once.</summary>
    private void Decide(bool lifted)
    {
        switch (gm.gameStage)
        {
            case GameStage.Menu:
                if (UseMenus && !lifted && !c.freezeBtns) Touch(game.ScreenPointOf(mmStart));
                break;
            case GameStage.Playing:
                DecidePlay();
                break;
            case GameStage.GameOver:
                if (UseMenus && !lifted && !c.freezeBtns && !c.RespawnWhenReady && !c.BackWhenReady)
                    Touch(game.ScreenPointOf(Next01() < BackToMenuChance ? goAction : goStart));
                break;
            // Wandered into the character menu or the credits: back to the main menu.
            case GameStage.CharacterMenu:
                if (UseMenus && !lifted && game.Frame % 30 == 0) game.PressKey(Key.Back);
                break;
            case GameStage.Credits:
                if (UseMenus && !lifted && !c.freezeBtns && cBack.ActiveInHierarchy) Touch(game.ScreenPointOf(cBack));
                break;
        }
    }

    private void DecidePlay()
    {
        if (c.tutorial && c.tutorialStage != -1)
        {
            if (c.TutorialPaused && gm.hud.tutState == HUD.PromptAtRest) Tap();
            return;
        }
        if (c.JumpStartX != lastStartX || c.JumpEndX != lastEndX)
        {
            lastStartX = c.JumpStartX;
            lastEndX = c.JumpEndX;
            Plan();
        }
        if (plannedTap >= 0 && game.Frame + 1 >= plannedTap)
        {
            plannedTap = -1;
            Tap();
        }
    }

    private void Tap()
    {
        if (!TapsWithKeys)
        {
            Touch(new Vec2(game.Scene.Screen.width * 0.5f, game.Scene.Screen.height * 0.6f));
            return;
        }
        Taps++;
        game.PressKey(Key.Space);
    }

    /// <summary>Each touch takes the other finger, so a tap can begin in the frame the last one lifts.</summary>
    private void Touch(Vec2 at)
    {
        finger = 1 - finger;
        fingerAt = at;
        fingerDown = true;
        Taps++;
        game.TouchDown(at, finger);
    }

    // ---- looking ahead ---------------------------------------------------------------------------

    /// <summary>Chooses the tap frame of the jump that has just taken off.</summary>
    private void Plan()
    {
        plannedTap = -1;
        plannedLanding = -1;
        JumpsThisRun++;
        ExpectSuper = false;
        ExpectUpright = true;
        if (c.spinning) return;

        float dt = game.FrameTime * game.Scene.Clock.TimeScale;
        var start = FlightSim.From(c);
        // The jump without a tap, frame by frame: each frame is also the starting point of a tap there.
        path[0] = start;
        int landAt = -1;
        for (int i = 0; i < MaxLookAhead; i++)
        {
            path[i + 1] = path[i];
            if (path[i + 1].Advance(dt, false, game.Scene.Physics, c.environmentMask, c)) { landAt = i + 1; break; }
        }
        if (landAt < 0) return; // nothing to land on ahead: no tap changes that

        bool crash = CrashAfterJumps >= 0 && JumpsThisRun > CrashAfterJumps;
        bool wantSuper = SuperJumps || Next01() < SuperJumpChance;
        bool rest = Next01() < RestChance;

        // Candidate −1 is "no tap"; k ≥ 0 taps at the start of the k-th coming frame.
        int best = -2;
        float bestScore = float.NegativeInfinity;
        int safeCount = 0;
        for (int k = -1; k < landAt; k++)
        {
            Landing l = k < 0 ? path[landAt].Landing(c, landAt) : SimulateTap(k, dt);
            if (!l.landed) continue;
            float score;
            if (crash) score = -l.margin;
            else
            {
                bool safe = l.margin >= SafetyDegrees;
                if (safe) safeCount++;
                score = safe ? 1000 : l.margin;
                // A jump played for a super jump wants one; any other wants an ordinary jump.
                if (safe && wantSuper == l.super) score += 1000;
                if (safe && rest && k < 0) score += 2000;
                // Among equally good landings a random pick varies the jump lengths.
                if (safe) score += PreferLongJumps ? l.speed * 50 + Next01() : Next01() * 100;
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = k;
                ExpectSuper = l.super;
                ExpectUpright = l.margin > 0;
                plannedLanding = game.Frame + l.frames;
            }
        }
        if (best >= 0) plannedTap = game.Frame + 1 + best;
    }

    private Landing SimulateTap(int k, float dt)
    {
        var s = path[k];
        bool tap = true;
        for (int i = k; i < MaxLookAhead; i++)
        {
            if (s.Advance(dt, tap, game.Scene.Physics, c.environmentMask, c)) return s.Landing(c, i + 1);
            tap = false;
        }
        return default;
    }

    private float Next01()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng & 0xFFFFFF) / (float)0x1000000;
    }

    private struct Landing
    {
        public bool landed, super;

        /// <summary>Rotation speed at the landing, which sets the next jump's length.</summary>
        public float speed;

        /// <summary>Frames from the plan to the landing.</summary>
        public int frames;

        /// <summary>Degrees inside the upright window; negative is a crash.</summary>
        public float margin;
    }

    /// <summary>The part of the run's state that a jump's flight changes, stepped as the run steps it.</summary>
    private struct FlightSim
    {
        private float rotationTimer, curRotSpeed, spinTimer, timeSinceJump, velY, moveTimer, multiplier, slomo;
        private float startX, endX, x, y, nodeX, nodeY, z;
        private int offsetX;
        private bool spinning, waterJump, landed;

        public static FlightSim From(Controls c) => new()
        {
            rotationTimer = c.RotationTimer, curRotSpeed = c.curRotSpeed, spinTimer = c.SpinTimer, timeSinceJump = c.TimeSinceJump,
            velY = c.VelocityY, moveTimer = c.MoveTimer, multiplier = c.Multiplier, slomo = c.Slomo,
            startX = c.JumpStartX, endX = c.JumpEndX, x = c.PlayerPos.x, y = c.PlayerPos.y, nodeX = c.PlayerPos.x, nodeY = c.PlayerPos.y,
            offsetX = c.offsetX, spinning = c.spinning, waterJump = c.WaterJump,
        };

        /// <summary>One frame of flight; true when this frame lands.</summary>
        public bool Advance(float dt, bool tap, Physics2D physics, LayerSet mask, Controls c)
        {
            if (tap && !spinning)
            {
                spinTimer = 0;
                spinning = true;
                curRotSpeed = waterJump ? Mathf.Clamp(curRotSpeed * 0.5f, c.MinRotSpeed, c.MaxRotSpeed) : 0.5f;
            }
            if (slomo < 1) slomo = Math.Min(slomo + dt, 1f);
            if (timeSinceJump < 1) timeSinceJump = Math.Min(timeSinceJump + 5 * dt, 1f);
            if (spinning)
            {
                if (curRotSpeed < c.MaxRotSpeed) curRotSpeed = Math.Min(curRotSpeed + c.Acceleration * timeSinceJump * dt * multiplier, c.MaxRotSpeed);
            }
            else
            {
                if (curRotSpeed > c.MinRotSpeed) curRotSpeed = Math.Max(curRotSpeed - c.Deceleration * dt * multiplier, c.MinRotSpeed);
                if (curRotSpeed < c.MinRotSpeed) curRotSpeed = Math.Min(curRotSpeed + c.Acceleration * dt * multiplier, c.MinRotSpeed);
            }
            if (rotationTimer < 1)
            {
                rotationTimer += curRotSpeed * dt * multiplier;
                if (rotationTimer >= 1) rotationTimer -= 1;
                else if (rotationTimer <= 0) rotationTimer += 1;
                if (spinTimer > -1) spinTimer += curRotSpeed * dt * multiplier;
            }
            z = Mathf.WrapAngle(Mathf.Lerp(360, 0, rotationTimer));
            if (velY > -c.Gravity) velY = Math.Max(velY - c.Gravity * dt * multiplier * slomo, -c.Gravity);
            if (moveTimer < 1)
            {
                moveTimer = Math.Min(moveTimer + dt * multiplier * slomo, 1f);
                float t = MathF.Sin(moveTimer * Mathf.PI / 2);
                x = Mathf.Lerp(startX, endX, t);
                multiplier = c.BaseMultiplier + offsetX / -25f + Mathf.Abs(t - 0.5f) * 0.5f;
            }
            if (velY < 0 && physics.RaycastDown(new Vec2(nodeX, nodeY), 0.25f + Mathf.Abs(velY) * dt, mask).Hit)
            {
                landed = true;
                return true;
            }
            y += velY * dt * multiplier * slomo;
            nodeX = x;
            nodeY = y;
            return false;
        }

        public Landing Landing(Controls c, int frames)
        {
            if (!landed) return default;
            float fromUpright = Math.Min(z, 360 - z);
            // A super jump is expected only a little past the threshold, against rounding in the look-ahead.
            return new Landing
            {
                landed = true, super = spinTimer > Controls.SuperJumpTurns + 0.02f, speed = curRotSpeed, frames = frames,
                margin = Controls.LandingWindow + c.LandingTolerance(curRotSpeed) - fromUpright,
            };
        }
    }
}
