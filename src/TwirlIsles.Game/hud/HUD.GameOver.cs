using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Presentation;

namespace TwirlIsles.Game.Hud;

// The game-over sequence: the final score swells, the panel opens, the high-score line and the banner
// are revealed, the objective is tested (and its reward paid, in the objective part), then the panel
// idles until the player leaves and the closing fades it all out.
public sealed partial class HUD
{
    public const string NeverScoredText = "EW!";
    public const string NewHighscoreText = "HIGHSCORE!";

    /// <summary>
    /// Values of <c>gameOverState</c>: 0 none or idle, 1 score reveal ending in the objective test,
    /// 2 to 6 the objective's reward, 8 and 9 the closing (7 is not used).
    /// </summary>
    private const int GoNone = 0, GoReveal = 1, GoFlourish = 2, GoRewardFlight = 3, GoNewObjective = 4,
        GoNewReward = 5, GoRewardSettle = 6, GoClosing = 8, GoClosingBanner = 9;

    /// <summary>The last sub-stage of the score reveal; the objective test follows it.</summary>
    private const int RevealLastSubStage = 3;

    /// <summary>Called once when a run has ended: shows the final score and runs the game-over sequence.</summary>
    public void SetFinalScore(int score)
    {
        NumberText.Show(scoreText, score);
        StartTask(FinalScore());
        gm.LeaderboardScore(GameManager.BoardScore, score);
    }

    private IEnumerator<Wait> FinalScore() => finalScores.Next();

    private readonly RoutinePool<FinalScoreReveal> finalScores;

    /// <summary>The score reveal begins at once; the panel opens 0.4 s later.</summary>
    private sealed class FinalScoreReveal : Routine
    {
        private readonly HUD hud;

        public FinalScoreReveal(HUD hud) => this.hud = hud;

        protected override bool Step(int call, out Wait wait)
        {
            wait = Wait.Seconds(0.4f);
            if (call > 0)
            {
                hud.StartTask(hud.ToggleMenu(MenuType.GameOver, true));
                return false;
            }
            hud.gameOverState = GoReveal;
            hud.gameOverSubState = 0;
            hud.gameOverTimer = 0;
            return true;
        }
    }

    /// <summary>Fills the high-score line ("EW!" before anything was scored, "HIGHSCORE!" for a new best) and the score.</summary>
    public void SetScores(int hiscore, int score)
    {
        if (hiscore == 0)
        {
            highscoreText.text = NeverScoredText;
        }
        else if (lastHighscore < hiscore)
        {
            highscoreText.text = NewHighscoreText;
            highscoreText.color = Rgba.white;
            lastHighscore = hiscore;
        }
        else
        {
            NumberText.Show(highscoreText, hiscore);
        }
        bestCaption.SetActive(!highscoreText.Chars.SequenceEqual(NeverScoredText) && !highscoreText.Chars.SequenceEqual(NewHighscoreText));
        NumberText.Show(scoreText, score);
    }

    /// <summary>
    /// The player leaves the panel: pays a completed objective's reward if it is still owed (exactly once),
    /// snaps the banner to its resting look if the sequence had not reached its idle phase, saves the
    /// progress and starts the closing. Leaving before the objective test skips the test for this game.
    /// </summary>
    public void FastForwardMenu()
    {
        if (obBeingTriggered) PayObjectiveReward();
        if (!gameOverMotion) RestBanner();
        gm.SaveStats(StatsPart.All);
        gameOverTimer = 0;
        gameOverState = GoClosing;
    }

    /// <summary>Starts the closing without paying or saving anything.</summary>
    public void CloseGOMenu()
    {
        gameOverTimer = 0;
        gameOverState = GoClosing;
    }

    private void AnimateGameOver()
    {
        switch (gameOverState)
        {
            case GoReveal: RevealScore(); break;
            case GoFlourish: Flourish(); break;
            case GoRewardFlight: RewardFlight(); break;
            case GoNewObjective: NewObjective(); break;
            case GoNewReward: NewReward(); break;
            case GoRewardSettle: RewardSettle(); break;
            case GoClosing: CloseScores(); break;
            case GoClosingBanner: CloseBanner(); break;
        }
    }

