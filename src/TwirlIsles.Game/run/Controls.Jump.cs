using TwirlIsles.Engine;
using TwirlIsles.Game.Hud;
using TwirlIsles.Game.Presentation;

namespace TwirlIsles.Game.Run;

// Spin, flight, landing and jump, and the limb pose.
//
// The character always turns: its angle falls at curRotSpeed turns a second. A tap spins it up until
// the next landing; the speed at the landing picks the next jump's length, and the angle at the
// landing must be near upright or the run ends. All run motion is paced by multiplier (0 freezes it).
public sealed partial class Controls
{
    /// <summary>A spin that has turned more than this many turns since its tap makes the next jump a super jump.</summary>
    public const float SuperJumpTurns = 1.15f;

    /// <summary>Half-width of the upright window at a landing, before the speed-dependent tolerance.</summary>
    public const float LandingWindow = 60f;

    private const string TrigIdle = "Idle", TrigSpin = "Spin", TrigJump = "Jump", TrigDust = "Dust1", TrigWater = "Water";
    private const string ClipBreak = "Break";

    // Triggers and clips by the ids found at creation: play looks nothing up by name.
    private int idIdle, idSpin, idJump, idDie, idDie2, idSleep, idDust, idWater, clipBreak, clipIdle;

    private void ResolveAnimationIds()
    {
        idIdle = anim.TriggerId(TrigIdle);
        idSpin = anim.TriggerId(TrigSpin);
        idJump = anim.TriggerId(TrigJump);
        idDie = anim.TriggerId(TrigDie);
        idDie2 = anim.TriggerId(TrigDie2);
        idSleep = anim.TriggerId(TrigSleep);
        idDust = action.TriggerId(TrigDust);
        idWater = action.TriggerId(TrigWater);
        clipBreak = startTreeAnim.IndexOf(ClipBreak);
        clipIdle = startTreeAnim.IndexOf(ClipIdle);
        if (clipBreak < 0 || clipIdle < 0)
            throw new SceneError($"the start tree needs the clips '{ClipIdle}' and '{ClipBreak}'");
    }

    // Read-only views of the jump in flight, for the bot and for tests.
    public float RotationTimer => rotationTimer;
    public float SpinTimer => spinTimer;
    public float MoveTimer => moveTimer;
    public float TimeSinceJump => timeSinceJump;
    public float VelocityY => velocity.y;
    public float Multiplier => multiplier;
    public float Slomo => slomo;
    public float MinRotSpeed => minRotSpeed;
    public float MaxRotSpeed => maxRotSpeed;
    public float Acceleration => acceleration;
    public float Deceleration => deceleration;
    public float Gravity => gravity;
    public float BaseMultiplier => baseMultiplier;
    public float RotationTolerance => rotationTolerance;
    public float JumpStartX => playerStartPos.x;
    public float JumpEndX => playerEndPos.x;
    public Vec3 PlayerPos => playerPos;
    public int PotentialScore => potentialScore;
    public int DoubleJumps => doubleJumps;
    public int CurConsecutiveDoubleJumps => curConsecutiveDoubleJumps;
    public bool WaterJump => waterJump;

    /// <summary>Starts a run from the main menu: the sleeping character wakes and drops from the start tree.</summary>
    public void TakeOff()
    {
        if (gm.highscore > 0) gm.adCounting = true;
        else
        {
            tutorialStage = 0;
            tutorial = true;
        }

        lastXPos = 0;
        goldThisRun = 0;
        gm.gameStage = GameStage.Playing;
        adjustingCamTimer = 0;
        adjustingCam = true;

        spinning = true;
        slomo = 1;
        rotationTimer = 0.75f;
        curRotSpeed = 0.5f;
        velocity = Vec3.zero;

        anim.SetTrigger(idIdle);
        // Awake now: the letters already in the air go with the snore.
        snoreZs.Stop();
        snoreZs.Clear();
        startTreeAnim.CrossFade(clipBreak, 0.1f);

        sfx.PlaySound(Sfx.RunStart);
        sfx.FadeMusic();
        trail.Play();
    }

