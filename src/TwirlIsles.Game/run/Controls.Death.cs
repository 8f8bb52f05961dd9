using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Hud;
using TwirlIsles.Game.Presentation;

namespace TwirlIsles.Game.Run;

// The crash, the crash fall, the respawn and the drop-in.
//
// A bad landing starts the crash task: records and achievements, game stage 2, the shake, the flash,
// a moment of slow motion, the advert step and the course collapsing ring by ring from the crash tile.
// Beside it the crash fall throws the character off the course. From the game-over panel the respawn
// lays the course out again and drops a new character from the sky, or puts it back to sleep on the
// start tree in front of the main menu.
public sealed partial class Controls
{
    private const string TrigDie = "Die", TrigDie2 = "Die2", TrigSleep = "Sleep", ClipIdle = "Idle";

    /// <summary>Where the character waits out of sight once its crash fall is over.</summary>
    private static readonly Vec3 ParkedPlayerPos = new(0, 20, 0);

    /// <summary>The shake at a crash: camera height offsets, each held for 0.05 s.</summary>
    private static readonly float[] ShakeOffsets = { 0.08f, -0.02f, 0.12f, 0.02f, 0.16f };

    /// <summary>Tile heights when the course is laid out again, by ring index: play again, back to menu.</summary>
    private static readonly int[] PlayAgainHeights = { 1, 1, 1, 1, 1, 1, 1, 0, -1, -1, -3, -4, -6, -7 };
    private static readonly int[] BackToMenuHeights = { 0, 0, 0, 0, 0, 0, 0, 0, -1, -1, -3, -4, -6, -7 };

    /// <summary>The moment of slow motion at a crash, and its softer form with reduced motion.</summary>
    private const float HitStopScale = 0.1f, ReducedHitStopScale = 0.5f;

    /// <summary>No shake and a softer slow motion at a crash; the player's choice in the settings panel.</summary>
    public bool reducedMotion;

    public int DeathState => deathState;
    public float DeathTimer => deathTimer;
    public int TransitionState => transitionState;
    public float TransitionTimer => transitionTimer;

    /// <summary>
    /// Back to the menu from the pause panel: the run ends as a crash ends it (its score and gold count and
    /// are saved), and the game goes on to the main menu without waiting on the game-over panel.
    /// </summary>
    public void LeaveRun()
    {
        if (gm.gameStage != GameStage.Playing) return;
        // Left on a guided run's hint: the hint goes with the run, and no later hint is due.
        tutorialTimer = 0;
        if (tutorialPaused)
        {
            tutorialPaused = false;
            gm.hud.ToggleTutorial(false, 0);
        }
        StartTask(Death());
        LeaveGameOver(false);
    }

    /// <summary>The crash task. Its first step runs inside the landing that starts it and sets game stage 2.</summary>
    public IEnumerator<Wait> Death() => crashes.Next();

    private readonly RoutinePool<Crash> crashes;

    public Controls() => crashes = new RoutinePool<Crash>(() => new Crash(this));

    /// <summary>
    /// The crash as a reusable task: the crash itself, the shake (one beat per 0.05 s), the moment of
    /// slow motion, then the course collapsing one ring of tiles every 0.1 s out from the crash tile.
    /// </summary>
    private sealed class Crash : Routine
    {
        private readonly Controls c;
        private int crash, behind, front;

        public Crash(Controls c) => this.c = c;

        protected override bool Step(int call, out Wait wait)
        {
            int beats = ShakeOffsets.Length;
            if (call == 0) crash = c.CrashStarts();
            if (call < beats)
            {
                c.ShakeBeat(call);
                wait = Wait.Seconds(0.05f);
                return true;
            }
            if (call == beats)
            {
                c.HitStop();
                wait = Wait.Seconds(0.06f);
                return true;
            }
            int ring = call - beats - 1;
            if (ring == 0)
            {
                c.HitStopEnds();
                behind = c.GetPlatform(crash, -1);
                front = c.GetPlatform(crash, 1);
            }
            if (ring <= c.platform.Length / 2)
            {
                c.CollapseRing(ring, crash, ref behind, ref front);
                wait = Wait.Seconds(0.1f);
                return true;
            }
            wait = default;
            return false;
        }
    }