    private void RevealScore()
    {
        if (gameOverTimer >= 1)
        {
            TestObjective();
            return;
        }
        float t = Eased(ref gameOverTimer, gameOverSubState == 1 ? 2 : 7);
        bool newHighscore = gm.controls.newHighscore;
        switch (gameOverSubState)
        {
            case 0:
                scoreTextTr.localScale = Uniform(1.1f, 1.4f, t);
                scoreText.color = Rgba.Lerp(semiTransparent, Rgba.white, t);
                break;
            case 1:
                scoreTextTr.localScale = Uniform(1.4f, 1.1f, t);
                break;
            case 2:
                if (!newHighscore)
                {
                    highscoreText.color = Rgba.Lerp(transparent, Rgba.white, t);
                    highscoreTextTr.localScale = Uniform(0.5f, 1.2f, t);
                }
                break;
            case RevealLastSubStage:
                if (!newHighscore) highscoreTextTr.localScale = Uniform(1.2f, 1, t);
                var accent = EnvironmentAccent;
                goalText.color = Rgba.Lerp(highscoreTransparent, accent, t);
                rewardText.color = goalText.color;
                objectiveText.color = Rgba.Lerp(transparent, Rgba.white, t);
                goldReward.color = objectiveText.color;
                goGoldIcon.color = objectiveText.color;
                whiteBG[0].color = Rgba.Lerp(transparent, bgTransparent, t);
                whiteBG[1].color = whiteBG[0].color;
                break;
        }
        if (gameOverTimer < 1 || gameOverSubState == RevealLastSubStage) return;
        if (gameOverSubState == 2)
        {
            scoreState = PulseGrow;
            scoreTimer = 0;
            // A gold readout that is already showing is not faded in a second time.
            if (goldText.color.a < 0.5f)
            {
                goldText.color = transparent;
                goldTextState = GoldFadeIn;
                goldTextTimer = 0;
            }
        }
        gameOverSubState++;
        gameOverTimer = 0;
    }

    private void TestObjective()
    {
        obBeingTriggered = gm.TryCompleteObjective();
        gameOverSubState = 0;
        gameOverTimer = 0;
        if (obBeingTriggered)
        {
            gameOverState = GoFlourish;
            sfx.PlaySound(Sfx.ObjectiveDone);
            return;
        }
        StartIdle(1);
        // The panel may now wait for a long time: keep a new high score safe even if the game is closed here.
        gm.SaveStats(StatsPart.All);
    }

    /// <summary>Block 2: the final score breathes while the panel is up.</summary>
    private void AnimateFinalScorePulse()
    {
        switch (scoreState)
        {
            case PulseGrow:
                if (StageOver(ref scoreState, ref scoreTimer, PulseShrink)) break;
                float t = Eased(ref scoreTimer, 2);
                scoreTextTr.localScale = Uniform(1.1f, 1.2f, t);
                break;
            case PulseShrink:
                if (StageOver(ref scoreState, ref scoreTimer, PulseGrow)) break;
                t = Eased(ref scoreTimer, 1);
                scoreTextTr.localScale = Uniform(1.2f, 1.1f, t);
                break;
        }
    }

    private void CloseScores()
    {
        if (StageOver(ref gameOverState, ref gameOverTimer, GoClosingBanner))
        {
            scoreTextTr.localScale = Vec3.zero;
            // The pulse would grow the hidden score again; the next run's first score must pop from nothing.
            scoreState = Idle;
            scoreTimer = 0;
            return;
        }
        float t = Eased(ref gameOverTimer, 6);
        scoreText.color = Rgba.Lerp(Rgba.white, transparent, t);
        highscoreText.color = scoreText.color;
        goldText.color = scoreText.color;
        goldIcon.color = scoreText.color;
        scoreTextTr.localScale = Uniform(1.1f, 0.5f, t);
    }

    private void CloseBanner()
    {
        if (StageOver(ref gameOverState, ref gameOverTimer, GoNone))
        {
            gameOverMotion = false;
            gomState = BannerObjectiveGrow;
            gomTimer = 0;
            scoreState = Idle;
            return;
        }
        float t = Linear(ref gameOverTimer, 6);
        goalText.color = Rgba.Lerp(EnvironmentAccent, highscoreTransparent, t);
        rewardText.color = goalText.color;
        objectiveText.color = Rgba.Lerp(Rgba.white, transparent, t);
        goldReward.color = objectiveText.color;
        goGoldIcon.color = objectiveText.color;
        whiteBG[0].color = Rgba.Lerp(bgTransparent, transparent, t);
        whiteBG[1].color = whiteBG[0].color;
    }
}