    /// <summary>A tap during play. A spin already running ignores it, without even restarting its count.</summary>
    public void Spin()
    {
        if (spinning) return;
        spinTimer = 0;
        if (TutorialRunning)
        {
            TutorialTap();
            return;
        }
        spinning = true;
        curRotSpeed = waterJump ? Mathf.Clamp(curRotSpeed * 0.5f, minRotSpeed, maxRotSpeed) : 0.5f;
        anim.SetTrigger(idSpin);
    }

    private void FlightStep()
    {
        float dt = scene.Clock.DeltaTime;

        if (slomo < 1)
        {
            slomo += dt;
            if (slomo > 1) slomo = 1;
        }
        if (timeSinceJump < 1)
        {
            timeSinceJump += 5 * dt;
            if (timeSinceJump > 1) timeSinceJump = 1;
        }

        if (spinning)
        {
            if (curRotSpeed < maxRotSpeed)
            {
                curRotSpeed += acceleration * timeSinceJump * dt * multiplier;
                if (curRotSpeed > maxRotSpeed) curRotSpeed = maxRotSpeed;
            }
        }
        else
        {
            if (curRotSpeed > minRotSpeed)
            {
                curRotSpeed -= deceleration * dt * multiplier;
                if (curRotSpeed < minRotSpeed) curRotSpeed = minRotSpeed;
            }
            if (curRotSpeed < minRotSpeed)
            {
                curRotSpeed += acceleration * dt * multiplier;
                if (curRotSpeed > minRotSpeed) curRotSpeed = minRotSpeed;
            }
        }

        if (rotationTimer < 1)
        {
            rotationTimer += curRotSpeed * dt * multiplier;
            if (rotationTimer >= 1) rotationTimer -= 1;
            else if (rotationTimer <= 0) rotationTimer += 1;
            if (spinTimer > -1) spinTimer += curRotSpeed * dt * multiplier;
        }
        rotation.z = Mathf.Lerp(360, 0, rotationTimer);
        player.localEulerAngles = rotation;

        if (velocity.y > -gravity)
        {
            velocity.y -= gravity * dt * multiplier * slomo;
            if (velocity.y < -gravity) velocity.y = -gravity;
        }

        if (moveTimer < 1 && !tutorialPaused)
        {
            moveTimer = Math.Min(moveTimer + dt * multiplier * slomo, 1f);
            SetPaceFromProgress();
        }

        if (LandOnGround(false)) Jump();
        else playerPos.y += velocity.y * dt * multiplier * slomo;

        player.position = playerPos;

        int n = Mathf.RoundToInt(player.position.x);
        if (n > lastXPos)
        {
            lastXPos = n;
            var passed = platform[GetPlatform(platformToMove, 7)];
            int nugget = passed.hasGold;
            if (nugget >= 0 && nugget < gm.goldNugget.Length
                && (doubleJumps >= 1 || player.position.y - passed.tr.position.y < 2.2f))
                PickUpNugget(nugget);
            MoveNextPlatform();
        }
    }

    private void PickUpNugget(int nugget)
    {
        if (gm.goldNugget[nugget].PickUp()) goldThisRun++;
    }

    /// <summary>
    /// Places the character along the jump by its progress and sets the pace: fastest at take-off and
    /// arrival, slowest mid-jump, and slower overall for longer jumps.
    /// </summary>
    private void SetPaceFromProgress()
    {
        t = MathF.Sin(moveTimer * Mathf.PI / 2);
        playerPos.x = Mathf.Lerp(playerStartPos.x, playerEndPos.x, t);
        multiplier = baseMultiplier + offsetX / -25f + Mathf.Abs(t - 0.5f) * 0.5f;
    }