    /// <summary>The crash's first moment: records and achievements, game stage 2, the flash and the throw. Returns the crash tile.</summary>
    private int CrashStarts()
    {
        gm.LeaderboardScore(GameManager.BoardStreak, consecutiveDoubleJumps);
        if (consecutiveDoubleJumps >= 10) gm.UnlockAchievement(GameManager.AchievementStreak10);
        if (consecutiveDoubleJumps >= 5) gm.UnlockAchievement(GameManager.AchievementStreak5);
        if (consecutiveDoubleJumps >= 3) gm.UnlockAchievement(GameManager.AchievementStreak3);

        if (doubleJumps >= 1) gm.hud.FadeSuper(SuperFade.End);
        gm.hud.FadeFlash(FlashFade.In);
        freezeBtns = true;
        spinTimer = -1;
        doubleJumps = 0;
        sfx.PlaySound(Sfx.Crash);
        sfx.FadeMusic();

        score += potentialScore;
        if (score > gm.highscore)
        {
            tutorial = false;
            gm.highscore = score;
            newHighscore = true;
            gm.hud.MakeUIEffect(HUD.HighscoreEffect);
            sfx.PlaySound(Sfx.NewHighscore);
        }
        else sfx.PlayMusicSound(Sting.GameOver);
        // The record and the gold of the run are the player's from here on. The game-over panel saves them
        // only once it has played out, seconds later; a game closed before that must not lose them.
        gm.SaveStats(StatsPart.All);
        fingerID = -1;

        float z = player.eulerAngles.z;
        anim.SetTrigger(CrashesFlat(z) ? idDie2 : idDie);
        gm.gameStage = GameStage.GameOver;

        deathState = 1;
        deathTimer = 0;
        moveTimer = 0;
        multiplier = baseMultiplier;
        slomo = 0;
        camPosDeath = camPos;

        float x = player.position.x;
        int f = Mathf.FloorToInt(curRotSpeed);
        playerStartPos.x = x;
        playerEndPos.x = Mathf.RoundToInt(x) + (Mathf.Clamp(f, 0, 3) + 1) / 1.5f;
        velocity.y = gravity / Mathf.Clamp(f / maxRotSpeed + 2, 2, 2.4f) * 1.1f;
        curRotSpeed = TumblesBackward(z) ? -maxRotSpeed : maxRotSpeed;

        int crash = platformCurrent;
        if (obstacle[crash] == ObstacleBridge)
        {
            velocity.y *= 1.25f;
            gm.bridgeAnim.Play();
            action.SetTrigger(idDust);
            gm.UnlockAchievement(GameManager.AchievementBridgeCrash);
            sfx.PlaySound(Sfx.BridgeJump);
        }
        if (obstacle[crash] == ObstacleWater)
        {
            velocity.y *= 0.95f;
            curRotSpeed *= 1.1f;
            action.SetTrigger(idWater);
            sfx.PlaySound(Sfx.WaterJump);
        }
        else
        {
            platform[crash].BouncePlatform();
            action.SetTrigger(idDust);
        }
        return crash;
    }

    /// <summary>One beat of the shake. Reduced motion keeps the shake's beats but not its movement.</summary>
    private void ShakeBeat(int beat)
    {
        if (!reducedMotion) camPos.y = camPosDeath.y + ShakeOffsets[beat];
    }

    /// <summary>After the shake: the flash fades, the advert step, and the moment of slow motion begins.</summary>
    private void HitStop()
    {
        camPos.y = camPosDeath.y + 0.06f;
        gm.hud.FadeFlash(FlashFade.Out);
        gm.ShowAd();
        scene.Clock.TimeScale = reducedMotion ? ReducedHitStopScale : HitStopScale;
    }

    private void HitStopEnds()
    {
        scene.Clock.TimeScale = 1;
        trail.Stop();
        superTrail.Stop();
    }

