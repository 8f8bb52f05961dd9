using TwirlIsles.Engine;

namespace TwirlIsles.Game.Hud;

// Screen effects: the white flash of a crash, the super-jump overlay that strengthens with a streak,
// one-shot badges on "EffectUI" and the tutorial prompt.
public sealed partial class HUD
{
    public const string HighscoreEffect = "HS", UnlockedEffect = "CU";

    /// <summary>The tutorial prompt's clip for each hint number (1 to 3).</summary>
    private static readonly string[] TutorialClip = { null, "TutorialOne", "TutorialTwo", "TutorialThree" };

    private const float SuperBase = 0.15f, SuperStep = 0.05f, SuperMax = 0.25f;

    // The badges' and hints' triggers by the ids found at creation, so a run fires them without a name lookup.
    private int highscoreEffectId, unlockedEffectId, badgesIdleId;
    private readonly int[] tutorialClipIds = new int[TutorialClip.Length];

    private void ResolveEffectIds()
    {
        highscoreEffectId = effectUI.TriggerId(HighscoreEffect);
        unlockedEffectId = effectUI.TriggerId(UnlockedEffect);
        badgesIdleId = effectUI.TriggerId(BadgesIdle);
        tutorialClipIds[0] = -1;
        for (int i = 1; i < TutorialClip.Length; i++) tutorialClipIds[i] = tutorialAnim.TriggerId(TutorialClip[i]);
    }

    /// <summary>With reduced motion there is no flash, and the super-jump overlay shows at this share of its strength.</summary>
    public const float ReducedSuperOpacity = 0.4f;

    public bool ReducedMotion { get; private set; }

    public void SetReducedMotion(bool on)
    {
        ReducedMotion = on;
        superObj.Opacity = on ? ReducedSuperOpacity : 1f;
        if (on) flashObj.SetActive(false);
    }

    /// <summary>Fades the crash flash in (it stays lit) or out; with reduced motion the flash stays dark.</summary>
    public void FadeFlash(FlashFade fadeIt)
    {
        if (ReducedMotion) return;
        flashObj.SetActive(true);
        flashState = (int)fadeIt;
        flashTimer = 0;
    }

    /// <summary>
    /// The super-jump overlay: a streak starts (from strength 0.15), grows (0.05 stronger, up to 0.25; at
    /// 0.25 any overlay animation stops where it stands) or ends.
    /// </summary>
    public void FadeSuper(SuperFade fadeIt)
    {
        superState = (int)fadeIt;
        switch (fadeIt)
        {
            case SuperFade.Start:
                superObj.SetActive(true);
                if (superColor.a > SuperBase) superColor.a = SuperBase;
                superTimer = 0;
                break;
            case SuperFade.Grow:
                if (superColor.a < SuperMax - 0.001f)
                {
                    oldSuperColor = superColor;
                    superTimer = 0;
                    superColor.a += SuperStep;
                }
                else
                {
                    superState = Idle;
                }
                break;
            case SuperFade.End:
                superTimer = 0;
                break;
        }
    }

    /// <summary>Plays a one-shot badge: "HS" a new high score, "CU" a character unlocked.</summary>
    public void MakeUIEffect(string theTrigger) =>
        effectUI.SetTrigger(theTrigger == HighscoreEffect ? highscoreEffectId : theTrigger == UnlockedEffect ? unlockedEffectId : effectUI.TriggerId(theTrigger));

    /// <summary>The badges' resting state: both hidden.</summary>
    public const string BadgesIdle = "Idle";

    /// <summary>
    /// Takes a badge still showing off the screen: the game-over panel's line says the same, and the
    /// crash's slow motion can stretch the badge until the panel comes up.
    /// </summary>
    public void EndBadges() => effectUI.SetTrigger(badgesIdleId);

    /// <summary>Shows hint 1, 2 or 3 of the guided run (toggle true), or fades the prompt out.</summary>
    public void ToggleTutorial(bool toggle, int animState)
    {
        tutStateTimer = 0;
        if (!toggle)
        {
            tutState = PromptFadeOut;
            return;
        }
        tutorial.SetActive(true);
        tutState = PromptFadeIn;
        if (animState >= 1 && animState < TutorialClip.Length) tutorialAnim.SetTrigger(tutorialClipIds[animState]);
    }

    private void AnimateFlash()
    {
        switch (flashState)
        {
            case (int)FlashFade.In:
                EasedTint(ref flashState, ref flashTimer, 10, flash, transparent, flashColor);
                break;
            case (int)FlashFade.Out:
                if (!EasedTint(ref flashState, ref flashTimer, 20, flash, flashColor, transparent)) flashObj.SetActive(false);
                break;
        }
    }

    private void AnimateSuper()
    {
        switch (superState)
        {
            case (int)SuperFade.Start:
                EasedTint(ref superState, ref superTimer, 2.5f, super, transparent, superColor);
                break;
            case (int)SuperFade.Grow:
                EasedTint(ref superState, ref superTimer, 5, super, oldSuperColor, superColor);
                break;
            case (int)SuperFade.End:
                if (!EasedTint(ref superState, ref superTimer, 5, super, superColor, transparent)) superObj.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// One eased fade stage of a full-screen sprite. False when the stage was already over at the start of
    /// the frame (its state is then 0 and its timer 0, and nothing is drawn); otherwise the sprite is tinted.
    /// </summary>
    private bool EasedTint(ref int state, ref float timer, float rate, SpriteView view, Rgba from, Rgba to)
    {
        if (StageOver(ref state, ref timer, Idle)) return false;
        float t = Eased(ref timer, rate);
        view.color = Rgba.Lerp(from, to, t);
        return true;
    }

    private void AnimateTutorial()
    {
        switch (tutState)
        {
            case PromptFadeIn:
                if (tutStateTimer >= 1) { tutState = PromptAtRest; break; }
                float t = Linear(ref tutStateTimer, 4);
                tapSprite.color = Rgba.Lerp(transparent, Rgba.white, t);
                tutTextSprite.color = tapSprite.color;
                break;
            case PromptFadeOut:
                if (tutStateTimer >= 1) { tutState = PromptAtRest; tutorial.SetActive(false); break; }
                t = Linear(ref tutStateTimer, 6);
                tapSprite.color = Rgba.Lerp(Rgba.white, transparent, t);
                tutTextSprite.color = tapSprite.color;
                break;
        }
    }
}