    /// <summary>
    /// The landing test: true when the character is on the ground and a jump must follow. A bad angle
    /// starts the crash (its first step runs at once and sets game stage 2), but the landing itself
    /// still completes: position, effect node and the tile's nugget.
    /// </summary>
    public bool LandOnGround(bool forceLanding)
    {
        if (forceLanding)
        {
            playerPos = new Vec3(0, 1.2f, 0);
            action.node.position = new Vec3(0, 1, 0);
            return true;
        }
        if (velocity.y >= 0) return false;

        var from = player.position;
        hit = scene.Physics.RaycastDown(new Vec2(from.x, from.y), 0.25f + Mathf.Abs(velocity.y) * scene.Clock.DeltaTime, environmentMask);
        if (!hit.Hit) return false;

        rotationTolerance = LandingTolerance(curRotSpeed);
        if (IsBadLanding(player.eulerAngles.z, rotationTolerance) && !TutorialRunning) StartTask(Death());

        playerPos.y = obstacle[platformCurrent] == ObstacleBridge ? gm.bridge.position.y + 0.2f : hit.node.position.y + 1.2f;
        playerPos.z = 0;
        action.node.position = playerPos + new Vec3(0, -0.2f, 0);

        int nugget = platform[platformCurrent].hasGold;
        if (nugget >= 0 && nugget < gm.goldNugget.Length) PickUpNugget(nugget);
        return true;
    }

    /// <summary>
    /// Take-off from the tile just landed on. In game stage 2 (the landing that has just crashed) it
    /// only hands the final score to the HUD. A jump's tiles are scored when the next jump starts.
    /// </summary>
    public void Jump()
    {
        if (gm.gameStage == GameStage.GameOver)
        {
            gm.hud.SetFinalScore(score);
            return;
        }
        if (gm.gameStage != GameStage.Playing) return;

        anim.SetTrigger(idJump);
        waterJump = false;
        moveTimer = 0;
        timeSinceJump = 0;

        float r = curRotSpeed;
        (offsetX, velocity.y) = JumpLength(r);
        multiplier = baseMultiplier;
        spinning = false;
        curRotSpeed = Mathf.Clamp(r / 1.75f, minRotSpeed + 0.5f, maxRotSpeed);

        switch (obstacle[platformCurrent])
        {
            case ObstacleBridge:
                velocity.y *= 1.18f;
                offsetX += 1;
                gm.bridgeAnim.Play();
                platform[GetPlatform(platformCurrent, -1)].BouncePlatform();
                platform[GetPlatform(platformCurrent, 1)].BouncePlatform();
                action.SetTrigger(idDust);
                sfx.PlaySound(Sfx.BridgeJump);
                break;
            case ObstacleWater:
                velocity.y *= 0.925f;
                curRotSpeed = Mathf.Clamp(curRotSpeed * 1.43f, minRotSpeed, maxRotSpeed);
                action.SetTrigger(idWater);
                waterJump = true;
                sfx.PlaySound(Sfx.WaterJump);
                break;
            default:
                platform[platformCurrent].BouncePlatform();
                action.SetTrigger(idDust);
                break;
        }

        // The distance follows the tiles as they stand now; a super jump's extra tile does not widen it.
        ZoomCam(camPos.z, ZoomForTiles(offsetX), 2);

        // A landing short of upright launches a little higher, one already past upright a little lower.
        float z = player.eulerAngles.z;
        if (z > 180) velocity.y += (360 - z) / -250f;
        else velocity.y += z / 200f;

        if (spinTimer > SuperJumpTurns) SuperJump();
        else
        {
            sfx.PlaySound(Sfx.Jump);
            if (doubleJumps >= 1) EndStreak();
        }
        spinTimer = -1;

        playerStartPos.x = player.position.x;
        playerEndPos.x = Mathf.RoundToInt(player.position.x) + offsetX;
        platformCurrent += offsetX;
        if (platformCurrent >= platform.Length) platformCurrent -= platform.Length;

        score += potentialScore;
        if (tutorial && GuidedJumpEndsHere()) return;

        gm.hud.SetScore(score);
        potentialScore = offsetX;
    }