    /// <summary>Ring <paramref name="ring"/> of the collapse: the crash tile first, then one tile on each side per ring.</summary>
    private void CollapseRing(int ring, int crash, ref int behind, ref int front)
    {
        if (ring == 0)
        {
            platform[crash].KillPlatform();
            if (obstacle[crash] == ObstacleBridge) KillPair(crash, -1, 1);
            else if (obstacle[GetPlatform(crash, -1)] == ObstacleBridge) KillPair(crash, -1, -2);
            else if (obstacle[GetPlatform(crash, 1)] == ObstacleBridge) KillPair(crash, 1, 2);
            return;
        }
        platform[behind].KillPlatform();
        platform[front].KillPlatform();
        // The bridge goes down with the tiles it spans.
        if (ring <= 5 && obstacle[GetPlatform(behind, -1)] == ObstacleBridge) KillPair(behind, -1, -2);
        if (ring <= 5 && obstacle[GetPlatform(front, 1)] == ObstacleBridge) KillPair(front, 1, 2);
        behind = GetPlatform(behind, -1);
        front = GetPlatform(front, 1);
    }

    /// <summary>The crash pose for a landing at angle <paramref name="z"/>: "Die2" when roughly horizontal, else "Die".</summary>
    public static string CrashTrigger(float z) => CrashesFlat(z) ? TrigDie2 : TrigDie;

    private static bool CrashesFlat(float z) => (z > 245 && z < 315) || (z > 45 && z < 145);

    /// <summary>A crash at an angle of 220° to 270° throws the character over backwards.</summary>
    public static bool TumblesBackward(float z) => z > 220 && z < 270;

    private void KillPair(int from, int offsetA, int offsetB)
    {
        platform[GetPlatform(from, offsetA)].KillPlatform();
        platform[GetPlatform(from, offsetB)].KillPlatform();
    }

    /// <summary>Once per frame in game stage 2: the character is thrown off the course and tumbles away.</summary>
    private void CrashFall()
    {
        float dt = scene.Clock.DeltaTime;
        if (slomo < 1)
        {
            slomo += 5 * dt;
            if (slomo > 1) slomo = 1;
        }
        if (deathState != 1) return;

        if (deathTimer >= 1)
        {
            deathState = 0;
            deathTimer = 0;
            player.position = ParkedPlayerPos;
            if (respawnWhenReady)
            {
                respawnWhenReady = false;
                Respawn(true);
            }
            else if (backWhenReady)
            {
                backWhenReady = false;
                Respawn(false);
            }
            return;
        }

        deathTimer = Math.Min(deathTimer + 0.65f * dt, 1f);
        float pace = dt * multiplier * slomo;
        if (moveTimer < 1)
        {
            moveTimer = Math.Min(moveTimer + pace, 1f);
            playerPos.x = Mathf.Lerp(playerStartPos.x, playerEndPos.x, MathF.Sin(moveTimer * Mathf.PI / 2));
        }
        playerPos.y += velocity.y * pace;
        player.position = playerPos;

        if (rotationTimer < 1)
        {
            rotationTimer += curRotSpeed * pace;
            if (curRotSpeed > 0 && rotationTimer > 1) rotationTimer -= 1;
            else if (curRotSpeed < 0 && rotationTimer < 0) rotationTimer += 1;
        }
        rotation.z = Mathf.Lerp(360, 0, rotationTimer);
        player.localEulerAngles = rotation;

        float g = -1.3f * gravity;
        if (velocity.y > g)
        {
            velocity.y += g * pace;
            if (velocity.y < g) velocity.y = g;
        }

        if (curRotSpeed > minRotSpeed)
        {
            curRotSpeed -= deceleration * pace;
            if (curRotSpeed < minRotSpeed) curRotSpeed = minRotSpeed;
        }
        else if (curRotSpeed < -minRotSpeed)
        {
            curRotSpeed += deceleration * pace;
            if (curRotSpeed > -minRotSpeed) curRotSpeed = -minRotSpeed;
        }
    }

