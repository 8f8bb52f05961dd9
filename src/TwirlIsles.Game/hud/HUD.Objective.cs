using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Presentation;

namespace TwirlIsles.Game.Hud;

// The objective banner of the game-over panel: its text, the completion sequence in which the reward
// flies into the gold counter and the next objective grows in, and the idle pulse.
public sealed partial class HUD
{
    /// <summary>Where the reward label (x) and its coin (x + 0.2) stand, by the label's length in characters.</summary>
    private static readonly float[] RewardLabelX = { -0.05f, -0.05f, 0.075f, 0.25f };

    private const float RewardLabelY = -0.4f, RewardIconY = -0.375f, RewardIconOffsetX = 0.2f;

    /// <summary>Redraws the banner for the current objective.</summary>
    public void ChangeObjectiveText()
    {
        var objectives = gm.gameObjectives;
        int index = gm.currentObjective;
        // The hub always holds a valid index; an empty banner is the safe picture of anything else.
        if (objectives == null || index < 0 || index >= objectives.Length)
        {
            objectiveText.text = "";
            goldReward.text = "";
            PlaceRewardLabel(0);
            return;
        }
        var ob = objectives[index];
        objectiveText.text = ObjectiveText(ob.prefix, ob.targetValue, ob.suffix);
        goldReward.text = NumberText.Of(ob.goldReward);
        PlaceRewardLabel(goldReward.text.Length);
    }

    /// <summary>
    /// The banner text: the prefix alone when the target is 0 or less, else prefix, " '", target, "' ",
    /// suffix; every backslash followed by n becomes a line break (other backslashes stay).
    /// </summary>
    public static string ObjectiveText(string prefix, int targetValue, string suffix)
    {
        string text = targetValue < 1
            ? prefix ?? ""
            : string.Concat(prefix, " '", NumberText.Of(targetValue), "' ", suffix);
        return text.Replace("\\n", "\n");
    }

    private void PlaceRewardLabel(int characters)
    {
        float x = RewardLabelX[Math.Min(characters, RewardLabelX.Length - 1)];
        goldRewardTr.localPosition = new Vec3(x, RewardLabelY, 0);
        goGoldIconTr.localPosition = new Vec3(x + RewardIconOffsetX, RewardIconY, 0);
    }

    /// <summary>Marks a completed objective's reward as owed (or not); for the scene's own use.</summary>
    public void TriggerObjective(bool ob) => obBeingTriggered = ob;

    /// <summary>Credits the current objective's reward and moves on to the next objective.</summary>
    private void PayObjectiveReward()
    {
        gm.gold += gm.gameObjectives[gm.currentObjective].goldReward;
        SetGold(gm.gold);
        gm.GenerateNewObjective();
        ChangeObjectiveText();
        obBeingTriggered = false;
    }

    /// <summary>The banner's resting look: text on its box, reward and coin at their sizes, boxes faint.</summary>
    private void RestBanner()
    {
        objectiveTextTr.localScale = Vec3.one;
        objectiveTextTr.localPosition = objRestPos;
        objectiveText.color = Rgba.white;
        goldRewardTr.localScale = Vec3.one;
        goldReward.color = Rgba.white;
        goGoldIconTr.localScale = new Vec3(0.5f);
        goGoldIcon.color = Rgba.white;
        whiteBG[0].color = bgTransparent;
        whiteBG[1].color = bgTransparent;
    }

    /// <summary>State 2: the objective text swells, then slides away as its box flashes.</summary>
    private void Flourish()
    {
        const int last = 2;
        if (LastSubStageOver(last, GoRewardFlight))
        {
            goldRewardPos = goldRewardTr.localPosition;
            goldIconPos = goGoldIconTr.localPosition;
            return;
        }
        float t = Eased(ref gameOverTimer, 6);
        switch (gameOverSubState)
        {
            case 0:
                objectiveTextTr.localScale = Uniform(1, 1.15f, t);
                whiteBG[0].color = Rgba.Lerp(bgTransparent, bgOpaque, t);
                break;
            case 1:
                objectiveTextTr.localScale = Uniform(1.15f, 1, t);
                break;
            case last:
                objectiveTextTr.localPosition = Vec3.Lerp(objRestPos, objEndPos, t);
                objectiveText.color = Rgba.Lerp(Rgba.white, transparent, t);
                whiteBG[0].color = Rgba.Lerp(bgOpaque, bgTransparent, t);
                break;
        }
        AdvanceSubStage(last);
    }

