using TwirlIsles.Engine;
using TwirlIsles.Game.Hud;

namespace TwirlIsles.Game.Run;

// The guided first run.
//
// A player who has never scored gets it: the first three jumps each freeze the run in mid-air on a hint,
// and the tap that releases the freeze starts the spin. Bad landings are forgiven and these jumps score
// nothing. After the fourth jump the run goes on as a normal run.
public sealed partial class Controls
{
    /// <summary>Seconds from a guided jump to its freeze, by tutorial stage 0, 1 and 2.</summary>
    private static readonly float[] TutorialDelays = { 0.45f, 0.36f, 0.43f };

    public bool TutorialPaused => tutorialPaused;
    public float TutorialTimer => tutorialTimer;

    /// <summary>First part of the play frame: counts down to the next freeze and shows its hint.</summary>
    private void TutorialCountdown()
    {
        if (!tutorial || !(tutorialTimer > 0)) return;
        tutorialTimer -= scene.Clock.DeltaTime;
        if (tutorialTimer > 0) return;
        multiplier = 0;
        tutorialPaused = true;
        trail.Stop();
        superTrail.Stop();
        if (tutorialStage >= 0 && tutorialStage < TutorialDelays.Length) gm.hud.ToggleTutorial(true, tutorialStage + 1);
    }

    /// <summary>
    /// Inside a guided jump, after the previous jump has been scored: stages 0 to 2 set the freeze and end
    /// the jump there (the score readout and potentialScore stay, so these jumps score nothing); stage 3
    /// ends the guided part and the jump goes on.
    /// </summary>
    private bool GuidedJumpEndsHere()
    {
        if (tutorialStage >= 0 && tutorialStage < TutorialDelays.Length)
        {
            tutorialTimer = TutorialDelays[tutorialStage];
            return true;
        }
        if (tutorialStage == TutorialDelays.Length) tutorialStage = -1;
        return false;
    }

    /// <summary>A tap while guided: only a frozen run whose hint has settled accepts it.</summary>
    private void TutorialTap()
    {
        if (!tutorialPaused || gm.hud.tutState != HUD.PromptAtRest) return;
        curRotSpeed = 0.5f;
        spinning = true;
        gm.hud.ToggleTutorial(false, 0);
        tutorialPaused = false;
        tutorialStage++;
        SetPaceFromProgress();
        anim.SetTrigger(idSpin);
        trail.Play();
    }
}