    /// <summary>
    /// The respawn, all at once: true plays again (the drop-in), false goes back to the menu with the
    /// character asleep on the start tree.
    /// </summary>
    public void Respawn(bool respawn)
    {
        if (gm.highscore <= 0)
        {
            tutorialStage = 0;
            tutorial = true;
        }
        curConsecutiveDoubleJumps = 0;
        consecutiveDoubleJumps = 0;
        newHighscore = false;
        gm.water.ResetWater();
        ZoomCam(camPos.z, -12, 2);

        score = 0;
        lastXPos = 0;
        goldThisRun = 0;
        potentialScore = 0;
        transitionState = 1;
        transitionTimer = 0;
        camPos = camStartPos;
        cam.position = camPos;

        offsetYPref = -99;
        platformToMove = 0;
        platformLastMoved = 13;
        platformCurrent = 7;

        if (respawn)
        {
            gm.adCounting = true;
            sfx.FadeMusic();
            gm.gameStage = GameStage.DropIn;
            playerPos = playerSkyPos;
            player.position = playerPos;
            if (startTreeExists)
            {
                startTreeExists = false;
                startTree.Detach();
                startTree.position = gm.PoolPosition;
            }
            LayOutCourse(PlayAgainHeights);
        }
        else
        {
            anim.SetTrigger(idSleep);
            snoreZs.Play();
            gm.intro.StartSemiIntro();
            playerPos = playerTreePos;
            player.position = playerPos;
            rotation.z = 90;
            player.localEulerAngles = rotation;
            velocity = Vec3.zero;
            SetLimbs(0.1f, -0.1f, -0.3f, -0.5f);
            LayOutCourse(BackToMenuHeights);

            startTreeExists = true;
            startTree.SetParent(platform[5].topPlatform);
            startTree.position = new Vec3(-1, 1, 0);
            startTree.localScale = Vec3.one;
            startTreeAnim.Play(clipIdle);
        }
        PlaceFirstVegetation();
    }

    /// <summary>Every tile back in line at x = i − 7, a fresh lane each, with nothing left on it.</summary>
    private void LayOutCourse(int[] heights)
    {
        for (int i = 0; i < platform.Length; i++)
        {
            var tile = platform[i];
            tile.InstaSpawnPlatform(new Vec3(i - 7, heights[Math.Min(i, heights.Length - 1)], DrawLane()));
            tile.ResetVegetation();
            tile.ResetWater();
            ResetObstacle(i);
        }
    }

    /// <summary>
    /// Once per frame in game stage 3: the new character falls from the sky in two half-second phases,
    /// turning half a turn in each, lands on tile 7 and the run starts.
    /// </summary>
    private void DropIn()
    {
        float dt = scene.Clock.DeltaTime;
        if (transitionState == 1)
        {
            if (transitionTimer < 1)
            {
                transitionTimer = Math.Min(transitionTimer + 2 * dt, 1f);
                playerPos.y = Mathf.Lerp(playerSkyPos.y, 13.7f, transitionTimer);
                rotation.z = Mathf.Lerp(360, 180, transitionTimer);
            }
            else
            {
                transitionState = 2;
                transitionTimer = 0;
            }
            PlaceDroppingPlayer();
        }
        if (transitionState == 2)
        {
            if (transitionTimer < 1)
            {
                transitionTimer = Math.Min(transitionTimer + 2 * dt, 1f);
                playerPos.y = Mathf.Lerp(12.7f, 1.25f, transitionTimer);
                rotation.z = Mathf.Lerp(180, 0, transitionTimer);
            }
            else
            {
                transitionState = 0;
                gm.gameStage = GameStage.Playing;
                curRotSpeed = 1.3f;
                rotationTimer = 0;
                if (LandOnGround(true)) Jump();
                freezeBtns = false;
                trail.Play();
            }
            camPos.y = playerPos.y - 0.2f;
            PlaceDroppingPlayer();
        }
    }

    private void PlaceDroppingPlayer()
    {
        player.position = playerPos;
        player.localEulerAngles = rotation;
        camPos.x = playerPos.x;
        cam.position = camPos;
    }

    /// <summary>
    /// A watched run starts from its take-off put into a scene that was at the main menu: the effects the
    /// take-off itself switches stop or start here (the snore ends, the trail of the jump in flight runs).
    /// </summary>
    public void StartTakeOffEffects()
    {
        snoreZs.Stop();
        snoreZs.Clear();
        if (doubleJumps >= 1) { trail.Stop(); superTrail.Play(); }
        else { superTrail.Stop(); trail.Play(); }
    }

    /// <summary>Plays a trigger of the free-standing effect node, placed on <paramref name="theParent"/>.</summary>
    public void MakeEffect(SceneNode theParent, string theTrigger, Vec3 thePos)
    {
        effects.SetTrigger(theTrigger);
        var tr = effects.node;
        tr.SetParent(theParent);
        tr.localPosition = thePos;
        tr.localEulerAngles = Vec3.zero;
    }
}