    /// <summary>State 3: the reward pops, then accelerates to half-way and decelerates into the gold counter.</summary>
    private void RewardFlight()
    {
        const int last = 3;
        if (LastSubStageOver(last, GoNewObjective))
        {
            objectiveTextTr.localPosition = objRestPos;
            objectiveText.color = transparent;
            goldReward.color = transparent;
            goGoldIcon.color = transparent;
            PayObjectiveReward();
            return;
        }
        var rewardMid = (goldRewardPos + goldRewardEndPos) * 0.5f;
        var iconMid = (goldIconPos + goldIconEndPos) * 0.5f;
        switch (gameOverSubState)
        {
            case 0:
                float t = Eased(ref gameOverTimer, 6.5f);
                goldRewardTr.localScale = Uniform(1, 1.3f, t);
                goGoldIconTr.localScale = Uniform(0.5f, 0.6f, t);
                whiteBG[1].color = Rgba.Lerp(bgTransparent, bgOpaque, t);
                break;
            case 1:
                t = Eased(ref gameOverTimer, 6.5f);
                goldRewardTr.localScale = Uniform(1.3f, 1, t);
                goGoldIconTr.localScale = Uniform(0.6f, 0.5f, t);
                if (gameOverTimer >= 1) sfx.PlaySound(Sfx.GoldPickUp);
                break;
            case 2:
                t = Eased(ref gameOverTimer, 13);
                whiteBG[1].color = Rgba.Lerp(bgOpaque, bgTransparent, t);
                t = 1 - MathF.Cos(gameOverTimer * MathF.PI / 2);
                goldRewardTr.localPosition = Vec3.Lerp(goldRewardPos, rewardMid, t);
                goGoldIconTr.localPosition = Vec3.Lerp(goldIconPos, iconMid, t);
                break;
            case last:
                Linear(ref gameOverTimer, 13);
                t = MathF.Sin(gameOverTimer * MathF.PI / 2);
                goldRewardTr.localPosition = Vec3.Lerp(rewardMid, goldRewardEndPos, t);
                goldReward.color = Rgba.Lerp(Rgba.white, transparent, t);
                goGoldIconTr.localPosition = Vec3.Lerp(iconMid, goldIconEndPos, t);
                break;
        }
        AdvanceSubStage(last);
    }

    /// <summary>
    /// The end test of a state with sub-stages: its last sub-stage, found at 1 at the start of a frame, moves
    /// the sequence on to state <paramref name="next"/> (sub-stage 0, timer 0) and draws nothing.
    /// </summary>
    private bool LastSubStageOver(int last, int next)
    {
        if (gameOverSubState != last || gameOverTimer < 1) return false;
        gameOverState = next;
        gameOverSubState = 0;
        gameOverTimer = 0;
        return true;
    }

    /// <summary>A sub-stage other than the last moves on in the frame its timer reaches 1.</summary>
    private void AdvanceSubStage(int last)
    {
        if (gameOverTimer < 1 || gameOverSubState == last) return;
        gameOverSubState++;
        gameOverTimer = 0;
    }

    /// <summary>State 4: the next objective grows in.</summary>
    private void NewObjective()
    {
        if (StageOver(ref gameOverState, ref gameOverTimer, GoNewReward)) return;
        float t = Eased(ref gameOverTimer, 5);
        objectiveTextTr.localScale = Uniform(0.1f, 1.15f, t);
        objectiveText.color = Rgba.Lerp(transparent, Rgba.white, t);
    }

    /// <summary>State 5: the objective settles while its reward grows in.</summary>
    private void NewReward()
    {
        if (StageOver(ref gameOverState, ref gameOverTimer, GoRewardSettle)) return;
        float t = Eased(ref gameOverTimer, 5);
        objectiveTextTr.localScale = Uniform(1.15f, 1, t);
        goldRewardTr.localScale = Uniform(0.1f, 1.3f, t);
        goldReward.color = Rgba.Lerp(transparent, Rgba.white, t);
        goGoldIconTr.localScale = Uniform(0.1f, 0.6f, t);
        goGoldIcon.color = goldReward.color;
    }

    /// <summary>State 6: the reward settles; the progress is saved and the idle pulse begins after its wait.</summary>
    private void RewardSettle()
    {
        if (gameOverTimer >= 1)
        {
            StartIdle(0);
            gm.SaveStats(StatsPart.All);
            return;
        }
        float t = Eased(ref gameOverTimer, 5);
        goldRewardTr.localScale = Uniform(1.3f, 1, t);
        goGoldIconTr.localScale = Uniform(0.6f, 0.5f, t);
    }

    /// <summary>
    /// Ends the sequence in its idle phase: the banner pulses after a wait of about 3.3 s, which a
    /// <paramref name="waitDone"/> of 1 skips so that the first pulse comes at once.
    /// </summary>
    private void StartIdle(float waitDone)
    {
        gameOverState = GoNone;
        gameOverSubState = 0;
        gameOverTimer = 0;
        gameOverMotion = true;
        gomState = BannerWait;
        gomTimer = waitDone;
    }

    /// <summary>Block 6: while the panel idles the banner pulses every few seconds; it tests its timer right after advancing.</summary>
    private void AnimateBannerPulse()
    {
        if (!gameOverMotion) return;
        // The wait between pulses runs linearly and draws nothing.
        float t = 0;
        if (gomState != BannerWait) t = Eased(ref gomTimer, 6);
        else gomTimer = Math.Min(gomTimer + 0.3f * dt, 1f);
        switch (gomState)
        {
            case BannerObjectiveGrow:
                objectiveTextTr.localScale = Uniform(1, 1.1f, t);
                break;
            case BannerObjectiveShrink:
                objectiveTextTr.localScale = Uniform(1.1f, 1, t);
                goldRewardTr.localScale = Uniform(1, 1.2f, t);
                goGoldIconTr.localScale = Uniform(0.5f, 0.6f, t);
                break;
            case BannerRewardShrink:
                goldRewardTr.localScale = Uniform(1.2f, 1, t);
                goGoldIconTr.localScale = Uniform(0.6f, 0.5f, t);
                break;
        }
        if (gomTimer < 1) return;
        gomState = gomState == BannerWait ? BannerObjectiveGrow : gomState + 1;
        gomTimer = 0;
    }
}