    /// <summary>
    /// A landing at angle <paramref name="z"/> (degrees in [0, 360), 0 upright) is bad when it is more than
    /// 60° plus <paramref name="tolerance"/> away from upright either way; the bounds themselves are bad.
    /// </summary>
    public static bool IsBadLanding(float z, float tolerance) =>
        z >= LandingWindow + tolerance && z <= 360 - LandingWindow - tolerance;

    /// <summary>Degrees the upright window widens by for a landing at rotation speed <paramref name="r"/>.</summary>
    public float LandingTolerance(float r) => r * 1.5f * 20f / maxRotSpeed;

    /// <summary>Tiles and launch speed for a landing at rotation speed <paramref name="r"/> (strict thresholds).</summary>
    public (int tiles, float launch) JumpLength(float r) =>
        r > 1.805f ? (4, 4.8f) : r > 1.52f ? (3, 5.06f) : r > minRotSpeed ? (2, 5.35f) : (1, 5.65f);

    private void SuperJump()
    {
        velocity.y += 0.1f;
        offsetX += 1;
        if (doubleJumps == 0)
        {
            doubleJumps = 1;
            trail.Stop();
            superTrail.Play();
            gm.hud.FadeSuper(SuperFade.Start);
            sfx.PlaySuperJump(true);
        }
        else
        {
            doubleJumps = 2;
            gm.hud.FadeSuper(SuperFade.Grow);
            sfx.PlaySuperJump(false);
        }
        curConsecutiveDoubleJumps++;
        bonusScore = curConsecutiveDoubleJumps;
        if (tutorialStage <= 0) gm.hud.TriggerBonus(bonusScore);
        if (curConsecutiveDoubleJumps > consecutiveDoubleJumps) consecutiveDoubleJumps++;
    }

    private void EndStreak()
    {
        doubleJumps = 0;
        trail.Play();
        superTrail.Stop();
        gm.hud.FadeSuper(SuperFade.End);
        bonusScore = 0;
        curConsecutiveDoubleJumps = 0;
    }

    /// <summary>
    /// Moves the hands and feet sideways with the angle so the flat character seems to turn in depth.
    /// Only local x changes; the right limb of each pair takes the left one's local y and z. At exactly
    /// 0, 90, 180 and 270 degrees the limbs stay where they are.
    /// </summary>
    private void LimbPose()
    {
        float a = rotation.z, q, lh, rh, lf, rf;
        if (a > 0 && a < 90)
        {
            q = (90 - a) / 90;
            lh = 0.1f - 0.1f * q; rh = 0.1f * q - 0.1f; lf = 0.5f * q - 0.3f; rf = 0.3f * q - 0.5f;
        }
        else if (a > 90 && a < 180)
        {
            q = (180 - a) / 90;
            lh = 0.1f * q; rh = -0.1f * q; lf = 0.2f - 0.5f * q; rf = -0.2f - 0.3f * q;
        }
        else if (a > 180 && a < 270)
        {
            q = (270 - a) / 90;
            lh = 0.1f * q - 0.1f; rh = 0.1f - 0.1f * q; lf = 0.5f - 0.3f * q; rf = 0.3f - 0.5f * q;
        }
        else if (a > 270)
        {
            q = (360 - a) / 90;
            lh = -0.1f * q; rh = 0.1f * q; lf = 0.2f + 0.3f * q; rf = 0.5f * q - 0.2f;
        }
        else return;
        SetLimbs(lh, rh, lf, rf);
    }

    private void SetLimbs(float leftHandX, float rightHandX, float leftFootX, float rightFootX)
    {
        pos = leftHand.localPosition;
        pos.x = leftHandX;
        leftHand.localPosition = pos;
        pos.x = rightHandX;
        rightHand.localPosition = pos;

        pos = leftFoot.localPosition;
        pos.x = leftFootX;
        leftFoot.localPosition = pos;
        pos.x = rightFootX;
        rightFoot.localPosition = pos;
    }
}
