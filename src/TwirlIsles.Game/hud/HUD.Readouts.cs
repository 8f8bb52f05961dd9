using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;

namespace TwirlIsles.Game.Hud;

// The run's readouts: the score with its pop, the bonus popup and the gold counter.
public sealed partial class HUD
{
    private readonly Vec3 bonusStartPos = new(0, 2.8f, 0);
    private readonly Vec3 bonusEndPos = new(0, 4.6f, 0);
    private Rgba bonusColor = Rgba.white;

    /// <summary>Shows a new run score with a pop; a pop in progress starts again.</summary>
    public void SetScore(int score)
    {
        scoreTextTr.localScale = scoreTextHideScale;
        scoreText.color = semiTransparent;
        NumberText.Show(scoreText, score);
        scoreTextState = ScorePop;
        scoreTextTimer = 0;
    }

    /// <summary>
    /// Shows "+bonus" and remembers it; the hub adds it to the score when the popup has floated away,
    /// so a second bonus before then replaces the first.
    /// </summary>
    public void TriggerBonus(int bonus)
    {
        bonusTextTr.localPosition = bonusStartPos;
        NumberText.ShowPlus(bonusText, bonus);
        // The streak's reward wears the island's accent, fully opaque, so it reads over any cloud.
        bonusColor = EnvironmentAccent.WithAlpha(1);
        bonusTextState = BonusRise;
        bonusTextTimer = 0;
        gm.nextBonus = bonus;
    }

    /// <summary>Shows a gold change with a pop of the coin; the counter never shows more than 999.</summary>
    public void SetGold(int gold)
    {
        SetGoldSilently(gold);
        goldText.color = Rgba.white;
        goldIcon.color = Rgba.white;
        goldTextState = GoldPop;
        goldTextTimer = 0;
    }

    /// <summary>Sets the gold counter's text only (1000 or more shows 999 and caps the hub's gold too).</summary>
    public void SetGoldSilently(int gold)
    {
        if (gold <= GameManager.GoldCap)
        {
            NumberText.Show(goldText, gold);
        }
        else
        {
            NumberText.Show(goldText, GameManager.GoldCap);
            gm.gold = GameManager.GoldCap;
        }
    }

    private void AnimateBonus()
    {
        switch (bonusTextState)
        {
            case BonusRise:
                if (StageOver(ref bonusTextState, ref bonusTextTimer, BonusFloatAway)) break;
                float t = Eased(ref bonusTextTimer, 5);
                bonusText.color = Rgba.Lerp(bonusColor.WithAlpha(0), bonusColor, t);
                bonusTextTr.localPosition = bonusStartPos;
                bonusTextTr.localScale = Uniform(1, 1.3f, t);
                break;
            case BonusFloatAway:
                if (StageOver(ref bonusTextState, ref bonusTextTimer, Idle))
                {
                    gm.SetBonusScore();
                    break;
                }
                t = Eased(ref bonusTextTimer, 4);
                bonusText.color = Rgba.Lerp(bonusColor, bonusColor.WithAlpha(0), t);
                bonusTextTr.localPosition = Vec3.Lerp(bonusStartPos, bonusEndPos, t);
                bonusTextTr.localScale = Uniform(1.3f, 0.8f, t);
                break;
        }
    }

    private void AnimateScorePop()
    {
        if (scoreTextState != ScorePop || StageOver(ref scoreTextState, ref scoreTextTimer, Idle)) return;
        float t = Linear(ref scoreTextTimer, 5);
        scoreTextTr.localScale = Vec3.Lerp(scoreTextHideScale, new Vec3(1.1f), t);
        scoreText.color = Rgba.Lerp(semiTransparent, Rgba.white, t);
    }

    private void AnimateGold()
    {
        switch (goldTextState)
        {
            case GoldPop:
                if (StageOver(ref goldTextState, ref goldTextTimer, Idle)) break;
                float t = Linear(ref goldTextTimer, 7.5f);
                goldIconTr.localScale = Uniform(0.6f, 0.5f, t);
                break;
            case GoldFadeIn:
                if (StageOver(ref goldTextState, ref goldTextTimer, Idle)) break;
                t = Linear(ref goldTextTimer, 5);
                goldText.color = Rgba.Lerp(transparent, Rgba.white, t);
                goldIcon.color = goldText.color;
                break;
        }
    }
}
